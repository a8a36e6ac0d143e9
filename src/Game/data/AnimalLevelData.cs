#pragma warning disable CS8981 // the game's data names are lower case by design

namespace Zorblax.Game.Data;

/// <summary>The unit catalogue: entry k of each list is the unit of evolution value k.</summary>
public sealed class AnimalLevelData
{
    /// <summary>Attack cycle of every unit of both sides, in seconds.</summary>
    public const float AttackInterval = 4f / 3f;

    /// <summary>Walking speed of every unit of both sides.</summary>
    public const float MoveSpeed = 3f;

    public List<dic_item> human_levels = new();
    public List<dic_item> animal_levels = new();

    /// <summary>Battle stats of one unit: hit points, damage, attack cycle, move speed.</summary>
    public (int hp, int damage, float attack_dur, float move_speed) getData(animal_type animalType, evolution evolution)
    {
        var entry = (animalType == animal_type.human ? human_levels : animal_levels)[(int)evolution];
        return (entry.hp, entry.damage, AttackInterval, MoveSpeed);
    }

    /// <summary>The catalogue entry of one unit.</summary>
    public dic_item Get(animal_type animalType, evolution evolution) =>
        (animalType == animal_type.human ? human_levels : animal_levels)[(int)evolution];
}

/// <summary>One catalogue entry.</summary>
public sealed class dic_item
{
    public string name = "";
    public int damage;
    public int hp;
    public int cost_gem;
}
