using Zorblax.Engine.UI;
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

    protected override void Awake()
    {
        Collect(animal_items, animal_hps, animal_damages, animal_names, animal_locks, animal_unlocks);
        Collect(human_items, human_hps, human_damages, human_names, human_locks, human_unlocks);
    }

    private static void Collect(List<Transform> rows, List<Text?> hps, List<Text?> damages, List<Text?> names,
        List<GameObject?> locks, List<GameObject?> unlocks)
    {
        foreach (Transform row in rows)
        {
            CollectStats(row, UnitRow.CatalogueName, hps, damages, names);
            locks.Add(Child(row, UnitRow.CatalogueLock)?.gameObject);
            unlocks.Add(Child(row, UnitRow.StatsChild)?.gameObject);
        }
    }

    protected override void OnEnable()
    {
        var data = Data;
        if (data is null) return;
        Fill(data.animal_levels, animal_hps, animal_damages, animal_names, animal_locks, animal_unlocks, PrefData.animal_level);
        Fill(data.human_levels, human_hps, human_damages, human_names, human_locks, human_unlocks, PrefData.human_level);
    }

    private static void Fill(List<dic_item> entries, List<Text?> hps, List<Text?> damages, List<Text?> names,
        List<GameObject?> locks, List<GameObject?> unlocks, int reached)
    {
        for (int i = 0; i < hps.Count && i < entries.Count; i++)
        {
            Set(hps[i], Utils.GetNumberAroundString(entries[i].hp));
            Set(damages[i], Utils.GetNumberAroundString(entries[i].damage));
        }
        for (int i = 0; i < locks.Count; i++)
        {
            locks[i]?.SetActive(i >= reached);
            Set(names[i], i < reached && i < entries.Count ? entries[i].name : "LOCKED");
        }
        for (int i = 0; i < unlocks.Count; i++) unlocks[i]?.SetActive(i < reached);
    }
}
