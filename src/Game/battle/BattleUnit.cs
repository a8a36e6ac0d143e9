using System.Collections;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

/// <summary>An arrow a unit carries: shot at a foe, and taken back when the unit is set up again.</summary>
public interface IArrow<in TFoe>
{
    void SetMove(bool allyteam, Vector3 startpos, TFoe? target, int damage, float speed);

    void Return();

    /// <summary>Shot and not yet landed: taking it back now would lose the shot.</summary>
    bool InFlight { get; }
}

/// <summary>
/// What both sides of a battle share: stats and health with its bar, the clips and hit effects,
/// the hits taken and the fall. <see cref="Ally"/> and <see cref="Enemy"/> add what differs.
/// </summary>
public abstract class BattleUnit : MonoBehaviour, IMeleeFighter
{
    public animal_type animalType;
    public evolution evolution;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed;
    public float throw_speed = 1500f;
    public Transform? throw_position;
    public Transform? body;
    public WorldBar? hp_fill;
    public ParticleSystem[] atk_pars = Array.Empty<ParticleSystem>();
    public Queue<ParticleSystem> atk_par_queue = new();
    public ParticleSystem? par_dead;
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory;
    public AnimationClip[] attacks = Array.Empty<AnimationClip>();
    public ParticleSystem? atkSplash;
    public bool dead, start_attack, attacking, win;
    public float anim_speed = 1f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public Transform? head;
    public LineRenderer? line;
    public Coroutine? ieAttacking;

    private protected BarFill barFill;

    /// <summary>The health bar; the bar draws its own back, so it is the fill's own object.</summary>
    protected GameObject? HpBar => hp_fill is null ? null : hp_fill.gameObject;

    /// <summary>The aura effect of <c>e7</c> units.</summary>
    protected abstract ParticleSystem? Aura { get; }

    /// <summary>The hit points one hit of <paramref name="hit"/> takes, after what the side does on being hit.</summary>
    protected abstract int Wound(int hit);

