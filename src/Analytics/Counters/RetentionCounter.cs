using System.Collections;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;
using Zorblax.Engine.Core;

namespace Zorblax.Analytics.Counters;

/// <summary>Days since the first start; reported once per new local calendar day.</summary>
public sealed class RetentionCounter : DWHLog.InternalLogManager, IVantorInit
{
    public const string LatestLoginDateKey = "LATEST_DATE";

    public static int Retention;
    public static bool RetentionChanged;

    /// <summary>The first-start date in local time, reduced to its date.</summary>
    public static DateTime FirstLoginDate => VantorTimeUtils.ToLocal(VantorInfoUtils.FirstLogInDateTime).Date;

    public void Init()
    {
        var store = VantorData.Instance;
        if (store.HasKey(LatestLoginDateKey))
        {
            var today = VantorTimeUtils.LocalNow().Date;
            var first = FirstLoginDate;
            Retention = today > first ? (int)(today - first).TotalDays : 0;
            var latest = VantorTimeUtils.ToLocal(store.GetOrDefault(LatestLoginDateKey, first)).Date;
            if (today > latest)
            {
                RetentionChanged = true;
                store.Save(LatestLoginDateKey, VantorTimeUtils.LocalNow());
                VantorHostUtils.StartRoutine(SendRetention());
            }
            else
            {
                RetentionChanged = false;
            }
        }
        else
        {
            Retention = 0;
            RetentionChanged = true;
            store.Save(LatestLoginDateKey, FirstLoginDate);
            VantorHostUtils.StartRoutine(SendRetention());
        }
    }

    public int GetPriority() => 60;

    public bool InitInMainThread() => false;

    /// <summary>Waits for the start-up to finish, a tick of game time at a time, then queues the record.</summary>
    private IEnumerator SendRetention()
    {
        while (!VantorMain.InitComplete && VantorHostUtils.ApplicationRunning)
            yield return new WaitForSeconds(VantorThreadUtils.TickSeconds);
        RetentionLog(Retention, FirstLoginDate);
    }

    public static void ResetStatics()
    {
        Retention = 0;
        RetentionChanged = false;
    }
}
