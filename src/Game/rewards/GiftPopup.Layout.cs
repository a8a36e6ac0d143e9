using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class GiftPopup
{
    /// <summary>Makes the gift popup, hidden: a wrapped gift, its coins and the video button that takes them.</summary>
    public static GiftPopup Build(Transform parent, RewardTuning rewards)
    {
        var popup = Popup<GiftPopup>(parent, "GiftPopup", "GIFT", new Vector2(860f, 980f), Pink);
        popup.reward_tuning = rewards;
        var main = (RectTransform)popup.main;
        CloseButton(main, () => popup.Hide());
        GiftBox(main, new Vector2(0.5f, 0.6f), 300f);
        CoinIcon(main, "coin", new Vector2(0.33f, 0.33f), 90f);
        popup.txt_coin = UiFactory.Text(main, "txt_coin", "0", new Vector2(0.56f, 0.33f), new Vector2(400f, 110f), 80, CoinLabel);
        var take = VideoButton(main, "btn_claim", "CLAIM", new Vector2(0.5f, 0.13f), new Vector2(480f, 140f), Purple);
        take.onClick.AddListener(() => popup.ClickReward());

        // The burst: a ring of coins that grows out of the popup when the gift is taken.
        var par = UiFactory.Rect(main, "par", new Vector2(0.5f, 0.5f), new Vector2(700f, 700f));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            CoinIcon(par, "c" + i, Mid, 70f, new Vector2(MathF.Sin(a) * 300f, MathF.Cos(a) * 300f));
        }
        par.gameObject.SetActive(false);
        popup.par = par.gameObject;
        return popup;
    }
}
