using Zorblax.Engine.Services;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Content;

/// <summary>One unit of a gift: its family and level.</summary>
public readonly record struct GiftUnit(animal_type type, evolution evolution);

/// <summary>How long the player was away decides the offline payout, in times the dearer unit price.</summary>
public sealed class OfflineTuning
{
    public long full_day_minutes { get; init; } = 1440;
    public long day_factor { get; init; } = 48;
    public long short_factor { get; init; } = 3;
    public long plain_divisor { get; init; } = 16;
}

/// <summary>The reward file: the seven daily gifts, the one-time bundle and the reward factors.</summary>
public sealed class RewardTuning
{
    /// <summary>Day 1 first; exactly seven.</summary>
    public required IReadOnlyList<IReadOnlyList<GiftUnit>> daily_gifts { get; init; }
    public required IReadOnlyList<GiftUnit> one_time_bundle { get; init; }

    /// <summary>The wheel's jackpot by level index.</summary>
    public required Bands wheel_jackpot { get; init; }

    /// <summary>The level gift's base factor by level index.</summary>
    public required Bands gift_factor { get; init; }

    /// <summary>What losses in a row add to the gift factor; none below the first band.</summary>
    public required Bands gift_loss_streak_bonus { get; init; }

    public required OfflineTuning offline { get; init; }

    /// <summary>The running game's reward file: from the loaded content, else read from the content folder once.</summary>
    public static RewardTuning Current => GameContent.Current?.Rewards ?? (fallback ??= ContentLoader.LoadRewards(
        Path.Combine(EngineServices.ContentPath, ContentLoader.RewardsFile), GameContent.Current?.Units));

    private static RewardTuning? fallback;
}

public static partial class ContentLoader
{
    /// <summary>The days of the daily reward's cycle.</summary>
    public const int DailyGiftDays = 7;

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
            var r = gift.Child($"{where}.items[{j}]", items[j]);
            var unit = new GiftUnit(r.Enum<animal_type>("type"), r.Enum<evolution>("evolution"));
            if (units is not null) CheckKnown(r, units, unit.type, unit.evolution);
            list.Add(unit);
        }
        return list;
    }
}
