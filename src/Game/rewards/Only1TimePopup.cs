using Zorblax.Analytics;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>The offer of the day: a bundle of units for twice the dearer unit price, or for a video.</summary>
public sealed partial class Only1TimePopup : Popup
{
    public long price_coin;
    public DailyRewardItem reward = new();
    public Text? txt_price;

    // One bundle per opening; a video watched to its end grants it even if the popup closed meanwhile.
    private bool granted;

    /// <summary>The bundle's price: twice the dearer unit price.</summary>
    public static long Price(long priceAnimal, long priceHuman)
    {
        long dearer = Math.Max(priceAnimal, priceHuman);
        return dearer > long.MaxValue / 2 ? long.MaxValue : 2 * dearer;
    }

    public override void Show(object? data)
    {
        base.Show(data);
        granted = false;
        var lc = LevelControl.instance;
        price_coin = Price(lc ? lc!.price_animal : 0, lc ? lc!.price_human : 0);
        if (txt_price) txt_price!.text = Utils.GetNumberAroundString(price_coin);
    }

    public void Claim()
    {
        if (granted || !IsShown) return;
        if (PrefData.long_coin < price_coin)
        {
            NotiPopup.ShowNoti("Not enough coin!", false);
            return;
        }
        long total;
        using (PrefData.Transaction("only_1_time"))
        {
            PrefData.long_coin -= price_coin;
            total = PrefData.long_coin;
            granted = true;
            GiftGrant.Grant(reward);
        }
        CurrencyEvents.CountCoins(total);
        LevelControl.instance?.UpdatePrice();
        VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Sink, "only_1_time", "only_1_time", "coin", price_coin);
        Hide();
    }

    public void ClaimByVideo() =>
        AdsAdapter.ShowRewardedVideo(claim, () => NotiPopup.ShowNoti("Watch failed, try again!", false),
            PrefData.level_unlock, AdsAdapter.where.btn_one1time);

    /// <summary>Grants the bundle and closes at once.</summary>
    public void claim()
    {
        if (granted) return;
        granted = true;
        using (PrefData.Transaction("only_1_time")) GiftGrant.Grant(reward);
        if (IsShown) Hide();
    }

    public static DailyRewardItem ShippedBundle() => DailyRewardItem.From(RewardTuning.Current.one_time_bundle);
}
