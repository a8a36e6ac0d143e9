using Zorblax.Analytics.Bridge;
using Zorblax.Analytics.Core;

namespace Zorblax.Analytics.Counters;

/// <summary>Measures the foreground time of a run and reports it at the start of the next run.</summary>
public sealed class PlayTimeCounter : IVantorInit
{
    public const string TotalTimeKey = "USER_TOTAL_TIME";

    public static long CurrentSessionTimeSec;
    private static long startTime;

    public void Init()
    {
        CurrentSessionTimeSec = 0;
        startTime = VantorTimeUtils.CurrentTimeSec();
        var store = VantorData.Instance;
        if (store.HasKey(TotalTimeKey))
        {
            var previous = store.GetOrDefault(TotalTimeKey, 0L);
            if (previous > 5)
                DwhLogCache.Instance.SessionLog(AnalyticData.MaxLevel, (int)Math.Min(previous, int.MaxValue), TotalTimeKey);
            // Reported once: a run that ends without a stop must not report the same time again.
            store.Delete(TotalTimeKey);
        }
        VantorHostUtils.OnGameStop(0, SaveTotalTime);
        VantorHostUtils.OnGameContinue(0, () => startTime = VantorTimeUtils.CurrentTimeSec());
    }

    public int GetPriority() => 60;

    public bool InitInMainThread() => false;

    public static void SaveTotalTime()
    {
        var now = VantorTimeUtils.CurrentTimeSec();
        CurrentSessionTimeSec += now - startTime;
        // A second stop without a continue between adds nothing.
        startTime = now;
        VantorData.Instance.Save(TotalTimeKey, CurrentSessionTimeSec);
        VantorLogUtils.Info("Current session time : " + CurrentSessionTimeSec, VantorLogUtils.AnalyticsColor);
    }

    public static void ResetStatics()
    {
        CurrentSessionTimeSec = 0;
        startTime = 0;
    }
}
