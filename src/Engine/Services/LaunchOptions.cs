namespace Zorblax.Engine.Services;

/// <summary>
/// What the command line asked for, set once by the executable before the first scene loads.
/// Game code reads it (the built-in player, the level limit); tests may set it directly.
/// </summary>
public static class LaunchOptions
{
    /// <summary>A built-in player plays the game (--autoplay).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>A restless player presses anything at random and checks the game's invariants (--chaos).</summary>
    public static bool Chaos { get; set; }

    /// <summary>Finished levels after which the run stops (--levels); 0 = no limit.</summary>
    public static int Levels { get; set; }

    /// <summary>The seed of every random draw (--seed, or one picked at start).</summary>
    public static int Seed { get; set; }

    /// <summary>No window: fixed steps as fast as possible (--headless).</summary>
    public static bool Headless { get; set; }

    /// <summary>How readily the built-in player watches videos for coins and units (--videos).</summary>
    public static VideoHabit Videos { get; set; } = VideoHabit.Some;

    public static void Reset()
    {
        Autoplay = false;
        Chaos = false;
        Levels = 0;
        Seed = 0;
        Headless = false;
        Videos = VideoHabit.Some;
    }
}

/// <summary>The kinds of player the built-in player can be: one who never watches a video for a
/// reward, one who watches the ones offered now and then, one who takes every video it can.</summary>
public enum VideoHabit
{
    Some,
    Never,
    Always,
}
