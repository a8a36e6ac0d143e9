/*
 * Builds the bar's objects in code and stores the ones that change later in the fields the rest of
 * BuyBar refreshes. Build calls the button helpers, which return each button and pass its labels
 * and icons out, then connects the presses to the level. A family's coin and video buttons share
 * one anchor, so UpdateSide keeps just one of the two active. The purchase buttons leave Build
 * hidden and wait for UpdateButtonBuy.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Merge;

public sealed partial class BuyBar
{
    /// <summary>
    /// Makes the buy bar under <paramref name="parent"/> with its buttons wired to the purchases of
    /// <paramref name="level"/>: coin purchases, video purchases with their badges, the direct e4 and
    /// e7 purchases and the full-board notice, all hidden until the level shows them.
    /// </summary>
    public static BuyBar Build(Transform parent, LevelControl level)
    {
        var rect = UiFactory.Rect(parent, "buy_bar", new Vector2(0.5f, 0f), new Vector2(1080f, 420f), new Vector2(0f, 210f));
        var bar = rect.gameObject.AddComponent<BuyBar>();
        bar.level = level;
        // The link runs both ways: the bar reads prices and free cells from the level, and the
        // level reaches the bar through this field.
        level.buyBar = bar;

        // Coin purchases.
        bar.buy_animal = BuyButton(rect, "buy_animal", new Vector2(0.14f, 0.457f), Orange, animal: true, out bar.txt_animal).gameObject;
        bar.buy_animal.GetComponent<ButtonEffectLogic>()!.onClick.AddListener(level.BuyAnimal);
        bar.buy_human = BuyButton(rect, "buy_human", new Vector2(0.86f, 0.457f), Blue, animal: false, out bar.txt_human).gameObject;
        bar.buy_human.GetComponent<ButtonEffectLogic>()!.onClick.AddListener(level.BuyBow);

        // Video purchases, with the animal offer's x4 and x3 badges.
        var notAnimal = VideoButton(rect, "notbuy_animal", new Vector2(0.14f, 0.457f), animal: true);
        notAnimal.onClick.AddListener(level.BuyAnimalByAds);
        bar.notbuy_animal = notAnimal.gameObject;
        bar.notbuy_animal_hotx4 = Badge(notAnimal.transform, "notbuy_animal_hotx4", "x4");
        bar.notbuy_animal_hotx3 = Badge(notAnimal.transform, "notbuy_animal_hotx3", "x3");
        // x4 stays on until DealVideoBadge chooses. VideoAnimals tests x4 first and counts a badge
        // only while the button itself is showing, so these objects set the number of animals as
        // well as the look.
        bar.notbuy_animal_hotx3.SetActive(false);
        var notHuman = VideoButton(rect, "notbuy_human", new Vector2(0.86f, 0.457f), animal: false);
        notHuman.onClick.AddListener(level.BuyBowByAds);
        // No field keeps this badge, so the bar never switches it; it shows and hides with its
        // button.
        Badge(notHuman.transform, "hotx2", "x2");
        bar.notbuy_human = notHuman.gameObject;

        // Direct e4 and e7 purchases.
        var animal2 = DirectButton(rect, "buy_animal2", new Vector2(0.14f, 0.86f), Orange, animal: true, out bar.i_animal4, out bar.i_animal7, out bar.txt_animal2);
        animal2.onClick.AddListener(level.BuyAnimal2);
        bar.buy_animal2 = animal2.gameObject;
        var human2 = DirectButton(rect, "buy_human2", new Vector2(0.86f, 0.86f), Blue, animal: false, out bar.i_human4, out bar.i_human7, out bar.txt_human2);
        human2.onClick.AddListener(level.BuyBow2);
        bar.buy_human2 = human2.gameObject;

        // The full-board notice takes the buttons' place.
        var full = Capsule(rect, "txt_all_positio_filled", new Vector2(0.5f, 0.86f), new Vector2(760f, 96f), Palette.Pill, 48f);
        UiFactory.Text(full.transform, "label", "BOARD FULL - MERGE TO MAKE ROOM", Mid, new Vector2(740f, 90f), 40, Gold);
        // Hidden separately because HideButtons covers only the six purchase buttons. The notice
        // is wide enough to reach over the direct buttons at the same height, so
        // deactiveIfAllPositionFilled hides those first.
        full.gameObject.SetActive(false);
        bar.txt_all_positio_filled = full.gameObject;

        // Has to come after the fields are filled: SetActive skips a null field, so an earlier
        // call would leave the buttons visible.
        bar.HideButtons();
        return bar;
    }

    /// <summary>
    /// The "0" holds the label's place until ShowPrices writes the e1 price. The label's object
    /// name depends on the exact button name, not on the animal flag: anything but "buy_animal"
    /// gives "txt_human".
    /// </summary>
    private static ButtonEffectLogic BuyButton(Transform parent, string name, Vector2 anchor, Color color, bool animal, out Text price)
    {
        var b = OfferButton(parent, name, anchor, color, animal, animal ? "ANIMAL" : "HUMAN", 36, "price", out var tag);
        CoinIcon(tag.transform, "coin", new Vector2(0.18f, 0.5f), 46f);
        price = UiFactory.Text(tag.transform, name == "buy_animal" ? "txt_animal" : "txt_human", "0", new Vector2(0.58f, 0.5f), new Vector2(200f, 56f), 42, Gold);
        return b;
    }

    private static ButtonEffectLogic VideoButton(Transform parent, string name, Vector2 anchor, bool animal)
    {
        var b = OfferButton(parent, name, anchor, Purple, animal, "FREE", 40, "watch", out var tag);
        AdBadge(tag.transform, new Vector2(0.16f, 0.5f));
        UiFactory.Text(tag.transform, "label", "WATCH", new Vector2(0.6f, 0.5f), new Vector2(200f, 56f), 36, Color.white);
        return b;
    }

    // A purchase button: the family's first unit, a title, and a dark strip along the bottom for the price.
    private static ButtonEffectLogic OfferButton(Transform parent, string name, Vector2 anchor, Color color, bool animal,
        string title, int titleSize, string tagName, out Image tag)
    {
        var b = ShinyButton(parent, name, anchor, new Vector2(290f, 170f), color);
        // Index 0 is the family's e1 unit, the one the coin price is for.
        UnitIcon(b.transform, new Vector2(0.2f, 0.58f), 96f, animal, 0);
        UiFactory.Text(b.transform, "title", title, new Vector2(0.64f, 0.72f), new Vector2(200f, 50f), titleSize, Color.white);
        tag = Capsule(b.transform, tagName, new Vector2(0.5f, 0.2f), new Vector2(256f, 60f), PriceTag, 30f);
        return b;
    }

    /// <summary>
    /// Both icons sit in the same spot and share one price label, so only one may be active.
    /// UpdateSide swaps them by what the coins cover, and DirectGivesSeven reads the e7 icon's
    /// active flag to tell which unit is on offer.
    /// </summary>
    private static ButtonEffectLogic DirectButton(Transform parent, string name, Vector2 anchor, Color color, bool animal,
        out GameObject? icon4, out GameObject? icon7, out Text? price)
    {
        var b = ShinyButton(parent, name, anchor, new Vector2(290f, 120f), Color.Lerp(color, Color.black, 0.18f));
        // Evolution indexes count from zero, so 3 is e4 here and 6 is e7 below.
        icon4 = LevelIcon(b.transform, "i_" + (animal ? "animal" : "human") + "4", animal, 3);
        icon7 = LevelIcon(b.transform, "i_" + (animal ? "animal" : "human") + "7", animal, 6);
        icon7.SetActive(false);
        CoinIcon(b.transform, "coin", new Vector2(0.5f, 0.5f), 44f);
        price = UiFactory.Text(b.transform, "txt_" + (animal ? "animal" : "human") + "2", "0", new Vector2(0.76f, 0.5f), new Vector2(140f, 60f), 40, Gold);
        return b;
    }

    /// <summary>
    /// The holder groups the picture with its level tag, so switching one object hides both. The
    /// tag adds one to the index: 3 reads "Lv4".
    /// </summary>
    private static GameObject LevelIcon(Transform parent, string name, bool animal, int evolutionIndex)
    {
        var holder = UiFactory.Rect(parent, name, new Vector2(0.2f, 0.5f), new Vector2(90f, 90f));
        UnitIcon(holder, Mid, 80f, animal, evolutionIndex);
        var lv = Capsule(holder, "lv", new Vector2(0.5f, 0.05f), new Vector2(80f, 36f), Panel, 18f);
        UiFactory.Text(lv.transform, "txt", "Lv" + (evolutionIndex + 1), Mid, new Vector2(80f, 36f), 26, Gold);
        return holder.gameObject;
    }
}
