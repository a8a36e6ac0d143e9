namespace Zorblax.Game.Merge;

/// <summary>One hand-made bonus layout: the units the player links and the enemy group they fight.</summary>
public sealed class BonusLayout
{
    public string name = "";
    public List<BonusAlly> allies = new();
    public List<BonusEnemy> enemies = new();
}

/// <summary>A unit of a bonus layout, placed relative to the layout's centre.</summary>
public sealed class BonusAlly
{
    public animal_type type;
    public evolution evolution;
    public float x;
    public float z;
}

/// <summary>An enemy of a bonus layout; it fights with the stats written here, not the catalogue's.</summary>
public sealed class BonusEnemy
{
    public animal_type type;
    public evolution evolution;
    public float x;
    public float z;
    public int hp;
    public int damage;
    public float attack_dur;
    public float move_speed;
}
