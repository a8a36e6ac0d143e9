/*
 * Fills the gem-priced unit list and wires its rows to purchases. The base class's Awake calls
 * CollectRow row by row, which appends to lists that share the row's index; its OnEnable then
 * calls Fill, so prices, stats and unlocked rows are refreshed at each opening. Both methods turn
 * row order into level order with n - 1 - i, which must match the order the rows were built in.
 */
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

    protected override string StatsPart => UnitRow.SummonStats;

    protected override void CollectRow(Transform row, int i, int n, animal_type type)
    {
        bool animal = type == animal_type.animal;
        (animal ? animal_gems : human_gems).Add(this.Part<Text>(row, UnitRow.SummonGemPrice));
        (animal ? animal_summons : human_summons).Add(this.Part(row, UnitRow.SummonMarker).gameObject);
        // The listener keeps this 0-based level, not the row number: of 10 rows, row 0 buys index
        // 9 and row 9 index 0.
        int index = n - 1 - i;
        var button = row.GetComponent<Button>();
        if (button is null) return;
        if (animal) button.onClick.AddListener(() => LevelControl.instance?.BuyAnimalGem(index));
        else button.onClick.AddListener(() => LevelControl.instance?.BuyBowGem(index));
    }

    protected override void Fill(List<dic_item> entries, animal_type type, int reached)
    {
        bool animal = type == animal_type.animal;
        var rows = animal ? animal_items : human_items;
        var hps = animal ? animal_hps : human_hps;
        var damages = animal ? animal_damages : human_damages;
        var names = animal ? animal_names : human_names;
        var gems = animal ? animal_gems : human_gems;
        var summons = animal ? animal_summons : human_summons;
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            int e = n - 1 - i;
            // A row beyond the catalogue's end keeps its old texts, but its visibility is still
            // set below.
            if (e < entries.Count)
            {
                var entry = entries[e];
                Set(hps[i], Utils.GetNumberAroundString(entry.hp));
                Set(damages[i], Utils.GetNumberAroundString(entry.damage));
                Set(gems[i], entry.cost_gem.ToString(CultureInfo.InvariantCulture));
                Set(names[i], entry.name);
            }
            rows[i].gameObject.SetActive(e < reached);
            // Marks just the highest reached level: with 10 rows and 3 reached, rows 7 to 9 show
            // and row 7 (e = 2) has the marker.
            summons[i]?.SetActive(reached == n - i);
        }
    }
}
