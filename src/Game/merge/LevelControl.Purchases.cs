using Zorblax.Analytics;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Services;

namespace Zorblax.Game.Merge;

// Unit purchases: for coins, for gems and for a rewarded video, offered by the buy bar (BuyBar).
// Each purchase pays, counts the panel, reprices and spawns in its own fixed order: the price
// shown after a coin purchase does not yet count the unit just bought.
public sealed partial class LevelControl
{
    public const string NotEnoughMoney = "Not enough money";
    public const string NotEnoughGem = "Not enough gem";
    public const string LackOfSpace = "Lack of space";

    partial void UpdatePriceLabels()
    {
        buyBar?.ShowPrices(price_animal, price_human);
        buyBar?.UpdateButtonBuy();
        LevelEvents.ChangePrices();
    }

    public void BuyAnimal()
    {
        if (PrefData.long_coin < price_animal)
        {
            NotiPopup.ShowNoti(NotEnoughMoney, false);
            return;
        }
        List<Transform> free = GetGridAvailable();
        if (!HasSpace(free)) return;
        long price = price_animal;
        // The coins and the unit are one commit: a kill never leaves coins spent with no unit.
        using (PrefData.Transaction("buy"))
        {
            PrefData.long_coin -= price;
            CurrencyEvents.CountCoins(PrefData.long_coin);
            LogSink("coin", "buy_animal", price);
            UpdatePrice();
            if (free.Count == 1) buyBar?.deactiveIfAllPositionFilled();
            Transform? cell11 = Cell(11);
            Transform cell = PrefData.level_unlock == 1 && allies.Count >= 2 && cell11 is not null && free.Contains(cell11)
                ? cell11
                : free[EngineServices.Random.Range(0, free.Count)];
            SpawnAlly(cell, evolution.e1, animal_type.animal, true, false, false);
        }
        tutorial?.OnClickBuyAnimal();
    }

    public void BuyBow()
    {
        if (PrefData.long_coin < price_human)
        {
            NotiPopup.ShowNoti(NotEnoughMoney, false);
            return;
        }
        List<Transform> free = GetGridAvailable();
        if (!HasSpace(free)) return;
        long price = price_human;
        using (PrefData.Transaction("buy"))
        {
            PrefData.long_coin -= price;
            CurrencyEvents.CountCoins(PrefData.long_coin);
            LogSink("coin", "buy_human", price);
            UpdatePrice();
            if (free.Count == 1) buyBar?.deactiveIfAllPositionFilled();
            Transform? cell1 = Cell(1);
            Transform cell;
            if (PrefData.level_unlock == 0 && allies.Count == 1 && cell1 is not null && free.Contains(cell1))
            {
                cell = cell1;
            }
            else
            {
                cell = free[EngineServices.Random.Range(0, free.Count)];
                // The tutorial keeps cells 11 and 12 for the animals it asks for next.
                Transform? cell11 = Cell(11), cell12 = Cell(12);
                for (int i = 0; i < 100 && PrefData.level_unlock == 0 && PrefData.animal_spawn_count == 1
                    && (cell == cell11 || cell == cell12); i++)
                {
                    cell = free[EngineServices.Random.Range(0, free.Count)];
                }
            }
            SpawnAlly(cell, evolution.e1, animal_type.human, true, false, false);
        }
        tutorial?.OnClickBuyHuman();
    }

    public void BuyAnimal2() => BuyDirect(animal_type.animal);

    public void BuyBow2() => BuyDirect(animal_type.human);

    private void BuyDirect(animal_type type)
    {
        bool human = type == animal_type.human;
        bool seven = buyBar is not null && buyBar.DirectGivesSeven(type);
        long price = human ? price_human : price_animal;
        long cost = price * (seven ? bonus_price7 : bonus_price4);
        if (PrefData.long_coin < cost)
        {
            NotiPopup.ShowNoti(NotEnoughMoney, false);
            return;
        }
        List<Transform> free = GetGridAvailable();
        if (!HasSpace(free)) return;
        using (PrefData.Transaction("buy"))
        {
            PrefData.long_coin -= cost;
            SpawnAlly(free[EngineServices.Random.Range(0, free.Count)], seven ? evolution.e7 : evolution.e4, type, true, false, false);
        }
        LogSink("coin", (human ? "buy_human_lv" : "buy_animal_lv") + (seven ? "7" : "4"), cost);
        CurrencyEvents.CountCoins(PrefData.long_coin);
        UpdatePrice();
        if (free.Count == 1) buyBar?.deactiveIfAllPositionFilled();
        if (human) tutorial?.OnClickBuyHuman();
        else tutorial?.OnClickBuyAnimal();
    }

