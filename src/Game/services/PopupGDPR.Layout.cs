/*
 * Builds the whole consent canvas in code and wires it to a PopupGDPR component on the popup root.
 * The notice hangs from the canvas rather than from that root, so it can stay on screen once the
 * popup switches itself off. Everything is assembled while the canvas is inactive, and activation
 * comes last, after the component has its references and the buttons have their handlers.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Services;

public sealed partial class PopupGDPR
{
    public const string Question =
        "Zorblax shows ads from our partners to stay free. May they use data from this computer to pick ads that suit you?";

    /// <summary>
    /// Makes the consent canvas (the ads facade's <c>canvas_GDPR</c>): the popup with its Accept and
    /// Decline buttons, and beside it the thank-you notice, which plays after the popup is hidden.
    /// </summary>
    public static GameObject Build()
    {
        var canvas = UiFactory.Canvas("canvas_GDPR", sortingOrder: 5000);
        // Awake reads main and btn_no, so the canvas stays off until both are set; on an active
        // canvas, AddComponent would run Awake with them still null.
        canvas.gameObject.SetActive(false);
        var (root, main) = PopupFrame(canvas.transform, "PopupGDPR", "YOUR PRIVACY", new Vector2(900f, 1000f), Blue);
        main.GetComponent<Image>()!.type = ImageType.Sliced;
        UiFactory.Text(main, "txt_info", Question, new Vector2(0.5f, 0.62f), new Vector2(800f, 420f), 46, Color.white, bold: false);
        UiFactory.Text(main, "txt_note", "You can play either way.", new Vector2(0.5f, 0.4f), new Vector2(800f, 80f), 38, Muted, bold: false);
        var yes = LabelButton(main, "btn_yes", "Accept", new Vector2(0.5f, 0.25f), new Vector2(560f, 140f), Green, new Vector2(520f, 120f));
        var no = UiFactory.Button<ButtonEffectLogic>(main, "btn_no", "", new Vector2(0.5f, 0.1f), new Vector2(400f, 100f), Grey);
        UiFactory.Text(no.transform, "label", "Decline", Mid, new Vector2(380f, 90f), 44, Color.white);

        var notify = Capsule(canvas.transform, "notify", new Vector2(0.5f, 0.5f), new Vector2(640f, 160f), Toast, 40f);
        UiFactory.Text(notify.transform, "txt", "Thank you", Mid, new Vector2(600f, 140f), 60, Success);
        // Starts hidden; NotifyThanks switches it on after an answer if show_notify_thanks is
        // true.
        notify.gameObject.SetActive(false);

        var popup = root.AddComponent<PopupGDPR>();
        popup.main = main;
        popup.btn_no = no.gameObject;
        popup.notify = notify.rectTransform;
        yes.onClick.AddListener(popup.OnYes);
        no.onClick.AddListener(popup.OnNo);
        canvas.gameObject.SetActive(true);
        return canvas.gameObject;
    }
}
