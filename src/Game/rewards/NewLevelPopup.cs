/*
 * Presents one unit with its picture, name and stats, and sells a coin bonus for a video. Show
 * takes a family and an index, fills the panel at once and sets coin_add_video half a second
 * later; ShowAddCoin pays that stored amount, so the payout matches the label. Hide shrinks the
 * panel first and only then switches the popup off and raises RewardEvents.CloseNewUnit.
 */
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>The new-unit popup, shown when a merge first reaches a new evolution level, with a coin bonus for a video.</summary>
public sealed partial class NewLevelPopup : Popup
{
    public AnimalLevelData? AnimalLevelData;
    public Text? txt_damage;
    public Text? txt_hp;
    public Text? txt_name;
    public List<GameObject> animals = new();
    public List<GameObject> humans = new();
    public Text? txt_add_coin;
    public long coin_add_video;

    /// <summary>The video bonus: four times the dearer unit price, cut to its label's precision.</summary>
    public static long BonusFor(long price_animal, long price_human) =>
        Utils.GetNumberAround(4 * Math.Max(price_animal, price_human));

    public override void Show(object? data)
    {
        base.Show(data);
        int family = 0, index = 0;
        // The pair is family, then zero-based index: {1, 3} picks humans[3] and human_levels[3]. A
        // family other than 1 means animals, and data of another shape falls back to the first
        // animal.
        if (data is IList<int> pair && pair.Count >= 2)
        {
            family = pair[0];
            index = pair[1];
        }
        // The popup is reused between openings, so the picture shown last time has to go first.
        foreach (var m in animals) if (m) m.SetActive(false);
        foreach (var m in humans) if (m) m.SetActive(false);
        var models = family == 1 ? humans : animals;
        if (index >= 0 && index < models.Count && models[index])
        {
            models[index].SetActive(true);
            models[index].GetComponentInChildren<Animator>()?.Play("Northern Soul Spin Combo");
        }
        var catalogue = AnimalLevelData ?? LevelControl.instance?.animal_level_data;
        var list = family == 1 ? catalogue?.human_levels : catalogue?.animal_levels;
        if (list is not null && index >= 0 && index < list.Count)
        {
            var entry = list[index];
            if (txt_damage) txt_damage!.text = Utils.GetNumberAroundString(entry.damage);
            if (txt_hp) txt_hp!.text = Utils.GetNumberAroundString(entry.hp);
            if (txt_name) txt_name!.text = entry.name;
        }
        // Runs on unscaled time, so the bonus appears even while the game's time scale is zero.
        DOVirtual.DelayedCall(0.5f, () =>
        {
            var lc = LevelControl.instance;
            // The popup or the level may have been destroyed during the half second.
            if (!this || !lc) return;
            // Prices of 500 and 800 give 4 * 800 = 3200, before GetNumberAround cuts it to what
            // the label can show.
            coin_add_video = BonusFor(lc!.price_animal, lc.price_human);
            if (txt_add_coin) txt_add_coin!.text = Utils.GetNumberAroundString(coin_add_video);
        }, ignoreTimeScale: true);
    }

    public void ShowAddCoin() =>
        AdsAdapter.ShowRewardedVideo(() =>
        {
            long bonus = coin_add_video;
            PrefData.long_coin += bonus;
            // Takes the new balance, so it has to follow the addition.
            CurrencyEvents.CountCoins(PrefData.long_coin);
            if (txt_add_coin) CurrencyEvents.FlyCoins(txt_add_coin!.transform.position);
            LevelControl.instance?.buyBar?.UpdateButtonBuy();
            VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, "add_coin_new_ally", "add_coin_new_ally", "coin", bonus);
        }, () => NotiPopup.ShowNoti("Try again!", false), PrefData.level_unlock, AdsAdapter.where.rw_get_coin_new_ally_popup);

    public override void Hide()
    {
        // Stops any tween still running on the panel, which would fight over its scale. A second
        // Hide during the shrink also kills the first one before its completion runs, so the close
        // event is raised once.
        main.DOKill();
        main.DOScale(0.1f, 0.3f).OnComplete(() =>
        {
            gameObject.SetActive(false);
            RewardEvents.CloseNewUnit();
        });
    }
}
