namespace Zorblax.Game.Data;

/// <summary>The level's tuning from the content: its delays in seconds and the direct-purchase price factors.</summary>
public sealed class LevelTuning
{
    /// <summary>The start button appears this long after a level loads, on levels 1 and 2.</summary>
    public required float start_button_after_first_levels { get; init; }

    /// <summary>The same from level 3 on.</summary>
    public required float start_button_after { get; init; }

    /// <summary>From the last unit's fall to the lose path (lucky box, then the popup), in real time.</summary>
    public required float lose_popup_after { get; init; }

    /// <summary>From the last enemy's fall to the win effect, in real time.</summary>
    public required float win_effect_after { get; init; }

    /// <summary>From the battle's end to the lucky box when three keys are held.</summary>
    public required float lucky_box_after { get; init; }

    /// <summary>From the last enemy's fall to the win popup when the lucky box does not open.</summary>
    public required float win_popup_after { get; init; }

    /// <summary>The camera's pause at a new unit before it turns round.</summary>
    public required float new_unit_turn_after { get; init; }

    /// <summary>How long the camera looks at the new unit.</summary>
    public required float new_unit_hold { get; init; }

    /// <summary>Price factor of a direct e4 purchase.</summary>
    public required int bonus_price4 { get; init; }

    /// <summary>Price factor of a direct e7 purchase.</summary>
    public required int bonus_price7 { get; init; }
}
