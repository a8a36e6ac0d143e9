namespace Zorblax.Game.Rewards;

/// <summary>One slice of the lucky wheel: coins or keys, and whether it can be won.</summary>
public sealed class LuckyReward
{
    public enum type
    {
        coin = 0,
        key = 1,
    }

    public type _type;
    public int count;
    public bool priority;

    public LuckyReward(type type, int count, bool priority)
    {
        _type = type;
        this.count = count;
        this.priority = priority;
    }
}
