/*
 * Builds the new-unit popup and hands it the text fields and pictures that Show fills in. The
 * pictures are stacked on one stage, switched off, and listed by evolution index, so Show only has
 * to switch on the one it is asked for. The coin button leads to ShowAddCoin, which pays the bonus
 * for a video.
 */
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class NewLevelPopup
{
    /// <summary>Makes the new-unit popup, hidden, with one picture per level of each family, </summary>
    public static NewLevelPopup Build(Transform parent, AnimalLevelData units)
    {
        var popup = Popup<NewLevelPopup>(parent, "NewLevelPopup", "NEW UNIT!", new Vector2(880f, 1120f), Gold);
        var main = (RectTransform)popup.main;
        popup.AnimalLevelData = units;
        CloseButton(main, () => popup.Hide());
        var stage = UiFactory.Rect(main, "models", new Vector2(0.5f, 0.66f), new Vector2(300f, 300f));
        // Each pass adds one picture to both lists, so index e means the same evolution level in
        // animals and humans.
        for (int e = 0; e < ContentLoader.EvolutionCount; e++)
        {
            var a = UnitIcon(stage, Mid, 260f, animal: true, e);
            a.SetActive(false);
            popup.animals.Add(a);
            var h = UnitIcon(stage, Mid, 260f, animal: false, e);
            h.SetActive(false);
            popup.humans.Add(h);
        }
        popup.txt_name = UiFactory.Text(main, "txt_name", "", new Vector2(0.5f, 0.44f), new Vector2(800f, 90f), 60, Color.white);
        var stats = UiFactory.Rect(main, "stats", new Vector2(0.5f, 0.34f), new Vector2(700f, 90f));
        popup.txt_damage = Stat(stats, "damage", new Vector2(0.25f, 0.5f), Red);
        popup.txt_hp = Stat(stats, "hp", new Vector2(0.75f, 0.5f), Green);
        var add = ShinyButton(main, "btn_add_coin", new Vector2(0.5f, 0.14f), new Vector2(520f, 150f), Purple);
        AdBadge(add.transform, new Vector2(0.1f, 0.5f));
        CoinIcon(add.transform, "icon", new Vector2(0.32f, 0.5f), 70f);
        // The zero is a placeholder until Show's delayed call writes the bonus, half a second
        // after opening.
        popup.txt_add_coin = UiFactory.Text(add.transform, "txt_add_coin", "0", new Vector2(0.65f, 0.5f), new Vector2(300f, 120f), 64, Color.white);
        add.onClick.AddListener(() => popup.ShowAddCoin());
        return popup;
    }
}
