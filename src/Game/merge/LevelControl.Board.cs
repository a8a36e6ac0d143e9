using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

// Board operations: spawn, move, merge, remove and save.
public sealed partial class LevelControl
{
    /// <summary>The cell's position in the board's cell array, or -1.</summary>
    public int CellIndex(Transform? cell) => cell is null || grid is null ? -1 : Array.IndexOf(grid.grids, cell);

    /// <summary>The cell at <paramref name="index"/>, or null when the board has none there.</summary>
    public Transform? Cell(int index) => grid is not null && index >= 0 && index < grid.grids.Length ? grid.grids[index] : null;

    /// <summary>The unit standing on <paramref name="cell"/>, or null.</summary>
    public Ally? UnitOn(Transform cell)
    {
        foreach (var a in allies)
        {
            if (ReferenceEquals(a.grid, cell)) return a;
        }
        return null;
    }

    public bool Occupied(Transform cell) => UnitOn(cell) is not null;

    public bool AnimalOn(Transform cell) => UnitOn(cell) is { animalType: animal_type.animal };

    /// <summary>
    /// Two equal animals of the lowest level on the board, as (the unit's cell to drag, the cell
    /// to drop it on); the unit on the highest cell is dragged, which is where a bought one lands.
    /// </summary>
    public (Transform from, Transform to)? LowestAnimalPair()
    {
        (Transform from, Transform to)? best = null;
        evolution bestLevel = evolution.e15;
        foreach (var a in allies)
        {
            if (a.animalType != animal_type.animal || a.grid is null || a.evolution > evolution.e9) continue;
            foreach (var b in allies)
            {
                if (ReferenceEquals(a, b) || b.grid is null || b.animalType != a.animalType || b.evolution != a.evolution) continue;
                if (CellIndex(a.grid) < CellIndex(b.grid)) continue;
                if (best is null || a.evolution < bestLevel)
                {
                    best = (a.grid, b.grid);
                    bestLevel = a.evolution;
                }
            }
        }
        return best;
    }

    public Ally SpawnAlly(Transform grid, evolution evolution, animal_type animalType, bool addToCached, bool startAtk, bool is_merge)
    {
        var pools = animalType == animal_type.human ? ally_humans_pool : ally_animals_pool;
        GameObject go = ObjectPool.instance!.Get(pools[(int)evolution]);
        go.SetActive(true);
        go.transform.position = grid.position;
        go.transform.rotation = Quaternion.identity;
        Ally ally = go.GetComponent<Ally>()!;
        ally.SetData(animal_level_data.getData(animalType, evolution), is_merge, addToCached);
        ally.grid = grid;
        // A unit that arrives while the battle runs joins it.
        if (startAtk || (battle_running && winstatus == winstatus.none)) ally.StartAttack();
        if (addToCached)
        {
            AddTeam(ally);
            SaveData(ally);
        }
        return ally;
    }

    /// <summary>
    /// The cells no unit of the board holds: neither a live unit nor one fallen in this battle, whose
    /// cell stays in the saved team and comes back with it at the next load.
    /// </summary>
    public List<Transform> GetGridAvailable()
    {
        var free = new List<Transform>();
        if (grid is null) return free;
        foreach (var cell in grid.grids)
        {
            if (!Holds(allies, cell) && !Holds(allies_dead, cell)) free.Add(cell);
        }
        return free;
    }

