using System.Globalization;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.UI;

/// <summary>
/// The summon popup: one row per evolution level of each family, highest at the top; a reached
/// level can be bought for gems by tapping its row.
/// </summary>
public sealed partial class SummonPopup : UnitListPopup
{
    public List<Text?> animal_gems = new();
    public List<Text?> human_gems = new();
    public List<GameObject?> animal_summons = new();
    public List<GameObject?> human_summons = new();

    protected override void Awake()
    {
        Collect(animal_items, animal_hps, animal_damages, animal_names, animal_gems, animal_summons, animal_type.animal);
        Collect(human_items, human_hps, human_damages, human_names, human_gems, human_summons, animal_type.human);
    }

    private static void Collect(List<Transform> rows, List<Text?> hps, List<Text?> damages, List<Text?> names,
        List<Text?> gems, List<GameObject?> summons, animal_type type)
    {
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            Transform row = rows[i];
            CollectStats(row, UnitRow.SummonName, hps, damages, names);
            gems.Add(Child(row, UnitRow.SummonGemPrice)?.GetComponent<Text>());
            summons.Add(Child(row, UnitRow.SummonMarker)?.gameObject);
            int index = n - 1 - i;
            var button = row.GetComponent<Button>();
            if (button is null) continue;
            if (type == animal_type.animal) button.onClick.AddListener(() => LevelControl.instance?.BuyAnimalGem(index));
            else button.onClick.AddListener(() => LevelControl.instance?.BuyBowGem(index));
        }
    }

    protected override void OnEnable()
    {
        var data = Data;
        if (data is null) return;
        Fill(data.animal_levels, animal_items, animal_hps, animal_damages, animal_names, animal_gems, animal_summons, PrefData.animal_level);
        Fill(data.human_levels, human_items, human_hps, human_damages, human_names, human_gems, human_summons, PrefData.human_level);
    }

    private static void Fill(List<dic_item> entries, List<Transform> rows, List<Text?> hps, List<Text?> damages,
        List<Text?> names, List<Text?> gems, List<GameObject?> summons, int reached)
    {
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            int e = n - 1 - i;
            if (e < entries.Count)
            {
                var entry = entries[e];
                Set(hps[i], Utils.GetNumberAroundString(entry.hp));
                Set(damages[i], Utils.GetNumberAroundString(entry.damage));
                Set(gems[i], entry.cost_gem.ToString(CultureInfo.InvariantCulture));
                Set(names[i], entry.name);
            }
            rows[i].gameObject.SetActive(e < reached);
            summons[i]?.SetActive(reached == n - i);
        }
    }
}
