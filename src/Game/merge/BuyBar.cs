using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>
/// The buy bar under the board: the coin, video and direct purchase buttons of both families, their
/// price labels, the video offer's badges and the full-board notice. It shows what the coins pay
/// for; the purchases themselves are the level controller's. While a bonus level runs it stays
/// hidden: the level hides it once when the bonus level loads, and nothing brings it back until the
/// next level loads.
/// </summary>
public sealed partial class BuyBar : MonoBehaviour
{
    /// <summary>The level whose prices, board and purchases the bar shows; set by <see cref="Build"/>.</summary>
    public LevelControl? level;

    public GameObject? buy_animal;
    public GameObject? buy_human;
    public GameObject? notbuy_animal;
    public GameObject? notbuy_human;
    public GameObject? buy_animal2;
    public GameObject? buy_human2;
    public GameObject? i_animal4;
    public GameObject? i_animal7;
    public GameObject? i_human4;
    public GameObject? i_human7;
    public Text? txt_animal;
    public Text? txt_human;
    public Text? txt_animal2;
    public Text? txt_human2;
    public GameObject? txt_all_positio_filled;
    public GameObject? notbuy_animal_hotx4;
    public GameObject? notbuy_animal_hotx3;

    /// <summary>A bonus level is running: every button and the notice stay hidden.</summary>
    public bool bonusLevel { get; private set; }

    /// <summary>The e1 prices on the coin buttons.</summary>
    public void ShowPrices(long animal, long human)
    {
        if (txt_animal) txt_animal!.text = Utils.GetNumberAroundString(animal);
        if (txt_human) txt_human!.text = Utils.GetNumberAroundString(human);
    }

    /// <summary>Shows, per family, the coin button or the video one and the direct button the coins pay for.</summary>
    public void UpdateButtonBuy()
    {
        SetActive(txt_all_positio_filled, false);
        if (bonusLevel || (PrefData.level_unlock is 0 or 1 && PrefData.animal_level == 1 && PrefData.human_level == 1))
        {
            // The tutorial shows its own buttons; a bonus level has none.
            HideButtons();
            return;
        }
        if (level is null) return;
        long coins = PrefData.long_coin;
        UpdateSide(coins, level.price_animal, buy_animal, notbuy_animal, buy_animal2, i_animal4, i_animal7, txt_animal2);
        UpdateSide(coins, level.price_human, buy_human, notbuy_human, buy_human2, i_human4, i_human7, txt_human2);
        if (level.GetGridAvailable().Count == 0) deactiveIfAllPositionFilled();
    }

    // The direct button's label is written whenever the button shows, so it always names what a press charges.
    private void UpdateSide(long coins, long price, GameObject? buy, GameObject? notbuy, GameObject? buy2, GameObject? i4, GameObject? i7, Text? label)
    {
        int factor4 = level!.bonus_price4, factor7 = level.bonus_price7;
        if (coins < price)
        {
            SetActive(buy, false);
            SetActive(notbuy, true);
            SetActive(buy2, false);
            return;
        }
        SetActive(buy, true);
        SetActive(notbuy, false);
        if (coins >= price * factor7)
        {
            SetActive(i4, false);
            SetActive(i7, true);
            if (label) label!.text = Utils.GetNumberAroundString(price * factor7);
            SetActive(buy2, true);
        }
        else if (coins >= price * factor4)
        {
            SetActive(i4, true);
            SetActive(i7, false);
            if (label) label!.text = Utils.GetNumberAroundString(price * factor4);
            SetActive(buy2, true);
        }
        else
        {
            SetActive(buy2, false);
        }
    }

    /// <summary>The board is full: the buttons make way for the full-board notice.</summary>
    public void deactiveIfAllPositionFilled()
    {
        HideButtons();
        SetActive(txt_all_positio_filled, !bonusLevel);
    }

    /// <summary>A bonus level loads: hide the buttons and the notice until the next level.</summary>
    public void HideForBonusLevel()
    {
        bonusLevel = true;
        HideButtons();
        SetActive(txt_all_positio_filled, false);
    }

    /// <summary>A level that is not a bonus level loads: the next refresh shows the buttons again.</summary>
    public void EndBonusLevel() => bonusLevel = false;

    /// <summary>
    /// Deals the animal video offer's badge at a level load: from the eighth level on, after a level
    /// that was not lost, x3 two times in three and otherwise none (two animals); else x4.
    /// </summary>
    public void DealVideoBadge(int levelIndex, winstatus before)
    {
        if (levelIndex > 6 && before != winstatus.lose)
        {
            SetActive(notbuy_animal_hotx4, false);
            SetActive(notbuy_animal_hotx3, EngineServices.Random.Range(0, 3) < 2);
        }
        else
        {
            SetActive(notbuy_animal_hotx4, true);
        }
    }

    /// <summary>How many animals the video offer gives, as its badge shows: 4, 3, or 2 without a badge.</summary>
    public int VideoAnimals => IsShownInHierarchy(notbuy_animal_hotx4) ? 4 : IsShownInHierarchy(notbuy_animal_hotx3) ? 3 : 2;

    /// <summary>Whether the family's direct button offers the e7 unit (else the e4 one).</summary>
    public bool DirectGivesSeven(animal_type type) => IsShown(type == animal_type.human ? i_human7 : i_animal7);

    private void HideButtons()
    {
        SetActive(buy_animal, false);
        SetActive(notbuy_animal, false);
        SetActive(buy_human, false);
        SetActive(notbuy_human, false);
        SetActive(buy_animal2, false);
        SetActive(buy_human2, false);
    }

    private static bool IsShown(GameObject? go) => go is not null && go.activeSelf;

    private static bool IsShownInHierarchy(GameObject? go) => go is not null && go.activeInHierarchy;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }
}
