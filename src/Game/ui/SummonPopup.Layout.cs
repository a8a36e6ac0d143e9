using Zorblax.Game.Content;
using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;

namespace Zorblax.Game.UI;

public sealed partial class SummonPopup
{
    /// <summary>Makes the summon popup, hidden: its rows run from the highest level down.</summary>
    public static SummonPopup Build(Transform parent, AnimalLevelData units)
    {
        int last = ContentLoader.EvolutionCount - 1;
        return BuildList<SummonPopup>(parent, "SummonPopup", "SUMMON", Purple, units, UnitRow.Kind.Summon, i => last - i,
            _ => UIController.instace?.HideSummon());
    }
}
