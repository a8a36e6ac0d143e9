using System.Runtime.CompilerServices;
using Zorblax.Engine.Core;

namespace Zorblax.Game.Foundation;

/// <summary>
/// Resets the game's static state whenever a host boots, so a test or a restarted run never sees
/// the last one's managers or counters. Every class with static state adds its reset here.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> resets = new();

#pragma warning disable CA2255 // the game's statics must be wired before the first host boots
    [ModuleInitializer]
    internal static void Install() => EngineHost.Booting += ResetAll;
#pragma warning restore CA2255

    /// <summary>Adds a reset for state that lives outside this assembly's own list.</summary>
    public static void Register(Action reset) => resets.Add(reset);

    public static void ResetAll()
    {
        EventManager.ResetStatics();
        ObjectPool.instance = null;
        StoreNotice.ResetStatics();
        Services.AdsAdapter.ResetStatics();
        Services.CMPManager.ResetStatics();
        Services.AppOpenAdManager.ResetStatics();
        Services.FireBaseRemote.ResetStatics();
        Services.GoogleCMP.UMP.ResetStatics();
        Services.NotificationAndroid.ResetStatics();
        Services.NotificationControllerAndroid.ResetStatics();
        Services.NuvoMediation_Config.ResetStatics();
        Platform.Screens.ServiceScreen.ResetStatics();
        Rewards.NotiPopup.instance = null;
        Rewards.NotiPopup.lastNoti = null;
        Rewards.NewLevelPopup.instance = null;
        Rewards.NewMapPopup.ResetStatics();
        Rewards.LuckyWheelPopup.ResetStatics();
        Rewards.BonusLevelPopup.by_video = false;
        Runner.Run_LevelController.ResetStatics();
        UI.UIController.ResetStatics();
        UI.SoundControl.instance = null;
        UI.PanelMoney.instance = null;
        UI.PanelGem.instance = null;
        UI.WinPopup.ResetStatics();
        Merge.LevelControl.ResetStatics();
        Merge.GridSelection.current_grid = null;
        Merge.Deleting.holding = false;
        Merge.DeletePopup.instance = null;
        Merge.LevelBonus.instance = null;
        Battle.Ally.current = null;
        Zorblax.Analytics.Core.VantorMain.ResetAll();
        foreach (var r in resets) r();
    }
}
