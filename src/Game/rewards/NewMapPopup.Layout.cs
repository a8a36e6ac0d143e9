/*
 * Builds the popup's widgets and fills the maps list in index order, so that Show can switch on
 * the one picture whose list position equals the map index it receives.
 */
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class NewMapPopup
{
    /// <summary>Makes the new-map popup, hidden, with one picture per map.</summary>
    public static NewMapPopup Build(Transform parent)
    {
        var popup = Popup<NewMapPopup>(parent, "NewMapPopup", "NEW MAP", new Vector2(860f, 900f), Green);
        var main = (RectTransform)popup.main;
        CloseButton(main, () => popup.Hide());
        for (int m = 0; m < 11; m++)
        {
            // The tint moves evenly through the eleven maps: m / 10f is 0 for map_0 (Green), 0.5
            // for map_5 and 1 for map_10 (Purple).
            var pic = UiFactory.Image(main, "map_" + m, new Vector2(0.5f, 0.45f), new Vector2(700f, 500f), Color.Lerp(Green, Purple, m / 10f));
            UiFactory.Text(pic.transform, "label", "MAP " + (m + 1), Mid, new Vector2(600f, 120f), 80, Color.white);
            pic.gameObject.SetActive(false);
            popup.maps.Add(pic.gameObject);
        }
        return popup;
    }
}
