using Zorblax.Analytics;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>
/// The lucky box: a row of closed chests, each hiding coins; every key held opens one. It owns
/// the key count, at most three.
/// </summary>
public sealed partial class LuckyBoxPopup : Popup
{
    public const int MaxKeys = 3;

    /// <summary>The keys held, 0 to 3.</summary>
    public static int key_count
    {
        get => PrefData.Bounded(PrefData.Keys.key_count, 0, 0, MaxKeys);
        set => EngineServices.Prefs.SetInt(PrefData.Keys.key_count, value);
    }

    /// <summary>One more key, never above three.</summary>
    public static void AddKey()
    {
        using var add = PrefData.Transaction("key");
        int count = key_count;
        key_count = count > MaxKeys - 1 ? MaxKeys : count + 1;
    }

    /// <summary>The key slots; a slot's first child is the cover that marks it empty.</summary>
    public GameObject[] arrayKeys = new GameObject[MaxKeys];
    public List<GameObject> chestImg = new();
    public List<GameObject> coinImg = new();
    public List<Text> cointTxt = new();
    public List<long> coin_rewards = new();

    public override void Show(object? data)
    {
        base.Show(data);
        DisplayKeys();
        var lc = LevelControl.instance;
        coin_rewards = DrawPrizes(coinImg.Count, lc ? lc!.price_animal : 0, lc ? lc!.price_human : 0, EngineServices.Random);
        for (int i = 0; i < coinImg.Count; i++) UpdateButton(i);
    }

    /// <summary>Each box holds 1 to 4 tenths of the cheaper unit price, in whole hundreds, 100 at the least per tenth.</summary>
    public static List<long> DrawPrizes(int boxes, long priceAnimal, long priceHuman, Engine.Services.IRandomSource random)
    {
        long unit = Math.Min(Hundreds(priceAnimal), Hundreds(priceHuman));
        var prizes = new List<long>(boxes);
        for (int i = 0; i < boxes; i++) prizes.Add(random.Range(1, 5) * unit);
        return prizes;
    }

    private static long Hundreds(long price)
    {
        long t = (long)(price / 1000f) * 100;
        return t <= 100 ? 100 : t;
    }

    public void DisplayKeys()
    {
        int held = key_count;
        for (int i = 0; i < arrayKeys.Length; i++) ShowSlot(i, i < held);
    }

    // The cover shows on an empty slot, the key on a held one.
    private void ShowSlot(int i, bool held)
    {
        if (i < 0 || i >= arrayKeys.Length || !arrayKeys[i]) return;
        var slot = arrayKeys[i].transform;
        this.Part(slot, "empty").gameObject.SetActive(!held);
        this.Part(slot, "full").gameObject.SetActive(held);
    }

    public void UpdateButton(int index)
    {
        if (index < chestImg.Count && chestImg[index]) chestImg[index].SetActive(true);
        if (index < coinImg.Count && coinImg[index]) coinImg[index].SetActive(false);
        if (index < cointTxt.Count && cointTxt[index])
        {
            cointTxt[index].gameObject.SetActive(false);
            if (index < coin_rewards.Count) cointTxt[index].text = Utils.GetNumberAroundString(coin_rewards[index]);
        }
    }

    public void OpenBox(int index)
    {
        if (key_count <= 0)
        {
            NotiPopup.ShowNoti("Collect more keys", false);
            return;
        }
        if (index >= chestImg.Count || !chestImg[index] || !chestImg[index].activeSelf) return;
        int maxPassed = PrefData.level_unlock + 1;
        long prize = index < coin_rewards.Count ? coin_rewards[index] : 0;
        VantorXNuvo.Instance.LogResource(maxPassed, FlowType.Sink, "open_lucky_box", "open_lucky_box", "key", 1);
        var sound = SoundControl.instance;
        if (sound) sound!.PlayShot(sound.collect_coin, 1f);
        if (index < cointTxt.Count && cointTxt[index]) cointTxt[index].gameObject.SetActive(true);
        chestImg[index].SetActive(false);
        if (index < coinImg.Count && coinImg[index]) coinImg[index].SetActive(true);

        // The key spent and the prize paid are one commit.
        long total;
        int left;
        using (PrefData.Transaction("open_lucky_box"))
        {
            left = key_count - 1;
            key_count = left;
            PrefData.long_coin = Utils.SaturatingAdd(PrefData.long_coin, prize);
            total = PrefData.long_coin;
        }
        ShowSlot(left, false);
        CurrencyEvents.CountCoins(total);
        if (index < coinImg.Count && coinImg[index]) CurrencyEvents.FlyCoins(coinImg[index].transform.position);
        VantorXNuvo.Instance.LogResource(maxPassed, FlowType.Source, "open_lucky_box", "open_lucky_box", "coin", prize);
    }

    // However the box goes (its close button, Escape, a scene change), the hub shows its keys again.
    protected override void OnDisable() => RewardEvents.CloseLuckyBox();

    public void GetKeysADS() =>
        AdsAdapter.WatchVideo(() =>
        {
            key_count = MaxKeys;
            DisplayKeys();
        }, AdsAdapter.where.btn_get_more_key);
}
