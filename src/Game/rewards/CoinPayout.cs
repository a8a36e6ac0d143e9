using Zorblax.Analytics;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>
/// A reward's coins: stored first in one commit, then counted up on the coin panel, flown from
/// where the player saw them, and logged as a resource source.
/// </summary>
public static class CoinPayout
{
    public static void Pay(long amount, string reason, Vector3? from) => Show(Store(amount, reason), from);

    /// <summary>
    /// Stores the coins in one commit (or in the open one, so that they share the commit of what
    /// earned them) and logs them as a resource source; returns the new balance.
    /// </summary>
    public static long Store(long amount, string reason)
    {
        long total;
        using (PrefData.Transaction(reason))
        {
            PrefData.long_coin = Utils.SaturatingAdd(PrefData.long_coin, amount);
            total = PrefData.long_coin;
        }
        VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, reason, reason, "coin", amount);
        return total;
    }

    /// <summary>Counts the coin panel up to <paramref name="total"/>, the coins flying from where the player saw them.</summary>
    public static void Show(long total, Vector3? from)
    {
        CurrencyEvents.CountCoins(total);
        if (from is { } at) CurrencyEvents.FlyCoins(at);
    }
}
