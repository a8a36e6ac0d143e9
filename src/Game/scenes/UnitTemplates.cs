using Zorblax.Game.Battle;
using Zorblax.Game.Content;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Scenes;

/// <summary>Builds the unit templates of the level controller: the model plus its battle components.</summary>
public static class UnitTemplates
{
    /// <param name="models">The first level of each model part (the tuning file).</param>
    public static GameObject Build(Tuning models, Transform parent, animal_type family, evolution evolution, bool enemy)
    {
        GameObject root = BattleUnits.Build(models, family, evolution, enemy);
        // The board's pointer ray finds units on their own layer and looks past them for cells.
        root.layer = enemy ? GridSelection.EnemyLayer : GridSelection.AllyLayer;
        root.transform.SetParent(parent, false);
        return root;
    }
}
