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

    public readonly ConcurrentDictionary<ResourceInfo, long> countMap = new();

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

    public void Summarize(int maxPassedLevel, FlowType flowType, string? itemType, string? itemId, string? currency, long amount) =>
        // The amount goes in as the factories' argument, so a call allocates nothing once the resource is known.
        countMap.AddOrUpdate(new ResourceInfo(maxPassedLevel, flowType, itemType, itemId, currency),
            static (_, a) => a, static (_, sum, a) => sum + a, amount);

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
                ResourceLog(key.MaxPassedLevel, key.FlowType, key.ItemType, key.ItemId, key.Currency, sum);
        }
    }

    public static void ResetStatics()
    {
        lock (instanceGate)
            instance = null;
    }
}
