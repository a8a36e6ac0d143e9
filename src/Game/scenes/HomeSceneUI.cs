using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.UI;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The home screen's canvas: currency panels, buy buttons and price labels, the hub's buttons and
/// key slots, the battle's add-an-ally button, every popup and the notice toast. <see cref="Build"/>
/// wires the level controller's button and label fields and the hub's popup fields.
/// </summary>
public static class HomeSceneUI
{
    // One palette for the whole screen.
    public static readonly Color Panel = Color.Hex(0x1E2A47);
    public static readonly Color PanelLight = Color.Hex(0x2D3F66);
    public static readonly Color Row = Color.Hex(0x34497A);
    public static readonly Color Gold = Color.Hex(0xFFC93C);
    public static readonly Color GoldDark = Color.Hex(0xC98A12);
    public static readonly Color Gem = Color.Hex(0x4DD6F0);
    public static readonly Color Green = Color.Hex(0x2ECC71);
    public static readonly Color Orange = Color.Hex(0xF39C12);
    public static readonly Color Blue = Color.Hex(0x3498DB);
    public static readonly Color Purple = Color.Hex(0x9B59B6);
    public static readonly Color Red = Color.Hex(0xE74C3C);
    public static readonly Color Grey = Color.Hex(0x7F8C8D);
    public static readonly Color Muted = Color.Hex(0xB8C4DD);
    public static readonly Color Shade = new(0.02f, 0.03f, 0.08f, 0.7f);
    public static readonly Color Pill = new(0.05f, 0.07f, 0.15f, 0.55f);

    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>Builds the canvas and wires <paramref name="lc"/>; reuses the scene's hub when it has one.</summary>
    public static void Build(LevelControl lc)
    {
        var content = GameContent.Current;
        var units = content?.Units ?? lc.animal_level_data;

        if (SoundControl.instance is null || !SoundControl.instance) SoundControl.Create(null);

        var canvas = UiFactory.Canvas("HomeUI", sortingOrder: 5);
        var hub = Object.FindObjectOfType<UIController>(includeInactive: true);
        if (hub is null)
        {
            var hubGo = new GameObject("UIController", rectTransform: true, canvas.transform);
            hub = hubGo.AddComponent<UIController>();
        }
        else if (hub.transform.parent is null)
        {
            // The hub fits its own canvas to the screen when it wakes.
            hub.transform.SetParent(canvas.transform, false);
        }

        BuildTopBar(canvas.transform, hub);
        BuildSideButtons(canvas.transform, hub);
        lc.btn_summon = hub.btn_summon;
        // The buy buttons belong to the start panel: they go with it when the battle starts or the camera shows a new unit.
        BuildBuyButtons(lc.start_ui is not null ? lc.start_ui.transform : canvas.transform, lc);
        BuildBattleButton(canvas.transform);

        var popups = UiFactory.Canvas("Popups", sortingOrder: 20).transform;
        popups.gameObject.AddComponent<PopupEscape>();
        hub.WinPopup = BuildWinPopup(popups, lc);
        hub.SummonPopup = BuildSummonPopup(popups, units);
        hub.DictionaryPopup = BuildDictionaryPopup(popups, units);
        hub.SettingPopup = BuildSettingPopup(popups);
        hub.NewLevelPopup = BuildNewLevelPopup(popups, units);
        hub.NewMapPopup = BuildNewMapPopup(popups);
        hub.RatingPopup = BuildRatingPopup(popups);
        hub.BonusLevelPopup = BuildBonusLevelPopup(popups);
        hub.LuckyBoxPopup = Simple<LuckyBoxPopup>(popups, "LuckyBoxPopup", "LUCKY BOX", "OPEN", Gold, out var boxInfo);
        hub.LuckyBoxPopup.txt_info = boxInfo;
        hub.LuckyWheelPopup = BuildLuckyWheelPopup(popups);
        hub.DailyRewardPopup = Simple<DailyReward>(popups, "DailyReward", "DAILY REWARD", "CLAIM", Green, out var dailyInfo);
        hub.DailyRewardPopup.txt_info = dailyInfo;
        hub.OfflineEarningPopup = Simple<OfflineEarningPopup>(popups, "OfflineEarningPopup", "WELCOME BACK", "OK", Green, out var offlineInfo);
        hub.OfflineEarningPopup.txt_info = offlineInfo;
        hub.Only1TimePopup = Simple<Only1TimePopup>(popups, "Only1TimePopup", "OFFER OF THE DAY", "LATER", Purple, out var offerInfo);
        offerInfo.text = "A special bundle is coming soon";
        hub.GiftPopup = Simple<GiftPopup>(popups, "GiftPopup", "GIFT", "OK", Green, out var giftInfo);
        giftInfo.text = "A gift for you!";
        hub.DeletePopup = DeletePopup.instance;

        var notices = UiFactory.Canvas("Notices", sortingOrder: 30).transform;
        hub.NotiPopup = BuildNotice(notices);

        if (Object.FindObjectOfType<Runner.Run_LevelController>(includeInactive: true) is null)
        {
            new GameObject("Run_LevelController").AddComponent<Runner.Run_LevelController>();
        }

        // Rounded pictures keep their corner radius in canvas units, whatever their size.
        foreach (var c in new[] { canvas.transform, popups, notices })
        {
            foreach (var img in c.GetComponentsInChildren<Image>(true))
            {
                if (img.type == ImageType.Simple && img.sprite?.shape == SpriteShape.RoundedRect) img.type = ImageType.Sliced;
            }
        }
    }

    // ---------- the home screen ----------

    private static void BuildTopBar(Transform canvas, UIController hub)
    {
        // One row along the top: coins, gems, the lucky-box keys and the settings.
        var coinPill = UiFactory.Image(canvas, "PanelMoney", new Vector2(0.2f, 0.97f), new Vector2(300f, 84f), Pill);
        coinPill.sprite = Sprite.Rounded("pill", 46f);
        var coinIcon = CoinIcon(coinPill.transform, "Coin", new Vector2(0f, 0.5f), 96f, new Vector2(20f, 0f));
        var coinText = UiFactory.Text(coinPill.transform, "txtCoin", "0", Mid, new Vector2(200f, 80f), 54, Color.white, TextAnchor.MiddleCenter, new Vector2(28f, 0f));
        var money = coinPill.gameObject.AddComponent<PanelMoney>();
        money.txtCoin = coinText;
        money.Coin = coinIcon;
        hub.PanelMoney = money;

        var gemPill = UiFactory.Image(canvas, "PanelGem", new Vector2(0.49f, 0.97f), new Vector2(240f, 84f), Pill);
        gemPill.sprite = Sprite.Rounded("pill", 46f);
        var gemIcon = GemIcon(gemPill.transform, "Coin", new Vector2(0f, 0.5f), 74f, new Vector2(22f, 0f));
        var gemText = UiFactory.Text(gemPill.transform, "txtCoin", "0", Mid, new Vector2(160f, 80f), 54, Color.white, TextAnchor.MiddleCenter, new Vector2(28f, 0f));
        var gems = gemPill.gameObject.AddComponent<PanelGem>();
        gems.txtCoin = gemText;
        gems.Coin = gemIcon;
        hub.PanelGem = gems;

        // Key slots: filled icon first, empty icon second. They sit in the top row, clear of the arena below.
        var keyBar = UiFactory.Image(canvas, "keys", new Vector2(0.74f, 0.97f), new Vector2(236f, 84f), Pill);
        keyBar.sprite = Sprite.Rounded("pill", 42f);
        keyBar.raycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var slot = UiFactory.Rect(keyBar.transform, "key_" + i, new Vector2(0.2f + i * 0.3f, 0.5f), new Vector2(70f, 70f));
            Key(slot, "full", Gold);
            Key(slot, "empty", new Color(1f, 1f, 1f, 0.25f));
            hub.keys.Add(slot.gameObject);
        }

