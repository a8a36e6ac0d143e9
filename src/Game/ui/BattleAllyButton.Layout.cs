/*
 * Builds the ally button and, as a separate object, the holder whose BattleAllyButton component
 * switches it on and off.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

public sealed partial class BattleAllyButton
{
    /// <summary>Makes the add-an-ally video button, hidden, and the holder that shows it during a battle.</summary>
    public static BattleAllyButton Build(Transform canvas)
    {
        var holder = UiFactory.Rect(canvas, "battle_ui", new Vector2(0.5f, 0f), new Vector2(10f, 10f));
        var button = ShinyButton(canvas, "btn_add_ally", new Vector2(0.82f, 0.09f), new Vector2(300f, 150f), Purple);
        UiFactory.Text(button.transform, "label", "+1 ALLY", Mid, new Vector2(280f, 70f), 46, Color.white, offset: new Vector2(0f, 18f));
        UiFactory.Text(button.transform, "sub", "WATCH VIDEO", Mid, new Vector2(280f, 50f), 28, Muted, offset: new Vector2(0f, -34f));
        AdBadge(button.transform, new Vector2(0.95f, 0.92f));
        // The level is looked up at each press, so the button follows whichever LevelControl is
        // current and does nothing when there is none.
        button.onClick.AddListener(() => LevelControl.instance?.AddAllyInBattle());
        button.gameObject.SetActive(false);
        // The component sits on the holder because Update doesn't run on an inactive object: on
        // the button itself it could not switch it back on.
        var shower = holder.gameObject.AddComponent<BattleAllyButton>();
        shower.button = button.gameObject;
        return shower;
    }
}
