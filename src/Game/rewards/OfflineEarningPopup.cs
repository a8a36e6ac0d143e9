using Zorblax.Analytics;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>The coins earned while away: a small plain payout, or a large one after a video.</summary>
public sealed partial class OfflineEarningPopup : Popup
{
    public Text? txt_coin;
    public Text? txt_coin_video;

    /// <summary>The payout factors of the reward file, handed in by the builder.</summary>
    public OfflineTuning? offline;
    private OfflineTuning Tuning => offline ?? throw new InvalidOperationException("the offline earnings popup was built without the reward file");
    public long coin;
    public long coinVideo;

    // One payout per opening, however fast the buttons are pressed.
    private bool paid;

    /// <summary>
    /// The payouts for <paramref name="minutes"/> away: <c>full_day_minutes</c> or more pays
    /// <c>day_factor</c> times the dearer unit price by video, less pays <c>short_factor</c> times; the
    /// plain claim pays that divided by <c>plain_divisor</c> (the offline part of rewards.json).
    /// </summary>
    public static (long coin, long coinVideo) Payout(long minutes, long priceAnimal, long priceHuman, OfflineTuning t)
    {
        long dearer = Math.Max(priceAnimal, priceHuman);
        long factor = minutes >= t.full_day_minutes ? t.day_factor : t.short_factor;
        long video = dearer > long.MaxValue / factor ? long.MaxValue : factor * dearer;
        return (video / t.plain_divisor, video);
    }

    public override void Show(object? data)
    {
        base.Show(data);
        paid = false;
        long minutes = data is long m ? m : 0;
        var lc = LevelControl.instance;
        (coin, coinVideo) = Payout(minutes, lc ? lc!.price_animal : 0, lc ? lc!.price_human : 0, Tuning);
        if (txt_coin) txt_coin!.text = Utils.GetNumberAroundString(coin);
        if (txt_coin_video) txt_coin_video!.text = Utils.GetNumberAroundString(coinVideo);
    }

    public void Claim() => Pay(coin, txt_coin);

    public void ClaimX2()
    {
        if (paid) return;
        AdsAdapter.WatchVideo(() => Pay(coinVideo, txt_coin_video), AdsAdapter.where.offline_earning);
    }

    private void Pay(long amount, Text? from)
    {
        if (paid) return;
        paid = true;
        CoinPayout.Pay(amount, "offline_earning", from ? from!.transform.position : transform.position);
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        RewardEvents.CloseOfflineEarning();
    }
}
