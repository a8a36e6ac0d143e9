/*
 * Defines the enums that analytics calls take, and turns three of them into the text records
 * carry. Each Name overload returns a compile-time constant for a defined member. An undefined
 * value falls through to ToString, so (AdType)5 gives "5" instead of throwing, as does a new
 * member without an arm, by its name.
 */
namespace Zorblax.Analytics;

public enum AdType
{
    Interstitial = 0,
    Reward = 1,
}

public enum FlowType
{
    Source = 0,
    Sink = 1,
}

public enum LevelStatus
{
    Fail = 0,
    Pass = 1,
}

public enum AdStatus
{
    Error = 0,
    Cancel = 1,
    Success = 2,
}

/// <summary>The member names records carry, without boxing the value to ask for them.</summary>
public static class EnumNames
{
    public static string Name(this AdType type) => type switch
    {
        AdType.Interstitial => nameof(AdType.Interstitial),
        AdType.Reward => nameof(AdType.Reward),
        _ => type.ToString(),
    };

    public static string Name(this FlowType type) => type switch
    {
        FlowType.Source => nameof(FlowType.Source),
        FlowType.Sink => nameof(FlowType.Sink),
        _ => type.ToString(),
    };

    public static string Name(this LevelStatus status) => status switch
    {
        LevelStatus.Fail => nameof(LevelStatus.Fail),
        LevelStatus.Pass => nameof(LevelStatus.Pass),
        _ => status.ToString(),
    };
}
