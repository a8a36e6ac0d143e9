using Zorblax.Game.Battle;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Scenes;

/// <summary>Builds the unit templates of the level controller: the model plus its battle components.</summary>
public static class UnitTemplates
{
    public static GameObject Build(Transform parent, animal_type family, evolution evolution, bool enemy)
    {
        GameObject root = BattleUnits.Build(family, evolution, enemy);
        // The board's pointer ray finds units on their own layer and looks past them for cells.
        root.layer = enemy ? GridSelection.EnemyLayer : GridSelection.AllyLayer;
        root.transform.SetParent(parent, false);
        return root;
    }
}
