/*
 * Turns the rewards JSON into a RewardTuning and throws a ContentException at the first broken
 * rule. LoadRewards opens the document and passes Reader views of it to ReadGiftUnits, for the
 * days and the bundle, and to FromZero and ReadBands for the factor tables. Values are copied out
 * before the document is disposed on return, so the result keeps no JSON.
 */
namespace Zorblax.Game.Content;

public static partial class ContentLoader
{
    /// <summary>The days of the daily reward's cycle.</summary>
    public const int DailyGiftDays = 7;

    /// <summary>
    /// Without a catalogue, gift units are still checked for a defined type and evolution, but not
    /// for an entry in their family's list.
    /// </summary>
    public static RewardTuning LoadRewards(string path, AnimalLevelData? units)
    {
        var file = Path.GetFileName(path);
        using var doc = ReadJson(path, ContentShapes.Default.RewardsShape);
        var root = new Reader(file, null, doc.RootElement);

        var days = root.Array("daily_gifts");
        if (days.Count != DailyGiftDays) throw root.Fault("daily_gifts", $"has {days.Count} days; the cycle has {DailyGiftDays}");
        var gifts = new List<IReadOnlyList<GiftUnit>>();
        for (int i = 0; i < days.Count; i++)
        {
            var day = root.Child($"daily_gifts[{i}]", days[i]);
            gifts.Add(ReadGiftUnits(day, $"daily_gifts[{i}]", units));
        }
        var bundle = ReadGiftUnits(root.Object("one_time_bundle", "one_time_bundle"), "one_time_bundle", units);

        var offline = root.Object("offline", "offline");
        var o = new OfflineTuning
        {
            full_day_minutes = offline.Long("full_day_minutes", 1, 100_000),
            day_factor = offline.Long("day_factor", 1, 10_000),
            short_factor = offline.Long("short_factor", 1, 10_000),
            plain_divisor = offline.Long("plain_divisor", 1, 10_000),
        };
        return new RewardTuning
        {
            daily_gifts = gifts,
            one_time_bundle = bundle,
            wheel_jackpot = FromZero(root, "wheel_jackpot", 1e9f),
            gift_factor = FromZero(root, "gift_factor", 1_000f),
            gift_loss_streak_bonus = ReadBands(root, "gift_loss_streak_bonus", "gift_loss_streak_bonus", 1),
            offline = o,
        };
    }

    // A table every level index reads: its first band starts at 0.
    private static Bands FromZero(Reader root, string field, float max)
    {
        // Starts rise from band to band, so checking the first one is enough. The minimum of 0
        // alone would let a table begin at 3 and leave indexes 0 to 2 uncovered.
        var bands = ReadBands(root, field, field, 0, max);
        if (bands.First != 0) throw root.Fault(field, $"starts at {bands.First}; the first band must start at 0");
        return bands;
    }

    private static List<GiftUnit> ReadGiftUnits(Reader gift, string where, AnimalLevelData? units)
    {
        var items = gift.Array("items");
        if (items.Count == 0) throw gift.Fault("items", "is empty; a gift needs at least one unit");
        if (items.Count > BoardCells) throw gift.Fault("items", $"has {items.Count} units; the board has {BoardCells} cells");
        var list = new List<GiftUnit>();
        for (int j = 0; j < items.Count; j++)
        {
            // The path goes into the entry name, so a fault in the second unit of the third day is
            // reported at daily_gifts[2].items[1].
            var r = gift.Child($"{where}.items[{j}]", items[j]);
            var unit = new GiftUnit(r.Enum<animal_type>("type"), r.Enum<evolution>("evolution"));
            if (units is not null) CheckKnown(r, units, unit.type, unit.evolution);
            list.Add(unit);
        }
        return list;
    }
}
