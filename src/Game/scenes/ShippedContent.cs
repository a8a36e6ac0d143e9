using Zorblax.Game.Content;
using Zorblax.Game.Runner;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The game's data files, loaded and checked before boot (by the host, or a test), and handed to
/// the scene builders, which pass each component the part it reads.
/// </summary>
public sealed class ShippedContent
{
    public ShippedContent(GameContent game, RunnerContent runner)
    {
        Game = game;
        Runner = runner;
    }

    /// <summary>Units, levels, tuning, tutorial, bonus layouts and rewards.</summary>
    public GameContent Game { get; }

    /// <summary>The runner's tuning, camera poses and maps.</summary>
    public RunnerContent Runner { get; }

    /// <summary>The same content without runner tracks: every level starts on the board (tests of the board alone).</summary>
    public ShippedContent WithoutRuns() => new(Game, Runner.WithoutMaps());

    /// <summary>Reads every file of <paramref name="contentFolder"/>; a fault throws with the file, entry and field.</summary>
    public static ShippedContent Load(string contentFolder) =>
        new(ContentLoader.Load(contentFolder), RunnerContent.Load(contentFolder));
}
