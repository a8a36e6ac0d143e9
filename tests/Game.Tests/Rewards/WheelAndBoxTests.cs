/*
 * Tests the lucky wheel and the lucky box, which are tied together by the static
 * LuckyBoxPopup.key_count: the wheel adds keys and the box spends them. Slice and prize drawing is
 * checked with scripted random numbers, so each expected value can be traced to a draw. The scene
 * tests set the key count before opening a popup, and overwrite the wheel's slices after Show so
 * that the outcome doesn't depend on the winner. They then run time forward, because a spin pays
 * at its start but shows its result only when the wheel stops.
 */
using Zorblax.Engine.Services;
using Zorblax.Game.Foundation;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Rewards;

public class WheelAndBoxTests
{
    /// <summary>Answers whole-number draws from a script, then the low end.</summary>
    private sealed class ScriptedRandom(params int[] draws) : IRandomSource
    {
        private int next;
        /// <summary>
        /// Script values are returned as they are, without a check against the range, so a script
        /// has to match the order of the draws exactly.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => next < draws.Length ? draws[next++] : minInclusive;
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
        public float Value => 0f;
    }

    /// <summary>
    /// The band with the highest start not above the level applies: level 12 falls in the band from
    /// 10, and level 5 already in the one from 5.
    /// </summary>
    [Theory]
    [InlineData(4, 5_000_000)]
    [InlineData(5, 10_000_000)]
    [InlineData(12, 20_000_000)]
    [InlineData(15, 100_000_000)]
    public void TheJackpotFollowsTheLevel(int level, int coins) => Assert.Equal(coins, LuckyWheelPopup.Jackpot(RewardTables.Own, level));

    /// <summary>
    /// The cheaper price is cut to whole thousands before it is multiplied: 9,999 becomes 9,000, so
    /// twice it is 18,000 and not 19,000. A price of 400 has no whole thousand, and its slices go
    /// up in steps of 50.
    /// </summary>
    [Theory]
    [InlineData(999, 400, new[] { 50, 100, 150, 200 })]
    [InlineData(12_345, 9_999, new[] { 9_000, 18_000, 27_000, 36_000 })]
    public void OrdinaryCoinSlicesAreOneToFourTimesTheCheaperPriceInThousands(long animalPrice, long humanPrice, int[] values)
    {
        // Eight coin slices: the key draw never comes out 0; k runs 1, 2, 3, 4, 1 ...
        var draws = new List<int>();
        // The first coin slice becomes the jackpot and takes a single draw, with none for an
        // amount.
        draws.Add(1);
        // Each later slice takes two draws, the kind and then the multiplier. A missing or extra
        // number would shift the slices after it.
        for (int i = 1; i < 8; i++) draws.AddRange([1, 1 + (i - 1) % 4]);
        var slices = LuckyWheelPopup.DrawSlices(RewardTables.Own, 12, animalPrice, humanPrice, new ScriptedRandom(draws.ToArray()));
        // Level 12 lies in the band from 10 of the tests' own table.
        Assert.Equal(20_000_000, slices[0].count);
        Assert.False(slices[0].priority);
        Assert.Equal("20M", Utils.GetNumberAroundString(slices[0].count));
        Assert.All(slices.Skip(1), s => Assert.Contains(s.count, values));
        Assert.Equal(values, slices.Skip(1).Take(4).Select(s => s.count));
    }

    [Fact]
    public void EightKeySlicesHaveNoJackpotAndTheWinnerIsAlwaysWinnable()
    {
        // Eight pairs of draws: 0 makes a key slice, and the second number is drawn even though it
        // doesn't change what the key pays.
        var keys = LuckyWheelPopup.DrawSlices(Shipped.Game.Rewards, 3, 1000, 1000, new ScriptedRandom(0, 3, 0, 1, 0, 2, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1));
        Assert.All(keys, s => Assert.True(s._type == LuckyReward.type.key && s.priority));
        var random = new SeededRandom(5);
        var mixed = LuckyWheelPopup.DrawSlices(Shipped.Game.Rewards, 3, 1000, 1000, random);
        // The jackpot is the slice without priority, and DrawWinner must not return it; 200 draws
        // from a seeded source keep the check repeatable.
        var jackpot = mixed.FindIndex(s => !s.priority);
        for (int i = 0; i < 200; i++) Assert.NotEqual(jackpot, LuckyWheelPopup.DrawWinner(mixed, random));
    }

    /// <summary>
    /// Four full turns less 45 degrees per slice: slice 2 gives 1440 - 90 = 1350, and slice 7 gives
    /// 1440 - 315 = 1125.
    /// </summary>
    [Theory]
    [InlineData(2, 1350f)]
    [InlineData(0, 1440f)]
    [InlineData(7, 1125f)]
    public void TheTurnBringsTheWinnerUnderThePointer(int slice, float degrees) => Assert.Equal(degrees, LuckyWheelPopup.SpinAngle(slice));

