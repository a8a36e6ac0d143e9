namespace Zorblax.Game.Tests.Rewards;

/// <summary>
/// Reward tables of the tests' own, so that the payouts' rules are checked with numbers the tests
/// choose: a change to the shipped rewards.json moves no test of how a payout is computed.
/// </summary>
internal static class RewardTables
{
    public static readonly RewardTuning Own = new()
    {
        daily_gifts = Shipped.Game.Rewards.daily_gifts,
        one_time_bundle = Shipped.Game.Rewards.one_time_bundle,
        wheel_jackpot = new Bands([(0, 5_000_000f), (5, 10_000_000f), (10, 20_000_000f), (15, 100_000_000f)]),
        gift_factor = new Bands([(0, 2f), (5, 3f), (10, 6f), (15, 12f), (20, 18f), (21, 25f), (22, 15f)]),
        gift_loss_streak_bonus = new Bands([(2, 3f), (3, 5f), (4, 8f), (5, 12f), (6, 18f), (7, 24f), (8, 30f), (9, 40f), (10, 50f)]),
        offline = new OfflineTuning { full_day_minutes = 1_440, day_factor = 48, short_factor = 3, plain_divisor = 16 },
    };
}
