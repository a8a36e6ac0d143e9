using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

/// <summary>
/// A player unit: it stands on the board until the battle starts, then fights. Animals walk to
/// the nearest enemy and strike while they touch it, humans shoot homing arrows, laser units fire
/// their beam.
/// </summary>
public class Ally : MonoBehaviour, IMeleeFighter
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => current = null);

    public animal_type animalType;
    public evolution evolution;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed;
    public Transform? body;
    public WorldBar? hp_fill;
    public float throw_speed = 1500f;
    public Transform? throw_position;
    public ArrowAlly[] throw_objects = Array.Empty<ArrowAlly>();
    public Queue<ArrowAlly> throw_objects_queue = new();
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory, fly_up, fly_down;
    public AnimationClip[] attacks = Array.Empty<AnimationClip>();
    public ParticleSystem[] atk_pars = Array.Empty<ParticleSystem>();
    public Queue<ParticleSystem> atk_par_queue = new();
    public ParticleSystem? par_appear;
    public ParticleSystem? par_special_appear;
    public ParticleSystem? par_buff;
    public ParticleSystem? par_dead;
    public Outline? outline;
    public static Ally? current;
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public bool win;
    public ParticleSystem? atkSplash;
    public ParticleSystem? aura_Partical;
    public Transform? grid;
    public Enemy? enemy_attack_to;
    public Enemy? enemy_move_to;
    public float anim_speed = 1f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public Transform? head;
    public LineRenderer? line;
    public LaserBeam? beam;
    public bool isLaser;
    public Coroutine? ieAttacking;

    // The board collider (touches) and the fighting collider (contact with enemies), in that order.
    private Collider? boardCollider;
    private Collider? fightCollider;
    private BarFill barFill;

    /// <summary>The health bar; the bar draws its own back, so it is the fill's own object.</summary>
    private GameObject? HpBar => hp_fill is null ? null : hp_fill.gameObject;

    protected override void Awake()
    {
        anim = BattleRules.FindAnimator(body, this);
        line = GetComponent<LineRenderer>();
        head = BattleRules.FindHead(body);
        // Copies of a template must not share its queues.
        throw_objects_queue = new Queue<ArrowAlly>(throw_objects.Length);
        atk_par_queue = new Queue<ParticleSystem>(atk_pars.Length);
        List<Collider> cols = GetComponents<Collider>();
        boardCollider = cols.Count > 0 ? cols[0] : null;
        fightCollider = cols.Count > 1 ? cols[1] : null;
        // Units move by their transforms, without bodies: only a trigger reports the contact.
        if (fightCollider is not null) fightCollider.isTrigger = true;
    }

    protected override void Start() => StartCoroutine(IEFirstFrame());

    private IEnumerator IEFirstFrame()
    {
        outline = body is null ? null : body.GetComponent<Outline>();
        throw_position = BattleRules.FindThrowPosition(anim, body);
        BattleRules.Refill(throw_objects_queue, throw_objects);
        BattleRules.Refill(atk_par_queue, atk_pars);
        if (!start_attack) SetColliders(fighting: false);
        yield return null;
        if (anim is not null) anim.speed = anim_speed;
    }

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data, bool is_merge, bool fromBtnBuy)
    {
        if (fromBtnBuy && par_appear is not null) par_appear.Play();
        if (par_buff is not null) par_buff.Play();
        (hp, damage, attack_dur, move_speed) = data;
        if (hp_fill is not null)
        {
            hp_fill.fill = 1f;
            HpBar!.SetActive(true);
            hp_fill.transform.eulerAngles = Vector3.zero;
        }
        if (evolution == evolution.e7 && aura_Partical is not null) aura_Partical.Play();
        throw_speed = 200f;
        StopAllCoroutines();
        barFill.Stop();
        // A pooled unit comes back from its last battle: on the board again, it takes touches.
        SetColliders(fighting: false);
        enemy_attack_to = null;
        enemy_move_to = null;
        dead = false;
        start_attack = false;
        attacking = false;
        win = false;
        if (anim is not null)
        {
            anim.Rebind();
            BattleRules.Play(anim, idle);
        }
        if (body is not null) body.eulerAngles = Vector3.zero;
        foreach (ArrowAlly arrow in throw_objects)
        {
            if (arrow is not null) arrow.Return();
        }
        LevelControl.instance?.AddAlly(this);
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        SetColliders(fighting: true);
        if (isLaser) StartCoroutine(IELaserAttack());
        else if (animalType == animal_type.human) StartCoroutine(IEMeleAttack());
    }

    private void SetColliders(bool fighting)
    {
        if (boardCollider is not null) boardCollider.enabled = !fighting;
        if (fightCollider is not null) fightCollider.enabled = fighting;
    }

    // The fallen touch nothing: arrows and walkers pass them by anyway, and a battle's field of
    // fallen units would otherwise fill every physics step with contacts.
    private void ClearColliders()
    {
        if (boardCollider is not null) boardCollider.enabled = false;
        if (fightCollider is not null) fightCollider.enabled = false;
    }

    protected override void Update()
    {
        if (!start_attack || attacking || dead) return;
        if (animalType == animal_type.animal)
        {
            enemy_move_to = getNearestEnemy();
            if (enemy_move_to is not null)
            {
                BattleRules.Keep(anim, walk);
                Vector3 to = enemy_move_to.transform.position;
                BattleRules.Face(body, transform.position, to);
                transform.position = BattleRules.MoveTowards(transform.position, to, move_speed * Time.deltaTime);
            }
        }
        if (line is not null && head is not null && line.positionCount > 0 && BattleRules.BonusLevelRuns)
            line.SetPosition(0, head.position);
    }

    // Contact is checked every physics step, so an animal that has finished one enemy takes on
    // another it already touches.
    protected override void OnTriggerEnter(Collider other) => TryStartMelee(other);

    protected override void OnTriggerStay(Collider other) => TryStartMelee(other);

    private void TryStartMelee(Collider other)
    {
        if (animalType != animal_type.animal || dead || attacking || !other.CompareTag(BattleRules.EnemyTag)) return;
        Enemy? enemy = UnitOf<Enemy>(other);
        // A fallen enemy ends the exchange at once; there is nothing to start.
        if (enemy is null || enemy.dead) return;
        attacking = true;
        enemy_attack_to = enemy;
        // Contacts start exchanges many times a battle: the last one's routine object and handle
        // are used again once it has ended.
        if (nearAttack is null || (ieAttacking is not null && !ieAttacking.IsDone)) nearAttack = new MeleeExchange(this);
        ieAttacking = StartCoroutine(nearAttack.Begin(enemy), ieAttacking);
    }

    private MeleeExchange? nearAttack;

    protected override void OnTriggerExit(Collider other)
    {
        if (animalType != animal_type.animal || dead || !other.CompareTag(BattleRules.EnemyTag)) return;
        Enemy? enemy = UnitOf<Enemy>(other);
        // A fallen enemy's exchange ends in the routine, after the strike that felled it.
        if (enemy is null || enemy.dead || !ReferenceEquals(enemy, enemy_attack_to)) return;
        attacking = false;
        enemy_attack_to = null;
        StopCoroutine(ieAttacking);
        ieAttacking = null;
    }

    internal static T? UnitOf<T>(Collider c) where T : class =>
        c.GetComponent<T>() ?? c.GetComponentInParent<T>();

    public Enemy? getNearestEnemy() => BattleRules.NearestEnemy(transform.position);

    private IEnumerator IEMeleAttack() => IERanged(laser: false);

    private IEnumerator IELaserAttack() => IERanged(laser: true);

    // The ranged and laser routines share their aiming; they differ only in the shot.
    private IEnumerator IERanged(bool laser)
    {
        Enemy? target = getNearestEnemy();
        float t = attack_dur - BattleRules.AimDelay;
        while (true)
        {
            if (t > 0f)
            {
                if (target is null)
                {
                    BattleRules.ClearLine(line);
                    yield break;
                }
                if (!target.dead)
                {
                    t -= Time.deltaTime;
                    BattleRules.Face(body, transform.position, target.transform.position);
                    yield return null;
                    continue;
                }
                target = getNearestEnemy();
            }
            else
            {
                if (dead || EnemiesLeft() == 0)
                {
                    attacking = false;
                    yield break;
                }
                if (target is not null && !target.dead)
                {
                    if (laser) yield return BattleWaits.Seconds(1f);
                    AnimationClip? clip = BattleRules.RandomClip(attacks);
                    BattleRules.Play(anim, clip);
                    yield return BattleWaits.Seconds((clip?.length ?? 0f) / 3f);
                    if (dead || EnemiesLeft() == 0)
                    {
                        attacking = false;
                        yield break;
                    }
                    PlaySound(SoundControl.instance?.bowing);
                    if (laser) FireLaser(target);
                    else FireArrow(target);
                    t = attack_dur - BattleRules.AimDelay;
                    continue;
                }
            }
            BattleRules.ClearLine(line);
            t = attack_dur - BattleRules.AimDelay;
        }
    }

    private void FireArrow(Enemy target)
    {
        if (throw_objects_queue.Count > 0)
        {
            ArrowAlly arrow = throw_objects_queue.Dequeue();
            throw_objects_queue.Enqueue(arrow);
            Vector3 from = (throw_position ?? transform).position;
            arrow.SetMove(true, from, target, damage, throw_speed);
        }
        BattleRules.Face(body, transform.position, target.transform.position);
        BattleRules.DrawAim(line, target.transform.position);
    }

    private void FireLaser(Enemy target)
    {
        if (beam is not null)
        {
            beam.SetLaser(true, damage);
            beam.gameObject.SetActive(true);
        }
        BattleRules.DrawAim(line, target.transform.position);
    }

    private static int EnemiesLeft() => LevelControl.instance?.enemies.Count ?? 0;

    internal static void PlaySound(Engine.Audio.AudioClip? clip)
    {
        SoundControl? s = SoundControl.instance;
        if (s is not null) s.PlayShot(clip, 1f);
    }

    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp < 1) return;
        if (!BattleRules.BonusLevelRuns) curhp -= damage;
        TweenFill();
        if (curhp < 1) Dead();
        BattleRules.PlayNext(atk_par_queue);
        Vibration.Vibrate(100);
    }

    private void TweenFill() => barFill.Start(Mathf.Clamp01((float)curhp / hp));

    protected override void LateUpdate() => barFill.Step(hp_fill);

    public void TakeDamageByArrow(int damage, Vector3 pos)
    {
        TakeDamage(damage, false);
        BattleRules.PlayNext(atk_par_queue);
    }

    public void Dead()
    {
        dead = true;
        if (par_dead is not null) par_dead.Play();
        if (evolution == evolution.e7 && aura_Partical is not null) aura_Partical.Stop();
        BattleRules.ClearLine(line);
        if (!win) BattleRules.Play(anim, die);
        LevelControl.instance?.RemoveAlly(this, true);
        PlaySound(SoundControl.instance?.die);
        HpBar?.SetActive(false);
        body?.DOKill();
        ClearColliders();
        ondead?.Invoke();
    }

    public void Victory()
    {
        win = true;
        if (victory is not null && anim is not null) BattleRules.Play(anim, victory);
    }

    public void StartSpecialAppear()
    {
        transform.localScale = Vector3.one * 0.8f;
        transform.DOScale(1f, 1f).SetEase(Ease.OutBack).SetDelay(2f);
        if (par_special_appear is not null) par_special_appear.Play();
        HpBar?.SetActive(false);
    }

    public void EndSpecialAppear() => HpBar?.SetActive(true);

    public void PlayAnimFlyDown()
    {
        if (gameObject.activeInHierarchy) BattleRules.Play(anim, fly_down);
        if (outline is not null) outline.enabled = false;
    }

    /// <summary>The pointer pressed the unit (the board's ray cast calls this).</summary>
    public void OnMouseDown()
    {
        if (!BattleRules.BonusLevelRuns) Pick();
    }

    /// <summary>The pointer slid onto the unit; in a bonus level units are linked by sliding.</summary>
    public void OnMouseEnter()
    {
        if (BattleRules.BonusLevelRuns) Pick();
    }

    private void Pick()
    {
        if (Utils.IsPointerOverUIElement() || start_attack) return;
        if (current is not null && grid is not null) current.transform.position = grid.position;
        current = this;
        BattleRules.Play(anim, fly_up);
        if (outline is not null) outline.enabled = true;
    }

    bool IMeleeFighter.Dead => dead;
    bool IMeleeFighter.Attacking { set => attacking = value; }
    int IMeleeFighter.Damage => damage;
    float IMeleeFighter.AttackDuration => attack_dur;
    AnimationClip[] IMeleeFighter.Attacks => attacks;
    Transform IMeleeFighter.Root => transform;
    Transform? IMeleeFighter.Body => body;
    Animator? IMeleeFighter.Anim => anim;
    ParticleSystem? IMeleeFighter.Splash => atkSplash;
    Action<Transform>? IMeleeFighter.OnMeleeTarget => on_mele_attack_target;
    void IMeleeFighter.TakeHit(int hit) => TakeDamage(hit, false);
}
