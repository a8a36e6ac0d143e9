/*
 * Builds the runner HUD in code and fills the fields that the other half of the class switches on
 * and off. Build makes the joystick area first, then the level text, the play button and the lose
 * panel, so the later ones lie over the joystick. The buttons only forward to PlayGameRun, Revive
 * and PlayAgain, where the behaviour is.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Runner;

public sealed partial class Run_CanvasController
{
    public const string PlayLabel = "PLAY";
    public const string SteerHint = "Drag left and right to steer";
    public const string LostTitle = "SQUAD LOST";
    public const string ReviveLabel = "REVIVE";
    public const string PlayAgainLabel = "PLAY AGAIN";

    /// <summary>The joystick that steers the squad.</summary>
    public Joystick? joystick;

    /// <summary>The level's number at the top of the runner screen.</summary>
    public Text? txtLevel;

    /// <summary>
    /// The runner HUD on its own canvas: the joystick area over the lower screen, the play button
    /// with its hint, and the lose panel with revive and play again.
    /// </summary>
    public static Run_CanvasController Build()
    {
        var canvas = UiFactory.Canvas("RunnerHUD", sortingOrder: 8);
        var hud = canvas.gameObject.AddComponent<Run_CanvasController>();

        // The joystick takes a press anywhere in the lower part of the screen.
        var joyArea = UiFactory.Image(canvas.transform, "btnCanvasJoy", new Vector2(0.5f, 0.33f), new Vector2(1080f, 1260f), Clear);
        // The anchors span the full width and the lower 66 percent of the height; the zero
        // sizeDelta then makes the area exactly that large, replacing the size passed above.
        joyArea.rectTransform.anchorMin = new Vector2(0f, 0f);
        joyArea.rectTransform.anchorMax = new Vector2(1f, 0.66f);
        joyArea.rectTransform.sizeDelta = Vector2.zero;
        var ring = UiFactory.Image(joyArea.transform, "background", new Vector2(0f, 0f), new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.18f), sprite: UiFactory.CircleSprite);
        // The ring and the knob take no presses themselves, so a touch on them still reaches the
        // area that holds the Joystick.
        ring.raycastTarget = false;
        var knob = UiFactory.Image(ring.transform, "handle", Mid, new Vector2(130f, 130f), new Color(1f, 1f, 1f, 0.55f), sprite: UiFactory.CircleSprite);
        knob.raycastTarget = false;
        var joy = joyArea.gameObject.AddComponent<Joystick>();
        joy.joystickType = JoystickType.Floating;
        // Run_Control reads only the stick's Horizontal value, so the vertical axis is left out.
        joy.axisOptions = AxisOptions.Horizontal;
        joy.background = ring.rectTransform;
        joy.handle = knob.rectTransform;
        hud.btnCanvasJoy = joyArea.gameObject;
        hud.joystick = joy;

        hud.txtLevel = UiFactory.Text(canvas.transform, "txt_level", "LEVEL 1", new Vector2(0.5f, 0.89f), new Vector2(800f, 110f), 78, Color.white);

        var play = LabelButton(canvas.transform, "btnPlay", PlayLabel, new Vector2(0.5f, 0.3f), new Vector2(520f, 180f), Green, new Vector2(500f, 160f), 86);
        // Instance is looked up at the press, so the click goes to the HUD that is current then
        // and does nothing when there is none.
        play.onClick.AddListener(() => Instance?.PlayGameRun());
        UiFactory.Text(play.transform, "hint", SteerHint, new Vector2(0.5f, -0.45f), new Vector2(900f, 80f), 44, Color.white);
        hud.btnPlay = play.gameObject;

        var lose = UiFactory.FillImage(canvas.transform, "lose", Shade);
        var card = UiFactory.Image(lose.transform, "main", Mid, new Vector2(860f, 760f), Panel);
        UiFactory.Text(card.transform, "title", LostTitle, new Vector2(0.5f, 0.84f), new Vector2(800f, 120f), 78, Failure);
        UiFactory.Text(card.transform, "info", "Watch a video to go on with one soldier", new Vector2(0.5f, 0.66f), new Vector2(780f, 80f), 40, Muted, bold: false);
        var revive = LabelButton(card.transform, "btn_revive", ReviveLabel, new Vector2(0.5f, 0.43f), new Vector2(520f, 160f), Orange, new Vector2(480f, 140f), 70);
        AdBadge(revive.transform, new Vector2(0.92f, 0.82f));
        revive.onClick.AddListener(() => Instance?.Revive());
        var again = LabelButton(card.transform, "btn_no_thanks", PlayAgainLabel, new Vector2(0.5f, 0.16f), new Vector2(440f, 120f), Grey, new Vector2(420f, 110f), 54);
        again.onClick.AddListener(() => Instance?.PlayAgain());
        // Kept apart from the panel because LoseRun shows this button three seconds later than the
        // rest.
        hud.noThank = again.gameObject;
        hud.lose = lose.gameObject;
        // Hidden until LoseRun; the play button stays visible, because PlayGameRun starts a run
        // only while it is active.
        lose.gameObject.SetActive(false);

        KeepCorners(canvas.transform);
        return hud;
    }
}
