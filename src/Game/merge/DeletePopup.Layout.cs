/*
 * Builds the confirmation panel in code and loads the unit pictures that Show picks from.
 * GridSelection opens it after a drop on the delete zone; DELETE runs Confirm, and KEEP only
 * closes it.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

public sealed partial class DeletePopup
{
    /// <summary>Makes the delete confirmation, hidden.</summary>
    public static DeletePopup Build(Transform canvas)
    {
        var root = UiFactory.FillImage(canvas, "DeletePopup", Palette.DeleteShade);
        root.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<DeletePopup>();
        var main = UiFactory.Image(root.transform, "main", Widgets.Mid, new Vector2(800f, 700f), Palette.DeletePanel);
        popup.main = main.transform;
        UiFactory.Text(main.transform, "title", "DELETE THIS UNIT?", new Vector2(0.5f, 0.85f), new Vector2(760f, 100f), 60, Color.white);
        popup.img_icon = UiFactory.Image(main.transform, "img_icon", new Vector2(0.5f, 0.52f), new Vector2(300f, 300f), Color.white);
        popup.img_icon.preserveAspect = true;
        // Show uses the unit's evolution number as the index into these lists, so they must be
        // filled in evolution order from e1 at 0.
        for (int e = 0; e < ContentLoader.EvolutionCount; e++)
        {
            // The picture of the unit's own model, shown at the sprite's own size.
            popup.animals.Add(Sprite.Icon(Widgets.UnitIconName(true, e), 300, 300));
            popup.humans.Add(Sprite.Icon(Widgets.UnitIconName(false, e), 300, 300));
        }
        var yes = UiFactory.Button<ButtonEffectLogic>(main.transform, "btn_confirm", "DELETE", new Vector2(0.28f, 0.14f), new Vector2(300f, 130f), Palette.Red);
        // Confirm checks that the unit is still among the level's allies before removing it.
        yes.onClick.AddListener(popup.Confirm);
        var no = UiFactory.Button<ButtonEffectLogic>(main.transform, "btn_close", "KEEP", new Vector2(0.72f, 0.14f), new Vector2(300f, 130f), Palette.Grey);
        // Nothing needs undoing here, since GridSelection applies the drop before it opens the
        // popup.
        no.onClick.AddListener(popup.Hide);
        return popup;
    }
}
