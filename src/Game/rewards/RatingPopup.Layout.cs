using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class RatingPopup
{
    /// <summary>How far below the screen's middle the panel stands, in canvas units.</summary>
    public const float NoticeClearance = -300f;

    /// <summary>Makes the rating popup, hidden: five stars and the rate button.</summary>
    public static RatingPopup Build(Transform parent)
    {
        var popup = Popup<RatingPopup>(parent, "RatingPopup", "RATE US", new Vector2(880f, 720f), Gold);
        var main = (RectTransform)popup.main;
        // The win popup opens it and stays over it until its next step, which shows a "+N coin"
        // notice: the panel stands low, its top under where notices rise and all of it within
        // the win popup's panel, so nothing of it peeks out before and the notice covers no title.
        main.anchoredPosition = new Vector2(0f, NoticeClearance);
        CloseButton(main, () => popup.Hide());
        popup.txt_title = UiFactory.Text(main, "txt_title", "", new Vector2(0.5f, 0.7f), new Vector2(800f, 90f), 54, Color.white);
        for (int i = 0; i < 5; i++)
        {
            int count = i + 1;
            var star = UiFactory.Button<ButtonEffectLogic>(main, "star_" + i, "", new Vector2(0.14f + i * 0.18f, 0.46f), new Vector2(140f, 140f), Clear);
            UiFactory.Text(star.transform, "empty", "\u2605", Mid, new Vector2(140f, 140f), 130, PanelLight);
            var full = UiFactory.Text(star.transform, "full", "\u2605", Mid, new Vector2(140f, 140f), 130, Gold);
            full.gameObject.SetActive(false);
            star.onClick.AddListener(() => popup.SelectStar(count));
            popup.stars.Add(full.gameObject);
        }
        popup.hand = UiFactory.Text(main, "hand", "TAP A STAR", new Vector2(0.5f, 0.3f), new Vector2(600f, 60f), 36, Muted).gameObject;
        var rate = LabelButton(main, "btn_rate", "RATE", new Vector2(0.5f, 0.13f), new Vector2(420f, 130f), Green, new Vector2(400f, 120f), 60);
        rate.onClick.AddListener(() => popup.RateUs());
        return popup;
    }
}
