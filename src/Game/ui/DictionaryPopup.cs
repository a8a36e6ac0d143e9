/*
 * Sorts each row's lock and stats objects into lists by family, then fills hp, damage and name
 * from that family's entries and switches the row between its locked and unlocked look. Lists and
 * entries are matched by index alone.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.UI;

/// <summary>The catalogue: every evolution level of each family in order, unreached ones locked.</summary>
public sealed partial class DictionaryPopup : UnitListPopup
{
    public List<GameObject?> animal_locks = new();
    public List<GameObject?> human_locks = new();
    public List<GameObject?> animal_unlocks = new();
    public List<GameObject?> human_unlocks = new();

    protected override string StatsPart => UnitRow.CatalogueStats;

    /// <summary>
    /// Appends without using i, so the order of calls sets which entry a row shows.
    /// </summary>
    protected override void CollectRow(Transform row, int i, int n, animal_type type)
    {
        bool animal = type == animal_type.animal;
        (animal ? animal_locks : human_locks).Add(this.Part(row, UnitRow.CatalogueLock).gameObject);
        (animal ? animal_unlocks : human_unlocks).Add(this.Part(row, UnitRow.CatalogueStats).gameObject);
    }

    /// <summary>
    /// reached is a count set against zero-based rows: at 3, rows 0 to 2 are unlocked and row 3
    /// onwards is locked.
    /// </summary>
    protected override void Fill(List<dic_item> entries, animal_type type, int reached)
    {
        bool animal = type == animal_type.animal;
        var hps = animal ? animal_hps : human_hps;
        var damages = animal ? animal_damages : human_damages;
        var names = animal ? animal_names : human_names;
        var locks = animal ? animal_locks : human_locks;
        var unlocks = animal ? animal_unlocks : human_unlocks;
        for (int i = 0; i < hps.Count && i < entries.Count; i++)
        {
            Set(hps[i], Utils.GetNumberAroundString(entries[i].hp));
            Set(damages[i], Utils.GetNumberAroundString(entries[i].damage));
        }
        // names needs at least as many items as locks; a row beyond the last entry reads LOCKED
        // even when it is below reached.
        for (int i = 0; i < locks.Count; i++)
        {
            locks[i]?.SetActive(i >= reached);
            Set(names[i], i < reached && i < entries.Count ? entries[i].name : "LOCKED");
        }
        for (int i = 0; i < unlocks.Count; i++) unlocks[i]?.SetActive(i < reached);
    }
}
