using System.Globalization;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The chaos player's ledger of the player's money: it stands in front of the player store and
/// notes every change of the coins, gems and keys with the player action that made it (the name
/// of the store transaction: "buy", "win", "enemy_die", "ad reward ..."). A change outside any
/// action has no cause; an action that takes coins, gems or keys (or uses up a daily claim) must
/// give something back in the same commit: units on the field or another currency. The level
/// reached never falls. The first rule broken is kept in <see cref="Broken"/>; the store itself
/// is read through, so <see cref="Unexplained"/> can check it against the ledger.
/// </summary>
public sealed class ChaosLedger : IPrefStore, IDisposable
{
    private readonly IPrefStore inner;
    private readonly Func<int> unitsOnField;

    // The open action: its depth, name, what it changed and the units on the field at its start.
    private int depth;
    private string action = "";
    private long coinsDelta, gemsDelta, keysDelta;
    private bool claimUsed;
    private int unitsAtStart;

    public ChaosLedger(IPrefStore inner, Func<int> unitsOnField)
    {
        this.inner = inner;
        this.unitsOnField = unitsOnField;
        Coins = StoredCoins;
        Gems = StoredGems;
        Keys = StoredKeys;
        Level = inner.GetInt(PrefData.Keys.level_unlock, 0);
    }

    /// <summary>The store the ledger stands in front of.</summary>
    public IPrefStore Inner => inner;

    /// <summary>The balances as the ledger has them: the start plus every change it noted.</summary>
    public long Coins { get; private set; }
    public long Gems { get; private set; }
    public long Keys { get; private set; }
    public int Level { get; private set; }

    /// <summary>How many changes it noted, by cause.</summary>
    public Dictionary<string, int> Causes { get; } = new();

    /// <summary>The first rule broken, or null.</summary>
    public string? Broken { get; private set; }

    private long StoredCoins => inner.GetDecimal(PrefData.Keys.long_coin) is long v && v >= 0 ? v : 0;
    private long StoredGems => inner.GetInt(PrefData.Keys.gem, 0);
    private long StoredKeys => inner.GetInt(PrefData.Keys.key_count, 0);

    /// <summary>
    /// A currency whose stored balance differs from the ledger's: it changed behind the store's
    /// front (a copy of the store kept from before), so nothing names its cause. Null when all agree.
    /// </summary>
    public string? Unexplained()
    {
        if (StoredCoins != Coins) return Behind("coins", StoredCoins, Coins);
        if (StoredGems != Gems) return Behind("gems", StoredGems, Gems);
        if (StoredKeys != Keys) return Behind("keys", StoredKeys, Keys);
        return null;
    }

    private static string Behind(string what, long stored, long ledger) => string.Format(CultureInfo.InvariantCulture,
        "{0} changed by {1:+#;-#;0} with no cause (stored {2}, ledger {3})", what, stored - ledger, stored, ledger);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public long? GetDecimal(string key) => inner.GetDecimal(key);

    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        Note(key, value);
        inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        if (key == PrefData.Keys.long_coin) NoteCoins(long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : 0);
        else if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) Note(key, i);
        inner.SetString(key, value);
    }

    public void SetDecimal(string key, long value)
    {
        if (key == PrefData.Keys.long_coin) NoteCoins(value);
        inner.SetDecimal(key, value);
    }

    public void BeginTransaction(string action)
    {
        if (depth++ == 0)
        {
            this.action = action;
            coinsDelta = gemsDelta = keysDelta = 0;
            claimUsed = false;
            unitsAtStart = unitsOnField();
        }
        inner.BeginTransaction(action);
    }

    public void EndTransaction()
    {
        inner.EndTransaction();
        if (depth == 0 || --depth > 0) return;
        bool took = coinsDelta < 0 || gemsDelta < 0 || keysDelta < 0 || claimUsed;
        bool gave = coinsDelta > 0 || gemsDelta > 0 || keysDelta > 0 || unitsOnField() > unitsAtStart;
        if (took && !gave) Break(TakenWithNothingGiven());
    }

    private string TakenWithNothingGiven()
    {
        string what = coinsDelta < 0 ? Amount("coins", -coinsDelta) : gemsDelta < 0 ? Amount("gems", -gemsDelta)
            : keysDelta < 0 ? Amount("keys", -keysDelta) : "a daily claim";
        return $"{what} taken with nothing given for them ({action})";
    }

    private static string Amount(string what, long n) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", n, what);

    public void Dispose()
    {
        if (inner is IDisposable d) d.Dispose();
    }

    private void NoteCoins(long value)
    {
        long old = Coins;
        long now = Math.Max(value, 0);
        Coins = now;
        if (now != old) Change("coins", now - old, ref coinsDelta);
    }

    private void Note(string key, int value)
    {
        switch (key)
        {
            case PrefData.Keys.gem:
                {
                    long old = Gems;
                    Gems = value;
                    if (value != old) Change("gems", value - old, ref gemsDelta);
                    break;
                }
            case PrefData.Keys.key_count:
                {
                    long old = Keys;
                    Keys = value;
                    if (value != old) Change("keys", value - old, ref keysDelta);
                    break;
                }
            case PrefData.Keys.level_unlock:
                if (value < Level) Break(string.Format(CultureInfo.InvariantCulture, "level_unlock fell from {0} to {1} ({2})", Level, value, depth > 0 ? action : "no action"));
                Level = value;
                break;
            case PrefData.Keys.day_claimed:
                {
                    int old = inner.GetInt(key, -1);
                    if (value > old) claimUsed |= depth > 0;
                    break;
                }
        }
    }

    private void Change(string what, long delta, ref long sum)
    {
        if (depth == 0)
        {
            Break(string.Format(CultureInfo.InvariantCulture, "{0} changed by {1:+#;-#;0} with no cause", what, delta));
            return;
        }
        sum += delta;
        Causes[action] = Causes.GetValueOrDefault(action) + 1;
    }

    private void Break(string what) => Broken ??= what;
}
