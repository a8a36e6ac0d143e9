using Zorblax.Game.Content;
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.UI;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The home screen's canvases: the hub's buttons, the buy bar, the battle's add-an-ally button,
/// every popup and the notice toast. Each piece lays itself out (its <c>Build</c> beside its
/// behaviour); this only orders the canvases and hands each piece what it needs from the others.
/// </summary>
public static class HomeSceneUI
{
    /// <summary>Builds the canvases and wires <paramref name="lc"/>; reuses the scene's hub when it has one.</summary>
    public static void Build(LevelControl lc, LevelFlow flow, GameContent content)
    {
        var units = content.Units;

        if (SoundControl.instance is null || !SoundControl.instance) SoundControl.Create(null);

        var canvas = UiFactory.Canvas("HomeUI", sortingOrder: 5);
        var hub = Object.FindObjectOfType<UIController>(includeInactive: true);
        if (hub is null)
        {
            var hubGo = new GameObject("UIController", rectTransform: true, canvas.transform);
            hub = hubGo.AddComponent<UIController>();
        }
        else if (hub.transform.parent is null)
        {
            // The hub fits its own canvas to the screen when it wakes.
            hub.transform.SetParent(canvas.transform, false);
        }

        // Before the hub wakes (the scene's build holds its first calls): it reads its tuning from the start.
        hub.hub_tuning = content.Tuning.Hub;
        hub.BuildButtons(canvas.transform);
        lc.btn_summon = hub.btn_summon;
        // The buy buttons belong to the start panel: they go with it when the battle starts or the camera shows a new unit.
        BuyBar.Build(lc.start_ui is not null ? lc.start_ui.transform : canvas.transform, lc);
        BattleAllyButton.Build(canvas.transform);
        if (lc.levelobj is not null) Level.BuildGiftButton(lc.start_ui is not null ? lc.start_ui.transform : canvas.transform, lc.levelobj);

        var popups = UiFactory.Canvas("Popups", sortingOrder: 20).transform;
        popups.gameObject.AddComponent<PopupEscape>();
        // On the popups' canvas Escape closes it as its keep button does.
        hub.DeletePopup = DeletePopup.Build(popups);
        if (lc.grid is not null) lc.grid.delete_popup = hub.DeletePopup;
        hub.WinPopup = WinPopup.Build(popups, lc.level_data, content.Tuning.Result);
        hub.SummonPopup = SummonPopup.Build(popups, units);
        hub.DictionaryPopup = DictionaryPopup.Build(popups, units);
        hub.SettingPopup = SettingPopup.Build(popups);
        popups.gameObject.AddComponent<MuteKey>().settings = hub.SettingPopup;
        hub.NewLevelPopup = NewLevelPopup.Build(popups, units);
        hub.NewMapPopup = NewMapPopup.Build(popups);
        hub.RatingPopup = RatingPopup.Build(popups);
        hub.BonusLevelPopup = BonusLevelPopup.Build(popups);
        hub.LuckyBoxPopup = LuckyBoxPopup.Build(popups);
        hub.LuckyWheelPopup = LuckyWheelPopup.Build(popups, content.Rewards, () => UIController.instace?.WheelCountdown());
        hub.DailyRewardPopup = DailyReward.Build(popups, content.Rewards);
        hub.OfflineEarningPopup = OfflineEarningPopup.Build(popups, content.Rewards);
        hub.Only1TimePopup = Only1TimePopup.Build(popups, content.Rewards);
        hub.GiftPopup = GiftPopup.Build(popups, content.Rewards);

        // Who answers whom: the hub and its popups hand the level and its cycle what they ask for.
        hub.flow = flow;
        hub.WinPopup.flow = flow;
        hub.BonusLevelPopup.flow = flow;
        hub.GiftPopup.loss_streak = WinPopup.LossStreak;
        hub.LuckyWheelPopup.key_slot = hub.GetKey;
        lc.keySlot = hub.GetKey;
        var box = hub.LuckyBoxPopup;
        lc.luckyBoxShown = () => box && box.IsShown;
        var result = hub.WinPopup;
        flow.show_result = win =>
        {
            result.Show(win);
            return true;
        };
        var offer = hub.BonusLevelPopup;
        flow.show_bonus_offer = () =>
        {
            if (!offer) return false;
            offer.Show(null);
            return true;
        };

        var notices = UiFactory.Canvas("Notices", sortingOrder: 30).transform;
        hub.NotiPopup = NotiPopup.Build(notices);

        foreach (var c in new[] { canvas.transform, popups, notices }) Widgets.KeepCorners(c);
    }
}
