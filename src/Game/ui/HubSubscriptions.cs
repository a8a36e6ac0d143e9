using Zorblax.Game.Battle;
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Runner;

namespace Zorblax.Game.UI;

/// <summary>
/// How the hub and its panels answer what the layers below them say. The hub listens while it
/// lives: its scene's news reaches it, and the listeners go with it when its scene goes.
/// </summary>
public sealed partial class UIController
{
    private void Listen()
    {
        CurrencyEvents.CoinsChanged.Listen(this, total => PanelMoney?.CountCoin(total));
        CurrencyEvents.CoinsCollectedAt.Listen(this, from => PanelMoney?.Animated(from));
        CurrencyEvents.GemsChanged.Listen(this, total => PanelGem?.CountCoin(total));

        LevelEvents.DeleteZoneShown.Listen(this, on => btn_delete?.SetActive(on));
        LevelEvents.NewSummonReached.Listen(this, ShowNewSummonTag);
        LevelEvents.PricesChanged.Listen(this, UpdateAddCoinText);
        LevelEvents.SummonBought.Listen(this, HideSummon);
        LevelEvents.LuckyBoxDue.Listen(this, ShowLuckyBox);
        LevelEvents.NewUnitShown.Listen(this, unit => NewLevelPopup?.Show(unit));
        // The level's gift opens on the board only, never over a run, a battle or its result.
        LevelEvents.GiftPressed.Listen(this, () =>
        {
            if (flow is { OnBoard: false }) return;
            GiftPopup?.Show(null);
        });

        BattleEvents.KeyLanded.Listen(this, AddKeyUI);
        RunnerEvents.KeysChanged.Listen(this, AddKeyUI);

        RewardEvents.NewUnitClosed.Listen(this, () =>
        {
            if (btn_card) btn_card!.SetActive(true);
        });
        RewardEvents.LuckyBoxClosed.Listen(this, ShowKeySlots);
        RewardEvents.OfflineEarningClosed.Listen(this, () => waiting_for_show_offline_earning = false);

        FlowEvents.BoardShown.Listen(this, ReloadLevel);
    }
}