    private static bool Holds(List<Ally> units, Transform cell)
    {
        foreach (var a in units)
        {
            if (a && ReferenceEquals(a.grid, cell)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="units"/> units find a free cell each now.</summary>
    public bool HasRoomFor(int units) => GetGridAvailable().Count >= units;

    public void SpawnMultipleAlly(animal_type type, evolution e, int count)
    {
        // A reward of several units is one commit: all of them or none.
        using var claim = PrefData.Transaction("reward");
        var free = GetGridAvailable();
        for (int i = 0; i < count; i++)
        {
            if (free.Count == 0)
            {
                buyBar?.deactiveIfAllPositionFilled();
                return;
            }
            int pick = EngineServices.Random.Range(0, free.Count);
            SpawnAlly(free[pick], e, type, true, false, false);
            free.RemoveAt(pick);
            if (free.Count == 0)
            {
                buyBar?.deactiveIfAllPositionFilled();
                return;
            }
        }
    }

    /// <summary>Merges the dragged unit <paramref name="a2"/> into <paramref name="a1"/>, the unit on the target cell.</summary>
    public void Merge(Ally a1, Ally a2, animal_type animalType)
    {
        // Both units removed and the merged one saved in one commit: a kill never loses the pair.
        using var merge = PrefData.Transaction("merge");
        SoundControl.instance?.PlayShot(SoundControl.instance.newlevel, 1f);
        int n = (int)a1.evolution + 2;
        bool first = false;
        if (animalType == animal_type.human)
        {
            if (PrefData.human_level < n)
            {
                PrefData.human_level = n;
                first = true;
            }
        }
        else if (PrefData.animal_level < n)
        {
            PrefData.animal_level = n;
            first = true;
        }

        Transform cell = a1.grid!;
        allies.Remove(a1);
        allies.Remove(a2);
        ObjectPool.instance!.Return(a1.gameObject, true);
        ObjectPool.instance.Return(a2.gameObject, true);

        if (currentTeam is not null)
        {
            RemoveTeamEntry(CellIndex(cell));
            RemoveTeamEntry(CellIndex(a2.grid));
            SaveTeam();
        }

        Ally merged = SpawnAlly(cell, a1.evolution + 1, animalType, true, false, true);
        if (first)
        {
            StartCoroutine(IEPanCamera(merged, true, n));
            LevelEvents.ReachNewSummon();
        }
        UpdatePrice();
        tutorial?.OnMerge();
    }

    public void MoveAllyToNewGrid(Transform oldGrid, Transform newGrid)
    {
        int oldIndex = CellIndex(oldGrid);
        if (currentTeam is not null)
        {
            foreach (var p in currentTeam.positions)
            {
                if (p.index_pos == oldIndex)
                {
                    p.index_pos = CellIndex(newGrid);
                    break;
                }
            }
            SaveTeam();
        }
        if (oldIndex == 2) tutorial?.OnMoveAlly();
    }

    /// <summary>Deletes a unit from the board and the saved team.</summary>
    public void RemoveAlly(Ally a1)
    {
        if (currentTeam is not null)
        {
            RemoveTeamEntry(CellIndex(a1.grid));
            SaveTeam();
        }
        allies.Remove(a1);
        ObjectPool.instance!.Return(a1.gameObject, true);
        buyBar?.UpdateButtonBuy();
    }

    public void AddTeam(Ally ally)
    {
        currentTeam ??= new current_team();
        currentTeam.positions.Add(new team_position(ally.animalType, ally.evolution, CellIndex(ally.grid)));
    }

    public void SaveData(Ally ally)
    {
        // The team and its count are one commit, so the prices they make never go apart (a new
        // player's first unit is saved here on its own).
        using var unit = PrefData.Transaction("unit");
        SaveTeam();
        if (ally.animalType == animal_type.human) PrefData.human_spawn_count++;
        else PrefData.animal_spawn_count++;
    }

    public void SaveAllyToPref(Ally ally)
    {
        AddTeam(ally);
        SaveData(ally);
    }

    /// <summary>Writes the team as it stands, without counting a unit for the prices.</summary>
    public void SaveTeam()
    {
        if (currentTeam is not null) PrefData.current_team = currentTeam.ToJson();
    }

    private void RemoveTeamEntry(int index_pos)
    {
        if (currentTeam is null) return;
        int i = currentTeam.positions.FindIndex(p => p.index_pos == index_pos);
        if (i >= 0) currentTeam.positions.RemoveAt(i);
    }
}
