using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;

namespace Zorblax.Game.UI;

public sealed partial class DictionaryPopup
{
    /// <summary>Makes the catalogue popup, hidden: its rows run from the first level up.</summary>
    public static DictionaryPopup Build(Transform parent, AnimalLevelData units) =>
        BuildList<DictionaryPopup>(parent, "DictionaryPopup", "CARDS", Blue, units, UnitRow.Kind.Catalogue, i => i, p => p.Hide());
}