    private static (HomeFixture f, LuckyWheelPopup wheel, Zorblax.Platform.Doubles.ScriptedMediationNetwork net) Wheel()
    {
        var f = new HomeFixture();
        f.Arrange(7, (human, e1, 0));
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        var wheel = UIController.instace!.LuckyWheelPopup!;
        return (f, wheel, net);
    }

    [Fact]
    public void AFreeSpinPaysTheSliceThenTheNextSpinNeedsAVideo()
    {
        var (f, wheel, net) = Wheel();
        wheel.Show(true);
        f.H.RunFrames(2);
        // With the same prize on each slice, the payout is 700 whichever one wins.
        foreach (var s in wheel.rewards) { s._type = LuckyReward.type.coin; s.count = 700; s.priority = true; }
        long before = PrefData.long_coin;
        f.TapUi(wheel.btn_spin!);
        Assert.False(wheel.spin_completed);
        Assert.False(wheel.btn_spin!.activeSelf);
        Assert.InRange(LuckyWheelPopup.spin_at, Time.time - 0.1f, Time.time);
        // A second spin during the first must be ignored, or the balance below would grow by
        // 1,400.
        wheel.Spin(true);
        f.H.RunSeconds(1f);
        // Stored as the wheel starts; shown when it stops.
        Assert.Equal(before + 700, PrefData.long_coin);
        // The first close during a spin is ignored.
        wheel.Hide();
        Assert.True(wheel.IsShown);
        f.H.RunSeconds(1.2f);
        Assert.True(wheel.spin_completed);
        // Stopping must not pay again what was stored at the start.
        Assert.Equal(before + 700, PrefData.long_coin);
        // The wheel turns towards negative z. For slice 2, -1350 normalises to 90 degrees; the
        // comparison is to one decimal.
        Assert.Equal(Normalised(-LuckyWheelPopup.SpinAngle(wheel.winner)), Normalised(wheel.wheel!.localEulerAngles.z), 1);
        Assert.True(wheel.btn_spin_video!.activeSelf);

        f.TapUi(wheel.btn_spin_video);
        net.EarnReward();
        f.H.RunSeconds(2.2f);
        // The video spin reuses the slices set above and adds another 700.
        Assert.Equal(before + 1400, PrefData.long_coin);
    }

    // The wheel ends a whole number of eighths from rest; compare the angle it shows within one turn.
    private static float Normalised(float z) => ((z % 360f) + 360f) % 360f;

    [Fact]
    public void AKeySliceAddsOneKeyWhateverItsCountAndNeverAboveThree()
    {
        var (f, wheel, _) = Wheel();
        LuckyBoxPopup.key_count = 2;
        wheel.Show(true);
        foreach (var s in wheel.rewards) { s._type = LuckyReward.type.key; s.count = 3; s.priority = true; }
        wheel.Spin(true);
        f.H.RunSeconds(2.1f);
        // From 2 keys, a slice with a count of 3 still adds one. Adding the count would give 5.
        Assert.Equal(3, LuckyBoxPopup.key_count);
        // The hub's slot fills only after the won key has flown there, so more time is run than
        // the count itself needs.
        f.H.RunSeconds(2.1f);
        Assert.True(UIController.instace!.keys[2].transform.GetChild(0).gameObject.activeSelf);
        wheel.Show(false);
        foreach (var s in wheel.rewards) { s._type = LuckyReward.type.key; s.count = 3; s.priority = true; }
        wheel.Spin(false);
        f.H.RunSeconds(2.1f);
        // With three keys already held, winning another changes nothing.
        Assert.Equal(3, LuckyBoxPopup.key_count);
    }

    /// <summary>
    /// A tenth of the cheaper price is cut to whole hundreds first and multiplied by the draw
    /// afterwards: 1,500 gives 150, then 100, so a draw of 2 pays 200 and not 300.
    /// </summary>
    [Theory]
    [InlineData(4_321, 2_000, new long[] { 200, 400, 600, 800 })]
    [InlineData(1_999, 1_500, new long[] { 100, 200, 300, 400 })]
    public void ABoxHoldsOneToFourTenthsOfTheCheaperPriceInHundreds(long animalPrice, long humanPrice, long[] prizes) =>
        Assert.Equal(prizes, LuckyBoxPopup.DrawPrizes(4, animalPrice, humanPrice, new ScriptedRandom(1, 2, 3, 4)));

