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
                    instance.LoadSums();
                    VantorData.FileParts["sums"] = instance.AddSumsToFile;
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
            {
                VantorData.Instance.Changed();
                return;
            }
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
        if (!VantorMain.InitComplete || countMap.IsEmpty)
            return;
        // The service is made before the gate is taken: making it takes the gate too.
        _ = DWHLog.Log;
        foreach (var key in countMap.Keys.ToList())
        {
            // The amount leaves the sum and joins the queue as one step for the file. The sum stays
            // in the map, open, so the next hits add to it without making a new one; a sum that
            // stayed at nothing for a whole period is closed and goes (an add that finds it closed
            // starts a new one).
            lock (VantorData.RecordGate)
            {
                if (!countMap.TryGetValue(key, out var sum))
                    continue;
                long amount = sum.Take();
                if (amount == 0 && sum.Idle)
                {
                    amount = sum.Close();
                    countMap.TryRemove(new KeyValuePair<ResourceInfo, ResourceSum>(key, sum));
                }
                sum.Idle = amount == 0;
                if (amount > 0)
                    ResourceLog(key.MaxPassedLevel, key.FlowType, key.ItemType, key.ItemId, key.Currency, amount);
            }
        }
    }

    /// <summary>Store key of the sums not yet sent: they reach the file with every write, so a kill loses none.</summary>
    public const string SumsKey = "Resource_Sums";

    /// <summary>One stored sum.</summary>
    public sealed record StoredSum(int Level, FlowType Flow, string ItemType, string ItemId, string Currency, long Amount);

    private void AddSumsToFile(Dictionary<string, string?> file)
    {
        if (!ReferenceEquals(instance, this))
            return;
        var sums = countMap.Select(p => new StoredSum(p.Key.MaxPassedLevel, p.Key.FlowType, p.Key.ItemType, p.Key.ItemId, p.Key.Currency, p.Value.Value))
            .Where(s => s.Amount > 0).ToList();
        file[SumsKey] = sums.Count > 0 ? System.Text.Json.JsonSerializer.Serialize(sums, VantorJson.Store) : null;
    }

    // The sums a killed or quit run left in the file are added back, once.
    private void LoadSums()
    {
        var store = VantorData.Instance;
        lock (VantorData.RecordGate)
        {
            var stored = store.GetOrDefault<List<StoredSum>?>(SumsKey, null);
            if (stored == null)
                return;
            foreach (var s in stored)
            {
                if (s.Amount > 0)
                    Summarize(s.Level, s.Flow, s.ItemType, s.ItemId, s.Currency, s.Amount);
            }
            store.Delete(SumsKey);
        }
    }

    public static void ResetStatics()
    {
        lock (instanceGate)
            instance = null;
        VantorData.FileParts.TryRemove("sums", out _);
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
            // A sum saturates instead of wrapping to a negative amount.
            long next = amount > 0 && v > long.MaxValue - amount ? long.MaxValue : v + amount;
            if (Interlocked.CompareExchange(ref value, next, v) == v)
                return true;
        }
    }

    // Whether the last flush found nothing to take (read and written by flushes only).
    internal bool Idle;

    /// <summary>Takes the sum so far and leaves it open at 0 (a closed one gives 0).</summary>
    internal long Take()
    {
        while (true)
        {
            long v = Volatile.Read(ref value);
            if (v == ClosedMark || v == 0)
                return 0;
            if (Interlocked.CompareExchange(ref value, 0, v) == v)
                return v;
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
