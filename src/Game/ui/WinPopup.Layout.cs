/*
 * Lays out the battle result popup in code and hands its parts to the fields that Show, TakeBonus
 * and Next work on. Build makes the win and the lose version together in one tree, and Show later
 * switches between them, so nothing is rebuilt per battle. BuildBonus adds the bonus offer and
 * links its needle, amount and video button. Texts such as "+0" and "0%" are placeholders until
 * Show writes the battle's values.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

public sealed partial class WinPopup
{
    /// <summary>Makes the result popup under <paramref name="parent"/>, hidden.</summary>
    public static WinPopup Build(Transform parent, LevelData? levelData, ResultTuning factors)
    {
        var (root, main) = PopupFrame(parent, "WinPopup", "", new Vector2(940f, 1360f), Green);
        // Goes inactive before the component is added, so OnEnable does not run while the fields
        // are still unset; it runs when the popup is activated, and by then txt_x10 exists for it
        // to fill.
        root.SetActive(false);
        var popup = root.AddComponent<WinPopup>();
        popup.main = main;
        // May be null: LevelGem then reads the level list from the running LevelControl. The
        // factor tables below have no such fallback, and Show throws without them.
        popup.level_data = levelData;
        popup.result_tuning = factors;
        popup.img_fade = root.GetComponent<Image>();
        popup.fade_win = Sprite.Box("fade_win");
        popup.fade_lose = Sprite.Box("fade_lose");

        var band = LayoutParts.Part(main, "title_bar", "WinPopup");
        // Shares its place with lose_obj, and Show turns on exactly one of the two. The gem row
        // hangs under this group and the enemy bar under the other, far below the band by their
        // offsets, so each appears and goes with its title.
        var winObj = UiFactory.Rect(band, "win_obj", Mid, new Vector2(880f, 120f));
        UiFactory.Image(winObj, "bg", Mid, new Vector2(880f, 120f), Green).sprite = Sprite.Rounded("band", 40f);
        UiFactory.Text(winObj, "title", "VICTORY!", Mid, new Vector2(860f, 110f), 72, Color.white);
        var loseObj = UiFactory.Rect(band, "lose_obj", Mid, new Vector2(880f, 120f));
        UiFactory.Image(loseObj, "bg", Mid, new Vector2(880f, 120f), Red).sprite = Sprite.Rounded("band", 40f);
        UiFactory.Text(loseObj, "title", "DEFEAT", Mid, new Vector2(860f, 110f), 72, Color.white);
        popup.win_obj = winObj.gameObject;
        popup.lose_obj = loseObj.gameObject;

        // The battle's coins.
        var coinRow = UiFactory.Image(main, "coins", new Vector2(0.5f, 0.8f), new Vector2(560f, 120f), PanelLight);
        coinRow.raycastTarget = false;
        CoinIcon(coinRow.transform, "icon", new Vector2(0.18f, 0.5f), 84f);
        var coinLabel = UiFactory.Text(coinRow.transform, "txt_coin", "+0", new Vector2(0.6f, 0.5f), new Vector2(360f, 110f), 72, Gold);

        // Won: the level's gems. Lost: the share of the enemy squad destroyed.
        var gemRow = UiFactory.Image(winObj, "gems", Mid, new Vector2(560f, 110f), PanelLight, new Vector2(0f, -400f));
        gemRow.raycastTarget = false;
        GemIcon(gemRow.transform, "icon", new Vector2(0.18f, 0.5f), 70f);
        popup.txt_gem = UiFactory.Text(gemRow.transform, "txt_gem", "0", new Vector2(0.6f, 0.5f), new Vector2(360f, 100f), 64, Palette.Gem);
        var hpRow = UiFactory.Rect(loseObj, "enemy_hp", Mid, new Vector2(700f, 130f), new Vector2(0f, -410f));
        UiFactory.Text(hpRow, "label", "ENEMY DESTROYED", new Vector2(0.5f, 0.85f), new Vector2(700f, 50f), 38, Muted);
        var barBack = UiFactory.Image(hpRow, "bar", new Vector2(0.5f, 0.3f), new Vector2(640f, 56f), PanelLight);
        barBack.sprite = Sprite.Rounded("bar", 28f);
        var fill = UiFactory.Image(barBack.transform, "fill", Mid, new Vector2(628f, 44f), Red);
        fill.sprite = Sprite.Rounded("bar", 22f);
        // Filled lets Show set the bar's length through fillAmount, from 0 to 1, without resizing
        // it. At 628 by 44 inside 640 by 56, the fill leaves a rim of 6 units on each side.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        popup.img_enemy_hp_percent = fill;
        popup.txt_enemy_hp_percent = UiFactory.Text(barBack.transform, "txt_enemy_hp_percent", "0%", Mid, new Vector2(300f, 56f), 38, Color.white);

        BuildBonus(popup, main);

        // The next button, with the price tag over it.
        var next = UiFactory.Button<ButtonEffectLogic>(main, "btn_next", "", new Vector2(0.5f, 0.5f), new Vector2(460f, 140f), Green);
        var priceTag = Capsule(next.transform, "price_tag", new Vector2(0.5f, 1.05f), new Vector2(240f, 60f), Palette.Pill, 30f);
        var tagLabel = UiFactory.Text(priceTag.transform, "txt_coin", "+0", Mid, new Vector2(230f, 56f), 36, Gold);
        Shine(next.transform);
        popup.txt_continue = UiFactory.Text(next.transform, "txt_continue", "No thanks", Mid, new Vector2(380f, 120f), 56, Color.white);
        var iNext = UiFactory.Text(next.transform, "i_next", ">", new Vector2(0.9f, 0.5f), new Vector2(60f, 100f), 64, Color.white);
        popup.i_next = iNext.gameObject;
        next.onClick.AddListener(() => popup.Next());
        popup.btn_next = (RectTransform)next.transform;
        popup.price_tag = (RectTransform)priceTag.transform;
        // These replace the field defaults. Show places the button at -560, and TakeBonus lifts it
        // by 80 units to -480 once the bonus offer is hidden.
        popup.start_next_y = -560;
        popup.end_next_y = -480;

        // Takes the place of the next button and the bonus offer after a loss below
        // loss_bonus_from_level. Both buttons call Next, whose getcoin flag lets only the first
        // press through.
        var retry = LabelButton(main, "btn_next_lose_lv3", "TRY AGAIN", new Vector2(0.5f, 0.12f), new Vector2(460f, 140f), Orange, new Vector2(420f, 120f));
        retry.onClick.AddListener(() => popup.Next());
        retry.gameObject.SetActive(false);
        popup.btn_next_lose_lv3 = (RectTransform)retry.transform;

        // Show writes the same battle coins to both labels, the row's and the price tag's.
        popup.txt_coin_levels = new[] { coinLabel, tagLabel };
        return popup;
    }

    // The bonus offer: the headline, the meter with its needle, and the video button.
    private static void BuildBonus(WinPopup popup, RectTransform main)
    {
        var bonus = UiFactory.Rect(main, "bonus", new Vector2(0.5f, 0.43f), new Vector2(880f, 520f));
        popup.txt_x10 = UiFactory.Text(bonus, "txt_x10", "Level Completed Bonus x10", new Vector2(0.5f, 0.92f), new Vector2(860f, 70f), 44, Color.white);
        var meter = UiFactory.Image(bonus, "meter", new Vector2(0.5f, 0.68f), new Vector2(800f, 110f), PanelLight);
        meter.sprite = Sprite.Rounded("meter", 30f);
        // The one source for each box's label and its RW value, so the number shown and the number
        // carried cannot differ. boxColors is read by the same index and needs as many entries.
        int[] multipliers = { 2, 3, 5, 3, 2 };
        Color[] boxColors = { Blue, Green, Gold, Green, Blue };
        var boxes = new List<BoxRW>();
        for (int i = 0; i < multipliers.Length; i++)
        {
            // Five centres at 0.1, 0.3, 0.5, 0.7 and 0.9 of the 800 wide meter stand 160 units
            // apart; boxes 150 wide leave gaps of 10. Another number of boxes needs a new start
            // and step here.
            var box = UiFactory.Image(meter.transform, "box_" + i, new Vector2(0.1f + 0.2f * i, 0.5f), new Vector2(150f, 92f), boxColors[i]);
            box.sprite = Sprite.Rounded("box", 22f);
            box.gameObject.tag = "reward";
            box.raycastTarget = false;
            UiFactory.Text(box.transform, "rw", "x" + multipliers[i], Mid, new Vector2(150f, 92f), 48, Color.white);
            var rw = box.gameObject.AddComponent<BoxRW>();
            rw.RW = multipliers[i];
            boxes.Add(rw);
        }
        // The needle: a pointer above and below the meter joined by a thin line, so the box labels stay readable.
        var needle = UiFactory.Rect(meter.transform, "arrow", Mid, new Vector2(40f, 170f));
        UiFactory.Image(needle, "line", Mid, new Vector2(6f, 150f), Needle).raycastTarget = false;
        NeedleTip(needle, "top", new Vector2(0.5f, 1f), -10f);
        NeedleTip(needle, "bottom", new Vector2(0.5f, 0f), 10f);
        var arrow = needle.gameObject.AddComponent<ArrowBonus>();
        arrow.boxes = boxes;
        // Measured from the meter's centre: half the meter is 400, and the last box ends at 320 +
        // 75 = 395, so 390 stays just inside it. It depends on the meter's width and the box
        // spacing above.
        arrow.halfWidth = 390f;

        var bonusBtn = ShinyButton(bonus, "btn_bonus_coin", new Vector2(0.5f, 0.3f), new Vector2(560f, 150f), Purple);
        AdBadge(bonusBtn.transform, new Vector2(0.1f, 0.5f));
        CoinIcon(bonusBtn.transform, "icon", new Vector2(0.3f, 0.5f), 70f);
        var txtBonus = UiFactory.Text(bonusBtn.transform, "txtBonus", "0", new Vector2(0.64f, 0.5f), new Vector2(320f, 120f), 70, Color.white);
        // GetBonus copies the reward at the press, so a needle that moves on while the video plays
        // does not alter the amount paid.
        bonusBtn.onClick.AddListener(() => popup.GetBonus());
        popup.btn_bonus_coin = (RectTransform)bonusBtn.transform;
        var meterComp = bonus.gameObject.AddComponent<BonusRW>();
        meterComp.arrow = arrow;
        meterComp.txtBonus = txtBonus;
        // Set after the meter has its arrow and text, so Change finds both. Show also calls Change
        // itself, once the new coin base is known.
        arrow.onChangeBonus = meterComp.Change;
        popup.bonusrw = meterComp;
        popup.bonus = bonus.gameObject;
    }

    private static void NeedleTip(RectTransform needle, string name, Vector2 anchor, float y)
    {
        var tip = UiFactory.Image(needle, name, anchor, new Vector2(34f, 34f), Color.white, new Vector2(0f, y));
        tip.sprite = Sprite.Rounded("tip", 8f);
        // A quarter of a right angle's double turn, 45 degrees, stands the 34 unit square on its
        // corner, about 48 units from tip to tip. The y offset moves its centre 10 units inward
        // from the needle's end.
        tip.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        tip.raycastTarget = false;
    }
}
