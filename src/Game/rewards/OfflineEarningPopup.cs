using System.Globalization;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The offline earnings. Least version until the payout lands: it says how long the player was away.</summary>
public sealed partial class OfflineEarningPopup : Popup
{
    public Text? txt_info;

    public override void Show(object? data)
    {
        base.Show(data);
        long minutes = data is long m ? m : 0;
        if (txt_info) txt_info!.text = "Away for " + minutes.ToString(CultureInfo.InvariantCulture) + " minutes";
    }

    public override void Hide()
    {
        base.Hide();
        RewardEvents.CloseOfflineEarning();
    }
}
