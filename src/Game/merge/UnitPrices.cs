using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>The coin prices of units, computed from the player's progress.</summary>
public static class UnitPrices
{
    /// <summary>The family levels count higher once the player is past levels 8, 11 and 21.</summary>
    public static int ProgressBonus(int level_unlock) =>
        level_unlock > 20 ? 3 : level_unlock > 10 ? 2 : level_unlock > 7 ? 1 : 0;

    /// <summary>Spawn counts above this price as this: far beyond play, and its price still fits.</summary>
    public const int MaxPricedSpawnCount = 1_000_000;

    /// <summary>Family levels above this price as this (the 15 levels plus the progress bonus, with room).</summary>
    public const int MaxPricedFamilyLevel = 30;

    /// <summary>
    /// The e1 price of one family before rounding: 2^level in single precision plus 20 × count².
    /// The count term is 64-bit, and the level and count are bounded, so that no stored value can
    /// make the price (or the e7 price, <c>bonus_prices.e7</c> times it) wrap into a negative; for every count up to
    /// 10,362 it equals the 32-bit product.
    /// </summary>
    public static long RawPrice(int familyLevel, int spawnCount)
    {
        var power = (long)MathF.Pow(2f, Math.Clamp(familyLevel, 0, MaxPricedFamilyLevel));
        long count = Math.Clamp(spawnCount, 0, MaxPricedSpawnCount);
        return power + 20L * count * count;
    }

    /// <summary>Both e1 prices, rounded to their labels, from the given progress.</summary>
    public static (long price_animal, long price_human) Compute(
        int animal_level, int human_level, int animal_spawn_count, int human_spawn_count, int level_unlock)
    {
        var bonus = ProgressBonus(level_unlock);
        var animal = RawPrice(animal_level + bonus, animal_spawn_count);
        var human = RawPrice(human_level + bonus, human_spawn_count);

        // The new player's free starter makes the count 1; the first animal bought costs 2.
        if (animal_spawn_count == 1) animal = 2;

        return (Utils.GetNumberAround(animal), Utils.GetNumberAround(human));
    }

    /// <summary>Both e1 prices from the stored progress.</summary>
    public static (long price_animal, long price_human) FromPrefs() =>
        Compute(PrefData.animal_level, PrefData.human_level, PrefData.animal_spawn_count,
            PrefData.human_spawn_count, PrefData.level_unlock);
}
