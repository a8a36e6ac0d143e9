using Zorblax.Analytics;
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
public class Enemy : BattleUnit<Ally, ArrowEnemy>
{
    public TextMesh[] txt_moneys = Array.Empty<TextMesh>();
    public Queue<TextMesh> txt_moneys_queue = new();
    public ParticleSystem? par_aura;
    public Ally? ally_attack_to;
    public Ally? ally_move_to;
    public GameObject? key_drop;
    public float text_show_at;

    /// <summary>The spacing of the coin labels of one enemy.</summary>
    public const float TextSpacing = 0.3f;

    private Collider[] colliders = Array.Empty<Collider>();
    private bool[] collidersOn = Array.Empty<bool>();

    // Unlike the player's shooters, an enemy leaves its aim line as it is when no player unit is left.
    public Enemy() : base(BattleRules.AllyTag, allyTeam: false, restYaw: 180f, clearsAimWhenAlone: false)
    {
        move_speed = 10f;
        anim_speed = 1.5f;
    }

    protected override ParticleSystem? Aura => par_aura;
    protected override List<Ally>? Foes => LevelControl.instance?.allies;
    protected override ref Ally? MeleeTarget => ref ally_attack_to;
    protected override ref Ally? WalkTarget => ref ally_move_to;

    protected override void Awake()
    {
        base.Awake();
        txt_moneys_queue = new Queue<TextMesh>(txt_moneys.Length);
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

    protected override void FirstFrame() => BattleRules.Refill(txt_moneys_queue, txt_moneys);

    // One enemy in seven carries a key, decided once for the object's life.
    protected override void SecondFrame()
    {
        if (EngineServices.Random.Range(1, 8) == 1 && key_drop is not null) key_drop.SetActive(true);
    }

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data)
    {
        ApplyData(data);
        pendingLabels.Clear();
        // A copy's list starts empty; the room is made here, not at the first hit.
        if (pendingLabels.Capacity < 8) pendingLabels.Capacity = 8;
        if (key_drop is not null)
        {
            key_drop.SetActive(false);
            key_drop.transform.SetParent(transform, true);
        }
        LevelControl.instance?.AddEnemy(this);
    }

    protected override void ResetColliders()
    {
        for (int i = 0; i < colliders.Length; i++) colliders[i].enabled = collidersOn[i];
    }

    // The fallen touch nothing (see the player unit); the next SetData restores them.
    protected override void ClearColliders()
    {
        foreach (Collider c in colliders) c.enabled = false;
    }

    protected override void Update()
    {
        if (pendingLabels.Count > 0) ShowDueLabels();
        base.Update();
    }

    public Ally? AllyGetAllyNearest() => Nearest();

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

    // Every hit pays the player: the coins go to the store, the panel counts up and a label rises.
    protected override int Wound(int hit)
    {
        LevelControl? lc = LevelControl.instance;
        bool bonus = BattleRules.BonusLevelRuns;
        long coins = bonus && lc is not null
            ? BonusCoinsForHit(lc.price_animal, lc.price_human, LevelBonus.by_video)
            : CoinsForHit(hit, PrefData.human_level, PrefData.animal_level, PrefData.level_unlock);
        if (lc is not null) lc.coin += coins;
        long total = PrefData.long_coin + coins;
        using (PrefData.Transaction("enemy_die")) PrefData.long_coin = total;
        CurrencyEvents.CountCoins(total);
        VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, "enemy_die", "enemy_die", "coin", coins);
        ShowText(coins);
        return bonus ? hp / 5 : hit;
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
        if (since >= TextSpacing)
        {
            ShowLabel(amount);
            return;
        }
        int n = pendingLabels.Count;
        if (n > 0 && n == pendingLabels.Capacity)
        {
            // A full queue under a hail of hits: the last waiting label carries this hit's coins
            // too, so the queue never grows in a fight.
            var last = pendingLabels[n - 1];
            pendingLabels[n - 1] = (last.amount + amount, last.at);
            return;
        }
        pendingLabels.Add((amount, text_show_at + TextSpacing));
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

    public override void Dead()
    {
        Fall();
        Settle();
        if (key_drop is not null && key_drop.activeSelf) CollectKey(key_drop);
        LevelControl.instance?.RemoveEnemy(this, true);
        ondead?.Invoke();
    }

    private void CollectKey(GameObject key)
    {
        Transform? slot = LevelControl.instance?.keySlot?.Invoke();
        bool wasFull = EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0) >= 3;
        Transform kt = key.transform;
        kt.SetParent(null, true);
        kt.localScale = Vector3.one * 2f;
        Vector3 p = kt.position;
        p.y = 1f;
        kt.position = p;
        using (PrefData.Transaction("enemy_key")) EngineServices.Prefs.SetInt(PrefData.Keys.key_count, Math.Min(3, EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0) + 1));
        Vector3 d = RandomOnUnitSphere();
        Vector3 landing = new(p.x + 5f * d.x, p.y, p.z + 5f * d.z);
        // The flight is made with the key (see BattleUnits); a key made elsewhere gets one now.
        var flight = key.GetComponent<KeyFlight>() ?? key.AddComponent<KeyFlight>();
        flight.Begin(landing, slot, toSlot: !wasFull);
    }

    private static Vector3 RandomOnUnitSphere()
    {
        float z = EngineServices.Random.Range(-1f, 1f);
        float a = EngineServices.Random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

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
}
