using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Rewards;

/// <summary>Places a gift's units on random free cells of the board, as the daily reward and the one-time offer give them.</summary>
public static class GiftGrant
{
    /// <summary>
    /// Whether every unit of <paramref name="gift"/> finds a free cell now. When not, the player is
    /// told "Lack of space" and the buy buttons make way; the caller keeps the claim for later.
    /// </summary>
    public static bool Fits(DailyRewardItem gift)
    {
        var lc = LevelControl.instance;
        if (lc is null || !lc) return false;
        if (lc.HasRoomFor(gift.items.Count)) return true;
        NotiPopup.ShowNoti(LevelControl.LackOfSpace, false);
        if (lc.GetGridAvailable().Count == 0) lc.buyBar?.deactiveIfAllPositionFilled();
        return false;
    }

    /// <summary>
    /// Spawns the gift's units on free cells, inside the caller's store transaction, so a claim and
    /// its units are saved together; callers ask <see cref="Fits"/> first, so none is left without a
    /// cell. The notice follows each unit a tenth of a second apart. Returns the units placed.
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
        if (free.Count == 0) lc.buyBar?.deactiveIfAllPositionFilled();
        return placed;
    }
}
