using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The tutorial's objects: the dimming overlay under the buy buttons, a pointing hand as the
/// last child of each coin buy button, and the move and merge arrows over the board.
/// </summary>
public static class TutorialScene
{
    public static readonly Color Fade = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Color MoveArrow = Color.Hex(0x2ECC71);
    public static readonly Color MergeArrow = Color.Hex(0xFFC93C);

    /// <summary>Builds the tutorial in <paramref name="startUi"/> and wires it to <paramref name="lc"/>.</summary>
    public static Tutorial Build(LevelControl lc, Transform startUi, Transform buyBar)
    {
        // The tutorial itself stays live while a new player's start panel hides its other children.
        var anchor = UiFactory.Rect(startUi.parent ?? startUi, "Tutorial", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var tutorial = anchor.gameObject.AddComponent<Tutorial>();
        tutorial.tuning = GameContent.Current?.Tutorial ?? new TutorialTuning();

        // The overlay lies under the buy buttons, so the one the hand shows stays bright and pressable.
        var fade = UiFactory.FillImage(startUi, "fade_button", Fade);
        fade.transform.SetSiblingIndex(buyBar.GetSiblingIndex());
        UiFactory.Text(fade.transform, "hint", "TAP TO BUY A UNIT", new Vector2(0.5f, 0.34f), new Vector2(900f, 90f), 54, Color.white);
        fade.gameObject.SetActive(false);
        tutorial.fade_button = fade.gameObject;

        if (lc.buy_human is not null) Hand(lc.buy_human.transform);
        if (lc.buy_animal is not null) Hand(lc.buy_animal.transform);

        tutorial.arrow_move_animal = Arrow("arrow_move_animal", MoveArrow);
        tutorial.arrow_merge = Arrow("arrow_merge", MergeArrow);

        tutorial.CoinsGiven += (total, from) =>
        {
            var panel = PanelMoney.instance;
            if (panel is null || !panel) return;
            panel.CountCoin(total);
            panel.Animated(from);
        };
        lc.tutorial = tutorial;
        return tutorial;
    }

    /// <summary>A white hand pointing up at the button's centre, added as the button's last child.</summary>
    private static void Hand(Transform button)
    {
        var hand = UiFactory.Rect(button, "hand", new Vector2(0.5f, 0.5f), new Vector2(120f, 150f), new Vector2(24f, -40f));
        var finger = UiFactory.Image(hand, "finger", new Vector2(0.38f, 0.72f), new Vector2(34f, 84f), Color.white);
        finger.sprite = Sprite.Rounded("finger", 17f);
        var palm = UiFactory.Image(hand, "palm", new Vector2(0.52f, 0.32f), new Vector2(92f, 96f), Color.white);
        palm.sprite = Sprite.Rounded("palm", 34f);
        var cuff = UiFactory.Image(hand, "cuff", new Vector2(0.56f, 0.02f), new Vector2(80f, 30f), Color.Hex(0x3498DB));
        foreach (var img in new[] { finger, palm, cuff }) img.raycastTarget = false;
        hand.gameObject.AddComponent<PointingHand>();
        hand.SetAsLastSibling();
        hand.gameObject.SetActive(false);
    }

    /// <summary>An arrow lying over the board; the tutorial points it from cell to cell.</summary>
    private static GameObject Arrow(string name, Color color)
    {
        var root = new GameObject(name);
        var arrow = root.AddComponent<BoardArrow>();
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        arrow.body = body.transform;
        arrow.shaft = Primitives.Create(PrimitiveType.Cube, "shaft", body.transform, Vector3.zero, new Vector3(0.35f, 0.12f, 1f), color).transform;
        var head = Primitives.Create(PrimitiveType.Cone, "head", body.transform, Vector3.zero, new Vector3(0.9f, 0.7f, 0.9f), color).transform;
        // The cone points up; lay it down along the arrow.
        head.localRotation = Quaternion.Euler(90f, 0f, 0f);
        arrow.head = head;
        root.SetActive(false);
        return root;
    }
}
