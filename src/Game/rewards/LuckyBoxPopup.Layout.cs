/*
 * Builds the lucky box's widgets and fills the arrays that the rest of the class works through by
 * index. Each pass of the chest loop appends one entry to chestImg, coinImg and cointTxt, so one
 * number names the same box in these lists, in coin_rewards and in the click handler. Show draws a
 * prize for each coinImg entry and closes the chests again. A click on a box goes to OpenBox,
 * which spends a key, and the video button goes to GetKeysADS.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class LuckyBoxPopup
{
    /// <summary>
    /// The anchors in Build fit two rows of three: a seventh box would sit at height 0.56 - 2 *
    /// 0.24 = 0.08, over the video button at 0.1.
    /// </summary>
    public const int BoxCount = 6;

    /// <summary>Makes the lucky box, hidden: the three key slots, six chests in two rows and the keys video.</summary>
    public static LuckyBoxPopup Build(Transform parent)
    {
        var popup = Popup<LuckyBoxPopup>(parent, "LuckyBoxPopup", "LUCKY BOX", new Vector2(980f, 1300f), Gold);
        var main = (RectTransform)popup.main;
        CloseButton(main, () => popup.Hide());
        UiFactory.Text(main, "info", "Each key opens one chest", new Vector2(0.5f, 0.84f), new Vector2(860f, 70f), 44, Muted);

        var bar = Capsule(main, "keys", new Vector2(0.5f, 0.755f), new Vector2(420f, 120f), Pill, 60f);
        for (int i = 0; i < MaxKeys; i++)
        {
            var slot = UiFactory.Rect(bar.transform, "key_" + i, new Vector2(0.2f + i * 0.3f, 0.5f), new Vector2(100f, 100f));
            // The cover that marks the slot empty, and the key.
            KeyIcon(slot, "empty", Mid, 100f, KeyEmpty);
            // ShowSlot looks up both icons by the names "empty" and "full" and shows one of the
            // two, so the names must match there.
            KeyIcon(slot, "full", Mid, 100f, Gold);
            popup.arrayKeys[i] = slot.gameObject;
        }

        for (int i = 0; i < BoxCount; i++)
        {
            // The remainder gives the column and the whole quotient the row: box 4 is column 1,
            // row 1, anchored at (0.5, 0.32).
            var anchor = new Vector2(0.2f + (i % 3) * 0.3f, 0.56f - (i / 3) * 0.24f);
            // The handler needs its own copy: closures share a for loop's variable, so i would be
            // 6 at every click.
            int index = i;
            var box = UiFactory.Button<ButtonEffectLogic>(main, "box_" + i, "", anchor, new Vector2(250f, 260f), PanelLight);
            box.GetComponent<Image>()!.sprite = Sprite.Rounded("box", 30f);
            box.onClick.AddListener(() => popup.OpenBox(index));

            var chest = UiFactory.Rect(box.transform, "chest", Mid, new Vector2(200f, 170f));
            UiFactory.Image(chest, "body", new Vector2(0.5f, 0.35f), new Vector2(190f, 110f), Chest, sprite: Sprite.Rounded("chest", 14f)).raycastTarget = false;
            UiFactory.Image(chest, "lid", new Vector2(0.5f, 0.78f), new Vector2(200f, 64f), ChestLid, sprite: Sprite.Rounded("lid", 24f)).raycastTarget = false;
            UiFactory.Image(chest, "band", new Vector2(0.5f, 0.5f), new Vector2(30f, 170f), GoldDark).raycastTarget = false;
            UiFactory.Image(chest, "lock", new Vector2(0.5f, 0.56f), new Vector2(44f, 44f), Gold, sprite: UiFactory.CircleSprite).raycastTarget = false;
            popup.chestImg.Add(chest.gameObject);

            var coins = UiFactory.Rect(box.transform, "coins", new Vector2(0.5f, 0.6f), new Vector2(200f, 140f));
            CoinIcon(coins, "c0", new Vector2(0.32f, 0.4f), 80f);
            CoinIcon(coins, "c1", new Vector2(0.68f, 0.4f), 80f);
            CoinIcon(coins, "c2", new Vector2(0.5f, 0.66f), 86f);
            // Matches what UpdateButton sets for an unopened box: chest on, coins and amount off.
            coins.gameObject.SetActive(false);
            popup.coinImg.Add(coins.gameObject);

            var txt = UiFactory.Text(box.transform, "txt", "", new Vector2(0.5f, 0.17f), new Vector2(240f, 60f), 46, CoinLabel);
            txt.gameObject.SetActive(false);
            popup.cointTxt.Add(txt);
        }

        var more = VideoButton(main, "btn_get_keys", "GET 3 KEYS", new Vector2(0.5f, 0.1f), new Vector2(540f, 140f), Purple, 46);
        more.onClick.AddListener(() => popup.GetKeysADS());
        return popup;
    }
}