        var settings = RoundButton(canvas, "btn_setting", new Vector2(0.925f, 0.97f), 92f, PanelLight);
        Gear(settings.transform, 62f);
        settings.onClick.AddListener(() => UIController.instace?.ShowSetting());
    }

    private static void BuildSideButtons(Transform canvas, UIController hub)
    {
        // Left column: catalogue and summon.
        var card = SideButton(canvas, "btn_card", new Vector2(0.09f, 0.76f), Blue, "CARDS");
        Book(card.transform);
        card.onClick.AddListener(() => UIController.instace?.ShowDictionary());
        hub.btn_card = card.gameObject;

        var summon = SideButton(canvas, "btn_summon", new Vector2(0.09f, 0.675f), Purple, "SUMMON");
        GemIcon(summon.transform, "icon", Mid, 64f, new Vector2(0f, 12f));
        summon.onClick.AddListener(() => UIController.instace?.ShowSummon());
        hub.btn_summon = summon.gameObject;
        var tag = UiFactory.Image(summon.transform, "new_summon", new Vector2(0.92f, 0.95f), new Vector2(84f, 44f), Red);
        tag.sprite = Sprite.Rounded("pill", 22f);
        tag.raycastTarget = false;
        UiFactory.Text(tag.transform, "label", "NEW", Mid, new Vector2(84f, 44f), 28, Color.white);
        tag.gameObject.SetActive(false);
        hub.new_summon = tag.gameObject;

        // Right column: lucky wheel and add coins.
        var wheel = SideButton(canvas, "btn_lucky_wheel", new Vector2(0.91f, 0.76f), Orange, "");
        Wheel(wheel.transform);
        wheel.onClick.AddListener(() => UIController.instace?.BtnLuckyWheel());
        var cdPill = UiFactory.Image(wheel.transform, "cd", new Vector2(0.5f, -0.08f), new Vector2(170f, 76f), Pill);
        cdPill.raycastTarget = false;
        hub.txt_lucky_wheel_cd = UiFactory.Text(cdPill.transform, "txt_lucky_wheel_cd", "FREE SPIN", Mid, new Vector2(170f, 76f), 26, Color.white);
        hub.btn_lucky_wheel = wheel.gameObject;

        var add = SideButton(canvas, "btn_add_coin", new Vector2(0.91f, 0.64f), Green, "");
        CoinIcon(add.transform, "icon", Mid, 70f, new Vector2(0f, 14f));
        AdBadge(add.transform, new Vector2(0.85f, 0.9f));
        hub.txt_add_coin = UiFactory.Text(add.transform, "txt_add_coin", "+0", new Vector2(0.5f, 0.18f), new Vector2(150f, 44f), 34, Color.white);
        add.onClick.AddListener(() => UIController.instace?.ShowAddCoin());
        hub.btn_add_coin = add.gameObject;
    }

    private static void BuildBuyButtons(Transform canvas, LevelControl lc)
    {
        var bar = UiFactory.Rect(canvas, "buy_bar", new Vector2(0.5f, 0f), new Vector2(1080f, 420f), new Vector2(0f, 210f));

        // Coin purchases.
        lc.buy_animal = BuyButton(bar, "buy_animal", new Vector2(0.14f, 0.457f), Orange, animal: true, out lc.txt_animal).gameObject;
        lc.buy_animal.GetComponent<ButtonEffectLogic>()!.onClick.AddListener(() => LevelControl.instance?.BuyAnimal());
        lc.buy_human = BuyButton(bar, "buy_human", new Vector2(0.86f, 0.457f), Blue, animal: false, out lc.txt_human).gameObject;
        lc.buy_human.GetComponent<ButtonEffectLogic>()!.onClick.AddListener(() => LevelControl.instance?.BuyBow());

        // Video purchases, with the animal offer's x4 and x3 badges.
        var notAnimal = VideoButton(bar, "notbuy_animal", new Vector2(0.14f, 0.457f), animal: true);
        notAnimal.onClick.AddListener(() => LevelControl.instance?.BuyAnimalByAds());
        lc.notbuy_animal = notAnimal.gameObject;
        lc.notbuy_animal_hotx4 = Badge(notAnimal.transform, "notbuy_animal_hotx4", "x4");
        lc.notbuy_animal_hotx3 = Badge(notAnimal.transform, "notbuy_animal_hotx3", "x3");
        lc.notbuy_animal_hotx3.SetActive(false);
        var notHuman = VideoButton(bar, "notbuy_human", new Vector2(0.86f, 0.457f), animal: false);
        notHuman.onClick.AddListener(() => LevelControl.instance?.BuyBowByAds());
        Badge(notHuman.transform, "hotx2", "x2");
        lc.notbuy_human = notHuman.gameObject;

        // Direct e4 and e7 purchases.
        var animal2 = DirectButton(bar, "buy_animal2", new Vector2(0.14f, 0.86f), Orange, animal: true, out lc.i_animal4, out lc.i_animal7, out lc.txt_animal2);
        animal2.onClick.AddListener(() => LevelControl.instance?.BuyAnimal2());
        lc.buy_animal2 = animal2.gameObject;
        var human2 = DirectButton(bar, "buy_human2", new Vector2(0.86f, 0.86f), Blue, animal: false, out lc.i_human4, out lc.i_human7, out lc.txt_human2);
        human2.onClick.AddListener(() => LevelControl.instance?.BuyBow2());
        lc.buy_human2 = human2.gameObject;

        // The full-board notice takes the buttons' place.
        var full = UiFactory.Image(bar, "txt_all_positio_filled", new Vector2(0.5f, 0.86f), new Vector2(760f, 96f), Pill);
        full.sprite = Sprite.Rounded("pill", 48f);
        full.raycastTarget = false;
        UiFactory.Text(full.transform, "label", "BOARD FULL - MERGE TO MAKE ROOM", Mid, new Vector2(740f, 90f), 40, Gold);
        full.gameObject.SetActive(false);
        lc.txt_all_positio_filled = full.gameObject;

        foreach (var go in new[] { lc.buy_animal, lc.buy_human, lc.notbuy_animal, lc.notbuy_human, lc.buy_animal2, lc.buy_human2 })
        {
            go!.SetActive(false);
        }
    }

    private static void BuildBattleButton(Transform canvas)
    {
        var holder = UiFactory.Rect(canvas, "battle_ui", new Vector2(0.5f, 0f), new Vector2(10f, 10f));
        var button = UiFactory.Button<ButtonEffectLogic>(canvas, "btn_add_ally", "", new Vector2(0.82f, 0.09f), new Vector2(300f, 150f), Purple);
        Shine(button.transform);
        UiFactory.Text(button.transform, "label", "+1 ALLY", Mid, new Vector2(280f, 70f), 46, Color.white, offset: new Vector2(0f, 18f));
        UiFactory.Text(button.transform, "sub", "WATCH VIDEO", Mid, new Vector2(280f, 50f), 28, Muted, offset: new Vector2(0f, -34f));
        AdBadge(button.transform, new Vector2(0.95f, 0.92f));
        button.onClick.AddListener(() => LevelControl.instance?.AddAllyInBattle());
        button.gameObject.SetActive(false);
        holder.gameObject.AddComponent<BattleAllyButton>().button = button.gameObject;
    }

    // ---------- popups ----------

    /// <summary>A popup's dimmed backdrop and its rounded panel with a title bar.</summary>
    private static (GameObject root, RectTransform main) PopupFrame(Transform parent, string name, string title, Vector2 size, Color titleColor)
    {
        var root = UiFactory.FillImage(parent, name, Shade);
        var main = UiFactory.Image(root.transform, "main", Mid, size, Panel);
        main.sprite = Sprite.Rounded("panel", 48f);
        var band = UiFactory.Image(main.transform, "title_bar", new Vector2(0.5f, 1f), new Vector2(size.x - 60f, 120f), titleColor, new Vector2(0f, -30f));
        band.sprite = Sprite.Rounded("band", 40f);
        band.raycastTarget = false;
        UiFactory.Text(band.transform, "title", title, Mid, new Vector2(size.x - 100f, 110f), 64, Color.white);
        return (root.gameObject, main.rectTransform);
    }

    private static ButtonEffectLogic CloseButton(RectTransform main, Action onClick)
    {
        var close = RoundButton(main, "btn_close", new Vector2(1f, 1f), 96f, Red, new Vector2(-26f, -26f));
        UiFactory.Text(close.transform, "x", "X", Mid, new Vector2(90f, 90f), 52, Color.white);
        close.onClick.AddListener(onClick);
        return close;
    }

    private static WinPopup BuildWinPopup(Transform parent, LevelControl lc)
    {
        var (root, main) = PopupFrame(parent, "WinPopup", "", new Vector2(940f, 1360f), Green);
        root.SetActive(false);
        var popup = root.AddComponent<WinPopup>();
        popup.main = main;
        popup.level_data = lc.level_data;
        popup.img_fade = root.GetComponent<Image>();
        popup.fade_win = Sprite.Box("fade_win");
        popup.fade_lose = Sprite.Box("fade_lose");

        var band = main.GetChild(0);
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
        popup.txt_gem = UiFactory.Text(gemRow.transform, "txt_gem", "0", new Vector2(0.6f, 0.5f), new Vector2(360f, 100f), 64, Gem);
        var hpRow = UiFactory.Rect(loseObj, "enemy_hp", Mid, new Vector2(700f, 130f), new Vector2(0f, -410f));
        UiFactory.Text(hpRow, "label", "ENEMY DESTROYED", new Vector2(0.5f, 0.85f), new Vector2(700f, 50f), 38, Muted);
        var barBack = UiFactory.Image(hpRow, "bar", new Vector2(0.5f, 0.3f), new Vector2(640f, 56f), PanelLight);
        barBack.sprite = Sprite.Rounded("bar", 28f);
        var fill = UiFactory.Image(barBack.transform, "fill", Mid, new Vector2(628f, 44f), Red);
        fill.sprite = Sprite.Rounded("bar", 22f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        popup.img_enemy_hp_percent = fill;
        popup.txt_enemy_hp_percent = UiFactory.Text(barBack.transform, "txt_enemy_hp_percent", "0%", Mid, new Vector2(300f, 56f), 38, Color.white);

        // The bonus offer: the headline, the meter with its needle, and the video button.
        var bonus = UiFactory.Rect(main, "bonus", new Vector2(0.5f, 0.43f), new Vector2(880f, 520f));
        popup.txt_x10 = UiFactory.Text(bonus, "txt_x10", "Level Completed Bonus x10", new Vector2(0.5f, 0.92f), new Vector2(860f, 70f), 44, Color.white);
        var meter = UiFactory.Image(bonus, "meter", new Vector2(0.5f, 0.68f), new Vector2(800f, 110f), PanelLight);
        meter.sprite = Sprite.Rounded("meter", 30f);
        int[] multipliers = { 2, 3, 5, 3, 2 };
        Color[] boxColors = { Blue, Green, Gold, Green, Blue };
        var boxes = new List<BoxRW>();
        for (int i = 0; i < multipliers.Length; i++)
        {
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
        UiFactory.Image(needle, "line", Mid, new Vector2(6f, 150f), new Color(1f, 1f, 1f, 0.85f)).raycastTarget = false;
        var tip = UiFactory.Image(needle, "top", new Vector2(0.5f, 1f), new Vector2(34f, 34f), Color.white, new Vector2(0f, -10f));
        tip.sprite = Sprite.Rounded("tip", 8f);
        tip.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        tip.raycastTarget = false;
        var foot = UiFactory.Image(needle, "bottom", new Vector2(0.5f, 0f), new Vector2(34f, 34f), Color.white, new Vector2(0f, 10f));
        foot.sprite = Sprite.Rounded("tip", 8f);
        foot.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        foot.raycastTarget = false;
        var arrow = needle.gameObject.AddComponent<ArrowBonus>();
        arrow.boxes = boxes;
        arrow.halfWidth = 390f;

        var bonusBtn = UiFactory.Button<ButtonEffectLogic>(bonus, "btn_bonus_coin", "", new Vector2(0.5f, 0.3f), new Vector2(560f, 150f), Purple);
        Shine(bonusBtn.transform);
        AdBadge(bonusBtn.transform, new Vector2(0.1f, 0.5f));
        CoinIcon(bonusBtn.transform, "icon", new Vector2(0.3f, 0.5f), 70f);
        var txtBonus = UiFactory.Text(bonusBtn.transform, "txtBonus", "0", new Vector2(0.64f, 0.5f), new Vector2(320f, 120f), 70, Color.white);
        bonusBtn.onClick.AddListener(() => WinPopup.instance?.GetBonus());
        popup.btn_bonus_coin = (RectTransform)bonusBtn.transform;
        var meterComp = bonus.gameObject.AddComponent<BonusRW>();
        meterComp.arrow = arrow;
        meterComp.txtBonus = txtBonus;
        arrow.onChangeBonus = meterComp.Change;
        popup.bonusrw = meterComp;
        popup.bonus = bonus.gameObject;

        // The next button: its first child is the price tag.
        var next = UiFactory.Button<ButtonEffectLogic>(main, "btn_next", "", new Vector2(0.5f, 0.5f), new Vector2(460f, 140f), Green);
        var priceTag = UiFactory.Image(next.transform, "price_tag", new Vector2(0.5f, 1.05f), new Vector2(240f, 60f), Pill);
        priceTag.sprite = Sprite.Rounded("pill", 30f);
        priceTag.raycastTarget = false;
        var tagLabel = UiFactory.Text(priceTag.transform, "txt_coin", "+0", Mid, new Vector2(230f, 56f), 36, Gold);
        Shine(next.transform);
        popup.txt_continue = UiFactory.Text(next.transform, "txt_continue", "No thanks", Mid, new Vector2(380f, 120f), 56, Color.white);
        var iNext = UiFactory.Text(next.transform, "i_next", ">", new Vector2(0.9f, 0.5f), new Vector2(60f, 100f), 64, Color.white);
        popup.i_next = iNext.gameObject;
        next.onClick.AddListener(() => WinPopup.instance?.Next());
        popup.btn_next = (RectTransform)next.transform;
        popup.start_next_y = -560;
        popup.end_next_y = -480;

        var retry = UiFactory.Button<ButtonEffectLogic>(main, "btn_next_lose_lv3", "", new Vector2(0.5f, 0.12f), new Vector2(460f, 140f), Orange);
        Shine(retry.transform);
        UiFactory.Text(retry.transform, "label", "TRY AGAIN", Mid, new Vector2(420f, 120f), 56, Color.white);
        retry.onClick.AddListener(() => WinPopup.instance?.Next());
        retry.gameObject.SetActive(false);
        popup.btn_next_lose_lv3 = (RectTransform)retry.transform;

        popup.txt_coin_levels = new[] { coinLabel, tagLabel };
        WinPopup.instance = popup;
        return popup;
    }

    private static SummonPopup BuildSummonPopup(Transform parent, AnimalLevelData units)
    {
        var (root, main) = PopupFrame(parent, "SummonPopup", "SUMMON", new Vector2(980f, 1760f), Purple);
        root.SetActive(false);
        var popup = root.AddComponent<SummonPopup>();
        popup.main = main;
        popup.AnimalLevelData = units;
        CloseButton(main, () => UIController.instace?.HideSummon());
        var (animalPage, humanPage) = Tabs(main, () => popup.ShowAnimal(), () => popup.ShowHuman(), out popup.img_active_animal, out popup.img_active_human);
        popup.animal = animalPage.gameObject;
        popup.human = humanPage.gameObject;
        int n = ContentLoader.EvolutionCount;
        for (int i = 0; i < n; i++)
        {
            popup.animal_items.Add(SummonRow(animalPage, i, n - 1 - i, animal: true));
            popup.human_items.Add(SummonRow(humanPage, i, n - 1 - i, animal: false));
        }
        humanPage.gameObject.SetActive(false);
        popup.img_active_human!.SetActive(false);
        return popup;
    }

    // Summon row children: 0 back, 1 stats (0 icon, 1 damage, 2 hit points), 2 name, 3 level, 4 gem price, 5 gem icon, 6 marker.
    private static Transform SummonRow(Transform page, int i, int evolutionIndex, bool animal)
    {
        var row = UiFactory.Button<ButtonEffectLogic>(page, "row_" + i, "", Mid, new Vector2(900f, 92f), Row);
        row.GetComponent<Image>()!.sprite = Sprite.Rounded("row", 24f);
        var back = UiFactory.Image(row.transform, "back", new Vector2(0.5f, 0.5f), new Vector2(900f, 92f), new Color(1f, 1f, 1f, 0.04f));
        back.raycastTarget = false;
        var stats = UiFactory.Rect(row.transform, "stats", new Vector2(0f, 0.5f), new Vector2(420f, 92f), new Vector2(300f, 0f));
        UnitIcon(stats, new Vector2(0.1f, 0.5f), 72f, animal, evolutionIndex);
        Stat(stats, "damage", new Vector2(0.4f, 0.5f), Red);
        Stat(stats, "hp", new Vector2(0.74f, 0.5f), Green);
        UiFactory.Text(row.transform, "name", "", new Vector2(0.645f, 0.5f), new Vector2(250f, 80f), 28, Color.white);
        UiFactory.Text(row.transform, "level", "Lv" + (evolutionIndex + 1), new Vector2(0.06f, 0.5f), new Vector2(90f, 80f), 30, Gold);
        var gemPrice = UiFactory.Text(row.transform, "gem_price", "0", new Vector2(0.83f, 0.5f), new Vector2(120f, 80f), 40, Gem, TextAnchor.MiddleRight);
        gemPrice.raycastTarget = false;
        GemIcon(row.transform, "gem", new Vector2(0.94f, 0.5f), 48f);
        // The marker of the highest level reached: a gold frame, so the row's texts stay as they are.
        var marker = UiFactory.Rect(row.transform, "summon", Mid, new Vector2(900f, 92f));
        UiFactory.Image(marker, "top", new Vector2(0.5f, 1f), new Vector2(872f, 6f), Gold, new Vector2(0f, -3f)).raycastTarget = false;
        UiFactory.Image(marker, "bottom", new Vector2(0.5f, 0f), new Vector2(872f, 6f), Gold, new Vector2(0f, 3f)).raycastTarget = false;
        UiFactory.Image(marker, "left", new Vector2(0f, 0.5f), new Vector2(6f, 92f), Gold, new Vector2(3f, 0f)).raycastTarget = false;
        UiFactory.Image(marker, "right", new Vector2(1f, 0.5f), new Vector2(6f, 92f), Gold, new Vector2(-3f, 0f)).raycastTarget = false;
        return row.transform;
    }

    private static DictionaryPopup BuildDictionaryPopup(Transform parent, AnimalLevelData units)
    {
        var (root, main) = PopupFrame(parent, "DictionaryPopup", "CARDS", new Vector2(980f, 1760f), Blue);
        root.SetActive(false);
        var popup = root.AddComponent<DictionaryPopup>();
        popup.main = main;
        popup.AnimalLevelData = units;
        CloseButton(main, () => popup.Hide());
        var (animalPage, humanPage) = Tabs(main, () => popup.ShowAnimal(), () => popup.ShowHuman(), out popup.img_active_animal, out popup.img_active_human);
        popup.animal = animalPage.gameObject;
        popup.human = humanPage.gameObject;
        for (int i = 0; i < ContentLoader.EvolutionCount; i++)
        {
            popup.animal_items.Add(CatalogueRow(animalPage, i, animal: true));
            popup.human_items.Add(CatalogueRow(humanPage, i, animal: false));
        }
        humanPage.gameObject.SetActive(false);
        popup.img_active_human!.SetActive(false);
        return popup;
    }

    // Catalogue row children: 0 back, 1 unlocked content (0 icon, 1 damage, 2 hit points), 2 lock cover, 3 name.
    private static Transform CatalogueRow(Transform page, int i, bool animal)
    {
        var row = UiFactory.Image(page, "row_" + i, Mid, new Vector2(900f, 92f), Row);
        row.sprite = Sprite.Rounded("row", 24f);
        var back = UiFactory.Image(row.transform, "back", Mid, new Vector2(900f, 92f), new Color(1f, 1f, 1f, 0.04f));
        back.raycastTarget = false;
        var unlocked = UiFactory.Rect(row.transform, "unlocked", new Vector2(0f, 0.5f), new Vector2(420f, 92f), new Vector2(300f, 0f));
        UnitIcon(unlocked, new Vector2(0.1f, 0.5f), 72f, animal, i);
        Stat(unlocked, "damage", new Vector2(0.4f, 0.5f), Red);
        Stat(unlocked, "hp", new Vector2(0.74f, 0.5f), Green);
        var lockCover = UiFactory.Image(row.transform, "lock", Mid, new Vector2(900f, 92f), new Color(0.05f, 0.07f, 0.14f, 0.8f));
        lockCover.sprite = Sprite.Rounded("row", 24f);
        lockCover.raycastTarget = false;
        UiFactory.Text(row.transform, "name", "", new Vector2(0.76f, 0.5f), new Vector2(360f, 80f), 36, Color.white);
        UiFactory.Text(row.transform, "level", "Lv" + (i + 1), new Vector2(0.06f, 0.5f), new Vector2(90f, 80f), 30, Gold);
        return row.transform;
    }

    private static (RectTransform animal, RectTransform human) Tabs(RectTransform main, Action showAnimal, Action showHuman,
        out GameObject activeAnimal, out GameObject activeHuman)
    {
        var animalTab = UiFactory.Button<ButtonEffectLogic>(main, "tab_animal", "", new Vector2(0.3f, 1f), new Vector2(380f, 96f), PanelLight, new Vector2(0f, -210f));
        activeAnimal = UiFactory.Image(animalTab.transform, "img_active_animal", Mid, new Vector2(380f, 96f), Orange).gameObject;
        activeAnimal.GetComponent<Image>()!.raycastTarget = false;
        UiFactory.Text(animalTab.transform, "label", "ANIMALS", Mid, new Vector2(360f, 90f), 44, Color.white);
        animalTab.onClick.AddListener(showAnimal);
        var humanTab = UiFactory.Button<ButtonEffectLogic>(main, "tab_human", "", new Vector2(0.7f, 1f), new Vector2(380f, 96f), PanelLight, new Vector2(0f, -210f));
        activeHuman = UiFactory.Image(humanTab.transform, "img_active_human", Mid, new Vector2(380f, 96f), Blue).gameObject;
        activeHuman.GetComponent<Image>()!.raycastTarget = false;
        UiFactory.Text(humanTab.transform, "label", "HUMANS", Mid, new Vector2(360f, 90f), 44, Color.white);
        humanTab.onClick.AddListener(showHuman);

        RectTransform Page(string name)
        {
            var page = UiFactory.Rect(main, name, new Vector2(0.5f, 1f), new Vector2(920f, 1450f), new Vector2(0f, -1000f));
            page.gameObject.AddComponent<StackLayout>().spacing = 4f;
            return page;
        }
        return (Page("animal"), Page("human"));
    }

    private static SettingPopup BuildSettingPopup(Transform parent)
    {
        var (root, main) = PopupFrame(parent, "SettingPopup", "SETTINGS", new Vector2(860f, 780f), PanelLight);
        root.SetActive(false);
        var popup = root.AddComponent<SettingPopup>();
        popup.main = main;
        CloseButton(main, () => popup.Hide());
        popup.sound = Switch(main, "sound", "SOUND", 0.69f, () => popup.Sound());
        popup.music = Switch(main, "music", "MUSIC", 0.465f, () => popup.Music());
        popup.vibrate = Switch(main, "vibrate", "VIBRATION", 0.24f, () => popup.Vibrate());

        // The hidden test controls.
        var input = UiFactory.Image(main, "input", new Vector2(0.35f, 0.07f), new Vector2(300f, 80f), Color.white);
        var field = input.gameObject.AddComponent<InputField>();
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
        var sw = UiFactory.Button<ButtonEffectLogic>(main, name, "", new Vector2(0.75f, y), new Vector2(220f, 100f), new Color(0f, 0f, 0f, 0f));
        var on = UiFactory.Image(sw.transform, "on", Mid, new Vector2(220f, 100f), Green);
        on.sprite = Sprite.Rounded("switch", 50f);
        on.raycastTarget = false;
        UiFactory.Image(on.transform, "knob", new Vector2(0.75f, 0.5f), new Vector2(84f, 84f), Color.white, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Text(on.transform, "txt", "ON", new Vector2(0.3f, 0.5f), new Vector2(100f, 80f), 36, Color.white);
        var off = UiFactory.Image(sw.transform, "off", Mid, new Vector2(220f, 100f), Grey);
        off.sprite = Sprite.Rounded("switch", 50f);
        off.raycastTarget = false;
        UiFactory.Image(off.transform, "knob", new Vector2(0.25f, 0.5f), new Vector2(84f, 84f), Color.white, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Text(off.transform, "txt", "OFF", new Vector2(0.7f, 0.5f), new Vector2(100f, 80f), 36, Color.white);
        sw.onClick.AddListener(onClick);
        return sw.transform;
    }

    private static NewLevelPopup BuildNewLevelPopup(Transform parent, AnimalLevelData units)
    {
        var (root, main) = PopupFrame(parent, "NewLevelPopup", "NEW UNIT!", new Vector2(880f, 1120f), Gold);
        root.SetActive(false);
        var popup = root.AddComponent<NewLevelPopup>();
        popup.main = main;
        popup.AnimalLevelData = units;
        CloseButton(main, () => popup.Hide());
        var stage = UiFactory.Rect(main, "models", new Vector2(0.5f, 0.66f), new Vector2(300f, 300f));
        for (int e = 0; e < ContentLoader.EvolutionCount; e++)
        {
            var a = UnitIcon(stage, Mid, 260f, animal: true, e);
            a.SetActive(false);
            popup.animals.Add(a);
            var h = UnitIcon(stage, Mid, 260f, animal: false, e);
            h.SetActive(false);
            popup.humans.Add(h);
        }
        popup.txt_name = UiFactory.Text(main, "txt_name", "", new Vector2(0.5f, 0.44f), new Vector2(800f, 90f), 60, Color.white);
        var stats = UiFactory.Rect(main, "stats", new Vector2(0.5f, 0.34f), new Vector2(700f, 90f));
        popup.txt_damage = Stat(stats, "damage", new Vector2(0.25f, 0.5f), Red);
        popup.txt_hp = Stat(stats, "hp", new Vector2(0.75f, 0.5f), Green);
        var add = UiFactory.Button<ButtonEffectLogic>(main, "btn_add_coin", "", new Vector2(0.5f, 0.14f), new Vector2(520f, 150f), Purple);
        Shine(add.transform);
        AdBadge(add.transform, new Vector2(0.1f, 0.5f));
        CoinIcon(add.transform, "icon", new Vector2(0.32f, 0.5f), 70f);
        popup.txt_add_coin = UiFactory.Text(add.transform, "txt_add_coin", "0", new Vector2(0.65f, 0.5f), new Vector2(300f, 120f), 64, Color.white);
        add.onClick.AddListener(() => popup.ShowAddCoin());
        NewLevelPopup.instance = popup;
        return popup;
    }

    private static NewMapPopup BuildNewMapPopup(Transform parent)
    {
        var (root, main) = PopupFrame(parent, "NewMapPopup", "NEW MAP", new Vector2(860f, 900f), Green);
        root.SetActive(false);
        var popup = root.AddComponent<NewMapPopup>();
        popup.main = main;
        CloseButton(main, () => popup.Hide());
        for (int m = 0; m < 11; m++)
        {
            var pic = UiFactory.Image(main, "map_" + m, new Vector2(0.5f, 0.45f), new Vector2(700f, 500f), Color.Lerp(Green, Purple, m / 10f));
            UiFactory.Text(pic.transform, "label", "MAP " + (m + 1), Mid, new Vector2(600f, 120f), 80, Color.white);
            pic.gameObject.SetActive(false);
            popup.maps.Add(pic.gameObject);
        }
        return popup;
    }

    private static RatingPopup BuildRatingPopup(Transform parent)
    {
        var (root, main) = PopupFrame(parent, "RatingPopup", "RATE US", new Vector2(880f, 820f), Gold);
        root.SetActive(false);
        var popup = root.AddComponent<RatingPopup>();
        popup.main = main;
        CloseButton(main, () => popup.Hide());
        popup.txt_title = UiFactory.Text(main, "txt_title", "", new Vector2(0.5f, 0.7f), new Vector2(800f, 90f), 54, Color.white);
        for (int i = 0; i < 5; i++)
        {
            int count = i + 1;
            var star = UiFactory.Button<ButtonEffectLogic>(main, "star_" + i, "", new Vector2(0.14f + i * 0.18f, 0.46f), new Vector2(140f, 140f), new Color(0f, 0f, 0f, 0f));
            UiFactory.Text(star.transform, "empty", "\u2605", Mid, new Vector2(140f, 140f), 130, PanelLight);
            var full = UiFactory.Text(star.transform, "full", "\u2605", Mid, new Vector2(140f, 140f), 130, Gold);
            full.gameObject.SetActive(false);
            star.onClick.AddListener(() => popup.SelectStar(count));
            popup.stars.Add(full.gameObject);
        }
        popup.hand = UiFactory.Text(main, "hand", "TAP A STAR", new Vector2(0.5f, 0.3f), new Vector2(600f, 60f), 36, Muted).gameObject;
        var rate = UiFactory.Button<ButtonEffectLogic>(main, "btn_rate", "", new Vector2(0.5f, 0.13f), new Vector2(420f, 130f), Green);
        Shine(rate.transform);
        UiFactory.Text(rate.transform, "label", "RATE", Mid, new Vector2(400f, 120f), 60, Color.white);
        rate.onClick.AddListener(() => popup.RateUs());
        return popup;
    }

    private static BonusLevelPopup BuildBonusLevelPopup(Transform parent)
    {
        var (root, main) = PopupFrame(parent, "BonusLevelPopup", "BONUS LEVEL", new Vector2(880f, 900f), Gold);
        root.SetActive(false);
        var popup = root.AddComponent<BonusLevelPopup>();
        popup.main = main;
        UiFactory.Text(main, "info", "Link your allies into one giant and win big!", new Vector2(0.5f, 0.62f), new Vector2(780f, 200f), 46, Color.white);
        var free = UiFactory.Button<ButtonEffectLogic>(main, "btn_go_free", "", new Vector2(0.5f, 0.32f), new Vector2(480f, 140f), Green);
        Shine(free.transform);
        UiFactory.Text(free.transform, "label", "PLAY FREE", Mid, new Vector2(460f, 120f), 56, Color.white);
        free.onClick.AddListener(() => popup.GoBonusLevelFree());
        popup.btn_go_free = free.gameObject;
        var video = UiFactory.Button<ButtonEffectLogic>(main, "btn_go_by_video", "", new Vector2(0.5f, 0.32f), new Vector2(480f, 140f), Purple);
        Shine(video.transform);
        AdBadge(video.transform, new Vector2(0.12f, 0.5f));
        UiFactory.Text(video.transform, "label", "PLAY", Mid, new Vector2(400f, 120f), 56, Color.white, offset: new Vector2(30f, 0f));
        video.onClick.AddListener(() => popup.GoBonusLevelByVideo());
        popup.btn_go_by_video = video.gameObject;
        var close = UiFactory.Button<ButtonEffectLogic>(main, "btn_close", "", new Vector2(0.5f, 0.12f), new Vector2(360f, 100f), Grey);
        UiFactory.Text(close.transform, "label", "No thanks", Mid, new Vector2(340f, 90f), 44, Color.white);
        close.onClick.AddListener(() => popup.Hide());
        popup.btn_close = close.gameObject;
        return popup;
    }

    private static LuckyWheelPopup BuildLuckyWheelPopup(Transform parent)
    {
        var popup = Simple<LuckyWheelPopup>(parent, "LuckyWheelPopup", "LUCKY WHEEL", "SPIN", Orange, out var info);
        popup.txt_info = info;
        var spin = popup.main.Find("btn_ok")!.GetComponent<ButtonEffectLogic>()!;
        spin.onClick.RemoveAllListeners();
        spin.onClick.AddListener(() =>
        {
            LuckyWheelPopup.spin_at = Time.time;
            var sound = SoundControl.instance;
            if (sound) sound!.PlayShot(sound.wheel, 1f);
            UIController.instace?.WheelCountdown();
            popup.Hide();
        });
        return popup;
    }

    /// <summary>A popup with a title, one line of text and one button that closes it.</summary>
    private static T Simple<T>(Transform parent, string name, string title, string button, Color color, out Text info) where T : Popup, new()
    {
        var (root, main) = PopupFrame(parent, name, title, new Vector2(860f, 760f), color);
        root.SetActive(false);
        var popup = root.AddComponent<T>();
        popup.main = main;
        CloseButton(main, () => popup.Hide());
        info = UiFactory.Text(main, "txt_info", "", new Vector2(0.5f, 0.55f), new Vector2(760f, 200f), 50, Color.white);
        var ok = UiFactory.Button<ButtonEffectLogic>(main, "btn_ok", "", new Vector2(0.5f, 0.16f), new Vector2(420f, 130f), color);
        Shine(ok.transform);
        UiFactory.Text(ok.transform, "label", button, Mid, new Vector2(400f, 120f), 56, Color.white);
        ok.onClick.AddListener(() => popup.Hide());
        return popup;
    }

    private static NotiPopup BuildNotice(Transform parent)
    {
        var root = UiFactory.Rect(parent, "NotiPopup", new Vector2(0.5f, 0.58f), new Vector2(900f, 120f));
        var main = UiFactory.Image(root, "main", Mid, new Vector2(900f, 120f), new Color(0.06f, 0.08f, 0.16f, 0.88f));
        main.sprite = Sprite.Rounded("pill", 60f);
        main.raycastTarget = false;
        var noti = root.gameObject.AddComponent<NotiPopup>();
        noti.main = main.rectTransform;
        noti.txtNoti = UiFactory.Text(main.transform, "txtNoti", "", Mid, new Vector2(860f, 110f), 48, Color.white);
        noti.successColor = Color.Hex(0x7CFC9A);
        noti.failColor = Color.Hex(0xFF7A7A);
        root.gameObject.SetActive(false);
        NotiPopup.instance = noti;
        return noti;
    }

    // ---------- pieces ----------

    private static ButtonEffectLogic BuyButton(Transform parent, string name, Vector2 anchor, Color color, bool animal, out Text price)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, new Vector2(290f, 170f), color);
        Shine(b.transform);
        UnitIcon(b.transform, new Vector2(0.2f, 0.58f), 96f, animal, 0);
        UiFactory.Text(b.transform, "title", animal ? "ANIMAL" : "HUMAN", new Vector2(0.64f, 0.72f), new Vector2(200f, 50f), 36, Color.white);
        var tag = UiFactory.Image(b.transform, "price", new Vector2(0.5f, 0.2f), new Vector2(256f, 60f), new Color(0f, 0f, 0f, 0.28f));
        tag.sprite = Sprite.Rounded("pill", 30f);
        tag.raycastTarget = false;
        CoinIcon(tag.transform, "coin", new Vector2(0.18f, 0.5f), 46f);
        price = UiFactory.Text(tag.transform, name == "buy_animal" ? "txt_animal" : "txt_human", "0", new Vector2(0.58f, 0.5f), new Vector2(200f, 56f), 42, Gold);
        return b;
    }

    private static ButtonEffectLogic VideoButton(Transform parent, string name, Vector2 anchor, bool animal)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, new Vector2(290f, 170f), Purple);
        Shine(b.transform);
        UnitIcon(b.transform, new Vector2(0.2f, 0.58f), 96f, animal, 0);
        UiFactory.Text(b.transform, "title", "FREE", new Vector2(0.64f, 0.72f), new Vector2(200f, 50f), 40, Color.white);
        var tag = UiFactory.Image(b.transform, "watch", new Vector2(0.5f, 0.2f), new Vector2(256f, 60f), new Color(0f, 0f, 0f, 0.28f));
        tag.sprite = Sprite.Rounded("pill", 30f);
        tag.raycastTarget = false;
        AdBadge(tag.transform, new Vector2(0.16f, 0.5f));
        UiFactory.Text(tag.transform, "label", "WATCH", new Vector2(0.6f, 0.5f), new Vector2(200f, 56f), 36, Color.white);
        return b;
    }

    private static GameObject Badge(Transform parent, string name, string text)
    {
        // Over the top-right corner, kept inside the button's width so the screen edge never cuts it.
        var badge = UiFactory.Image(parent, name, new Vector2(0.84f, 1f), new Vector2(88f, 56f), Red);
        badge.sprite = Sprite.Rounded("pill", 28f);
        badge.raycastTarget = false;
        UiFactory.Text(badge.transform, "label", text, Mid, new Vector2(88f, 56f), 36, Color.white);
        return badge.gameObject;
    }

    private static ButtonEffectLogic DirectButton(Transform parent, string name, Vector2 anchor, Color color, bool animal,
        out GameObject? icon4, out GameObject? icon7, out Text? price)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, new Vector2(290f, 120f), Color.Lerp(color, Color.black, 0.18f));
        Shine(b.transform);
        icon4 = LevelIcon(b.transform, "i_" + (animal ? "animal" : "human") + "4", animal, 3);
        icon7 = LevelIcon(b.transform, "i_" + (animal ? "animal" : "human") + "7", animal, 6);
        icon7.SetActive(false);
        CoinIcon(b.transform, "coin", new Vector2(0.5f, 0.5f), 44f);
        price = UiFactory.Text(b.transform, "txt_" + (animal ? "animal" : "human") + "2", "0", new Vector2(0.76f, 0.5f), new Vector2(140f, 60f), 40, Gold);
        return b;
    }

    private static GameObject LevelIcon(Transform parent, string name, bool animal, int evolutionIndex)
    {
        var holder = UiFactory.Rect(parent, name, new Vector2(0.2f, 0.5f), new Vector2(90f, 90f));
        UnitIcon(holder, Mid, 80f, animal, evolutionIndex);
        var lv = UiFactory.Image(holder, "lv", new Vector2(0.5f, 0.05f), new Vector2(80f, 36f), Panel);
        lv.sprite = Sprite.Rounded("pill", 18f);
        lv.raycastTarget = false;
        UiFactory.Text(lv.transform, "txt", "Lv" + (evolutionIndex + 1), Mid, new Vector2(80f, 36f), 26, Gold);
        return holder.gameObject;
    }

    private static ButtonEffectLogic SideButton(Transform parent, string name, Vector2 anchor, Color color, string label)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, new Vector2(160f, 150f), color);
        b.GetComponent<Image>()!.sprite = Sprite.Rounded("side", 40f);
        Shine(b.transform);
        if (label.Length > 0) UiFactory.Text(b.transform, "label", label, new Vector2(0.5f, 0.16f), new Vector2(160f, 40f), 28, Color.white);
        return b;
    }

    private static ButtonEffectLogic RoundButton(Transform parent, string name, Vector2 anchor, float size, Color color, Vector2? offset = null)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, new Vector2(size, size), color, offset);
        b.GetComponent<Image>()!.sprite = UiFactory.CircleSprite;
        return b;
    }

    // A soft highlight over the top of a button.
    private static void Shine(Transform button)
    {
        var rt = (RectTransform)button;
        var shine = UiFactory.Image(button, "shine", new Vector2(0.5f, 1f), new Vector2(rt.sizeDelta.x - 16f, rt.sizeDelta.y * 0.42f),
            new Color(1f, 1f, 1f, 0.14f), new Vector2(0f, -rt.sizeDelta.y * 0.23f));
        shine.sprite = Sprite.Rounded("shine", 20f);
        shine.raycastTarget = false;
    }

    private static GameObject CoinIcon(Transform parent, string name, Vector2 anchor, float size, Vector2? offset = null)
    {
        var outer = UiFactory.Image(parent, name, anchor, new Vector2(size, size), GoldDark, offset, UiFactory.CircleSprite);
        outer.raycastTarget = false;
        UiFactory.Image(outer.transform, "face", Mid, new Vector2(size * 0.82f, size * 0.82f), Gold, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(outer.transform, "mark", Mid, new Vector2(size * 0.22f, size * 0.44f), GoldDark).raycastTarget = false;
        return outer.gameObject;
    }

    private static GameObject GemIcon(Transform parent, string name, Vector2 anchor, float size, Vector2? offset = null)
    {
        var holder = UiFactory.Rect(parent, name, anchor, new Vector2(size, size), offset);
        var gem = UiFactory.Image(holder, "gem", Mid, new Vector2(size * 0.72f, size * 0.72f), Gem, sprite: Sprite.Rounded("gem", 10f));
        gem.raycastTarget = false;
        gem.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        var glint = UiFactory.Image(gem.transform, "glint", new Vector2(0.3f, 0.7f), new Vector2(size * 0.18f, size * 0.18f), new Color(1f, 1f, 1f, 0.7f), sprite: UiFactory.CircleSprite);
        glint.raycastTarget = false;
        return holder.gameObject;
    }

    private static void Key(Transform slot, string name, Color color)
    {
        var key = UiFactory.Rect(slot, name, Mid, new Vector2(70f, 70f));
        UiFactory.Image(key, "ring", new Vector2(0.3f, 0.5f), new Vector2(36f, 36f), color, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(key, "shaft", new Vector2(0.65f, 0.5f), new Vector2(40f, 12f), color).raycastTarget = false;
        UiFactory.Image(key, "tooth", new Vector2(0.78f, 0.4f), new Vector2(10f, 18f), color).raycastTarget = false;
    }

    private static void Gear(Transform parent, float size)
    {
        for (int i = 0; i < 4; i++)
        {
            var tooth = UiFactory.Image(parent, "tooth_" + i, Mid, new Vector2(size * 0.28f, size), Color.white);
            tooth.raycastTarget = false;
            tooth.transform.localEulerAngles = new Vector3(0f, 0f, i * 45f);
        }
        UiFactory.Image(parent, "hub", Mid, new Vector2(size * 0.75f, size * 0.75f), Color.white, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(parent, "hole", Mid, new Vector2(size * 0.32f, size * 0.32f), PanelLight, sprite: UiFactory.CircleSprite).raycastTarget = false;
    }

    private static void Book(Transform parent)
    {
        var cover = UiFactory.Image(parent, "book", new Vector2(0.5f, 0.6f), new Vector2(70f, 80f), Color.white, sprite: Sprite.Rounded("book", 10f));
        cover.raycastTarget = false;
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
            var s = UiFactory.Image(rim.transform, "slice_" + i, Mid, new Vector2(96f, 96f), slices[i], sprite: UiFactory.CircleSprite);
            s.type = ImageType.Filled;
            s.fillMethod = FillMethod.Radial360;
            s.fillAmount = 0.25f;
            s.transform.localEulerAngles = new Vector3(0f, 0f, i * 90f);
            s.raycastTarget = false;
        }
        UiFactory.Image(rim.transform, "hub", Mid, new Vector2(26f, 26f), Color.white, sprite: UiFactory.CircleSprite).raycastTarget = false;
    }

    private static void AdBadge(Transform parent, Vector2 anchor)
    {
        var badge = UiFactory.Image(parent, "ad", anchor, new Vector2(64f, 44f), Color.white);
        badge.sprite = Sprite.Rounded("ad", 12f);
        badge.raycastTarget = false;
        UiFactory.Text(badge.transform, "txt", "AD", Mid, new Vector2(64f, 44f), 28, Purple);
    }

    private static Text Stat(Transform parent, string name, Vector2 anchor, Color color)
    {
        var group = UiFactory.Rect(parent, name, anchor, new Vector2(150f, 60f));
        UiFactory.Image(group, "icon", new Vector2(0.12f, 0.5f), new Vector2(34f, 34f), color, sprite: name == "hp" ? UiFactory.CircleSprite : Sprite.Rounded("sword", 6f)).raycastTarget = false;
        return UiFactory.Text(group, "txt", "0", new Vector2(0.6f, 0.5f), new Vector2(110f, 56f), 36, Color.white, TextAnchor.MiddleLeft);
    }

    /// <summary>A flat picture of a unit: animals round and warm, humans square and cool, growing a crown with the level.</summary>
    private static GameObject UnitIcon(Transform parent, Vector2 anchor, float size, bool animal, int evolutionIndex)
    {
        float t = evolutionIndex / 14f;
        Color body = animal ? Color.Lerp(Color.Hex(0xF5A623), Color.Hex(0xB83B5E), t) : Color.Lerp(Color.Hex(0x4A90E2), Color.Hex(0x6A3FB5), t);
        var holder = UiFactory.Rect(parent, "unit", anchor, new Vector2(size, size));
        if (animal)
        {
            UiFactory.Image(holder, "ear_l", new Vector2(0.22f, 0.82f), new Vector2(size * 0.3f, size * 0.3f), body, sprite: UiFactory.CircleSprite).raycastTarget = false;
            UiFactory.Image(holder, "ear_r", new Vector2(0.78f, 0.82f), new Vector2(size * 0.3f, size * 0.3f), body, sprite: UiFactory.CircleSprite).raycastTarget = false;
            UiFactory.Image(holder, "head", Mid, new Vector2(size * 0.8f, size * 0.75f), body, sprite: UiFactory.CircleSprite).raycastTarget = false;
            UiFactory.Image(holder, "snout", new Vector2(0.5f, 0.38f), new Vector2(size * 0.34f, size * 0.22f), Color.Lerp(body, Color.white, 0.5f), sprite: UiFactory.CircleSprite).raycastTarget = false;
        }
        else
        {
            UiFactory.Image(holder, "body", new Vector2(0.5f, 0.3f), new Vector2(size * 0.7f, size * 0.45f), body, sprite: Sprite.Rounded("body", 12f)).raycastTarget = false;
            UiFactory.Image(holder, "head", new Vector2(0.5f, 0.68f), new Vector2(size * 0.48f, size * 0.48f), Color.Hex(0xF1C8A0), sprite: UiFactory.CircleSprite).raycastTarget = false;
            UiFactory.Image(holder, "helm", new Vector2(0.5f, 0.86f), new Vector2(size * 0.5f, size * 0.16f), body, sprite: Sprite.Rounded("helm", 8f)).raycastTarget = false;
        }
        UiFactory.Image(holder, "eye_l", new Vector2(0.38f, animal ? 0.55f : 0.7f), new Vector2(size * 0.08f, size * 0.08f), Panel, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(holder, "eye_r", new Vector2(0.62f, animal ? 0.55f : 0.7f), new Vector2(size * 0.08f, size * 0.08f), Panel, sprite: UiFactory.CircleSprite).raycastTarget = false;
        if (evolutionIndex >= 3)
        {
            // Higher levels wear a crown whose size follows the level.
            float c = 0.2f + 0.02f * evolutionIndex;
            UiFactory.Image(holder, "crown", new Vector2(0.5f, 1.02f), new Vector2(size * c * 1.6f, size * c * 0.6f), Gold, sprite: Sprite.Rounded("crown", 4f)).raycastTarget = false;
        }
        return holder.gameObject;
    }
}
