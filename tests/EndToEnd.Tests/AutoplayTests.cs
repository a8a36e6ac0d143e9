using System.Text.RegularExpressions;
using Zorblax.Engine.Testing;
using Zorblax.Game.Autoplay;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.EndToEnd.Tests;

public sealed class AutoplayTests : IDisposable
{
    private readonly Action quit = Application.QuitHandler;

    public void Dispose()
    {
        Application.QuitHandler = quit;
        LaunchOptions.Reset();
    }

    private readonly List<string> lines = new();
    private bool quitAsked;

    /// <summary>Boots scene <paramref name="scene"/> headless with the built-in player, its level lines going to <see cref="lines"/>.</summary>
    private LevelControl StartHeadlessAutoplay(Harness h, int scene, int? levels = null, float bootSeconds = 10f, bool runs = true)
    {
        Application.QuitHandler = () => quitAsked = true;
        LaunchOptions.Autoplay = true;
        if (levels is { } n) LaunchOptions.Levels = n;
        LaunchOptions.Headless = true;

        GameScenes.RegisterAll(runs ? Shipped.Content : Shipped.WithoutRuns, new Players(lines.Add, Console.Error.WriteLine).Join);
        h.Host.Scenes.Activate(scene);
        Assert.True(h.RunUntil(() => LevelControl.instance is not null, bootSeconds), "home scene never came up");
        return LevelControl.instance!;
    }

    // With three keys held, every result waits for the lucky box, which the player opens.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void BootHomeBattleResultAndNextLevelsHeadless(int keys)
    {
        var h = new Harness(seed: 7);
        Zorblax.Game.UI.UIController.KeyCount = keys;
        var lc = StartHeadlessAutoplay(h, 0, levels: 3);
        bool sawBattle = false;
        Assert.True(h.RunUntil(() =>
        {
            sawBattle |= lc.start_ui is not null && !lc.start_ui.activeSelf && lc.winstatus == winstatus.none && lc.enemies.Count > 0;
            return quitAsked;
        }, 900f), "autoplay did not finish three levels: " + string.Join(" | ", lines));

        Assert.True(sawBattle);
        Assert.Equal(3, lines.Count);
        var pattern = new Regex(@"^level=(\d+) result=(win|lose) coins=(\d+) balance=(\d+) gems=(\d+) units=(\d+) survivors=(\d+) power=(\d+)$");
        int wins = 0;
        foreach (var line in lines)
        {
            var m = pattern.Match(line);
            Assert.True(m.Success, line);
            if (m.Groups[2].Value == "win") wins++;
        }
        Assert.Equal(wins, PrefData.level_unlock);

        // The stored team is the board.
        var saved = current_team.FromJson(PrefData.current_team)!.positions
            .Select(p => (p.type, p.evolution, p.index_pos)).OrderBy(p => p.index_pos).ToList();
        var board = lc.allies.Select(a => (a.animalType, a.evolution, lc.CellIndex(a.grid))).OrderBy(p => p.Item3).ToList();
        Assert.Equal(board, saved);
    }

    [Fact]
    public void AReturningPlayersTeamIsRestoredBeforeThePlayerTouchesTheBoard()
    {
        var h = new Harness(seed: 3);
        PrefData.level_unlock = 6;
        PrefData.long_coin = 5000;
        PrefData.current_team = "{\"positions\":[{\"type\":1,\"evolution\":5,\"index_pos\":11},{\"type\":0,\"evolution\":6,\"index_pos\":12}]}";
        Application.QuitHandler = () => { };
        LaunchOptions.Autoplay = true;

        GameScenes.RegisterAll(Shipped.Content, new Players(_ => { }, Console.Error.WriteLine).Join);
        h.Host.Scenes.Activate(1);
        h.RunSeconds(1f);

        var saved = current_team.FromJson(PrefData.current_team)!.positions;
        Assert.Contains(saved, p => p.index_pos == 11 && p.evolution == evolution.e6 && p.type == animal_type.human);
        Assert.Contains(saved, p => p.index_pos == 12 && p.evolution == evolution.e7 && p.type == animal_type.animal);
    }