    [Fact]
    public void EachKeyOpensOneChestAndTheVideoRefillsThree()
    {
        var f = new HomeFixture();
        f.Arrange(4, (human, e1, 0));
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        LuckyBoxPopup.key_count = 3;
        var box = UIController.instace!.LuckyBoxPopup!;
        box.Show(null);
        f.H.RunFrames(2);
        Assert.All(box.chestImg, c => Assert.True(c.activeSelf));
        long before = PrefData.long_coin;

        f.TapUi(box.chestImg[0].transform.parent!.gameObject);
        Assert.Equal(2, LuckyBoxPopup.key_count);
        Assert.Equal(before + box.coin_rewards[0], PrefData.long_coin);
        Assert.True(box.coinImg[0].activeSelf);
        // One key is spent, so the last slot of the box shows its child 0. In the box that child
        // marks a spent key and child 1 a held one, while in the hub's slots child 0 marks a held
        // key.
        Assert.True(box.arrayKeys[2].transform.GetChild(0).gameObject.activeSelf);

        // An open chest takes nothing.
        box.OpenBox(0);
        Assert.Equal(2, LuckyBoxPopup.key_count);
        box.OpenBox(1);
        box.OpenBox(2);
        Assert.Equal(0, LuckyBoxPopup.key_count);
        Assert.Equal(before + box.coin_rewards.Take(3).Sum(), PrefData.long_coin);
        // Without a key the chest stays shut and only a notice appears.
        box.OpenBox(3);
        Assert.Equal("Collect more keys", NotiPopup.lastNoti);
        Assert.True(box.chestImg[3].activeSelf);

        box.GetKeysADS();
        net.EarnReward();
        f.H.RunFrames(1);
        Assert.Equal(3, LuckyBoxPopup.key_count);
        Assert.All(box.arrayKeys, k => Assert.True(k.transform.GetChild(1).gameObject.activeSelf));
        box.Hide();
        f.H.RunFrames(10);
        // Closing the box must not use up or reset the refilled keys.
        Assert.Equal(3, LuckyBoxPopup.key_count);
    }

    // The label of a key slice said 1 to 3 while every key slice pays one key.
    [Fact]
    public void AKeySliceShowsTheOneKeyItPays()
    {
        // Draws 0 and 3 make slice 0 a key, the single 1 makes slice 1 the jackpot, and 0 and 2
        // make slice 2 a key. The 3 and the 2 must not show up as counts.
        var slices = LuckyWheelPopup.DrawSlices(Shipped.Game.Rewards, 3, 1000, 1000, new ScriptedRandom(0, 3, 1, 0, 2));
        Assert.Equal(LuckyReward.type.key, slices[0]._type);
        Assert.Equal(1, slices[0].count);
        Assert.Equal(LuckyReward.type.coin, slices[1]._type);
        Assert.False(slices[1].priority);
        Assert.Equal(LuckyReward.type.key, slices[2]._type);
        Assert.Equal(1, slices[2].count);

        var (f, wheel, _) = Wheel();
        LuckyBoxPopup.key_count = 0;
        wheel.Show(true);
        foreach (var s in wheel.rewards) { s._type = LuckyReward.type.key; s.count = LuckyWheelPopup.KeysPaid; s.priority = true; }
        wheel.Spin(true);
        f.H.RunSeconds(2.1f);
        Assert.Equal(LuckyWheelPopup.KeysPaid, LuckyBoxPopup.key_count);
    }

    // The won key's slot was asked for after the key was counted: it flew to the slot after.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AWonKeyFliesToTheSlotItFills(int held)
    {
        var (f, wheel, _) = Wheel();
        LuckyBoxPopup.key_count = held;
        wheel.Show(true);
        foreach (var s in wheel.rewards) { s._type = LuckyReward.type.key; s.count = 1; s.priority = true; }
        wheel.Spin(true);
        // Just after the wheel stops, the flying copy of the key exists as the last child of the
        // winning slice's content.
        f.H.RunSeconds(2.05f);
        var content = wheel.rewards_obj[wheel.winner].transform.GetChild(0);
        var copy = content.GetChild(content.childCount - 1);
        // Long enough for the copy to be near its target, where the two distances tell the slots
        // apart. The slot to fill has index held, the key count before the win; with 2 held, the
        // comparison would need a fourth slot.
        f.H.RunSeconds(1.9f);
        var keys = UIController.instace!.keys;
        float ToFilled = Vector3.Distance(copy.position, keys[held].transform.position);
        float ToNext = Vector3.Distance(copy.position, keys[held + 1].transform.position);
        Assert.True(ToFilled < ToNext, $"the key is {ToFilled} from slot {held} and {ToNext} from slot {held + 1}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void TheKeySlotsShowAgainWhenTheLuckyBoxCloses(int held)
    {
        var f = new HomeFixture();
        f.Arrange(4, (human, e1, 0));
        // The board is up and the hub has drawn its slots.
        f.H.RunSeconds(3f);
        // Changed after the hub has drawn its slots, so the right picture at the end requires them
        // to be drawn again when the box closes.
        LuckyBoxPopup.key_count = held;
        var hub = UIController.instace!;
        hub.ShowLuckyBox();
        f.H.RunFrames(2);
        // The hub hides its own slots while the box is open.
        Assert.All(hub.keys, k => Assert.False(k.activeSelf));
        hub.LuckyBoxPopup!.Hide();
        f.H.RunSeconds(0.3f);
        Assert.False(hub.LuckyBoxPopup.IsShown);
        for (int i = 0; i < hub.keys.Count; i++)
        {
            Assert.True(hub.keys[i].activeSelf, $"slot {i} is blank");
            // Slots below the held count are filled and the rest are empty but visible: with one
            // key, only slot 0 is filled.
            Assert.Equal(i < held, hub.keys[i].transform.GetChild(0).gameObject.activeSelf);
        }
    }
}
