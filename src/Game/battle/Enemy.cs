using System.Collections;
using Zorblax.Analytics;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

/// <summary>
/// A unit of the level's enemy squad: the player unit's rules with the sides swapped. Every hit it
/// takes pays the player coins, shown as a rising "$" label, and it may carry a key.
/// </summary>
public class Enemy : MonoBehaviour, IMeleeFighter
{
    public animal_type animalType;
    public evolution evolution;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed = 10f;
    public float throw_speed = 1500f;
    public Transform? throw_position;
    public ArrowEnemy[] throw_objects = Array.Empty<ArrowEnemy>();
    public Queue<ArrowEnemy> throw_objects_queue = new();
    public Transform? body;
    public WorldBar? hp_fill;
    public TextMesh[] txt_moneys = Array.Empty<TextMesh>();
    public Queue<TextMesh> txt_moneys_queue = new();
    public ParticleSystem[] atk_pars = Array.Empty<ParticleSystem>();
    public ParticleSystem? par_dead;
    public ParticleSystem? par_aura;
    public Queue<ParticleSystem> atk_par_queue = new();
    public bool dead, start_attack, attacking;
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory;
    public AnimationClip[] attacks = Array.Empty<AnimationClip>();
    public ParticleSystem? atkSplash;
    public Ally? ally_attack_to;
    public Ally? ally_move_to;
    public bool win;
    public float anim_speed = 1.5f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public GameObject? key_drop;
    public Transform? head;
    public LineRenderer? line;
    public float text_show_at;
    public Coroutine? ieAttacking;

    /// <summary>The spacing of the coin labels of one enemy.</summary>
    public const float TextSpacing = 0.3f;

    private BarFill barFill;
    private Collider[] colliders = Array.Empty<Collider>();
    private bool[] collidersOn = Array.Empty<bool>();

    private GameObject? HpBar => hp_fill is null ? null : hp_fill.gameObject;

    protected override void Awake()
    {
        anim = BattleRules.FindAnimator(body, this);
        line = GetComponent<LineRenderer>();
        head = BattleRules.FindHead(body);
        throw_objects_queue = new Queue<ArrowEnemy>(throw_objects.Length);
        txt_moneys_queue = new Queue<TextMesh>(txt_moneys.Length);
        atk_par_queue = new Queue<ParticleSystem>(atk_pars.Length);
        labelParts = new CoinLabel?[txt_moneys.Length];
        for (int i = 0; i < txt_moneys.Length; i++)
        {
            TextMesh t = txt_moneys[i];
            if (t is null) continue;
            labelParts[i] = t.GetComponent<CoinLabel>() ?? t.gameObject.AddComponent<CoinLabel>();
        }
        colliders = GetComponents<Collider>().ToArray();
        collidersOn = new bool[colliders.Length];
        for (int i = 0; i < colliders.Length; i++)
        {
            // Moved by their transforms, units only report contact through triggers.
            if (colliders.Length == 1 || i > 0) colliders[i].isTrigger = true;
            collidersOn[i] = colliders[i].enabled;
        }
    }

    protected override void Start() => StartCoroutine(IEFirstFrame());

