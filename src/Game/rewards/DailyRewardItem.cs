using Zorblax.Game.Content;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Rewards;

/// <summary>One unit of a gift.</summary>
public sealed class DItem
{
    public animal_type type;
    public evolution evolution;
}

/// <summary>One gift: the units it places on the board.</summary>
public sealed class DailyRewardItem
{
    public List<DItem> items = new();

    public static DailyRewardItem From(IReadOnlyList<GiftUnit> units)
    {
        var gift = new DailyRewardItem();
        foreach (var u in units) gift.items.Add(new DItem { type = u.type, evolution = u.evolution });
        return gift;
    }
}
