namespace Zorblax.Game.Data;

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
}
