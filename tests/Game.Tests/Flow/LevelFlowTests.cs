/*
 * Plays the level cycle on a booted home scene, from the run through the board, the battle and the
 * result to the next level. A test sets its state through HomeFixture or RunnerFixture, usually
 * decides the battle by removing one whole side, then advances simulated time so that popups and
 * level changes can happen. The checks read the phase of LevelFlow, the saved values in PrefData
 * and the popups reached through UIController.instace. PrefData.level_unlock is a zero-based index
 * and cur_level is one higher, so index 5 is level 6.
 */
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Runner;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.Tests.Runner;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>
    /// Looked up on every read, because a restart inside a test boots a second scene and a stored
    /// reference would still point at the first one.
    /// </summary>
    private static LevelFlow Flow => Object.FindObjectOfType<LevelFlow>()!;

    /// <summary>
    /// Removing the last enemy decides the battle at once, so the phase is already Result when this
    /// returns. The loop walks a copy because removal changes the list.
    /// </summary>
    private static void WinBattle(HomeFixture f)
    {
        f.Lc.StartBattle();
        foreach (var e in f.Lc.enemies.ToList()) f.Lc.RemoveEnemy(e, true);
    }

    /// <summary>
    /// The mirror of WinBattle: with no ally left the battle is lost. Passing true makes these
    /// units the fallen, who stay in the saved team, as the restart after a loss relies on.
    /// </summary>
    private static void LoseBattle(HomeFixture f)
    {
        f.Lc.StartBattle();
        foreach (var a in f.Lc.allies.ToList()) f.Lc.RemoveAlly(a, true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWinPaysItsGemsAndOpensTheNextLevelWithOrWithoutTheResultPopup(bool popup)
    {
        // Index 4 is played, so a win must store index 5 and show level 6. With 10 gems at the
        // start the total must be 10 plus the gems of that level, which also catches a reward paid
        // twice.
        var f = new HomeFixture();
        f.Arrange(4, (animal, e2, 0));
        PrefData.gem = 10;
        int levelGem = f.Lc.level_data.levels[4].gem;
        Assert.True(levelGem > 0);
        // With no show_result callback the flow has to move on by itself; the same 3 seconds that
        // bring up the popup in the other case must then be enough to reach the next board.
        if (!popup) Flow.show_result = null;
        WinBattle(f);
        Assert.Equal(LevelPhase.Result, Flow.phase);
        f.H.RunSeconds(3f);
        if (popup)
        {
            Assert.True(UIController.instace!.WinPopup!.IsShown);
            UIController.instace.WinPopup.Next();
            f.H.RunSeconds(0.7f);
        }
        Assert.Equal(5, PrefData.level_unlock);
        Assert.Equal(6, f.Lc.cur_level);
        Assert.Equal(10 + levelGem, PrefData.gem);
        Assert.Equal(LevelPhase.Board, Flow.phase);
    }

    [Fact]
    public void ALossWithoutTheResultPopupStillOffersTheBonusLevel()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e1, 0));
        // Without the callback a loss goes straight to the bonus offer, and level_unlock stays at
        // 4 because only a win moves it.
        Flow.show_result = null;
        LoseBattle(f);
        f.H.RunSeconds(3f);
        Assert.True(UIController.instace!.BonusLevelPopup!.IsShown);
        Assert.Equal(LevelPhase.BonusOffer, Flow.phase);
        Assert.Equal(4, PrefData.level_unlock);
    }

    [Fact]
    public void TheLastLevelIsPlayedAgainAfterAWinOnBothPaths()
    {
        var f = new HomeFixture();
        // The highest index is levelCount - 1. A win there must not store levelCount, which would
        // lie past the end of the levels, so both the index and cur_level stay where they were.
        int last = LevelControl.levelCount - 1;
        f.Arrange(last, (animal, e2, 0));
        Flow.show_result = null;
        WinBattle(f);
        f.H.RunSeconds(3f);
        Assert.Equal(last, PrefData.level_unlock);
        Assert.Equal(last + 1, f.Lc.cur_level);
    }

    [Fact]
    public void TheCycleGoesFromTheRunToTheBoardTheBattleAndTheNextRun()
    {
        // Index 3 with one saved unit starts in the run; the win at the end must bring
        // level_unlock to 4.
        var r = new RunnerFixture(levelIndex: 3, team: Team(1));
        Assert.Equal(LevelPhase.Runner, Flow.phase);
        r.SquadOf(2);
        r.FinishAtTheBoard();
        Assert.Equal(LevelPhase.Board, Flow.phase);
        var f = r.Home;
        f.Lc.StartBattle();
        Assert.Equal(LevelPhase.Battle, Flow.phase);
        foreach (var e in f.Lc.enemies.ToList()) f.Lc.RemoveEnemy(e, true);
        Assert.Equal(LevelPhase.Result, Flow.phase);
        r.H.RunSeconds(3f);
        UIController.instace!.WinPopup!.Next();
        // Next is a passing phase: it has to be read before any frame runs, since a second later
        // the flow is already in the next run.
        Assert.Equal(LevelPhase.Next, Flow.phase);
        r.H.RunSeconds(1f);
        Assert.Equal(LevelPhase.Runner, Flow.phase);
        Assert.True(r.Run.RunShown);
        Assert.Equal(4, PrefData.level_unlock);
    }

    /// <summary>
    /// Builds the saved-team JSON with human e1 units in cells 0 to units - 1, one per cell, so
    /// Team(3) fills cells 0, 1 and 2.
    /// </summary>
    private static string Team(int units)
    {
        var team = new current_team();
        for (int c = 0; c < units; c++) team.positions.Add(new team_position(human, e1, c));
        return team.ToJson();
    }

    [Fact]
    public void TheAutomaticPopupsWaitForTheBoardAndNeverOpenOverABattle()
    {
        // Level index 10 after a loss: the offer of the day and the wheel are due, and the offline coins.
        var f = new HomeFixture();
        // Two e12 units are left to win the battle unaided, since this test needs it to last for a
        // while and then end in a win.
        f.Arrange(10, (animal, e12, 0), (human, e12, 1));
        PrefData.long_coin = 1_000_000;
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        var hub = UIController.instace!;
        WinPopup.isWin = false;
        hub.ReloadLevel();
        // START goes in before any of them opens; the player comes back to the game mid-battle.
        f.Lc.StartBattle();
        // The login time is stored first and the clock moved after it, which makes an absence of
        // 30 minutes for ShowOfflineEarning to pay.
        PrefData.set_login_time();
        f.H.Clock.Advance(TimeSpan.FromMinutes(30));
        hub.StartCoroutine(hub.ShowOfflineEarning());
        Popup[] auto = [hub.OfflineEarningPopup!, hub.DailyRewardPopup!, hub.LuckyWheelPopup!, hub.Only1TimePopup!, hub.GiftPopup!];
        f.Lc.levelobj!.OnClickGift();
        // The check runs on each of 480 frames, not just at the end, so a popup that opens and
        // closes again during the battle is caught too.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            f.H.RunFrames(1);
            Assert.DoesNotContain(auto, p => p.IsShown);
        }

        // The next board: the offline coins were kept for it.
        Assert.True(f.H.RunUntil(() => hub.WinPopup!.IsShown, 60f));
        Assert.True(WinPopup.isWin);
        hub.WinPopup!.Next();
        f.H.RunSeconds(1f);
        Assert.Equal(LevelPhase.Board, Flow.phase);
        Assert.True(f.H.RunUntil(() => hub.OfflineEarningPopup!.IsShown, 3f));
    }

    [Fact]
    public void UnitsThatArriveDuringABattleFightAndKeepOffTheFallensCells()
    {
        var f = new HomeFixture();
        // Thirteen humans take cells 0 to 12, which leaves 13 and 14 free for the two animals of
        // the offer.
        f.Arrange(4, Enumerable.Range(0, 13).Select(c => (human, e1, c)).ToArray());
        PrefData.long_coin = 1_000_000;
        var offer = UIController.instace!.Only1TimePopup!;
        offer.reward = new DailyRewardItem { items = { new DItem { type = animal, evolution = e2 }, new DItem { type = animal, evolution = e3 } } };
        f.Lc.StartBattle();
        // The unit in cell 0 falls, but its place stays reserved in the saved team. The arrivals
        // must therefore land in 13 and 14; one put in cell 0 would give the saved team two units
        // with the same index_pos.
        f.Lc.RemoveAlly(f.At(0), true);
        offer.Show(null);
        offer.Claim();
        var arrived = f.Lc.allies.Where(a => a.animalType == animal).ToList();
        Assert.Equal(2, arrived.Count);
        // The battle has already started, so a unit that arrives now must be told to attack at
        // once or it would stand idle.
        Assert.All(arrived, a => Assert.True(a.start_attack));
        Assert.Equal(new[] { 13, 14 }, arrived.Select(a => f.Lc.CellIndex(a.grid)).OrderBy(c => c));
        var cells = current_team.FromJson(PrefData.current_team)!.positions.Select(p => p.index_pos).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFullBoardRefusesTheOfferAndKeepsTheCoinsOrTheVideo(bool byVideo)
    {
        var f = new HomeFixture();
        // The board has 15 cells, so 14 units leave one free, which is too few for a bundle of two
        // or more.
        f.Arrange(10, Enumerable.Range(0, 14).Select(c => (human, e1, c)).ToArray());
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        var offer = UIController.instace!.Only1TimePopup!;
        offer.Show(null);
        // The 7 coins above the price show the difference between a refusal, which leaves price +
        // 7, and a purchase, which leaves 7.
        PrefData.long_coin = offer.price_coin + 7;
        int bundle = offer.reward.items.Count;
        Assert.True(bundle > 1);

        if (byVideo) offer.ClaimByVideo();
        else offer.Claim();
        f.H.RunFrames(2);
        Assert.Equal(LevelControl.LackOfSpace, NotiPopup.lastNoti);
        Assert.Equal(offer.price_coin + 7, PrefData.long_coin);
        Assert.Equal(14, f.Lc.allies.Count);
        Assert.True(offer.IsShown);
        // The space check has to come before the video, or the player would watch one and get
        // nothing.
        Assert.DoesNotContain("ShowRewardedVideo", net.Calls);

        // With room for the bundle the same opening pays it.
        for (int c = 0; c < bundle - 1; c++) f.Lc.RemoveAlly(f.At(c));
        if (byVideo)
        {
            offer.ClaimByVideo();
            net.EarnReward();
        }
        else
        {
            offer.Claim();
        }
        f.H.RunSeconds(0.5f);
        Assert.Equal(15, f.Lc.allies.Count);
        Assert.Equal(byVideo ? offer.price_coin + 7 : 7, PrefData.long_coin);
        Assert.False(offer.IsShown);
    }

    /// <summary>
    /// Both cases fill the 15 cells: 12 saved units plus a squad of 3, or 15 saved units and no
    /// squad.
    /// </summary>
    [Theory]
    [InlineData(12, 3)]
    [InlineData(15, 0)]
    public void TheBuyButtonsStayAwayWhenTheBoardIsFullAfterTheRun(int team, int squad)
    {
        var r = new RunnerFixture(levelIndex: 8, team: Team(team));
        // Plenty of coins, so a lack of money cannot be what hides the buttons.
        PrefData.long_coin = 1_000_000;
        if (squad > 0) r.SquadOf(squad);
        r.FinishAtTheBoard();
        r.H.RunSeconds(2f);
        var lc = r.Home.Lc;
        Assert.Empty(lc.GetGridAvailable());
        foreach (var b in new[] { lc.buyBar!.buy_animal, lc.buyBar!.buy_human, lc.buyBar!.buy_animal2, lc.buyBar!.buy_human2, lc.buyBar!.notbuy_animal, lc.buyBar!.notbuy_human })
            Assert.False(b!.activeInHierarchy, b.name);
        Assert.True(lc.buyBar!.txt_all_positio_filled!.activeInHierarchy);
    }

    // A kill leaves the store as it stands, so a second boot on the same store is the restart.
    private static HomeFixture Restart(IPrefStore store)
    {
        var f = new HomeFixture(prefs: store, runner: true);
        f.H.RunFrames(10);
        return f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARestartAfterTheHandOverOpensTheBoardWithTheSurvivorsWhoCountOnceWhenTheLevelIsLeft(bool boardShown)
    {
        var r = new RunnerFixture(3, team: "{\"positions\":[]}");
        // Held before the second boot, so that the restart reads the very store the first session
        // wrote.
        var store = EngineServices.Prefs;
        int counted = PrefData.human_spawn_count;
        r.SquadOf(3);
        if (boardShown) r.FinishAtTheBoard();
        else
        {
            // This case stops in between: the three units are already on the board while the run
            // is still shown.
            r.Squad.transform.position = new Vector3(0f, 0f, -9f);
            r.H.RunFrames(2);
            r.Squad.Win();
            Assert.True(r.H.RunUntil(() => r.Home.Lc.allies.Count == 3, 1f), "no hand-over");
            Assert.True(r.Run.RunShown);
        }

        var f = Restart(store);
        Assert.False(Run_LevelController.Instance!.RunShown);
        Assert.Equal(LevelPhase.Board, Flow.phase);
        Assert.Equal(3, f.Board().Count(u => u.Item1 == human && u.Item2 == e1));
        Assert.All(f.Lc.allies, a => Assert.True(a.hp_fill!.gameObject.activeSelf, "a board unit's bar is hidden"));
        // The spawn count must not move on the restart. It grows by 3 only once the level is left,
        // so survivors are not counted both at the hand-over and afterwards.
        Assert.Equal(counted, PrefData.human_spawn_count);

        WinBattle(f);
        f.H.RunSeconds(3f);
        UIController.instace!.WinPopup!.Next();
        f.H.RunSeconds(0.7f);
        Assert.Equal(4, PrefData.level_unlock);
        Assert.Equal(counted + 3, PrefData.human_spawn_count);
        Assert.Equal(3, f.Saved().Count(u => u.Item1 == human && u.Item2 == e1));
        Assert.True(f.H.RunUntil(() => Run_LevelController.Instance!.RunShown, 5f), "the next level has no run");
    }

    [Fact]
    public void ARestartAfterTheBattleIsDecidedRunsTheLevelAgainWithTheSurvivorsKept()
    {
        var r = new RunnerFixture(2, team: "{\"positions\":[]}");
        var store = EngineServices.Prefs;
        r.SquadOf(2);
        r.FinishAtTheBoard();
        // The whole team falls, yet both humans must be in the saved team after the restart.
        LoseBattle(r.Home);
        r.H.RunSeconds(3f);
        Assert.True(UIController.instace!.WinPopup!.IsShown);

        var f = Restart(store);
        Assert.True(f.H.RunUntil(() => Run_LevelController.Instance!.RunShown, 5f), "the level was not run again");
        Assert.Equal(2, f.Saved().Count(u => u.Item1 == human && u.Item2 == e1));
    }
}
