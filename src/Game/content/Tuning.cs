namespace Zorblax.Game.Content;

/// <summary>The result popup's bonus factors (the popup multiplies the battle's coins by their sum).</summary>
public sealed class ResultTuning
{
    /// <summary>The base factor after a win, by level number.</summary>
    public required Bands win_factor { get; init; }

    /// <summary>The base factor after a loss, by level number.</summary>
    public required Bands loss_factor { get; init; }

    /// <summary>What a run of losses adds, by the number of losses in a row.</summary>
    public required Bands loss_streak_bonus { get; init; }

    /// <summary>What a bonus level adds, by the number of bonus levels played.</summary>
    public required Bands bonus_level_bonus { get; init; }
}

/// <summary>The first unit level (as an index, e1 = 0) that shows each part of an animal model.</summary>
public sealed class AnimalModelLevels
{
    public int stripes, big_ears, tail_tuft, collar, horns, spikes, saddle, mane, head_plate, greaves, wings,
        centre_horn, glowing_eyes, glowing_horns, glowing_spikes, tail_blade, runes, halo;
}

/// <summary>The first unit level (as an index, e1 = 0) that shows each part of a human model.</summary>
public sealed class HumanModelLevels
{
    /// <summary>The plume shows from <see cref="plume"/> up to the level before <see cref="plume_ends"/>.</summary>
    public int belt, quiver, bracers, headband, shoulder_pads, helmet, armour, greaves, cape, bow_tips, plume,
        plume_ends, metal_bracers, spiked_pads, glowing_buckle, long_cape, metal_bow, horns, crown, heart_gem, robe,
        glowing_eyes, metal_crown, shards, seven_point_crown, wings, halo;
}

/// <summary>The tuning file: the values that shape play and looks but are no unit or level data.</summary>
public sealed class Tuning
{
    public required ResultTuning Result { get; init; }
    public required LevelTuning Level { get; init; }
    public required AnimalModelLevels Animal { get; init; }
    public required HumanModelLevels Human { get; init; }
}
