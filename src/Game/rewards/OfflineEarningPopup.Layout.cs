/*
 * Builds the object tree of the offline earnings popup and ties its two payout buttons to the
 * popup's methods. Amounts are not known here: Show works them out from the minutes away and
 * writes them into the two texts kept on the popup. Both buttons end in Pay, whose paid flag lets
 * one payout through per opening.
 */
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class OfflineEarningPopup
{
    /// <summary>Makes the offline earnings popup, hidden: a pile of coins, the plain payout and the video payout.</summary>
    public static OfflineEarningPopup Build(Transform parent, RewardTuning rewards)
    {
        var popup = Popup<OfflineEarningPopup>(parent, "OfflineEarningPopup", "WELCOME BACK", new Vector2(900f, 1040f), Green);
        // Must be set before the first Show, which reads it through Tuning and throws when it is
        // null.
        popup.offline = rewards.offline;
        var main = (RectTransform)popup.main;
        // Closing this way pays nothing, but Hide still raises OfflineEarningClosed for the hub.
        CloseButton(main, () => popup.Hide());
        UiFactory.Text(main, "info", "Your army earned coins while you were away", new Vector2(0.5f, 0.8f), new Vector2(800f, 130f), 44, Muted);
        CoinIcon(main, "c0", new Vector2(0.4f, 0.58f), 150f);
        CoinIcon(main, "c1", new Vector2(0.6f, 0.58f), 150f);
        CoinIcon(main, "c2", new Vector2(0.5f, 0.64f), 170f);

        var video = VideoButton(main, "btn_claim_x2", "", new Vector2(0.5f, 0.34f), new Vector2(560f, 150f), Purple);
        CoinIcon(video.transform, "coin", new Vector2(0.36f, 0.5f), 64f);
        popup.txt_coin_video = UiFactory.Text(video.transform, "txt_coin_video", "0", new Vector2(0.64f, 0.5f), new Vector2(300f, 110f), 60, Color.white);
        // Pays coinVideo from the video's callback, not on the press itself.
        video.onClick.AddListener(() => popup.ClaimX2());

        var plain = UiFactory.Button<ButtonEffectLogic>(main, "btn_claim", "", new Vector2(0.5f, 0.13f), new Vector2(440f, 110f), Grey);
        UiFactory.Text(plain.transform, "label", "CLAIM", new Vector2(0.32f, 0.5f), new Vector2(200f, 90f), 44, Color.white);
        CoinIcon(plain.transform, "coin", new Vector2(0.6f, 0.5f), 48f);
        popup.txt_coin = UiFactory.Text(plain.transform, "txt_coin", "0", new Vector2(0.8f, 0.5f), new Vector2(160f, 90f), 44, Color.white);
        plain.onClick.AddListener(() => popup.Claim());
        return popup;
    }
}
