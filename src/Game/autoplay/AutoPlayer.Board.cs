using System.Globalization;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in player's moves on the board: the tutorial's arrow, merging equal units, moving
/// strong units forward, the start button and the slide across a bonus level's units. Every move
/// is a drag or a press at what the screen shows.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>The tutorial's arrow: drag the unit at its tail onto the cell at its head.</summary>
    private bool FollowArrow(LevelControl lc)
    {
        foreach (var arrow in Object.FindObjectsOfType<BoardArrow>())
        {
            if (!arrow.gameObject.activeInHierarchy || arrow.head is null || lc.grid is null) continue;
            int from = NearestCell(lc, arrow.transform.position);
            int to = NearestCell(lc, arrow.head.position);
            var unit = UnitOnCell(lc, from);
            if (unit is null || from == to) continue;
            if (DragUnit(lc, unit, to)) return true;
        }
        return false;
    }

    private static int NearestCell(LevelControl lc, Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        var cells = lc.grid!.grids;
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i].position;
            float d = (c.x - p.x) * (c.x - p.x) + (c.z - p.z) * (c.z - p.z);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The units standing on the board, as the screen shows them.</summary>
    private static List<Ally> BoardUnits(LevelControl lc)
    {
        // The level controller's own list: a pooled runner soldier may still carry the cell of
        // an old hand-over while it stands elsewhere.
        var list = new List<Ally>();
        foreach (var a in lc.allies)
        {
            if (a.grid is not null && a.gameObject.activeInHierarchy && !a.dead && lc.CellIndex(a.grid) >= 0) list.Add(a);
        }
        return list;
    }

    private static Ally? UnitOnCell(LevelControl lc, int cell)
    {
        foreach (var a in BoardUnits(lc))
        {
            if (lc.CellIndex(a.grid) == cell) return a;
        }
        return null;
    }

    /// <summary>Presses on the unit, drags it over the board onto a cell and lets go.</summary>
    private bool DragUnit(LevelControl lc, Ally unit, int toCell, Ally? onto = null)
    {
        // A person gives up rearranging after a while and starts the battle.
        if (dragsThisLevel >= MaxDragsPerLevel) return false;
        int from = lc.CellIndex(unit.grid);
        if (refused.Contains((from, toCell))) return false;
        var grab = GrabPoint(unit);
        if (grab is not { } start) return false;
        // Onto a unit: where its body shows, as a person drops it; the ground of its cell may lie
        // behind a unit of the row in front.
        Vector2 end = (onto is null ? null : GrabPoint(onto)) ?? ScreenOf(lc.grid!.grids[toCell].position);
        lastDrag = (from, toCell);
        dragsThisLevel++;
        boardBefore = BoardDigest(lc);
        lastAction = string.Format(CultureInfo.InvariantCulture, "dragging the {2} Lv{3} on cell {0} to cell {1}", from, toCell, unit.animalType, (int)unit.evolution + 1);
        Debug.Log("autoplay: " + lastAction);
        Pointer.Play(s => s.Drag(start, end, 14).Hold(2));
        return true;
    }

    // A drag after which the board looks the same was refused: do not try it again this level.
    private void NoteRefusedDrag()
    {
        var lc = LevelControl.instance;
        if (lastDrag is not { } d || lc is null) return;
        if (BoardDigest(lc) == boardBefore) refused.Add(d);
        lastDrag = null;
    }

    private static int BoardDigest(LevelControl lc)
    {
        // In cell order: the unit list's own order changes as units come and go, the board may not.
        var cells = new List<(int cell, int evolution, int type)>();
        foreach (var a in BoardUnits(lc)) cells.Add((lc.CellIndex(a.grid), (int)a.evolution, (int)a.animalType));
        cells.Sort();
        var hash = new HashCode();
        foreach (var c in cells) hash.Add(c);
        return hash.ToHashCode();
    }

    /// <summary>Merges the first pair of equal units it sees, lowest level first.</summary>
    private bool TryMerge(LevelControl lc)
    {
        var units = BoardUnits(lc);
        units.Sort((x, y) => x.evolution.CompareTo(y.evolution));
        for (int i = 0; i < units.Count; i++)
        {
            var a = units[i];
            if (a.evolution > evolution.e9) continue;
            for (int j = i + 1; j < units.Count; j++)
            {
                var b = units[j];
                if (b.animalType != a.animalType || b.evolution != a.evolution) continue;
                // Two units drawn on one cell cannot be dropped onto each other; a pair that
                // did not merge after two tries will not on the third.
                int cell = lc.CellIndex(a.grid);
                if (cell == lc.CellIndex(b.grid)) continue;
                var pair = (Math.Min(cell, lc.CellIndex(b.grid)), Math.Max(cell, lc.CellIndex(b.grid)));
                int tries = mergeTries.GetValueOrDefault(pair);
                if (tries >= 2) continue;
                // Drop onto the one whose body shows; a unit hidden behind a big one is carried instead.
                if (!(GrabPoint(a) is not null && DragUnit(lc, b, cell, a)) && !(GrabPoint(b) is not null && DragUnit(lc, a, lc.CellIndex(b.grid), b)))
                    continue;
                mergeTries[pair] = tries + 1;
                return true;
            }
        }
        return false;
    }

    /// <summary>The price a buy button shows on its label ("2", "1.5K"), or a large number when it shows none.</summary>
    public static long ShownPrice(Button b)
    {
        foreach (var t in b.GetComponentsInChildren<Text>(false))
        {
            if (TryParseLabel(t.text, out long v)) return v;
        }
        return long.MaxValue / 2;
    }

    public static bool TryParseLabel(string s, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(s)) return false;
        double scale = 1;
        char last = s[^1];
        if (last is 'K' or 'M' or 'B')
        {
            scale = last == 'K' ? 1e3 : last == 'M' ? 1e6 : 1e9;
            s = s[..^1];
        }
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return false;
        value = (long)(d * scale);
        return true;
    }

    /// <summary>Moves the strongest unit of the back rows onto a free front cell (the row nearest the enemy).</summary>
    private bool TryMoveForward(LevelControl lc)
    {
        var grid = lc.grid;
        if (grid is null || grid.grids.Length < 10) return false;
        var units = BoardUnits(lc);
        int frontStart = grid.grids.Length - 5;
        int target = -1;
        for (int i = frontStart; i < grid.grids.Length && target < 0; i++)
        {
            if (!units.Exists(a => lc.CellIndex(a.grid) == i)) target = i;
        }
        if (target < 0) return false;
        units.Sort((x, y) => y.evolution.CompareTo(x.evolution));
        foreach (var a in units)
        {
            if (lc.CellIndex(a.grid) >= frontStart) continue;
            if (DragUnit(lc, a, target)) return true;
        }
        return false;
    }

    private void PressStart(LevelControl lc)
    {
        if (Time.unscaledTime - loadedAt < 1.5f || lc.btn_start is null) return;
        var b = lc.btn_start.GetComponent<Button>();
        if (b is null || !Pressable(b)) return;
        // The board the battle starts with, for whoever reads the log after a run.
        var board = BoardUnits(lc);
        board.Sort((x, y) => lc.CellIndex(x.grid).CompareTo(lc.CellIndex(y.grid)));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "autoplay: board at the start: {0}; coins {1}, gems {2}, buys {3}, drags {4}",
            string.Join(' ', board.Select(u => string.Format(CultureInfo.InvariantCulture, "{0}:{1}{2}", lc.CellIndex(u.grid),
                u.animalType == animal_type.animal ? 'a' : 'h', (int)u.evolution + 1))), PrefData.long_coin, PrefData.gem, buysThisLevel, dragsThisLevel));
        Tap(b);
    }

    /// <summary>
    /// A bonus level: slide the pointer across every unit of the layout in the order the hand
    /// shows, then press start once they have merged.
    /// </summary>
    private bool LinkBonusUnits()
    {
        var bonus = LevelBonus.instance;
        if (bonus is null || !bonus) return false;
        var lc = LevelControl.instance!;
        if (lc.winstatus != winstatus.none || lc.start_ui is null || !lc.start_ui.activeInHierarchy) return false;
        if (bonus.merged)
        {
            // The merged animal appears a moment later; then the battle can start.
            if (lc.btn_start is not null && lc.btn_start.GetComponent<Button>() is { } start && Pressable(start) && AnyMergedUnit(bonus))
                Tap(start);
            return true;
        }
        var points = new List<Vector2>();
        foreach (var a in bonus.allies)
        {
            if (!a || !a.gameObject.activeInHierarchy) continue;
            var p = GrabPoint(a);
            if (p is { } q) points.Add(q);
        }
        if (points.Count == 0) return true;
        lastAction = "sliding across the bonus level's units";
        Pointer.Play(s =>
        {
            s.MoveTo(points[0]).Press(points[0]).Hold(2);
            for (int i = 1; i < points.Count; i++)
            {
                for (int k = 1; k <= 8; k++) s.MoveTo(Vector2.Lerp(points[i - 1], points[i], k / 8f));
                s.Hold(2);
            }
            s.Release().Hold(2);
        });
        return true;
    }

    private static bool AnyMergedUnit(LevelBonus bonus) => bonus.ally_merged is not null && bonus.ally_merged.activeInHierarchy;
}
