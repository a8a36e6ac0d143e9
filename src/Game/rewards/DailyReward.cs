using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The daily reward. Least version until the reward calendar lands: it says which day it is and closes.</summary>
public sealed partial class DailyReward : Popup
{
    public Text? txt_info;

    public override void Show(object? data)
    {
        base.Show(data);
        int day = data is int d ? d : 0;
        if (txt_info) txt_info!.text = "Day " + (day + 1);
        PrefData.day_claimed = Math.Max(PrefData.day_claimed, day);
    }
}
