using System.Text.RegularExpressions;
using Zorblax.Engine.Testing;
using Zorblax.Game.Autoplay;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.EndToEnd.Tests;

public sealed class ChaosTests : IDisposable
{
    private readonly Action<string> output = AutoPlayer.Output;
    private readonly Action<string> failure = AutoPlayer.Failure;
    private readonly Action quit = Application.QuitHandler;
    private readonly List<string> failures = new();
    private bool quitAsked;

    public void Dispose()
    {
        AutoPlayer.Output = output;
        AutoPlayer.Failure = failure;
        Application.QuitHandler = quit;
        Application.ExitCode = 0;
        LaunchOptions.Reset();
    }

    private Harness Start(int seed, int scene)
    {
        var h = new Harness(seed: seed, rethrow: false);
        AutoPlayer.Output = _ => { };
        AutoPlayer.Failure = failures.Add;
        Application.QuitHandler = () => quitAsked = true;
        LaunchOptions.Chaos = true;
        LaunchOptions.Headless = true;
        LaunchOptions.Seed = seed;
        GameScenes.RegisterAll();
        h.Host.Scenes.Activate(scene);
        return h;
    }

    // From a fresh save the restless player gets through the start-up screens by pressing what
    // shows, and a coin that comes from nowhere stops it at once with the line and the exit code.
    [Fact]
    public void TheRestlessPlayerGetsToTheGameAndStopsAtTheFirstBrokenInvariant()
    {
        var h = Start(seed: 5, scene: 0);
        Assert.True(h.RunUntil(() => LevelControl.instance is not null, 120f), "the home screen never came up");
        h.RunSeconds(30f);
        Assert.Empty(failures);
        Assert.False(quitAsked);
        var chaos = Object.FindObjectOfType<ChaosPlayer>()!;
        Assert.Same(chaos.Ledger, EngineServices.Prefs);

        PrefData.long_coin += 5;
        h.RunFrames(1);

        Assert.True(quitAsked);
        Assert.Equal(ChaosPlayer.BrokenExitCode, Application.ExitCode);
        var line = Assert.Single(failures);
        Assert.Matches(new Regex(@"^chaos: broken: coins changed by \+5 with no cause on the .+ at frame \d+ \(seed 5\)$"), line);
    }

    // A wall over everything: nothing changes and nothing can be pressed, which a person cannot leave.
    [Fact]
    public void AScreenWithNothingToPressThatNeverChangesIsATrap()
    {
        RunnerScene.WithRunner = false;
        var h = Start(seed: 2, scene: 1);
        PrefData.level_unlock = 4;
        Assert.True(h.RunUntil(() => LevelControl.instance is not null, 10f));
        h.RunSeconds(0.5f);
        var wall = UiFactory.Canvas("Wall", sortingOrder: 100);
        UiFactory.FillImage(wall.transform, "wall", Color.black);

        Assert.True(h.RunUntil(() => quitAsked, ChaosPlayer.FrozenSeconds + 60f), "the trap was never reported");
        Assert.Equal(ChaosPlayer.BrokenExitCode, Application.ExitCode);
        Assert.Matches(new Regex(@"^chaos: broken: the screen stayed the same for 12\d s with nothing to press on the board of LEVEL 5 at frame \d+ \(seed 2\)$"), Assert.Single(failures));
    }
}
