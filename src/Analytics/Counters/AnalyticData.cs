/*
 * Reads and writes three player figures straight through VantorData, keeping no copy in memory, so
 * there is nothing here for a reset to clear.
 */
using Zorblax.Analytics.Core;

namespace Zorblax.Analytics.Counters;

/// <summary>Running figures about the player, kept in the SDK store.</summary>
public static class AnalyticData
{
    /// <summary>
    /// The keys name the stored values; under a changed key a figure starts again from 0.
    /// </summary>
    public const string MaxLevelKey = "Max_Level";
    public const string InterstitialAdCountKey = "Interstitial_Ad_Count";
    public const string RewardAdCountKey = "Reward_Ad_Count";

    /// <summary>
    /// The setter doesn't compare, so callers must pass only higher levels.
    /// </summary>
    public static int MaxLevel
    {
        get => VantorData.Instance.GetOrSet(MaxLevelKey, 0);
        set => VantorData.Instance.Save(MaxLevelKey, value);
    }

    public static int InterstitialAdCount
    {
        get => VantorData.Instance.GetOrSet(InterstitialAdCountKey, 0);
        set => VantorData.Instance.Save(InterstitialAdCountKey, value);
    }

    public static int RewardAdCount
    {
        get => VantorData.Instance.GetOrSet(RewardAdCountKey, 0);
        set => VantorData.Instance.Save(RewardAdCountKey, value);
    }
}
