/*
 * Builds the toast in code: a root that carries the component, a capsule that Show moves, and the
 * text inside it.
 */
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Foundation;

public sealed partial class NotiPopup
{
    /// <summary>Makes the notice toast, hidden, and makes it the one instance.</summary>
    public static NotiPopup Build(Transform parent)
    {
        var root = UiFactory.Rect(parent, "NotiPopup", new Vector2(0.5f, 0.58f), new Vector2(900f, 120f));
        var main = Capsule(root, "main", Mid, new Vector2(900f, 120f), Palette.Toast, 60f);
        var noti = root.gameObject.AddComponent<NotiPopup>();
        noti.main = main.rectTransform;
        noti.txtNoti = UiFactory.Text(main.transform, "txtNoti", "", Mid, new Vector2(860f, 110f), 48, Color.white);
        // Hidden only once its parts are wired; Show activates the object again for each notice.
        root.gameObject.SetActive(false);
        instance = noti;
        return noti;
    }
}
