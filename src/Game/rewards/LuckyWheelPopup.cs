using System.Runtime.CompilerServices;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The lucky wheel. Least version until the wheel lands: it only knows when the last spin was.</summary>
public sealed partial class LuckyWheelPopup : Popup
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    /// <summary>The game clock at the last spin.</summary>
    public static float spin_at;

    public Text? txt_info;

    public override void Show(object? data)
    {
        base.Show(data);
        if (txt_info) txt_info!.text = data is true ? "A free spin is ready" : "Come back for a free spin";
    }

    internal static void ResetStatics() => spin_at = 0f;
}
