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
