/*
 * Checks the home screen's layout by projecting world points through the fixture's Screen method
 * and comparing them with the screen rectangles of UI objects. Heights grow upwards, so "above"
 * means a larger y. Tests arrange a level, run frames or seconds so that the layout and popups
 * settle, and only then measure. The notice and label tests repeat the measurement while time
 * advances, because a moving object may be clear at its start and cover something later.
 * ScreenRect and Overlap serve several of these tests.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Tests.UI;

/// <summary>
/// The home screen as it is drawn at 540 x 960: the buttons over its edges, the level's title strip
/// and the buy bar leave the board and the enemy side visible, and rounded boxes keep their corners.
/// </summary>
public class HomeLayoutTests
{
    // How high a big unit's body and health bar reach above its cell, in world units.
    private const float UnitTop = 2.2f;
    /// <summary>
    /// Added to the position of a health bar's fill to get the bar's upper edge, in world units.
    /// </summary>
    private const float BarHalfHeight = 0.1f;

    [Theory]
    [InlineData(22)]
    [InlineData(39)]
    [InlineData(59)]
    public void TheButtonsAndTheTitleStripLeaveTheBoardAndTheEnemySideClear(int levelIndex)
    {
        var f = new HomeFixture();
        f.Arrange(levelIndex);
        f.H.RunFrames(2);
        var hub = UIController.instace!;
        var level = f.Lc.levelobj!;

        // Every corner of every cell, and the body of a unit standing on it.
        var board = new List<Vector2>();
        foreach (var cell in f.Grid.grids)
        {
            // Each cell adds five points: its four corners, half a cell spacing from the centre,
            // and one point UnitTop above the centre for the body and bar of a unit.
            var c = cell.position;
            float h = HomeScene.CellSpacing * 0.5f;
            foreach (var (dx, dz) in new[] { (-h, -h), (-h, h), (h, -h), (h, h) }) board.Add(f.Screen(c + new Vector3(dx, 0f, dz)));
            board.Add(f.Screen(c + new Vector3(0f, UnitTop, 0f)));
        }
        var sideButtons = new[] { hub.btn_card, hub.btn_summon, level.btn_gift, hub.btn_lucky_wheel, hub.btn_add_coin, hub.btn_delete };
        foreach (var button in sideButtons)
        {
            var r = ScreenRect(button!);
            Assert.True(!board.Any(r.Contains), $"{button!.name} covers the board");
        }

        // The level's title strip ends above the health bars of the level's own squad.
        Assert.NotEmpty(f.Lc.enemies);
        // The highest bar of the whole squad sets the limit, so a strip that clears it clears the
        // other bars too.
        float enemyTop = f.Lc.enemies.Max(e => f.Screen(e.hp_fill!.transform.position + new Vector3(0f, BarHalfHeight, 0f)).y);
        foreach (var strip in new[] { f.Lc.txt_level!.gameObject, f.Lc.level_checks[0].parent!.gameObject, f.Lc.new_map_progress! })
            Assert.True(ScreenRect(strip).yMin > enemyTop, $"{strip.name} stands over the enemy side");
        Assert.True(enemyTop < Screen.height, "the enemy side is off the screen");

        // The board's front edge stays above the buy bar.
        float boardBottom = board.Min(p => p.y);
        Assert.True(ScreenRect(f.Lc.buyBar!.buy_animal!.transform.parent!.gameObject).yMax < boardBottom, "the buy bar covers the board");
    }

    [Fact]
    public void EveryRoundedBoxOfTheHomeScreenAndItsPopupsIsNineSliced()
    {
        // The fixture is built only for its effect of creating the home screen. The search below
        // includes inactive objects, so closed popups are checked as well.
        _ = new HomeFixture();
        var stretched = Object.FindObjectsOfType<Image>(includeInactive: true)
            .Where(i => i.sprite?.shape == SpriteShape.RoundedRect && i.type == ImageType.Simple)
            .Select(i => i.transform.parent?.name + "/" + i.name)
            .ToList();
        // Collecting the names first lets a single failure list all the offending boxes.
        Assert.True(stretched.Count == 0, "stretched rounded boxes: " + string.Join(", ", stretched));
    }

    [Fact]
    public void ACoinNoticeRisesClearOfTheRatingPopupsTitles()
    {
        var f = new HomeFixture();
        var rating = UIController.instace!.RatingPopup!;
        rating.Show(null);
        // The popup is given half a second to open, so that its titles are measured at rest.
        f.H.RunSeconds(0.5f);
        NotiPopup.ShowNoti("+1250 coin", true);
        var titles = new[] { rating.txt_title!.gameObject, rating.main.Find("title_bar")!.gameObject };
        var notice = NotiPopup.instance!.main!.gameObject;
        // It opens under the win popup, which hides all of it until its next step.
        var win = ScreenRect(UIController.instace!.WinPopup!.main.gameObject);
        var panel = ScreenRect(rating.main.gameObject);
        Assert.True(panel.xMin >= win.xMin && panel.xMax <= win.xMax && panel.yMin >= win.yMin && panel.yMax <= win.yMax,
            $"the rating popup {panel} reaches out of the win popup {win}");
        // From where it appears to where it stops rising.
        for (int step = 0; step < 4; step++)
        {
            // The check comes before the time step, so the notice is tested at 0, 0.4, 0.8 and 1.2
            // seconds, its first position included.
            foreach (var title in titles)
                Assert.False(Overlap(ScreenRect(notice), ScreenRect(title)), $"the notice {ScreenRect(notice)} covers {title.name} {ScreenRect(title)} after {step * 0.4f} s");
            f.H.RunSeconds(0.4f);
        }
    }

    [Fact]
    public void CoinLabelsOfAFullSquadNeverRiseIntoTheTopRow()
    {
        var f = new HomeFixture();
        f.Arrange(59);
        f.H.RunFrames(2);
        // The camera as a battle sees the field.
        var cam = Camera.main!.transform;
        // The camera moves before anything is projected, since every Screen result below depends
        // on it.
        cam.position = LevelControl.BattleCameraPosition;
        cam.eulerAngles = LevelControl.BattleCameraEuler;
        var hub = UIController.instace!;
        var topRow = new[] { hub.PanelMoney!.gameObject, hub.PanelMoney.Coin!, hub.PanelGem!.gameObject, hub.keys[0].transform.parent!.gameObject };
        // The lowest bottom edge among the row's pieces is the limit, so a label below it is clear
        // of all of them.
        float rowBottom = topRow.Min(g => ScreenRect(g).yMin);
        // Gives the screen height of a label's upper edge: half its scaled character size is added
        // along the camera's up direction before projecting, so that the offset points up on the
        // screen.
        float TextTop(TextMesh t) =>
            f.Screen(t.transform.position + cam.up * (t.characterSize * Mathf.Abs(t.transform.lossyScale.y) * 0.5f)).y;

        var squad = f.Lc.enemies.ToList();
        Assert.True(squad.Count >= 10, "the last level's squad is not full");
        // Ordered by screen height, the last enemy is the one drawn highest, nearest the top row,
        // and the first is the one drawn lowest, with the most room above it.
        var back = squad.OrderBy(e => f.Screen(e.transform.position).y).Last();
        var front = squad.OrderBy(e => f.Screen(e.transform.position).y).First();
        // Without a limit the back row's highest label would reach into the row.
        var highest = back.txt_moneys[^1].transform.parent!;
        // Guards the test itself: a full rise from the highest label has to come within 20 of the
        // row's edge or pass it. Otherwise the assertions below would hold without any limit on
        // the rise.
        Assert.True(f.Screen(highest.position + highest.TransformVector(Vector3.up) * CoinLabel.Rise).y > rowBottom - 20f,
            "the fixture no longer shows labels near the top row");

        foreach (var e in squad) e.StartAttack();
        float frontRise = 0f;
        for (int step = 0; step < 24; step++)
        {
            // Steps last 0.1 s and every fourth one hits, so the squad takes six hits of 1 damage
            // over 2.4 s and labels in different stages of their rise are seen.
            if (step % 4 == 0) foreach (var e in squad) e.TakeDamage(1, false);
            f.H.RunSeconds(0.1f);
            foreach (var label in squad.SelectMany(e => e.txt_moneys).Where(l => l.gameObject.activeInHierarchy))
                Assert.True(TextTop(label) <= rowBottom, $"a label of {label.transform.parent!.parent!.name} reaches {TextTop(label)} over the top row's edge {rowBottom}");
            // The largest height seen is kept across the steps, because a label need not be at its
            // peak when the loop ends.
            frontRise = Mathf.Max(frontRise, front.txt_moneys.Max(l => l.transform.localPosition.y));
        }
        // Labels lower on the screen keep their whole rise.
        Assert.Equal(CoinLabel.Rise, frontRise, 3);
    }

    [Theory]
    [InlineData(4, true, true)]
    [InlineData(4, true, false)]
    [InlineData(5, false, false)]
    [InlineData(1, false, false)]
    public void TheResultPopupsCoinNoticesRiseClearOfItsButtonsAndRewards(int levelIndex, bool win, bool takeBonus)
    {
        var f = new HomeFixture();
        f.Arrange(levelIndex, (animal_type.animal, evolution.e2, 0));
        f.Lc.coin = 2000;
        f.Lc.total_enemy_hp = 200;
        f.Lc.end_enemy_hp = 50;
        // The scripted ads are started and a video made available before the popup opens, so that
        // GetBonus can later be rewarded through EarnReward.
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        var popup = UIController.instace!.WinPopup!;
        popup.Show(win);
        // The next button has shown and grown to its size.
        f.H.RunSeconds(5f);
        var notice = NotiPopup.instance!.main!.gameObject;
        void RisesClear(string after)
        {
            // Samples the notice at 0, 0.3, 0.6, 0.9 and 1.2 seconds, and stops early once the
            // popup has closed, as nothing is left to cover then.
            for (int step = 0; step < 5 && popup.gameObject.activeSelf; step++)
            {
                // Only active objects count. The query is lazy and runs again for the message, but
                // no time passes in between, so both runs see the same layout.
                var covered = popup.main.GetComponentsInChildren<Button>().Select(b => b.gameObject)
                    .Concat(new[] { popup.txt_gem!.transform.parent!.gameObject, popup.txt_enemy_hp_percent!.transform.parent!.gameObject, popup.txt_coin_levels[0].transform.parent!.gameObject })
                    .Where(g => g.activeInHierarchy && Overlap(ScreenRect(notice), ScreenRect(g)));
                Assert.True(!covered.Any(), $"after {after} the notice covers {string.Join(", ", covered.Select(g => g.name))} at {step * 0.3f} s");
                f.H.RunSeconds(0.3f);
            }
        }
        if (takeBonus)
        {
            popup.GetBonus();
            net.EarnReward();
            f.H.RunFrames(1);
            RisesClear("the bonus");
        }
        // Runs in the bonus case too, so there a second notice is checked after the bonus one.
        popup.Next();
        RisesClear("next");
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Takes the smallest and largest coordinates of the four corners, so the result does not
    /// depend on their order. It is compared directly with points from the fixture's Screen method.
    /// </summary>
    private static Rect ScreenRect(GameObject ui)
    {
        var c = new Vector3[4];
        ((RectTransform)ui.transform).GetWorldCorners(c);
        float x0 = c.Min(p => p.x), x1 = c.Max(p => p.x), y0 = c.Min(p => p.y), y1 = c.Max(p => p.y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