    private IEnumerator IEFirstFrame()
    {
        throw_position = BattleRules.FindThrowPosition(anim, body);
        BattleRules.Refill(txt_moneys_queue, txt_moneys);
        BattleRules.Refill(throw_objects_queue, throw_objects);
        BattleRules.Refill(atk_par_queue, atk_pars);
        yield return null;
        if (anim is not null) anim.speed = anim_speed;
        // One enemy in seven carries a key, decided once for the object's life.
        if (EngineServices.Random.Range(1, 8) == 1 && key_drop is not null) key_drop.SetActive(true);
    }

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data)
    {
        (hp, damage, attack_dur, move_speed) = data;
        if (hp_fill is not null)
        {
            hp_fill.fill = 1f;
            HpBar!.SetActive(true);
        }
        if (evolution == evolution.e7 && par_aura is not null) par_aura.Play();
        throw_speed = 200f;
        StopAllCoroutines();
        pendingLabels.Clear();
        barFill.Stop();
        for (int i = 0; i < colliders.Length; i++) colliders[i].enabled = collidersOn[i];
        win = false;
        attacking = false;
        dead = false;
        start_attack = false;
        ally_attack_to = null;
        ally_move_to = null;
        if (anim is not null)
        {
            anim.Rebind();
            BattleRules.Play(anim, idle);
        }
        if (body is not null) body.eulerAngles = new Vector3(0f, 180f, 0f);
        foreach (ArrowEnemy arrow in throw_objects)
        {
            if (arrow is not null) arrow.Return();
        }
        if (key_drop is not null)
        {
            key_drop.SetActive(false);
            key_drop.transform.SetParent(transform, true);
        }
        LevelControl.instance?.AddEnemy(this);
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        if (animalType == animal_type.human) StartCoroutine(IEMeleAttack());
    }

    protected override void Update()
    {
        if (pendingLabels.Count > 0) ShowDueLabels();
        if (!start_attack || attacking || dead) return;
        if (animalType == animal_type.animal)
        {
            ally_move_to = AllyGetAllyNearest();
            if (ally_move_to is not null)
            {
                BattleRules.Keep(anim, walk);
                Vector3 to = ally_move_to.transform.position;
                BattleRules.Face(body, transform.position, to);
                transform.position = BattleRules.MoveTowards(transform.position, to, move_speed * Time.deltaTime);
            }
        }
        if (line is not null && head is not null && line.positionCount > 0 && BattleRules.BonusLevelRuns)
            line.SetPosition(0, head.position);
    }

    protected override void OnTriggerEnter(Collider other) => TryStartMelee(other);

    protected override void OnTriggerStay(Collider other) => TryStartMelee(other);

    private void TryStartMelee(Collider other)
    {
        if (dead || animalType != animal_type.animal || attacking || !other.CompareTag(BattleRules.AllyTag)) return;
        Ally? ally = Ally.UnitOf<Ally>(other);
        if (ally is null || ally.dead) return;
        attacking = true;
        ally_attack_to = ally;
        // As the player unit's exchanges: the last routine object and handle serve again once ended.
        if (nearAttack is null || (ieAttacking is not null && !ieAttacking.IsDone)) nearAttack = new MeleeExchange(this);
        ieAttacking = StartCoroutine(nearAttack.Begin(ally), ieAttacking);
    }

    private MeleeExchange? nearAttack;

    protected override void OnTriggerExit(Collider other)
    {
        if (animalType != animal_type.animal || dead || !other.CompareTag(BattleRules.AllyTag)) return;
        Ally? ally = Ally.UnitOf<Ally>(other);
        if (ally is null || ally.dead || !ReferenceEquals(ally, ally_attack_to)) return;
        attacking = false;
        ally_attack_to = null;
        StopCoroutine(ieAttacking);
        ieAttacking = null;
    }

    public Ally? AllyGetAllyNearest() => BattleRules.NearestAlly(transform.position);

    private IEnumerator IEMeleAttack()
    {
        Ally? target = AllyGetAllyNearest();
        float t = attack_dur - BattleRules.AimDelay;
        while (true)
        {
            if (t > 0f)
            {
                // Unlike the player's shooters, an enemy leaves its aim line as it is.
                if (target is null) yield break;
                if (!target.dead)
                {
                    t -= Time.deltaTime;
                    BattleRules.Face(body, transform.position, target.transform.position);
                    yield return null;
                    continue;
                }
                target = AllyGetAllyNearest();
            }
            else
            {
                if (dead || AlliesLeft() == 0)
                {
                    attacking = false;
                    yield break;
                }
                if (target is not null && !target.dead)
                {
                    AnimationClip? clip = BattleRules.RandomClip(attacks);
                    BattleRules.Play(anim, clip);
                    yield return BattleWaits.Seconds((clip?.length ?? 0f) / 3f);
                    if (dead || AlliesLeft() == 0)
                    {
                        attacking = false;
                        yield break;
                    }
                    Ally.PlaySound(SoundControl.instance?.bowing);
                    if (throw_objects_queue.Count > 0)
                    {
                        ArrowEnemy arrow = throw_objects_queue.Dequeue();
                        throw_objects_queue.Enqueue(arrow);
                        arrow.SetMove(false, (throw_position ?? transform).position, target, damage, throw_speed);
                    }
                    BattleRules.Face(body, transform.position, target.transform.position);
                    BattleRules.DrawAim(line, target.transform.position);
                    t = attack_dur - BattleRules.AimDelay;
                    continue;
                }
            }
            BattleRules.ClearLine(line);
            t = attack_dur - BattleRules.AimDelay;
        }
    }

    private static int AlliesLeft() => LevelControl.instance?.allies.Count ?? 0;

    /// <summary>Coins one hit pays outside a bonus level.</summary>
    public static long CoinsForHit(int damage, int humanLevel, int animalLevel, int levelUnlock)
    {
        float rate = levelUnlock <= 0 ? 0.25f : levelUnlock <= 3 ? 0.125f : 0.7f;
        int product = unchecked(damage * humanLevel * animalLevel);
        return (long)(product * rate);
    }

    /// <summary>Coins one hit pays in a bonus level: the cheaper unit price / 2.2, 5 % more after a video.</summary>
    public static long BonusCoinsForHit(long priceAnimal, long priceHuman, bool byVideo)
    {
        long coins = (long)(Math.Min(priceAnimal, priceHuman) / 2.2f);
        if (byVideo) coins = (long)(coins * 1.05f);
        return coins;
    }

    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp < 1) return;
        LevelControl? lc = LevelControl.instance;
        bool bonus = BattleRules.BonusLevelRuns;
        curhp -= bonus ? hp / 5 : damage;
        long coins = bonus && lc is not null
            ? BonusCoinsForHit(lc.price_animal, lc.price_human, LevelBonus.by_video)
            : CoinsForHit(damage, PrefData.human_level, PrefData.animal_level, PrefData.level_unlock);
        if (lc is not null) lc.coin += coins;
        long total = PrefData.long_coin + coins;
        PrefData.long_coin = total;
        CurrencyEvents.CountCoins(total);
        VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, "enemy_die", "enemy_die", "coin", coins);
        ShowText(coins);
        barFill.Start(Mathf.Clamp01((float)curhp / hp));
        if (curhp < 1) Dead();
        BattleRules.PlayNext(atk_par_queue);
    }

    public void TakeDamageByArrow(int damage, Vector3 pos)
    {
        TakeDamage(damage, false);
        BattleRules.PlayNext(atk_par_queue);
    }

    // Labels waiting for their turn: the amount and the game time they may appear.
    private readonly List<(long amount, float at)> pendingLabels = new(8);
    private CoinLabel?[] labelParts = Array.Empty<CoinLabel?>();

    /// <summary>
    /// The coin label of one hit. A label appears at once when the last one of this enemy is 0.3 s
    /// old, else 0.3 s after it; the moment is fixed at the hit.
    /// </summary>
    private void ShowText(long amount)
    {
        float since = Time.time - text_show_at;
        if (since < TextSpacing) pendingLabels.Add((amount, text_show_at + TextSpacing));
        else ShowLabel(amount);
    }

    private void ShowDueLabels()
    {
        for (int i = 0; i < pendingLabels.Count; i++)
        {
            if (Time.time < pendingLabels[i].at - 1e-5f) continue;
            long amount = pendingLabels[i].amount;
            pendingLabels.RemoveAt(i);
            i--;
            ShowLabel(amount);
        }
    }

    private void ShowLabel(long amount)
    {
        if (txt_moneys_queue.Count == 0) return;
        TextMesh label = txt_moneys_queue.Dequeue();
        txt_moneys_queue.Enqueue(label);
        int i = Array.IndexOf(txt_moneys, label);
        CoinLabel? part = i >= 0 && i < labelParts.Length ? labelParts[i] : null;
        string text = CoinText(amount);
        if (part is not null) part.Show(text);
        else
        {
            label.text = text;
            label.gameObject.SetActive(true);
        }
        text_show_at = Time.time;
    }

    private static readonly Dictionary<long, string> coinTexts = new();

    /// <summary>"$" and the short form of the amount; the few amounts of a battle are made once.</summary>
    internal static string CoinText(long amount)
    {
        if (coinTexts.TryGetValue(amount, out string? s)) return s;
        s = "$" + Utils.GetNumberAroundString(amount);
        if (coinTexts.Count < 4096) coinTexts[amount] = s;
        return s;
    }

    public void Dead()
    {
        dead = true;
        if (evolution == evolution.e7 && par_aura is not null) par_aura.Stop();
        BattleRules.ClearLine(line);
        if (par_dead is not null) par_dead.Play();
        if (!win) BattleRules.Play(anim, die);
        Ally.PlaySound(SoundControl.instance?.die);
        HpBar?.SetActive(false);
        body?.DOKill();
        // The fallen touch nothing (see the player unit); the next SetData restores them.
        foreach (Collider c in colliders) c.enabled = false;
        if (key_drop is not null && key_drop.activeSelf) CollectKey(key_drop);
        LevelControl.instance?.RemoveEnemy(this, true);
        ondead?.Invoke();
    }

    private void CollectKey(GameObject key)
    {
        Transform? slot = BattleEvents.KeySlot?.Invoke();
        bool wasFull = EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0) >= 3;
        Transform kt = key.transform;
        kt.SetParent(null, true);
        kt.localScale = Vector3.one * 2f;
        Vector3 p = kt.position;
        p.y = 1f;
        kt.position = p;
        EngineServices.Prefs.SetInt(PrefData.Keys.key_count, Math.Min(3, EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0) + 1));
        Vector3 d = RandomOnUnitSphere();
        Vector3 landing = new(p.x + 5f * d.x, p.y, p.z + 5f * d.z);
        kt.DOJump(landing, 2f, 1, 2f).OnComplete(() => DOVirtual.DelayedCall(1f, () =>
        {
            if (wasFull || slot is null) return;
            kt.DOScale(0.2f, 2f).SetEase(Ease.Linear);
            kt.DOMove(slot.position, 2f).SetEase(Ease.Linear).OnComplete(() => DOVirtual.DelayedCall(0.2f, () =>
            {
                BattleEvents.LandKey();
                key.SetActive(false);
            }, true));
        }, true));
    }

    private static Vector3 RandomOnUnitSphere()
    {
        float z = EngineServices.Random.Range(-1f, 1f);
        float a = EngineServices.Random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public void Victory()
    {
        win = true;
        BattleRules.Play(anim, victory);
    }

    protected override void LateUpdate() => barFill.Step(hp_fill);

    // A key that has left the enemy follows the enemy's fate; waiting labels go with the routines.
    protected override void OnDisable()
    {
        pendingLabels.Clear();
        if (key_drop is not null && Object.IsAlive(key_drop) && !ReferenceEquals(key_drop.transform.parent, transform))
            key_drop.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (key_drop is not null && Object.IsAlive(key_drop) && !ReferenceEquals(key_drop.transform.parent, transform))
            Destroy(key_drop);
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
