/*
 * Draws the home screen's buttons from simple shapes and stores them in the fields that the rest
 * of the class updates. BuildButtons makes the top bar, then the side columns; small helpers draw
 * the gear, book and wheel icons. Taps look up the static instace at the moment of the tap, and do
 * nothing while it is null. What is shown or written later, such as key icons, the NEW tag, the
 * countdown and the coin amount, is set by ReloadLevel and the methods it starts, or by the
 * popups' open methods.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

public sealed partial class UIController
{
    /// <summary>Makes the hub's own buttons on <paramref name="canvas"/>: the top row and the two side columns.</summary>
    public void BuildButtons(Transform canvas)
    {
        // Call this once per controller: a second call would append three more slots to keys, and
        // AddKeyUI and GetKey count slots by their place in that list.
        BuildTopBar(canvas);
        BuildSideButtons(canvas);
    }

    private void BuildTopBar(Transform canvas)
    {
        // One row along the top: coins, gems, the lucky-box keys and the settings.
        PanelMoney = CurrencyPanel.BuildCoins(canvas);
        PanelGem = CurrencyPanel.BuildGems(canvas);

        // Key slots: filled icon first, empty icon second. They sit in the top row, clear of the arena below.
        var keyBar = Capsule(canvas, "keys", new Vector2(0.74f, TopRowY), new Vector2(236f, 84f), Palette.Pill, 42f);
        for (int i = 0; i < 3; i++)
        {
            // The anchors 0.2, 0.5 and 0.8 of a 236-wide bar are 70.8 apart, so the 70-wide slots
            // sit side by side without overlapping.
            var slot = UiFactory.Rect(keyBar.transform, "key_" + i, new Vector2(0.2f + i * 0.3f, 0.5f), new Vector2(70f, 70f));
            // The filled icon has to be made first, because AddKeyUI switches child 0 as filled
            // and child 1 as empty.
            KeyIcon(slot, "full", Mid, 70f, Gold);
            KeyIcon(slot, "empty", Mid, 70f, KeyEmpty);
            keys.Add(slot.gameObject);
        }

        var settings = RoundButton(canvas, "btn_setting", new Vector2(0.925f, TopRowY), 92f, PanelLight);
        Gear(settings.transform, 62f);
        settings.onClick.AddListener(() => instace?.ShowSetting());
    }

    private void BuildSideButtons(Transform canvas)
    {
        // Left column: catalogue and summon (the level's gift under them), high enough that the
        // board's back corner stays clear.
        var card = SideButton(canvas, "btn_card", new Vector2(0.09f, 0.845f), Blue, "CARDS");
        Book(card.transform);
        card.onClick.AddListener(() => instace?.ShowDictionary());
        btn_card = card.gameObject;

        var summon = SideButton(canvas, "btn_summon", new Vector2(0.09f, 0.76f), Purple, "SUMMON");
        GemIcon(summon.transform, "icon", Mid, 64f, new Vector2(0f, 12f));
        summon.onClick.AddListener(() => instace?.ShowSummon());
        btn_summon = summon.gameObject;
        var tag = Capsule(summon.transform, "new_summon", new Vector2(0.92f, 0.95f), new Vector2(84f, 44f), Red, 22f);
        UiFactory.Text(tag.transform, "label", "NEW", Mid, new Vector2(84f, 44f), 28, Color.white);
        // The tag starts hidden; ShowNewSummonTag turns it on and opening the summon popup turns
        // it off again.
        tag.gameObject.SetActive(false);
        new_summon = tag.gameObject;

        // Right column: lucky wheel and add coins.
        var wheel = SideButton(canvas, "btn_lucky_wheel", new Vector2(0.91f, 0.76f), Orange, "");
        Wheel(wheel.transform);
        wheel.onClick.AddListener(() => instace?.BtnLuckyWheel());
        // The pill is tall enough for two lines, since CountdownText puts the time on a line below
        // "FREE SPIN".
        var cdPill = UiFactory.Image(wheel.transform, "cd", new Vector2(0.5f, -0.08f), new Vector2(170f, 76f), Palette.Pill);
        cdPill.raycastTarget = false;
        txt_lucky_wheel_cd = UiFactory.Text(cdPill.transform, "txt_lucky_wheel_cd", "FREE SPIN", Mid, new Vector2(170f, 76f), 26, Color.white);
        btn_lucky_wheel = wheel.gameObject;

        var add = SideButton(canvas, "btn_add_coin", new Vector2(0.91f, 0.64f), Green, "");
        CoinIcon(add.transform, "icon", Mid, 70f, new Vector2(0f, 14f));
        AdBadge(add.transform, new Vector2(0.85f, 0.9f));
        // "+0" stands until UpdateAddCoinText has worked out an amount, and it agrees with
        // coin_add_video, which is also 0 until then.
        txt_add_coin = UiFactory.Text(add.transform, "txt_add_coin", "+0", new Vector2(0.5f, 0.18f), new Vector2(150f, 44f), 34, Color.white);
        add.onClick.AddListener(() => instace?.ShowAddCoin());
        btn_add_coin = add.gameObject;
    }

    private static ButtonEffectLogic SideButton(Transform parent, string name, Vector2 anchor, Color color, string label)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, new Vector2(160f, 150f), color);
        b.GetComponent<Image>()!.sprite = Sprite.Rounded("side", 40f);
        Shine(b.transform);
        // The wheel and add-coins buttons pass an empty label because they carry their own
        // changing text, so no label object is made for them.
        if (label.Length > 0) UiFactory.Text(b.transform, "label", label, new Vector2(0.5f, 0.16f), new Vector2(160f, 40f), 28, Color.white);
        return b;
    }

    private static void Gear(Transform parent, float size)
    {
        // Each bar crosses the centre and so gives two teeth: four bars at 0, 45, 90 and 135
        // degrees make eight.
        for (int i = 0; i < 4; i++)
        {
            var tooth = UiFactory.Image(parent, "tooth_" + i, Mid, new Vector2(size * 0.28f, size), Color.white);
            tooth.raycastTarget = false;
            tooth.transform.localEulerAngles = new Vector3(0f, 0f, i * 45f);
        }
        UiFactory.Image(parent, "hub", Mid, new Vector2(size * 0.75f, size * 0.75f), Color.white, sprite: UiFactory.CircleSprite).raycastTarget = false;
        // Painted in the settings button's own colour and made last, so it covers the hub and
        // looks like a hole through the gear.
        UiFactory.Image(parent, "hole", Mid, new Vector2(size * 0.32f, size * 0.32f), PanelLight, sprite: UiFactory.CircleSprite).raycastTarget = false;
    }

    private static void Book(Transform parent)
    {
        var cover = UiFactory.Image(parent, "book", new Vector2(0.5f, 0.6f), new Vector2(70f, 80f), Color.white, sprite: Sprite.Rounded("book", 10f));
        cover.raycastTarget = false;
        // Spine and lines use the blue of the card button, so they look cut out of the white
        // cover.
        UiFactory.Image(cover.transform, "spine", new Vector2(0.15f, 0.5f), new Vector2(12f, 80f), Blue).raycastTarget = false;
        UiFactory.Image(cover.transform, "line1", new Vector2(0.58f, 0.65f), new Vector2(36f, 8f), Blue).raycastTarget = false;
        UiFactory.Image(cover.transform, "line2", new Vector2(0.58f, 0.45f), new Vector2(36f, 8f), Blue).raycastTarget = false;
    }

    private static void Wheel(Transform parent)
    {
        var rim = UiFactory.Image(parent, "wheel", new Vector2(0.5f, 0.56f), new Vector2(110f, 110f), Color.white, sprite: UiFactory.CircleSprite);
        rim.raycastTarget = false;
        Color[] slices = { Red, Gold, Green, Blue };
        for (int i = 0; i < 4; i++)
        {
            // Each slice is a full 96-wide disc cut to a quarter and turned by a further 90
            // degrees, so the four colours close the circle. The 110-wide rim leaves a white ring
            // 7 wide around them.
            var s = UiFactory.Image(rim.transform, "slice_" + i, Mid, new Vector2(96f, 96f), slices[i], sprite: UiFactory.CircleSprite);
            s.type = ImageType.Filled;
            s.fillMethod = FillMethod.Radial360;
            s.fillAmount = 0.25f;
            s.transform.localEulerAngles = new Vector3(0f, 0f, i * 90f);
            s.raycastTarget = false;
        }
        UiFactory.Image(rim.transform, "hub", Mid, new Vector2(26f, 26f), Color.white, sprite: UiFactory.CircleSprite).raycastTarget = false;
    }
}
