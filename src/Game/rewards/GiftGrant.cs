using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Rewards;

/// <summary>Places a gift's units on random free cells of the board, as the daily reward and the one-time offer give them.</summary>
public static class GiftGrant
{
    /// <summary>
    /// Spawns every unit that finds a free cell now, inside the caller's store transaction, so a
    /// claim and its units are saved together; units with no free cell are lost. The notice
    /// follows each unit a tenth of a second apart. Returns the units placed.
    /// </summary>
    public static int Grant(DailyRewardItem gift)
    {
        var lc = LevelControl.instance;
        if (lc is null || !lc) return 0;
        var free = lc.GetGridAvailable();
        int placed = 0;
        foreach (var item in gift.items)
        {
            if (free.Count == 0) break;
            int pick = EngineServices.Random.Range(0, free.Count);
            lc.SpawnAlly(free[pick], item.evolution, item.type, true, false, false);
            free.RemoveAt(pick);
            DOVirtual.DelayedCall(placed * 0.1f, () => NotiPopup.ShowNoti("Congra, you got some allies!", true), ignoreTimeScale: true);
            placed++;
        }
        if (free.Count == 0) lc.deactiveIfAllPositionFilled();
        return placed;
    }
}
