/*
 * Builds the settings popup from code and fills the fields the other half of the class works on.
 * Build makes the window, three switches and a row of test controls, and links taps to Sound,
 * Music, Vibrate and Go. The popup's OnEnable then hides the test controls and sets each switch
 * from the saved preferences, so nothing here reads a preference.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

public sealed partial class SettingPopup
{
    /// <summary>Makes the settings popup, hidden: three switches and the hidden test controls.</summary>
    public static SettingPopup Build(Transform parent)
    {
        var popup = Popup<SettingPopup>(parent, "SettingPopup", "SETTINGS", new Vector2(860f, 780f), PanelLight);
        var main = (RectTransform)popup.main;
        CloseButton(main, () => popup.Hide());
        popup.sound = Switch(main, "sound", "SOUND", 0.69f, () => popup.Sound());
        popup.music = Switch(main, "music", "MUSIC", 0.465f, () => popup.Music());
        popup.vibrate = Switch(main, "vibrate", "VIBRATION", 0.24f, () => popup.Vibrate());

        // The hidden test controls.
        var input = UiFactory.Image(main, "input", new Vector2(0.35f, 0.07f), new Vector2(300f, 80f), Color.white);
        var field = input.gameObject.AddComponent<InputField>();
        // The keyboard filter is not the real check: Go passes the text to TryParseLevel, which
        // refuses zero, signs and numbers past the level count.
        field.contentType = ContentType.IntegerNumber;
        field.textComponent = UiFactory.Text(input.transform, "text", "", Mid, new Vector2(280f, 70f), 40, Panel);
        popup.input = field;
        var go = UiFactory.Button<ButtonEffectLogic>(main, "go_level_btn", "GO", new Vector2(0.72f, 0.07f), new Vector2(200f, 80f), Green);
        go.onClick.AddListener(() => popup.Go());
        popup.go_level_btn = go.gameObject;
        popup.btn_turn_on_off_ui = UiFactory.Button<ButtonEffectLogic>(main, "btn_turn_on_off_ui", "UI", new Vector2(0.15f, 0.07f), new Vector2(120f, 80f), Grey).gameObject;
        popup.btn_turn_on_off_character = UiFactory.Button<ButtonEffectLogic>(main, "btn_turn_on_off_character", "CH", new Vector2(0.9f, 0.07f), new Vector2(120f, 80f), Grey).gameObject;
        return popup;
    }

    // A switch: child 0 is the "on" picture, child 1 the "off" picture.
    private static Transform Switch(RectTransform main, string name, string label, float y, Action onClick)
    {
        UiFactory.Text(main, name + "_label", label, new Vector2(0.3f, y), new Vector2(400f, 100f), 52, Color.white, TextAnchor.MiddleLeft, new Vector2(40f, 0f));
        var sw = UiFactory.Button<ButtonEffectLogic>(main, name, "", new Vector2(0.75f, y), new Vector2(220f, 100f), Clear);
        // The order of these two calls matters: ShowSwitch turns on child 0 for "on" and child 1
        // for "off", so swapping them, or adding a child before them, would show the wrong state.
        SwitchFace(sw.transform, "on", Green, 0.75f, "ON", 0.3f);
        SwitchFace(sw.transform, "off", Grey, 0.25f, "OFF", 0.7f);
        sw.onClick.AddListener(onClick);
        return sw.transform;
    }

    private static void SwitchFace(Transform sw, string name, Color color, float knobX, string text, float textX)
    {
        var face = UiFactory.Image(sw, name, Mid, new Vector2(220f, 100f), color);
        face.sprite = Sprite.Rounded("switch", 50f);
        // Faces and knobs ignore touches so that a tap reaches the clear button of the same size
        // beneath, which holds the listener.
        face.raycastTarget = false;
        UiFactory.Image(face.transform, "knob", new Vector2(knobX, 0.5f), new Vector2(84f, 84f), Color.white, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Text(face.transform, "txt", text, new Vector2(textX, 0.5f), new Vector2(100f, 80f), 36, Color.white);
    }
}
