/*
 * Checks the bonus level from offer to result: the popup that proposes it after a loss, the
 * linking of units into one merged animal, the battle that follows, and what stays hidden
 * meanwhile. The scene tests boot a HomeFixture through LostOnLevelFive, then drive it with taps,
 * slides or keys and read LevelControl, LevelBonus and the popups. LevelBonus.instance is the
 * shared sign that a bonus level is running: GoBonusLevel sets it and LoadLevel clears it.
 * Scripted input only takes effect once RunInput plays it, so assertions come after that call.
 */
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Merge;

public class BonusLevelTests
{
    /// <summary>
    /// The steps are uneven, so the table pins both sides of them: 2 and 4 linked units give e5, 5
    /// alone gives e6, and 6 and 7 share e7. Zero still yields e4, and 40 shows that the level
    /// stops at e10 instead of running past it.
    /// </summary>
    [Theory]
    [InlineData(0, e4)]
    [InlineData(1, e4)]
    [InlineData(2, e5)]
    [InlineData(4, e5)]
    [InlineData(5, e6)]
    [InlineData(6, e7)]
    [InlineData(7, e7)]
    [InlineData(8, e8)]
    [InlineData(9, e8)]
    [InlineData(10, e9)]
    [InlineData(11, e9)]
    [InlineData(12, e10)]
    [InlineData(40, e10)]
    public void TheMergedAnimalsLevelFollowsTheLinkedCount(int linked, evolution level) =>
        Assert.Equal(level, LevelBonus.MergedLevel(linked));

