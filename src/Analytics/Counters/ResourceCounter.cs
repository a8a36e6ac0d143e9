using System.Collections.Concurrent;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Counters;

/// <summary>What a resource sum is kept under: equal when all five fields are equal.</summary>
public readonly record struct ResourceInfo
{
    public ResourceInfo(int maxPassedLevel, FlowType flowType, string? itemType, string? itemId, string? currency)
    {
        MaxPassedLevel = maxPassedLevel;
        FlowType = flowType;
        ItemType = itemType ?? string.Empty;
        ItemId = itemId ?? string.Empty;
        Currency = currency ?? string.Empty;
    }

    public int MaxPassedLevel { get; }
    public FlowType FlowType { get; }
    public string ItemType { get; }
    public string ItemId { get; }
    public string Currency { get; }
}

/// <summary>Sums resource amounts and sends one message per distinct resource every few seconds.</summary>
public sealed class ResourceCounter : DWHLog.InternalLogManager
{
    private static ResourceCounter? instance;
    private static readonly object instanceGate = new();

    /// <summary>Period of the flush.</summary>
    public static TimeSpan FlushPeriod = TimeSpan.FromSeconds(5);

    public readonly ConcurrentDictionary<ResourceInfo, ResourceSum> countMap = new();

    private ResourceCounter()
    {
    }

    public static ResourceCounter Instance
    {
        get
        {
            var current = instance;
            if (current != null)
                return current;
            lock (instanceGate)
            {
                if (instance == null)
                {
                    instance = new ResourceCounter();
                    VantorHostUtils.OnGameStop(0, instance.FlushCountMap);
                    VantorThreadUtils.Schedule(instance.FlushCountMap, FlushPeriod);
                }
                return instance;
            }
        }
    }

    public void Summarize(int maxPassedLevel, FlowType flowType, string? itemType, string? itemId, string? currency, long amount)
    {
        // Battles sum a resource per hit: a known resource's sum is found without a lock and
        // added to in place, so a call neither allocates nor waits.
        var key = new ResourceInfo(maxPassedLevel, flowType, itemType, itemId, currency);
        while (true)
        {
            var sum = countMap.GetOrAdd(key, static _ => new ResourceSum());
            if (sum.TryAdd(amount))
                return;
            // A flush took this sum a moment ago: start the next one.
            countMap.TryRemove(new KeyValuePair<ResourceInfo, ResourceSum>(key, sum));
        }
    }

    /// <summary>
    /// One record per summed resource. Until the start-up has finished the sums wait: the message
    /// header (game, device, A/B test) is not known before, and a record built then goes out without it.
    /// </summary>
    public void FlushCountMap()
    {
        if (!VantorMain.InitComplete)
            return;
        foreach (var key in countMap.Keys.ToList())
        {
            if (countMap.TryRemove(key, out var sum))
                ResourceLog(key.MaxPassedLevel, key.FlowType, key.ItemType, key.ItemId, key.Currency, sum.Close());
        }
    }

    public static void ResetStatics()
    {
        lock (instanceGate)
            instance = null;
    }
}

/// <summary>A running sum of one resource; once a flush has closed it, it takes no more.</summary>
public sealed class ResourceSum
{
    private const long ClosedMark = long.MinValue;
    private long value;

    /// <summary>The sum so far (0 once closed).</summary>
    public long Value
    {
        get
        {
            long v = Volatile.Read(ref value);
            return v == ClosedMark ? 0 : v;
        }
    }

    internal bool TryAdd(long amount)
    {
        while (true)
        {
            long v = Volatile.Read(ref value);
            if (v == ClosedMark)
                return false;
            if (Interlocked.CompareExchange(ref value, unchecked(v + amount), v) == v)
                return true;
        }
    }

    /// <summary>Closes the sum and returns it.</summary>
    internal long Close()
    {
        long v = Interlocked.Exchange(ref value, ClosedMark);
        return v == ClosedMark ? 0 : v;
    }

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
