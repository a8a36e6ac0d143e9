namespace Zorblax.Game.Battle;

/// <summary>
/// Waits of the battle routines, made once per length: the same few lengths (attack clips, the
/// laser's charge, the arrows' fade) repeat all battle long.
/// </summary>
internal static class BattleWaits
{
    private static readonly Dictionary<float, WaitForSeconds> cache = new();

    public static WaitForSeconds Seconds(float seconds)
    {
        if (!cache.TryGetValue(seconds, out WaitForSeconds? w))
        {
            w = new WaitForSeconds(seconds);
            if (cache.Count < 256) cache[seconds] = w;
        }
        return w;
    }
}
