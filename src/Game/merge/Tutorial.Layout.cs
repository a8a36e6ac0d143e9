using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;

namespace Zorblax.Game.Merge;

public sealed partial class Tutorial
{
    /// <summary>
    /// Makes the tutorial for <paramref name="lc"/>: the dimming overlay in the start panel under
    /// the buy bar, a pointing hand as the last child of each coin buy button, and the move and
    /// merge arrows over the board.
    /// </summary>
    public static Tutorial Build(LevelControl lc, Transform startUi, Transform buyBar, TutorialTuning tuning)
    {
        // The tutorial itself stays live while a new player's start panel hides its other children.
        var anchor = UiFactory.Rect(startUi.parent ?? startUi, "Tutorial", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var tutorial = anchor.gameObject.AddComponent<Tutorial>();
        tutorial.tuning = tuning;

        // The overlay lies under the buy buttons, so the one the hand shows stays bright and pressable.
        var fade = UiFactory.FillImage(startUi, "fade_button", TutorialFade);
        fade.transform.SetSiblingIndex(buyBar.GetSiblingIndex());
        UiFactory.Text(fade.transform, "hint", "TAP TO BUY A UNIT", new Vector2(0.5f, 0.34f), new Vector2(900f, 90f), 54, Color.white);
        fade.gameObject.SetActive(false);
        tutorial.fade_button = fade.gameObject;

        // Each hand points down at its button from the inner upper corner: clear of the screen's
        // sides and of a banner along the bottom.
        if (lc.buyBar?.buy_human is { } human) Hand(human.transform, fromLeft: true);
        if (lc.buyBar?.buy_animal is { } animal) Hand(animal.transform, fromLeft: false);

        tutorial.arrow_move_animal = Arrow("arrow_move_animal", Green);
        tutorial.arrow_merge = Arrow("arrow_merge", Gold);
        lc.tutorial = tutorial;
        return tutorial;
    }

    /// <summary>A white hand pointing at the button's centre from an upper corner, added as the button's last child.</summary>
    private static void Hand(Transform button, bool fromLeft)
    {
        float side = fromLeft ? 1f : -1f;
        var hand = UiFactory.Rect(button, HandPart, new Vector2(fromLeft ? 0.15f : 0.85f, 0.95f), new Vector2(120f, 150f), new Vector2(-10f * side, 40f));
        hand.localEulerAngles = new Vector3(0f, 0f, 180f + 35f * side);
        var finger = UiFactory.Image(hand, "finger", new Vector2(0.38f, 0.72f), new Vector2(34f, 84f), Color.white);
        finger.sprite = Sprite.Rounded("finger", 17f);
        var palm = UiFactory.Image(hand, "palm", new Vector2(0.52f, 0.32f), new Vector2(92f, 96f), Color.white);
        palm.sprite = Sprite.Rounded("palm", 34f);
        var cuff = UiFactory.Image(hand, "cuff", new Vector2(0.56f, 0.02f), new Vector2(80f, 30f), Blue);
        foreach (var img in new[] { finger, palm, cuff }) img.raycastTarget = false;
        hand.gameObject.AddComponent<PointingHand>().tap = new Vector2(16f * side, -20f);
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