    /// <summary>
    /// No battle is fought here: it saves one e2 animal on cell 12 and loads level index 4, which
    /// the screen shows as LEVEL 5. Tests that compare the board or the saved team afterwards
    /// expect exactly this unit.
    /// </summary>
    private static HomeFixture LostOnLevelFive()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e2, 12));
        return f;
    }

    /// <summary>
    /// Both halves of the key press are scripted first, with a short hold between them, and
    /// RunInput then plays them.
    /// </summary>
    private static void PressEscape(HomeFixture f)
    {
        f.H.Input.Key(KeyCode.Escape, true).Hold(1).Key(KeyCode.Escape, false);
        f.H.RunInput();
    }

    [Fact]
    public void TheFirstOfferIsFreeAndLaterOnesCostAVideo()
    {
        var f = LostOnLevelFive();
        var offer = UIController.instace!.BonusLevelPopup!;
        offer.Show(null);
        Assert.True(offer.btn_go_free!.activeSelf);
        Assert.False(offer.btn_go_by_video!.activeSelf);

        // Taking the free offer raises play_bonus_level_count from 0 to 1, and that count is what
        // the second Show further down meets.
        f.TapUi(offer.btn_go_free);
        Assert.True(LevelBonus.instance);
        Assert.False(LevelBonus.by_video);
        Assert.Equal(1, f.Lc.play_bonus_level_count);
        Assert.Equal("BONUS LEVEL", f.Lc.txt_level!.text);

        // Loading an ordinary level ends the bonus level but leaves the count at 1, so the next
        // offer has the video button in place of the free one.
        f.Lc.LoadLevel(4);
        Assert.False(LevelBonus.instance);
        offer.Show(null);
        Assert.False(offer.btn_go_free.activeSelf);
        Assert.True(offer.btn_go_by_video!.activeSelf);
        // No video can be shown here: the player is told, and no bonus level starts.
        f.TapUi(offer.btn_go_by_video);
        Assert.Equal("Watch failed, try again!", NotiPopup.lastNoti);
        Assert.False(LevelBonus.instance);
        Assert.Equal(1, f.Lc.play_bonus_level_count);
    }

    // Escape does what the close button does, and nothing before the close button shows.
    [Fact]
    public void DecliningTheOfferReloadsTheLostLevelAndEscapeWaitsForTheCloseButton()
    {
        var f = LostOnLevelFive();
        f.H.RunSeconds(1f);
        var offer = UIController.instace!.BonusLevelPopup!;
        offer.Show(null);
        f.H.RunSeconds(1f);
        // This press lands about one second after Show, while the close button is still hidden, so
        // it must leave the popup open.
        PressEscape(f);
        f.H.RunSeconds(0.5f);
        Assert.True(offer.IsShown);
        Assert.False(offer.btn_close!.activeSelf);

        // By now some three and a half seconds have passed since Show, enough for the close button
        // to appear and for Escape to count.
        f.H.RunSeconds(2f);
        Assert.True(offer.btn_close.activeSelf);
        var before = f.Lc.start_at;
        PressEscape(f);
        f.H.RunSeconds(0.5f);
        Assert.False(offer.IsShown);
        Assert.False(LevelBonus.instance);
        Assert.Equal("LEVEL 5", f.Lc.txt_level!.text);
        // The reload rebuilds the board from the saved team, so the single animal must stand where
        // Arrange put it.
        Assert.Equal(new[] { (animal, e2, 12) }, f.Board());
        Assert.Equal(0, f.Lc.play_bonus_level_count);
        Assert.True(f.Lc.start_at >= before);
    }

    // The keyboard links them too: Return at one unit, Tab carries the press over the others.
    [Fact]
    public void The_keys_link_the_units_as_a_slide_does()
    {
        var f = LostOnLevelFive();
        f.Lc.level_bonus.ForEach(b => b.SetActive(false));
        // The true argument includes inactive children, which matters because the layouts were
        // just switched off. Single throws unless exactly one layout has six units.
        var six = f.Lc.level_bonus.Single(b => b.GetComponentsInChildren<Ally>(true).Count == 6);
        // With one layout left in the list, the test does not depend on which one GoBonusLevel
        // would pick.
        f.Lc.level_bonus.RemoveAll(b => !ReferenceEquals(b, six));
        f.Lc.GoBonusLevel();
        f.H.RunSeconds(1f);
        var bonus = LevelBonus.instance!;
        var focus = f.H.Host.Focus;

        // Presses and releases one key, then waits eight more steps so that the focus ring can
        // settle before the caller reads it.
        void Key(Engine.Core.KeyCode k)
        {
            f.H.Input.Key(k, true).Hold(1).Key(k, false).Hold(8);
            f.H.RunInput();
        }
        var first = f.Screen(bonus.allies[0].transform.position + new Vector3(0f, 0.6f, 0f));
        // Tab is pressed until the visible ring covers the first unit's screen point. The limit of
        // 20 turns a ring that never gets there into the failed assertion below instead of an
        // endless loop.
        for (int i = 0; i < 20 && !(focus.Visible && focus.Ring.Contains(first)); i++) Key(Engine.Core.KeyCode.Tab);
        Assert.True(focus.Ring.Contains(first), "the ring reaches the first unit");
        Key(Engine.Core.KeyCode.Return);
        Assert.True(focus.Holding);
        // The loop stops as soon as the units have merged. If twelve Tabs have not done it, the
        // Return that follows is the last chance before the assertion.
        for (int i = 0; i < 12 && !bonus.merged; i++) Key(Engine.Core.KeyCode.Tab);
        Key(Engine.Core.KeyCode.Return);
        Assert.True(bonus.merged);
        // Distinct makes sure that six different units were linked, not fewer units counted twice.
        Assert.Equal(6, bonus.line_allies.Distinct().Count());
    }

    [Fact]
    public void SlidingAcrossTheUnitsLinksEachOnceMergesThemAndTheBattleEndsWithTheResult()
    {
        var f = LostOnLevelFive();
        f.Lc.level_bonus.ForEach(b => b.SetActive(false));
        // Always the layout of six.
        var six = f.Lc.level_bonus.Single(b => b.GetComponentsInChildren<Ally>(true).Count == 6);
        f.Lc.level_bonus.RemoveAll(b => !ReferenceEquals(b, six));
        f.Lc.GoBonusLevel();
        f.H.RunFrames(2);
        var bonus = LevelBonus.instance!;
        // The six units to be linked live in bonus.allies, while the level's own ally list stays
        // empty until the merge. That is why a single entry can be expected there later.
        Assert.Equal(6, bonus.allies.Count);
        Assert.Equal(4, f.Lc.enemies.Count);
        Assert.Empty(f.Lc.allies);
        Assert.False(f.Lc.buyBar!.buy_animal!.activeInHierarchy);

        // Pressing start before the merge asks for it.
        f.H.RunSeconds(1f);
        f.TapUi(f.Lc.btn_start!);
        Assert.Equal("Drag to merge all allies", NotiPopup.lastNoti);

        // Slide across the first three, back over the second, then on to the rest.
        var points = bonus.allies.Select(a => f.Screen(a.transform.position + new Vector3(0f, 0.6f, 0f))).ToList();
        // Seven points touch only five different units, because the path goes back over the second
        // and third. A link added on each touch would therefore give seven entries instead of
        // five.
        var path = new List<Vector2> { points[0], points[1], points[2], points[1], points[2], points[3], points[4] };
        f.H.Input.Press(path[0]).Hold(2);
        for (int i = 1; i < path.Count; i++)
        {
            // Each leg is cut into eight moves, from one eighth of the way up to the far end, so
            // the pointer passes over the ground between units as a real slide does.
            for (int k = 1; k <= 8; k++) f.H.Input.MoveTo(Vector2.Lerp(path[i - 1], path[i], k / 8f));
            f.H.Input.Hold(2);
        }
        f.H.RunInput();
        // Equal distinct and total counts prove that nothing is linked twice, and the line has one
        // point per linked unit.
        Assert.Equal(5, bonus.line_allies.Distinct().Count());
        Assert.Equal(5, bonus.line_allies.Count);
        Assert.Equal(5, bonus.renderer!.positionCount);
        Assert.False(bonus.merged);

        // The sixth unit completes the set. After the release the merge is marked as done and the
        // drawn line is emptied.
        for (int k = 1; k <= 8; k++) f.H.Input.MoveTo(Vector2.Lerp(points[4], points[5], k / 8f));
        f.H.Input.Hold(2).Release();
        f.H.RunInput();
        Assert.True(bonus.merged);
        Assert.Equal(0, bonus.renderer.positionCount);
        // The merged unit joins the level's allies only after a delay. Six linked units give e7,
        // the same value as in the MergedLevel table.
        f.H.RunSeconds(2.2f);
        var merged = Assert.Single(f.Lc.allies);
        Assert.Equal(e7, merged.evolution);
        Assert.Equal(animal, merged.animalType);
        Assert.All(bonus.allies, a => Assert.False(a.gameObject.activeSelf));
        // The merged animal belongs to the bonus level alone: the saved team still holds the e2
        // animal on cell 12.
        Assert.Equal(new[] { (animal, e2, 12) }, f.Saved().ToArray());

        // Null means that no result has arrived yet, which lets RunUntil wait for a win or a loss
        // alike, for up to 120 seconds.
        bool? shown = null;
        LevelEvents.ResultShown.Listen(f.Lc, win => shown = win);
        f.TapUi(f.Lc.btn_start!);
        Assert.True(f.H.RunUntil(() => shown is not null, 120f), "the bonus battle never ended");
        Assert.True(UIController.instace!.WinPopup!.IsShown);
        // With the win popup up, the unlocked level is still index 4.
        Assert.Equal(4, PrefData.level_unlock);
    }

    [Fact]
    public void The_buy_bar_stays_hidden_through_a_bonus_level_and_comes_back_after_it()
    {
        var f = LostOnLevelFive();
        PrefData.long_coin = 1_000_000;
        var bar = f.Lc.buyBar!;
        bar.UpdateButtonBuy();
        bar.deactiveIfAllPositionFilled();
        // The text is switched on beforehand, so finding it off in the bonus level shows a real
        // change.
        Assert.True(bar.txt_all_positio_filled!.activeSelf);
        GameObject[] shown = [bar.buy_animal!, bar.buy_human!, bar.notbuy_animal!, bar.notbuy_human!, bar.buy_animal2!, bar.buy_human2!, bar.txt_all_positio_filled];

        f.Lc.GoBonusLevel();
        f.H.RunFrames(2);
        // activeSelf reads each object's own switch, so hiding only a parent would not pass. After
        // the return, activeInHierarchy asks for more: the parents must be on as well.
        Assert.All(shown, b => Assert.False(b.activeSelf, b.name));
        // Coins that change mid-level (the hub's add-coin video, the new-unit popup) refresh the bar; it stays away.
        bar.UpdateButtonBuy();
        bar.deactiveIfAllPositionFilled();
        Assert.All(shown, b => Assert.False(b.activeSelf, b.name));

        f.Lc.LoadLevel(4);
        f.H.RunFrames(2);
        Assert.True(bar.buy_animal!.activeInHierarchy);
        Assert.True(bar.buy_human!.activeInHierarchy);
    }
}
