/*
 * Creates the bonus offer's widgets in code and hands the popup the references its other methods
 * use. Build wires each button to a handler that looks the popup up at press time, then stores the
 * button objects for Show to switch on and off. The badge, the line and the play buttons belong
 * together: Update redraws the line each frame from the badge's anchor to line_target.
 */
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class BonusLevelPopup
{
    /// <summary>Makes the bonus-level offer, hidden: play free or by video, or decline.</summary>
    public static BonusLevelPopup Build(Transform parent)
    {
        var popup = Popup<BonusLevelPopup>(parent, "BonusLevelPopup", "BONUS LEVEL", new Vector2(880f, 900f), Gold);
        var main = (RectTransform)popup.main;
        // The message sits on its own card, which the gold line below passes behind.
        var card = UiFactory.Image(main, "info_card", new Vector2(0.5f, 0.62f), new Vector2(800f, 180f), PanelLight);
        card.raycastTarget = false;
        UiFactory.Text(card.transform, "info", "Link your allies into one giant and win big!", Mid, new Vector2(760f, 170f), 46, Color.white);
        var free = LabelButton(main, "btn_go_free", "PLAY FREE", new Vector2(0.5f, 0.32f), new Vector2(480f, 140f), Green, new Vector2(460f, 120f));
        free.onClick.AddListener(() => popup.GoBonusLevelFree());
        popup.btn_go_free = free.gameObject;
        // Takes the same anchor and size as the free button, so the two must not be active
        // together; Show picks by play_bonus_level_count, free at 0 and video otherwise.
        var video = ShinyButton(main, "btn_go_by_video", new Vector2(0.5f, 0.32f), new Vector2(480f, 140f), Purple);
        AdBadge(video.transform, new Vector2(0.12f, 0.5f));
        UiFactory.Text(video.transform, "label", "PLAY", Mid, new Vector2(400f, 120f), 56, Color.white, offset: new Vector2(30f, 0f));
        video.onClick.AddListener(() => popup.GoBonusLevelByVideo());
        popup.btn_go_by_video = video.gameObject;
        var close = UiFactory.Button<ButtonEffectLogic>(main, "btn_close", "", new Vector2(0.5f, 0.12f), new Vector2(360f, 100f), Grey);
        UiFactory.Text(close.transform, "label", "No thanks", Mid, new Vector2(340f, 90f), 44, Color.white);
        close.onClick.AddListener(() => popup.Hide());
        popup.btn_close = close.gameObject;

        // A gold line from the giant's badge down to the play buttons, kept pointing at them.
        GemIcon(main, "badge", new Vector2(0.5f, 0.8f), 110f);
        var line = UiFactory.Image(main, "line", new Vector2(0.5f, 0.8f), new Vector2(10f, 8f), GoldDark);
        line.raycastTarget = false;
        // With the pivot on the left edge, the line grows and turns about its start. Update sets
        // only its length and angle; a target straight below gives about -90 degrees, and the
        // height of 8 stays.
        line.rectTransform.pivot = new Vector2(0f, 0.5f);
        line.transform.SetSiblingIndex(0);
        popup.line = line.rectTransform;
        // The free button serves as target even while hidden, because the video button stands on
        // the same spot.
        popup.line_target = free.transform;
        return popup;
    }
}
