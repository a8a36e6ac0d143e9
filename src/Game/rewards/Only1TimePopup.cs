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

    /// <summary>A video was watched for the bundle while the board had no room for it: the next claim pays it without another.</summary>
    public bool video_owed;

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
        if (video_owed)
        {
            claim();
            return;
        }
        if (PrefData.long_coin < price_coin)
        {
            NotiPopup.ShowNoti("Not enough coin!", false);
            return;
        }
        // The coins are taken only for units that can be placed.
        if (!GiftGrant.Fits(reward)) return;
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

    public void ClaimByVideo()
    {
        if (granted) return;
        if (video_owed)
        {
            claim();
            return;
        }
        // No video is asked for a bundle the board cannot take.
        if (!GiftGrant.Fits(reward)) return;
        AdsAdapter.WatchVideo(() =>
        {
            video_owed = true;
            claim();
        }, AdsAdapter.where.btn_one1time);
    }

    /// <summary>
    /// Grants the bundle and closes at once; on a board without room for it the player is told and
    /// the popup stays, the bundle still to take.
    /// </summary>
    public void claim()
    {
        if (granted) return;
        if (!GiftGrant.Fits(reward)) return;
        granted = true;
        video_owed = false;
        using (PrefData.Transaction("only_1_time")) GiftGrant.Grant(reward);
        if (IsShown) Hide();
    }

    public static DailyRewardItem Bundle(RewardTuning rewards) => DailyRewardItem.From(rewards.one_time_bundle);
}
