using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The lucky box. Least version until the box lands: opening it spends the three keys.</summary>
public sealed partial class LuckyBoxPopup : Popup
{
    public Text? txt_info;

    public override void Show(object? data)
    {
        base.Show(data);
        if (txt_info) txt_info!.text = "Three keys open the box";
    }

    public override void Hide()
    {
        EngineServices.Prefs.SetInt(PrefData.Keys.key_count, 0);
        base.Hide();
    }
}