    /// <summary>Turns the fighting colliders off for good: the fallen touch nothing.</summary>
    protected abstract void ClearColliders();

    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp < 1)
        {
            // Nothing more to take; a fighter left standing at no hit points falls now.
            if (!dead && start_attack) Dead();
            return;
        }
        curhp -= Wound(damage);
        barFill.Start(Mathf.Clamp01((float)curhp / hp));
        if (curhp < 1) Dead();
        BattleRules.PlayNext(atk_par_queue);
    }

    public void TakeDamageByArrow(int damage, Vector3 pos)
    {
        TakeDamage(damage, false);
        BattleRules.PlayNext(atk_par_queue);
    }

    protected override void LateUpdate()
    {
        // Whatever took the hit points, a fighter at none does not outlive the frame: a foe
        // that cannot be hurt any more would hold the battle open for ever.
        if (start_attack && !dead && curhp < 1) Dead();
        barFill.Step(hp_fill);
    }

    public abstract void Dead();

    /// <summary>The first half of a fall: the aura, the aim line and the death effect and clip.</summary>
    protected void Fall()
    {
        dead = true;
        if (evolution == evolution.e7 && Aura is not null) Aura.Stop();
        BattleRules.ClearLine(line);
        if (par_dead is not null) par_dead.Play();
        if (!win) BattleRules.Play(anim, die);
    }

    /// <summary>The second half: the sound, the bar and the body's tweens go, and the colliders with them.</summary>
    protected void Settle()
    {
        PlaySound(SoundControl.instance?.die);
        HpBar?.SetActive(false);
        body?.DOKill();
        ClearColliders();
    }

    public void Victory()
    {
        win = true;
        BattleRules.Play(anim, victory);
    }

    internal static T? UnitOf<T>(Collider c) where T : class =>
        c.GetComponent<T>() ?? c.GetComponentInParent<T>();

    internal static void PlaySound(Engine.Audio.AudioClip? clip)
    {
        SoundControl? s = SoundControl.instance;
        if (s is not null) s.PlayShot(clip, 1f);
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

/// <summary>
/// A side against its foes <typeparamref name="TFoe"/>, with arrows <typeparamref name="TArrow"/>:
/// finding the nearest foe, walking to it and striking it while they touch (animals), aiming and
/// shooting (humans, and laser units), and being set up for a battle.
/// </summary>
public abstract class BattleUnit<TFoe, TArrow> : BattleUnit
    where TFoe : BattleUnit
    where TArrow : MonoBehaviour, IArrow<TFoe>
{
    public TArrow[] throw_objects = Array.Empty<TArrow>();
    public Queue<TArrow> throw_objects_queue = new();

    private MeleeExchange? nearAttack;

    private readonly string foeTag;
    private readonly bool allyTeam;
    private readonly float restYaw;
    private readonly bool clearsAimWhenAlone;

    /// <param name="foeTag">the tag on the other side's objects</param>
    /// <param name="allyTeam">whose arrows these are, as the arrows are told</param>
    /// <param name="restYaw">the body's turn about the vertical axis while it waits for the battle</param>
    /// <param name="clearsAimWhenAlone">whether a shooter whose foes are all gone clears its aim line</param>
    protected BattleUnit(string foeTag, bool allyTeam, float restYaw, bool clearsAimWhenAlone)
    {
        this.foeTag = foeTag;
        this.allyTeam = allyTeam;
        this.restYaw = restYaw;
        this.clearsAimWhenAlone = clearsAimWhenAlone;
    }

    /// <summary>The level controller's list of the other side, or none.</summary>
    protected abstract List<TFoe>? Foes { get; }

    /// <summary>The foe of the running melee exchange.</summary>
    protected abstract ref TFoe? MeleeTarget { get; }

    /// <summary>The foe an animal walks to.</summary>
    protected abstract ref TFoe? WalkTarget { get; }

    /// <summary>Whether the unit fires a laser instead of arrows.</summary>
    protected virtual bool FiresLaser => false;

    /// <summary>The nearest living foe: list order, the fallen skipped, strictly smaller distance wins.</summary>
    public TFoe? Nearest() => BattleRules.Nearest(Foes, transform.position);

    private int FoesLeft() => Foes?.Count ?? 0;

    protected override void Awake()
    {
        anim = BattleRules.FindAnimator(body, this);
        line = GetComponent<LineRenderer>();
        head = BattleRules.FindHead(body);
        // Copies of a template must not share its queues.
        throw_objects_queue = new Queue<TArrow>(throw_objects.Length);
        atk_par_queue = new Queue<ParticleSystem>(atk_pars.Length);
        // A melee unit's exchange and its handle are made with it, not at its first contact in a
        // fight; an exchange that has not begun ends at once and leaves the handle to reuse.
        if (animalType == animal_type.animal && gameObject.activeInHierarchy)
        {
            nearAttack = new MeleeExchange(this);
            ieAttacking = StartCoroutine(nearAttack);
        }
    }

    protected override void Start() => StartCoroutine(IEFirstFrame());

    private IEnumerator IEFirstFrame()
    {
        throw_position = BattleRules.FindThrowPosition(anim, body);
        BattleRules.Refill(throw_objects_queue, throw_objects);
        BattleRules.Refill(atk_par_queue, atk_pars);
        FirstFrame();
        yield return null;
        if (anim is not null) anim.speed = anim_speed;
        SecondFrame();
    }

    /// <summary>The side's own steps of the unit's first frame.</summary>
    protected virtual void FirstFrame()
    {
    }

    /// <summary>The side's own steps one frame later, once the animator runs at its speed.</summary>
    protected virtual void SecondFrame()
    {
    }

    /// <summary>
    /// Takes the catalogue's stats and makes the unit as new for a battle: full bar, no routines,
    /// no targets, idle, facing its rest direction, arrows back in hand.
    /// </summary>
    protected void ApplyData((int hp, int damage, float attack_dur, float move_speed) data)
    {
        (hp, damage, attack_dur, move_speed) = data;
        // A pooled unit may come back from a fall with its old hit points: set up anew it is
        // whole, as its bar shows, so that a hit can fell it even before its battle starts.
        curhp = hp;
        if (hp_fill is not null)
        {
            hp_fill.fill = 1f;
            HpBar!.SetActive(true);
            ResetBar(hp_fill);
        }
        if (evolution == evolution.e7 && Aura is not null) Aura.Play();
        throw_speed = 200f;
        StopAllCoroutines();
        barFill.Stop();
        ResetColliders();
        MeleeTarget = null;
        WalkTarget = null;
        dead = false;
        start_attack = false;
        attacking = false;
        win = false;
        if (anim is not null)
        {
            anim.Rebind();
            BattleRules.Play(anim, idle);
        }
        if (body is not null) body.eulerAngles = new Vector3(0f, restYaw, 0f);
        foreach (TArrow arrow in throw_objects)
        {
            if (arrow is not null) arrow.Return();
        }
    }

    /// <summary>What the side does to its bar when it is filled again.</summary>
    protected virtual void ResetBar(WorldBar bar)
    {
    }

    /// <summary>Puts the colliders as they are before a battle.</summary>
    protected abstract void ResetColliders();

    /// <summary>What the side does as its battle starts, before its routines begin.</summary>
    protected virtual void EnterFight()
    {
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        EnterFight();
        if (FiresLaser) StartCoroutine(IERanged(laser: true));
        else if (animalType == animal_type.human) StartCoroutine(IERanged(laser: false));
    }

    protected override void Update()
    {
        if (!start_attack || attacking || dead) return;
        if (animalType == animal_type.animal)
        {
            TFoe? foe = Nearest();
            WalkTarget = foe;
            if (foe is not null)
            {
                BattleRules.Keep(anim, walk);
                Vector3 to = foe.transform.position;
                BattleRules.Face(body, transform.position, to);
                transform.position = BattleRules.MoveTowards(transform.position, to, move_speed * Time.deltaTime);
            }
        }
        if (line is not null && head is not null && line.positionCount > 0 && BattleRules.BonusLevelRuns)
        {
            anim?.Pose();
            line.SetPosition(0, head.position);
        }
    }

    // Contact is checked every physics step, so an animal that has finished one foe takes on
    // another it already touches.
    protected override void OnTriggerEnter(Collider other) => TryStartMelee(other);

    protected override void OnTriggerStay(Collider other) => TryStartMelee(other);

    private void TryStartMelee(Collider other)
    {
        if (animalType != animal_type.animal || dead || attacking || !other.CompareTag(foeTag)) return;
        TFoe? foe = UnitOf<TFoe>(other);
        // A fallen foe ends the exchange at once; there is nothing to start.
        if (foe is null || foe.dead) return;
        attacking = true;
        MeleeTarget = foe;
        // Contacts start exchanges many times a battle: the last one's routine object and handle
        // are used again once it has ended.
        if (nearAttack is null || (ieAttacking is not null && !ieAttacking.IsDone)) nearAttack = new MeleeExchange(this);
        ieAttacking = StartCoroutine(nearAttack.Begin(foe), ieAttacking);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (animalType != animal_type.animal || dead || !other.CompareTag(foeTag)) return;
        TFoe? foe = UnitOf<TFoe>(other);
        // A fallen foe's exchange ends in the routine, after the strike that felled it.
        if (foe is null || foe.dead || !ReferenceEquals(foe, MeleeTarget)) return;
        attacking = false;
        MeleeTarget = null;
        // The stopped handle is kept for the next exchange.
        StopCoroutine(ieAttacking);
    }

    // The arrow and laser routines share their aiming; they differ only in the shot.
    private IEnumerator IERanged(bool laser)
    {
        TFoe? target = Nearest();
        float t = attack_dur - BattleRules.AimDelay;
        while (true)
        {
            if (t > 0f)
            {
                if (target is null)
                {
                    if (clearsAimWhenAlone) BattleRules.ClearLine(line);
                    yield break;
                }
                if (!target.dead)
                {
                    t -= Time.deltaTime;
                    BattleRules.Face(body, transform.position, target.transform.position);
                    yield return null;
                    continue;
                }
                target = Nearest();
            }
            else
            {
                if (dead || FoesLeft() == 0)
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
                    if (dead || FoesLeft() == 0)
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

    private void FireArrow(TFoe target)
    {
        // The next arrow in rotation that is not on its way: one taken back in flight never
        // lands, and a far foe would never be hit. With all of them out, this shot is held.
        TArrow? arrow = null;
        for (int i = throw_objects_queue.Count; i > 0 && arrow is null; i--)
        {
            TArrow next = throw_objects_queue.Dequeue();
            throw_objects_queue.Enqueue(next);
            if (!next.InFlight) arrow = next;
        }
        if (arrow is not null)
        {
            // The arrow leaves the drawing hand where the clip has it now.
            anim?.Pose();
            arrow.SetMove(allyTeam, (throw_position ?? transform).position, target, damage, throw_speed);
        }
        BattleRules.Face(body, transform.position, target.transform.position);
        BattleRules.DrawAim(line, target.transform.position);
    }

    /// <summary>Fires the unit's laser at <paramref name="target"/>; only laser units have one.</summary>
    protected virtual void FireLaser(TFoe target)
    {
    }
}
