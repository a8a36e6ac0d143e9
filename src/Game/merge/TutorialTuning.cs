namespace Zorblax.Game.Merge;

/// <summary>The tutorial's tuning values, read from the content.</summary>
public sealed class TutorialTuning
{
    /// <summary>The coins a first level starts with, replacing the balance.</summary>
    public long first_level_coins = 30;

    /// <summary>Real seconds after the level load before the overlay and the hand appear.</summary>
    public float reveal_seconds = 0.3f;

    /// <summary>Seconds after a purchase before the move or merge arrow appears.</summary>
    public float arrow_delay_seconds = 0.5f;

    /// <summary>The cell the move arrow points the starter animal to.</summary>
    public int move_target_cell = 12;
}
