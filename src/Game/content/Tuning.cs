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

    /// <summary>The level number from which a loss offers the video bonus; below it the popup offers the replay only.</summary>
    public required int loss_bonus_from_level { get; init; }

    /// <summary>The level number from which a win asks for a rating.</summary>
    public required int rating_from_level { get; init; }

    /// <summary>Seconds before the button that declines the video bonus shows.</summary>
    public required float next_button_after { get; init; }
}

/// <summary>The home hub's unlock levels (level numbers, as the player counts them) and waits (seconds).</summary>
public sealed record HubTuning
{
    /// <summary>The add-coins video button.</summary>
    public required int add_coin_from_level { get; init; }

    /// <summary>The add-coins payout takes the direct e4 purchase's price factor from here, the e7 factor from the next.</summary>
    public required int add_coin_e4_factor_from_level { get; init; }
    public required int add_coin_e7_factor_from_level { get; init; }

    /// <summary>The wheel's button shows from here; the wheel opens, by itself or pressed, from the next.</summary>
    public required int lucky_wheel_button_from_level { get; init; }
    public required int lucky_wheel_from_level { get; init; }

    /// <summary>The offer of the day: its first level, then every so many levels.</summary>
    public required int offer_from_level { get; init; }
    public required int offer_every_levels { get; init; }

    /// <summary>From the board's showing to the offer of the day.</summary>
    public required float offer_after { get; init; }

    /// <summary>From the board's showing to the wheel.</summary>
    public required float lucky_wheel_after { get; init; }

    /// <summary>Between free spins.</summary>
    public required float wheel_cooldown { get; init; }

    /// <summary>The daily reward opens only after the game has run this long.</summary>
    public required float daily_reward_after_play { get; init; }

    /// <summary>From the board's showing to the once-a-day check.</summary>
    public required float daily_check_after { get; init; }

    /// <summary>From the board's showing to the add-coins label's new amount.</summary>
    public required float add_coin_label_after { get; init; }

    /// <summary>The banner is asked for after each of these, counted from the board's showing.</summary>
    public required IReadOnlyList<float> banner_tries_after { get; init; }

    /// <summary>Minutes away before the offline earnings are offered.</summary>
    public required long offline_earning_after_minutes { get; init; }

    /// <summary>Whether the offer of the day comes at level number <paramref name="level"/>.</summary>
    public bool OfferAt(int level) => level >= offer_from_level && (level - offer_from_level) % offer_every_levels == 0;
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
    public required HubTuning Hub { get; init; }
    public required AnimalModelLevels Animal { get; init; }
    public required HumanModelLevels Human { get; init; }
}
