using System.Text.RegularExpressions;
using Zorblax.Engine.Testing;
using Zorblax.Game.Autoplay;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.EndToEnd.Tests;

public sealed class ChaosTests : IDisposable
{
    private readonly Action quit = Application.QuitHandler;
    private readonly List<string> failures = new();
    private bool quitAsked;

    public void Dispose()
    {
        Application.QuitHandler = quit;
        Application.ExitCode = 0;
        LaunchOptions.Reset();
    }

    private Harness Start(int seed, int scene, bool runs = true)
    {
        var h = new Harness(seed: seed, rethrow: false);
        Application.QuitHandler = () => quitAsked = true;
        LaunchOptions.Chaos = true;
        LaunchOptions.Headless = true;
        LaunchOptions.Seed = seed;
        GameScenes.RegisterAll(runs ? Shipped.Content : Shipped.WithoutRuns, new Players(_ => { }, failures.Add).Join);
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

    // A unit at no hit points that does not fall holds its side up: the player names it.
    [Fact]
    public void AUnitLeftStandingAtNoHitPointsIsNamedWithItsBattle()
    {
        var h = Start(seed: 3, scene: 1, runs: false);
        PrefData.level_unlock = 4;
        PrefData.current_team = "{\"positions\":[{\"type\":0,\"evolution\":4,\"index_pos\":12},{\"type\":1,\"evolution\":4,\"index_pos\":11}]}";
        Assert.True(h.RunUntil(() => LevelControl.instance is { allies.Count: 2 }, 10f));
        var lc = LevelControl.instance!;
        lc.StartBattle();
        h.RunSeconds(0.5f);
        Assert.Empty(failures);
        // As a unit placed into the battle without joining it: no one fells what does not fight.
        lc.allies[0].start_attack = false;
        lc.allies[0].curhp = 0;

        Assert.True(h.RunUntil(() => quitAsked, 3f), $"the standing unit was never reported: ui {lc.start_ui!.activeInHierarchy} status {lc.winstatus} attack {lc.allies.Count(a => a.start_attack)} of {lc.allies.Count} hp {string.Join(",", lc.allies.Select(a => a.curhp))} run {Zorblax.Game.Runner.Run_LevelController.Instance?.RunShown}");
        Assert.Matches(new Regex(@"^chaos: broken: an ally at 0 hit points stands on the field for 1(\.\d)? s \((animal|human) Lv5, never entered the fight\) on the battle of LEVEL 5 at frame \d+ \(seed 3\)$"), Assert.Single(failures));
    }

    // An ad that comes up while the finger is down takes the press: the player names it.
    [Fact]
    public void AnInterstitialOverAPressInProgressIsNamed()
    {
        var h = Start(seed: 4, scene: 1, runs: false);
        PrefData.level_unlock = 4;
        Assert.True(h.RunUntil(() => LevelControl.instance is not null, 10f));
        var finger = PointerDriver.In(h.Host);
        Assert.True(h.RunUntil(() => !finger.Busy, 10f));
        var at = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
        finger.Play(s => s.MoveTo(at).Press(at).Hold(60).Release());
        h.RunFrames(5);
        Assert.Empty(failures);

        Zorblax.Platform.Screens.ServiceScreen.Create("interstitial", "Advertisement", "", Color.white);
        h.RunFrames(1);

        Assert.Matches(new Regex(@"^chaos: broken: an interstitial opened under a press in progress on the interstitial screen at frame \d+ \(seed 4\)$"), Assert.Single(failures));
    }

    // A wall over everything: nothing changes and nothing can be pressed, which a person cannot leave.
    [Fact]
    public void AScreenWithNothingToPressThatNeverChangesIsATrap()
    {
        var h = Start(seed: 2, scene: 1, runs: false);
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
