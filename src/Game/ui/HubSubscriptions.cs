using System.Runtime.CompilerServices;
using Zorblax.Game.Battle;
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Runner;

namespace Zorblax.Game.UI;

/// <summary>
/// How the hub and its panels answer what the layers below them say. Every handler looks up the
/// live instance when it runs, so a scene that has no hub or popup simply ignores the news.
/// </summary>
internal static class HubSubscriptions
{
    [ModuleInitializer]
    internal static void Subscribe()
    {
        CurrencyEvents.CoinsChanged += total => CoinPanel()?.CountCoin(total);
        CurrencyEvents.CoinsCollectedAt += from => CoinPanel()?.Animated(from);
        CurrencyEvents.GemsChanged += total => GemPanel()?.CountCoin(total);

        LevelEvents.DeleteZoneShown += on => UIController.instace?.btn_delete?.SetActive(on);
        LevelEvents.NewSummonReached += () => UIController.instace?.ShowNewSummonTag();
        LevelEvents.PricesChanged += () => UIController.instace?.UpdateAddCoinText();
        LevelEvents.SummonBought += () => UIController.instace?.HideSummon();
        LevelEvents.LuckyBoxDue += () => UIController.instace?.ShowLuckyBox();
        LevelEvents.NewUnitShown += unit => NewLevelPopup.instance?.Show(unit);
        // The level's gift opens on the board only, never over a run, a battle or its result.
        LevelEvents.GiftPressed += () =>
        {
            if (LevelFlow.instance is { OnBoard: false }) return;
            UIController.instace?.GiftPopup?.Show(null);
        };
        GiftPopup.loss_streak = WinPopup.LossStreak;
        LevelEvents.LuckyBoxOpen = () =>
        {
            var box = UIController.instace?.LuckyBoxPopup;
            return box is not null && box && box.IsShown;
        };
        FlowEvents.ShowResult = win =>
        {
            var popup = WinPopup.instance;
            if (popup is null) return false;
            popup.Show(win);
            return true;
        };
        FlowEvents.ShowBonusOffer = () =>
        {
            var offer = UIController.instace?.BonusLevelPopup;
            if (offer is null || !offer) return false;
            offer.Show(null);
            return true;
        };

        BattleEvents.KeySlot = () => UIController.instace?.GetKey();
        BattleEvents.KeyLanded += () => UIController.instace?.AddKeyUI();

        RewardEvents.NewUnitClosed += () =>
        {
            var card = UIController.instace?.btn_card;
            if (card) card!.SetActive(true);
        };
        RewardEvents.LuckyBoxClosed += () => UIController.instace?.ShowKeySlots();
        RewardEvents.OfflineEarningClosed += () =>
        {
            if (UIController.instace) UIController.instace!.waiting_for_show_offline_earning = false;
        };

        FlowEvents.BoardShown += () => UIController.instace?.ReloadLevel();
    }

    // The hub's panels, or the last one made where a scene has no hub.
    private static PanelMoney? CoinPanel() => UIController.instace?.PanelMoney ?? PanelMoney.instance;

    private static PanelGem? GemPanel() => UIController.instace?.PanelGem ?? PanelGem.instance;
}
