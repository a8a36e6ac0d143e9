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
    public static void Pay(long amount, string reason, Vector3? from)
    {
        long total;
        using (PrefData.Transaction(reason))
        {
            PrefData.long_coin = Utils.SaturatingAdd(PrefData.long_coin, amount);
            total = PrefData.long_coin;
        }
        CurrencyEvents.CountCoins(total);
        if (from is { } at) CurrencyEvents.FlyCoins(at);
        VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, reason, reason, "coin", amount);
    }
}
