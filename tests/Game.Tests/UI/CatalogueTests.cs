/*
 * Checks the summon popup and the catalogue popup against the level data that the home fixture
 * loads. Each test stores the player's reached level in PrefData before it opens a popup, then
 * compares the rows or cards with the entries of animal_level_data. The layout test measures
 * world-space boxes with the private Box record, after running frames so that the popup has
 * settled. UIController.instace is the shared hub through which the tests reach the popups, so a
 * HomeFixture has to exist first.
 */
using System.Globalization;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Tests.UI;

public class CatalogueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(15)]
    public void SummonRowsRunFromTheTopLevelDownAndShowOnlyReachedLevels(int reached)
    {
        var f = new HomeFixture();
        PrefData.animal_level = reached;
        var popup = UIController.instace!.SummonPopup!;
        popup.Show(null);
        int n = popup.animal_items.Count;
        var entries = f.Lc.animal_level_data.animal_levels;
        for (int i = 0; i < n; i++)
        {
            // Rows run opposite to the data: with 15 rows, row 0 stands for entry 14 (level 15)
            // and row 14 for entry 0. With 4 levels reached, only rows 11 to 14 are active.
            int e = n - 1 - i;
            Assert.Equal(e < reached, popup.animal_items[i].gameObject.activeSelf);
            // This is the same as e == reached - 1, so the summon mark sits on the highest reached
            // row alone.
            Assert.Equal(reached == n - i, popup.animal_summons[i]!.activeSelf);
            Assert.Equal(entries[e].name, popup.animal_names[i]!.text);
            Assert.Equal(entries[e].cost_gem.ToString(CultureInfo.InvariantCulture), popup.animal_gems[i]!.text);
        }
        Assert.Equal(Utils.GetNumberAroundString(entries[0].hp), popup.animal_hps[n - 1]!.text);
    }

    [Fact]
    public void TappingTheTopSummonRowAsksForTheHighestLevel()
    {
        var f = new HomeFixture();
        PrefData.animal_level = 15;
        var popup = UIController.instace!.SummonPopup!;
        popup.Show(null);
        // The balance changes while the popup stays open, so both taps show that the gems are
        // checked at the press and not when the rows are filled.
        PrefData.gem = 0;
        popup.animal_items[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("Not enough gem", NotiPopup.lastNoti);
        PrefData.gem = 100_000;
        popup.animal_items[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.Contains(f.Lc.allies, a => a.evolution == Zorblax.Game.Data.evolution.e15);
    }

    [Fact]
    public void TheCatalogueNamesReachedLevelsAndLocksTheRest()
    {
        var f = new HomeFixture();
        PrefData.human_level = 2;
        var popup = UIController.instace!.DictionaryPopup!;
        popup.Show(null);
        popup.ShowHuman();
        Assert.True(popup.human!.activeSelf);
        Assert.False(popup.animal!.activeSelf);
        var entries = f.Lc.animal_level_data.human_levels;
        for (int i = 0; i < popup.human_items.Count; i++)
        {
            // The stored level counts from one and the index from zero: level 2 unlocks indices 0
            // and 1, and index 2 is the first locked one.
            Assert.Equal(i >= 2, popup.human_locks[i]!.activeSelf);
            Assert.Equal(i < 2, popup.human_unlocks[i]!.activeSelf);
            Assert.Equal(i < 2 ? entries[i].name : "LOCKED", popup.human_names[i]!.text);
        }
        popup.ShowEnemy();
        Assert.False(popup.human.activeSelf);
        Assert.True(popup.img_active_animal!.activeSelf && popup.img_active_human!.activeSelf);
    }

    [Fact]
    public void The_catalogues_cards_lie_apart_inside_the_panel_below_its_tabs_each_with_its_picture_inside()
    {
        var f = new HomeFixture();
        PrefData.animal_level = 15;
        PrefData.human_level = 15;
        var popup = UIController.instace!.DictionaryPopup!;
        popup.Show(null);
        f.H.RunFrames(40);
        var panel = Box.Of(popup.main.gameObject);
        var tabs = Box.Of(popup.img_active_animal!);
        foreach (var (cards, show) in new[] { (popup.animal_items, (Action)popup.ShowAnimal), (popup.human_items, popup.ShowHuman) })
        {
            show();
            f.H.RunFrames(2);
            var boxes = cards.Select(c => Box.Of(c.gameObject)).ToList();
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                Assert.True(panel.Holds(b) && b.Y1 <= tabs.Y0, $"card {i + 1} {b} outside the panel {panel} or over the tabs {tabs}");
                // Starting j after i compares each pair once and never a card with itself.
                for (int j = i + 1; j < boxes.Count; j++) Assert.False(b.Overlaps(boxes[j]), $"cards {i + 1} and {j + 1} overlap");
                // Single fails unless the card has exactly one icon image, and inactive children
                // are searched too.
                var picture = Box.Of(cards[i].GetComponentsInChildren<Image>(true).Single(img => img.sprite?.shape == SpriteShape.Icon).gameObject);
                Assert.True(b.Holds(picture), $"card {i + 1}'s picture {picture} leaves the card {b}");
            }
        }
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static Box Of(GameObject ui)
        {
            // GetWorldCorners fills the array clockwise from the bottom left, so corners 0 and 2
            // are the opposite ends of an unrotated rectangle.
            var c = new Vector3[4];
            ((RectTransform)ui.transform).GetWorldCorners(c);
            return new Box(c[0].x, c[0].y, c[2].x, c[2].y);
        }

        /// <summary>
        /// Shared edges count as inside here, while Overlaps is strict, so boxes that merely touch
        /// do not overlap.
        /// </summary>
        public bool Holds(Box b) => b.X0 >= X0 && b.X1 <= X1 && b.Y0 >= Y0 && b.Y1 <= Y1;

        public bool Overlaps(Box b) => b.X0 < X1 && X0 < b.X1 && b.Y0 < Y1 && Y0 < b.Y1;
    }
}