    // A lone first-level unit loses level 5; the offer that follows is taken, the units are linked
    // by sliding the pointer across them, and the merged animal's battle ends with the result popup.
    [Fact]
    public void ALossFromLevelFourOnPlaysABonusLevelToItsResultThroughThePointer()
    {
        var h = new Harness(seed: 4);
        // Straight to the board: runner survivors would help the lone unit win.
        PrefData.level_unlock = 4;
        PrefData.current_team = "{\"positions\":[{\"type\":1,\"evolution\":0,\"index_pos\":12}]}";
        var lc = StartHeadlessAutoplay(h, 1, levels: 2, runs: false);
        var player = Object.FindObjectOfType<AutoPlayer>()!;
        bool sawMerged = false, sawBonusResult = false;
        int linkedMost = 0;
        LevelEvents.ResultShown.Listen(lc, _ => sawBonusResult |= LevelBonus.instance);
        Assert.True(h.RunUntil(() =>
        {
            var bonus = LevelBonus.instance;
            if (bonus)
            {
                linkedMost = Math.Max(linkedMost, bonus!.line_allies.Count);
                sawMerged |= bonus.merged && bonus.ally_merged is not null && bonus.ally_merged.activeInHierarchy;
            }
            return player.bonusPlayed >= 1;
        }, 600f), "no bonus level was played: " + string.Join(" | ", lines));

        Assert.StartsWith("level=5 result=lose", lines[0]);
        Assert.True(sawMerged);
        Assert.True(sawBonusResult);
        Assert.True(linkedMost >= 4);
        Assert.Equal(1, lc.play_bonus_level_count);
        Assert.Equal(4, PrefData.level_unlock);
        Assert.False(quitAsked);
    }

    // A wall over everything leaves nothing to press and nothing changes: the player says where it
    // is stuck and the run ends with a failure code, as a person would give up.
    [Fact]
    public void AScreenNobodyCanLeaveStopsThePlayerWithItsNameAndAFailureCode()
    {
        var h = new Harness(seed: 2);
        PrefData.level_unlock = 4;
        PrefData.current_team = "{\"positions\":[{\"type\":0,\"evolution\":2,\"index_pos\":12}]}";
        var failures = new List<string>();
        bool quitAsked = false;
        Application.QuitHandler = () => quitAsked = true;
        LaunchOptions.Autoplay = true;
        LaunchOptions.Headless = true;

        GameScenes.RegisterAll(Shipped.WithoutRuns, new Players(_ => { }, failures.Add).Join);
        h.Host.Scenes.Activate(1);
        Assert.True(h.RunUntil(() => LevelControl.instance is not null, 10f));
        h.RunSeconds(0.5f);
        var wall = UiFactory.Canvas("Wall", sortingOrder: 100);
        UiFactory.FillImage(wall.transform, "wall", Color.black);
        Object.FindObjectOfType<AutoPlayer>()!.stuckSeconds = 20f;

        Assert.True(h.RunUntil(() => quitAsked, 60f), "the player never gave up");
        Assert.Equal(AutoPlayer.StuckExitCode, Application.ExitCode);
        var message = Assert.Single(failures);
        Assert.StartsWith("autoplay stuck: nothing on the screen changed for 20 s on the board of LEVEL 5", message);
        Assert.Equal(winstatus.none, LevelControl.instance!.winstatus);
    }

    // From a fresh save the first level's board reaches the three units its lesson needs (the
    // starter, the first run's survivor, the bought human): the move arrow shows and is followed;
    // the second level shows the merge arrow. The player sees them and acts on them with the pointer.
    [Fact]
    public void AFreshSavesFirstLevelsShowTheMoveAndTheMergeLessons()
    {
        var h = new Harness(seed: 1);
        var lc = StartHeadlessAutoplay(h, 0, levels: 2, bootSeconds: 30f);
        var t = lc.tutorial!;
        bool sawMove = false, sawMerge = false, sawOverlayOnFirst = false;
        Assert.True(h.RunUntil(() =>
        {
            if (t.fade_button!.activeInHierarchy && PrefData.level_unlock == 0) sawOverlayOnFirst = true;
            if (t.arrow_move_animal!.activeSelf && PrefData.level_unlock == 0) sawMove = true;
            if (t.arrow_merge!.activeSelf && PrefData.level_unlock == 1) sawMerge = true;
            return quitAsked;
        }, 900f), "the first two levels were not played: " + string.Join(" | ", lines));

        Assert.True(sawOverlayOnFirst, "no overlay on the first level: " + string.Join(" | ", lines));
        Assert.True(sawMove, "the first level never showed the move arrow");
        Assert.True(sawMerge, "the second level never showed the merge arrow");
        Assert.Equal(2, PrefData.level_unlock);
        Assert.True(PrefData.animal_level >= 2);
    }
}