    public void BuyAnimalGem(int index) => BuyGem(animal_type.animal, index);

    public void BuyBowGem(int index) => BuyGem(animal_type.human, index);

    private void BuyGem(animal_type type, int index)
    {
        bool human = type == animal_type.human;
        var entries = human ? animal_level_data.human_levels : animal_level_data.animal_levels;
        if (index < 0 || index >= entries.Count) return;
        int cost = entries[index].cost_gem;
        if (PrefData.gem < cost)
        {
            NotiPopup.ShowNoti(NotEnoughGem, false);
            return;
        }
        List<Transform> free = GetGridAvailable();
        if (free.Count == 0)
        {
            NotiPopup.ShowNoti(LackOfSpace, false);
            buyBar?.deactiveIfAllPositionFilled();
            return;
        }
        var sound = SoundControl.instance;
        if (human && sound) sound!.PlayShot(sound.new_ally, 1f);
        Ally ally;
        using (PrefData.Transaction("buy"))
        {
            PrefData.gem -= cost;
            CurrencyEvents.CountGems(PrefData.gem);
            LogSink("gem", human ? "buy_human" : "buy_animal", cost);
            UpdatePrice();
            if (!human && sound) sound!.PlayShot(sound.new_ally, 1f);
            ally = SpawnAlly(free[EngineServices.Random.Range(0, free.Count)], (evolution)index, type, true, false, false);
        }
        if (human) tutorial?.OnClickBuyHuman();
        else tutorial?.OnClickBuyAnimal();
        LevelEvents.BuySummon();
        StartCoroutine(IEPanCamera(ally, false, 1));
    }

    public void BuyAnimalByAds()
    {
        int number = buyBar is null ? 2 : buyBar.VideoAnimals;
        // The video is asked only when every unit it buys finds a cell.
        if (!HasRoom(number)) return;
        AdsAdapter.WatchVideo(() =>
        {
            if (GetGridAvailable().Count > 0) SpawnMultipleAlly(animal_type.animal, evolution.e1, number);
        }, AdsAdapter.where.rw_buy_animal);
    }

    public void BuyBowByAds()
    {
        if (!HasRoom(2)) return;
        AdsAdapter.WatchVideo(() =>
        {
            if (GetGridAvailable().Count > 0) SpawnMultipleAlly(animal_type.human, evolution.e1, 2);
        }, AdsAdapter.where.rw_buy_human);
    }

    /// <summary>A "+1 ALLY" video was watched but its unit found no cell: the next press pays it without another video.</summary>
    public bool ally_owed;

    public void AddAllyInBattle()
    {
        List<Transform> free = GetGridFreeInBattle();
        if (free.Count == 0)
        {
            NotiPopup.ShowNoti(LackOfSpace, false);
            return;
        }
        if (ally_owed)
        {
            ally_owed = false;
            SpawnBattleAlly(free);
            return;
        }
        AdsAdapter.WatchVideo(() =>
        {
            // The battle may have moved on while the video played: take the cells as they are now,
            // and keep the unit for a later press when none is left.
            List<Transform> now = GetGridFreeInBattle();
            if (now.Count == 0)
            {
                ally_owed = true;
                NotiPopup.ShowNoti(LackOfSpace, false);
                return;
            }
            SpawnBattleAlly(now);
        }, AdsAdapter.where.rw_buy_animal);
    }

    private void SpawnBattleAlly(List<Transform> free)
    {
        if (free.Count == 1) buyBar?.deactiveIfAllPositionFilled();
        SpawnAlly(free[EngineServices.Random.Range(0, free.Count)], evolution.e1, animal_type.animal, true, true, false);
    }

    /// <summary>Cells on which neither a live unit nor one fallen in this battle stands.</summary>
    public List<Transform> GetGridFreeInBattle() => GetGridAvailable();

    // A purchase of several units needs a cell for each: refuse it before anything is paid.
    private bool HasRoom(int units)
    {
        List<Transform> free = GetGridAvailable();
        if (free.Count >= units) return true;
        NotiPopup.ShowNoti(LackOfSpace, false);
        if (free.Count == 0) buyBar?.deactiveIfAllPositionFilled();
        return false;
    }

    // A purchase on a full board has nowhere to put its unit: refuse it before anything is paid.
    private bool HasSpace(List<Transform> free)
    {
        if (free.Count > 0) return true;
        NotiPopup.ShowNoti(LackOfSpace, false);
        buyBar?.deactiveIfAllPositionFilled();
        return false;
    }

    private void LogSink(string currency, string item, long amount) =>
        VantorXNuvo.Instance.LogResource(cur_level, FlowType.Sink, item, item, currency, amount);
}
