/*
 * Checks the arithmetic behind unit prices and the short labels shown for amounts.
 * UnitPrices.Compute builds a price from a power of two plus 20 times the squared count, and
 * Utils.GetNumberAround then rounds it down, so the expected prices here are rounded ones. Further
 * tests cover saturating balances, label text and the battle stats read from a catalogue. The
 * tests call static methods or a catalogue built in place, so they share no state and run in any
 * order.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Tests;

public sealed class PricesAndLabelsTests
{
    /// <summary>
    /// The exponent is the animal level plus a progress bonus: 0 up to level_unlock 7, 1 from 8, 2
    /// from 11 and 3 from 21. A count of exactly 1 gives 2 whatever the levels are.
    /// </summary>
    [Theory]
    // level_unlock, animal_level, animal count, price
    [InlineData(0, 1, 3, 182L)] // 2^1 + 20 * 9
    [InlineData(12, 5, 40, 32_000L)] // 2^7 + 20 * 1600 = 32128, rounded down
    [InlineData(7, 3, 0, 8L)] // bonus 0
    [InlineData(8, 3, 0, 16L)] // bonus 1
    [InlineData(10, 3, 0, 16L)] // bonus 1
    [InlineData(11, 3, 0, 32L)] // bonus 2
    [InlineData(20, 3, 0, 32L)] // bonus 2
    [InlineData(21, 3, 0, 64L)] // bonus 3
    [InlineData(0, 1, 1, 2L)] // the starter rule
    [InlineData(30, 12, 1, 2L)] // the starter rule at a high level
    [InlineData(0, 1, 0, 2L)]
    [InlineData(0, 1, 2, 82L)]
    [InlineData(0, 1, 15, 4_502L)] // below 5000 nothing is rounded
    public void The_animal_price_follows_progress_and_count(int levelUnlock, int animalLevel, int count, long expected)
    {
        // Compute takes both levels, then both counts, then the progress, which is not the order
        // of the row.
        var (animal, _) = UnitPrices.Compute(animalLevel, 1, count, 0, levelUnlock);
        Assert.Equal(expected, animal);
    }

    [Fact]
    public void Humans_have_no_starter_rule_and_share_the_progress_bonus()
    {
        // With one unit each, the animal costs 2 by the starter rule, while the human costs 2^1 +
        // 20 * 1 = 22.
        Assert.Equal((2L, 22L), UnitPrices.Compute(1, 1, 1, 1, 0));
        Assert.Equal((2L, 2L + 20 * 4), UnitPrices.Compute(1, 1, 1, 2, 0));
        // Bonus 3 on both families: 2^(2+3) and 2^(4+3).
        Assert.Equal((32L, 128L), UnitPrices.Compute(2, 4, 0, 0, 25));
    }

    /// <summary>
    /// 20 * 700,000,000^2 is 9.8e18, already above long.MaxValue (about 9.22e18), so unlimited
    /// arithmetic would wrap from the first row on.
    /// </summary>
    [Theory]
    // Stored progress far beyond play: every price, the e7 one too, stays positive.
    [InlineData(1, 700_000_000)]
    [InlineData(1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-5, -3)]
    public void A_price_never_wraps_whatever_the_store_says(int familyLevel, int count)
    {
        var (animal, human) = UnitPrices.Compute(familyLevel, familyLevel, count, count, 30);
        Assert.True(animal > 0 && human > 0);
        // A price that fits a long can still wrap when multiplied, so the product is checked too.
        Assert.True(human * Shipped.Game.Tuning.Level.bonus_price7 > 0);
    }

    [Theory]
    [InlineData(2_147_483_000, 1_000, int.MaxValue)]
    [InlineData(5, 7, 12)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Balances_add_up_held_at_their_limits(int balance, int amount, int sum)
    {
        Assert.Equal(sum, Utils.SaturatingAdd(balance, amount));
        // The casts pick the long overload, where the sum of two ints fits and must come back
        // unclamped.
        Assert.Equal((long)balance + amount, Utils.SaturatingAdd((long)balance, (long)amount));
        Assert.Equal(long.MaxValue, Utils.SaturatingAdd(long.MaxValue - 3, 10L));
        Assert.Equal(long.MinValue, Utils.SaturatingAdd(long.MinValue + 3, -10L));
    }

    /// <summary>
    /// Below 5,000 a price stays exact; then it drops to whole thousands, from a million to whole
    /// millions, and from a billion to whole billions. From 10^15 on it is exact again.
    /// </summary>
    [Theory]
    [InlineData(4_999L, 4_999L)]
    [InlineData(5_000L, 5_000L)]
    [InlineData(5_999L, 5_000L)]
    [InlineData(123_456L, 123_000L)]
    [InlineData(999_999L, 999_000L)]
    [InlineData(1_234_567L, 1_000_000L)]
    [InlineData(2_500_000_001L, 2_000_000_000L)]
    [InlineData(999_999_999_999_999L, 999_999_000_000_000L)]
    [InlineData(1_000_000_000_000_001L, 1_000_000_000_000_001L)]
    [InlineData(4_321L, 4_321L)]
    [InlineData(-7L, -7L)]
    public void Prices_round_down_to_their_labels(long raw, long rounded) =>
        Assert.Equal(rounded, Utils.GetNumberAround(raw));

    [Fact]
    public void Raw_prices_round_through_the_formula()
    {
        // 2^12 + 20 * 8^2 = 5376 -> 5000; 2^1 + 20 * 248^2 = 1,230,082 -> 1,000,000.
        Assert.Equal(5_000L, UnitPrices.Compute(12, 1, 8, 0, 0).price_animal);
        Assert.Equal(1_000_000L, UnitPrices.Compute(1, 1, 248, 0, 0).price_animal);
    }

    [Fact]
    public void The_tuned_direct_purchase_factors_make_an_e7_dearer_than_an_e4()
    {
        var t = Shipped.Game.Tuning.Level;
        // InRange includes both ends, so the - 1 makes the e7 factor strictly larger.
        Assert.InRange(t.bonus_price4, 2, t.bonus_price7 - 1);
    }

    [Fact]
    public void A_huge_count_never_gives_a_negative_price()
    {
        // 20 * 20,000^2 is 8,000,000,000, beyond an int; the extra 2 is lost in rounding.
        var (animal, _) = UnitPrices.Compute(1, 1, 20_000, 0, 0);
        Assert.Equal(8_000_000_000L, animal);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-12, "-12")]
    [InlineData(4_999, "4999")]
    [InlineData(5_000, "5K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(20_000_000, "20M")]
    [InlineData(1_500_000_000, "1B")]
    [InlineData(int.MaxValue, "2B")]
    public void Counts_get_short_labels(int n, string label)
    {
        Assert.Equal(label, Utils.GetNumberAroundString(n));
        Assert.Equal(label, Utils.GetNumberAroundString((long)n));
    }

    /// <summary>
    /// No letter follows B, so 2 * 10^12 reads 2000B.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000_000L, "2000B")]
    [InlineData(999_999_999_999_999L, "999999B")]
    [InlineData(1_000_000_000_000_000L, "1000000000000000")]
    public void Long_counts_stay_in_billions_up_to_a_quadrillion(long n, string label) =>
        Assert.Equal(label, Utils.GetNumberAroundString(n));

    [Fact]
    public void Battle_stats_come_from_the_catalogue_with_the_shared_timing()
    {
        var units = new AnimalLevelData
        {
            animal_levels = { new dic_item { name = "a1", hp = 100, damage = 10, cost_gem = 1 } },
            human_levels = { new dic_item { name = "h1", hp = 60, damage = 9, cost_gem = 1 } },
        };
        // The last two values are not in dic_item: they are the timing that both families share.
        Assert.Equal((100, 10, 1.3333334f, 3f), units.getData(animal_type.animal, evolution.e1));
        Assert.Equal((60, 9, 1.3333334f, 3f), units.getData(animal_type.human, evolution.e1));
    }
}
