#pragma warning disable CS8981 // the game's data names are lower case by design

namespace Zorblax.Game.Data;

/// <summary>The level list: entry i is the level with index i, shown as level i + 1.</summary>
public sealed class LevelData
{
    /// <summary>The catalogue the levels were made against; carried along, not read by the levels.</summary>
    public AnimalLevelData? AnimalLevelData;

    public List<level> levels = new();
}

/// <summary>One level: the designer's label, the gem reward and the enemy squad.</summary>
public sealed class level
{
    public string name = "";
    public int gem;
    public List<enemy_data> enemies = new();
}

/// <summary>One enemy of a squad, spawned in list order into the level's enemy slots.</summary>
public sealed class enemy_data
{
    /// <summary>Only animal and human spawn an enemy; any other value is skipped.</summary>
    public animal_type animal_type;
    public evolution evolution;
}
