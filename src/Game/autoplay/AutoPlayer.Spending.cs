using System.Globalization;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// How the built-in player spends, as a person who wants the strongest board does: merges every
/// pair, buys the strongest animal its gems pay for in the summon list, presses the direct Lv4/Lv7
/// button when it shows, fills free cells with Lv1 units (the family whose Lv1 already stands
/// there first, so the buy merges), takes the free video units when coins run short, and drops
/// a far weaker unit into the bin when a full board leaves no room to grow.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Coin and gem purchases in one board phase, so a level cannot turn into endless buying.</summary>
    private const int MaxBuysPerLevel = 40;

    /// <summary>A unit this many levels below the strongest is worth a cell less than a new purchase.</summary>
    private const int WeakGap = 3;

    /// <summary>A few units a level go into the bin; a board that keeps filling needs merges, not more room.</summary>
    private const int MaxDeletesPerLevel = 3;

    private int deletesThisLevel;

    // The summon row the player opened the summon list for (evolution value), or -1.
    private int gemPlan = -1;
    // The unit the player dragged into the bin, until the delete popup is answered.
    private Ally? deleting;
    private bool videoUnitsTaken;
    private bool addCoinTaken;

    private void ResetSpending()
    {
        gemPlan = -1;
        deleting = null;
        videoUnitsTaken = false;
        addCoinTaken = false;
        deletesThisLevel = 0;
    }

    /// <summary>The delete and summon popups belong to the spending plan: confirm what was planned, else close.</summary>
    private bool AnswerSpendingPopup(Popup popup)
    {
        if (popup is DeletePopup)
        {
            bool planned = deleting is not null && ReferenceEquals(((DeletePopup)popup).ally, deleting);
            deleting = null;
            var b = Find(popup.transform, planned ? "btn_confirm" : "btn_close");
            if (b is not null) Tap(b);
            return true;
        }
        if (popup is SummonPopup summon)
        {
            int plan = gemPlan;
            gemPlan = -1;
            var row = plan >= 0 ? SummonRow(summon, plan) : null;
            var b = row ?? Find(popup.transform, "btn_close");
            if (b is not null)
            {
                if (row is not null) buysThisLevel++;
                Tap(b);
            }
            return true;
        }
        return false;
    }

    // The animal page's row of one evolution value, when it shows and can be pressed.
    private Button? SummonRow(SummonPopup summon, int evolutionValue)
    {
        if (summon.animal is null || !summon.animal.activeInHierarchy) return null;
        int n = summon.animal_items.Count;
        int i = n - 1 - evolutionValue;
        if (i < 0 || i >= n) return null;
        var b = summon.animal_items[i].GetComponent<Button>();
        return b is not null && Pressable(b) ? b : null;
    }

    private static int FreeCells(LevelControl lc, List<Ally> units) => (lc.grid?.grids.Length ?? 0) - units.Count;

    private static int Strongest(List<Ally> units)
    {
        int best = -1;
        foreach (var a in units) best = Math.Max(best, (int)a.evolution);
        return best;
    }

    /// <summary>
    /// Gems buy the strongest animal the summon list offers and the gems pay for, once it is close
    /// to the best unit on the board: a few small ones would only take the cells a big one needs.
    /// </summary>
    private bool TryGemBuy(LevelControl lc, List<Ally> units)
    {
        if (buysThisLevel >= MaxBuysPerLevel || FreeCells(lc, units) < 1) return false;
        int pick = GemPick(lc, units);
        if (pick < 0) return false;
        var summon = HubButton("btn_summon");
        if (summon is null) return false;
        gemPlan = pick;
        Tap(summon);
        return true;
    }

    /// <summary>The evolution value of the animal the gems would buy now, or -1 when saving up is wiser.</summary>
    private static int GemPick(LevelControl lc, List<Ally> units)
    {
        var data = lc.animal_level_data;
        if (data is null) return -1;
        int reached = Math.Min(PrefData.animal_level, data.animal_levels.Count);
        int gems = PrefData.gem;
        for (int e = reached - 1; e >= 0; e--)
        {
            if (data.animal_levels[e].cost_gem > gems) continue;
            return e >= Math.Max(2, Strongest(units) - 1) ? e : -1;
        }
        return -1;
    }

    /// <summary>
    /// Coins: the direct Lv4/Lv7 button when it shows, else a Lv1 unit, the family whose Lv1 is on
    /// the board first (the buy merges at once), else the cheaper one. The last free cell is kept
    /// for a Lv1 that merges; short of coins the free video units fill two cells or more.
    /// </summary>
    private bool TryBuy(LevelControl lc, List<Ally> units)
    {
        if (buysThisLevel >= MaxBuysPerLevel || lc.start_ui is null) return false;
        int free = FreeCells(lc, units);
        if (free < 1) return false;
        Button? pick = null;
        // Direct buys first: one press gives what eight or sixty-four Lv1 units merge into.
        foreach (var name in new[] { "buy_animal2", "buy_human2" })
        {
            var b = Find(lc.start_ui.transform, name);
            if (b is null || ShownPrice(b) > PrefData.long_coin) continue;
            pick = b;
            break;
        }
        if (pick is null)
        {
            // A Lv1 hidden behind a big unit cannot be reached to merge with.
            bool animalOne = units.Exists(a => a.evolution == evolution.e1 && a.animalType == animal_type.animal && GrabPoint(a) is not null);
            bool humanOne = units.Exists(a => a.evolution == evolution.e1 && a.animalType == animal_type.human && GrabPoint(a) is not null);
            var animal = Find(lc.start_ui.transform, "buy_animal");
            var human = Find(lc.start_ui.transform, "buy_human");
            if (animal is not null && animalOne && (human is null || !humanOne || ShownPrice(animal) <= ShownPrice(human))) pick = animal;
            else if (human is not null && humanOne) pick = human;
            else if (free >= 2)
            {
                if (animal is not null && (human is null || ShownPrice(animal) <= ShownPrice(human))) pick = animal;
                else pick = human;
            }
        }
        if (pick is null && free >= 2 && !videoUnitsTaken && videos != VideoHabit.Never)
        {
            // Short of coins: the video offer gives Lv1 animals for nothing.
            var video = Find(lc.start_ui.transform, "notbuy_animal");
            if (video is not null)
            {
                videoUnitsTaken = true;
                Tap(video);
                return true;
            }
        }
        if (pick is null) return false;
        buysThisLevel++;
        Tap(pick);
        return true;
    }

    /// <summary>One level in three (or every level, or never, by the player's habit) the player also watches the add-coins video on the hub.</summary>
    private bool TryAddCoins()
    {
        if (addCoinTaken || !WatchesNow(0) || PrefData.level_unlock < 3) return false;
        addCoinTaken = true;
        var b = HubButton("btn_add_coin");
        if (b is null) return false;
        Tap(b);
        return true;
    }

    /// <summary>
    /// A full board with nothing to merge cannot grow: the weakest unit, far below the strongest,
    /// goes into the bin so that coins can buy into its cell, and so does one the gems can replace
    /// with a unit two levels higher. A board with one free cell and no Lv1 unit on it needs a
    /// second cell for the Lv1 buys to pair.
    /// </summary>
    private bool TryClearWeakest(LevelControl lc, List<Ally> units)
    {
        if (lc.cur_level <= 2 || buysThisLevel >= MaxBuysPerLevel || deletesThisLevel >= MaxDeletesPerLevel) return false;
        int free = FreeCells(lc, units);
        if (free >= 2) return false;
        // The weakest unit a press can reach: one hidden behind a big unit cannot be carried.
        Ally? weakest = null;
        foreach (var a in units)
        {
            if (weakest is not null && (a.evolution > weakest.evolution || a.evolution == weakest.evolution && a.animalType == animal_type.animal)) continue;
            if (GrabPoint(a) is not null) weakest = a;
        }
        if (weakest is null) return false;
        // Gems for a unit two levels above the weakest: it goes, the summon list fills its cell.
        bool gemsReplace = free == 0 && GemPick(lc, units) >= (int)weakest.evolution + 2;
        if (!gemsReplace)
        {
            bool anyOne = units.Exists(a => a.evolution == evolution.e1);
            if (free == 1 && anyOne) return false;
            long cheapest = Math.Min(lc.price_animal, lc.price_human);
            if (PrefData.long_coin < cheapest * 2) return false;
            if ((int)weakest.evolution > Strongest(units) - WeakGap) return false;
        }
        var zone = UIController.instace?.btn_delete;
        var grab = GrabPoint(weakest);
        if (zone is null || grab is not { } start || dragsThisLevel >= MaxDragsPerLevel) return false;
        Vector2 bin = Centre(zone);
        if (bin == Vector2.zero) return false;
        dragsThisLevel++;
        deletesThisLevel++;
        deleting = weakest;
        lastAction = string.Format(CultureInfo.InvariantCulture, "dropping the unit on cell {0} into the bin", lc.CellIndex(weakest.grid));
        Debug.Log("autoplay: " + lastAction);
        // Lift the unit over the board first: the bin shows only once a unit is carried.
        Vector2 lift = start + new Vector2(0f, 40f);
        Pointer.Play(s =>
        {
            s.MoveTo(start).Press(start).Hold(2);
            for (int k = 1; k <= 4; k++) s.MoveTo(Vector2.Lerp(start, lift, k / 4f));
            s.Hold(2);
            for (int k = 1; k <= 12; k++) s.MoveTo(Vector2.Lerp(lift, bin, k / 12f));
            s.Hold(3).Release().Hold(2);
        });
        return true;
    }

    /// <summary>A hub button by name, when it shows and a press reaches it.</summary>
    private Button? HubButton(string name)
    {
        foreach (var b in Object.FindObjectsOfType<Button>())
        {
            if (b.name == name && Pressable(b) && !WornOut(b)) return b;
        }
        return null;
    }
}
