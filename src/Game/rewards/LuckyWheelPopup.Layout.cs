using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class LuckyWheelPopup
{
    /// <summary>
    /// Makes the lucky wheel's stand-in, hidden: its button notes the spin, plays
    /// <paramref name="spinSound"/>, runs <paramref name="onSpin"/> (the hub's countdown) and closes.
    /// </summary>
    public static LuckyWheelPopup Build(Transform parent, Action spinSound, Action onSpin)
    {
        var popup = SimplePopup<LuckyWheelPopup>(parent, "LuckyWheelPopup", "LUCKY WHEEL", "SPIN", Orange, out var info);
        popup.txt_info = info;
        var spin = popup.main.Find("btn_ok")!.GetComponent<ButtonEffectLogic>()!;
        spin.onClick.RemoveAllListeners();
        spin.onClick.AddListener(() =>
        {
            spin_at = Time.time;
            spinSound();
            onSpin();
            popup.Hide();
        });
        return popup;
    }
}
