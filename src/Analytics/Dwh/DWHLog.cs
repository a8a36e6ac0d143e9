using System.Text.Json;
using System.Text.Json.Serialization;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;
using Zorblax.Engine.Prefs;

namespace Zorblax.Analytics.Dwh;

/// <summary>
/// The logging service: builds messages, queues their requests and sends the queues every few
/// seconds. Requests that could not be sent are stored at a stop and queued again at a continue.
/// </summary>
public sealed class DWHLog : ILog, IVantorInit
{
    public const string CachedRequestList = "Request_Queue";
    private const string C = VantorLogUtils.AnalyticsColor;

    private static DWHLog? _instance;
    private static readonly object instanceGate = new();

    /// <summary>Store key of the stored resource requests (the no-wait queue is stored as well).</summary>
    public const string CachedResourceList = "Resource_Queue";

    /// <summary>Store key of the records a limit has dropped: limit name, then path, then count.</summary>
    public const string DroppedKey = "Dropped_Records";

    public const string WaitingLimit = "waiting queue limit";
    public const string ResourceLimit = "resource queue limit";
    public const string FailLimit = "fail count limit";

    public static LimitQueue<DataWrapper> WaitingQueue { get; private set; } = NewQueue(WaitingLimit);
    public static LimitQueue<DataWrapper> NoWaitingQueue { get; private set; } = NewQueue(ResourceLimit);

    /// <summary>Period of the two flushes.</summary>
    public static TimeSpan FlushPeriod = TimeSpan.FromSeconds(5);

    /// <summary>Pause between two sends of the waiting queue.</summary>
    public static int SendPauseMillis = 200;

    // The request each flush is sending: it is out of its queue but not yet answered, so the file
    // and a stop hold it too until the server has answered.
    private static DataWrapper? inFlight;
    private static bool inFlightStored;
    private static DataWrapper? resourceInFlight;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> dropLogged = new();

    public DWHLog()
    {
        VantorData.FileParts["requests"] = AddQueueToFile;
        LoadRequests();
        LoadResources();
    }

    public static ILog Log
    {
        get
        {
            if (!VantorMain.InitComplete)
                VantorLogUtils.Warning("Vantor SDK initialization incomplete, please check the value of VantorMain.InitComplete before calling!!!", C);
            var current = _instance;
            if (current != null)
                return current;
            lock (instanceGate)
                return _instance ??= new DWHLog();
        }
    }

    public void Init()
    {
        lock (instanceGate)
            _instance = this;
        VantorHostUtils.OnGameStop(2, SaveRequest);
        VantorHostUtils.OnGameContinue(0, LoadRequests);
        VantorThreadUtils.Schedule(FlushWaitQueue, FlushPeriod);
        VantorThreadUtils.Schedule(FlushNoWaitQueue, FlushPeriod);
        // Sums an earlier run left in the file go out without waiting for this run's first resource.
        if (VantorData.Instance.HasKey(ResourceCounter.SumsKey))
            _ = ResourceCounter.Instance;
    }

    public int GetPriority() => 100;

    public bool InitInMainThread() => false;

    public void ActionLog(string from, string to, int time, int priority) =>
        Queue(() => new DwhActionLog(from, to, time, priority), WaitingQueue, asError: true);

    public void ActionLog(string from, string to, TimeSpan time, int priority) =>
        Queue(() => new DwhActionLog(from, to, time, priority), WaitingQueue, asError: true);

    public void AdsLog(int maxPassedLevel, AdType type, string adWhere) =>
        Queue((maxPassedLevel, type, adWhere), static a => new DwhAdsLog(a.maxPassedLevel, a.type, a.adWhere), WaitingQueue);

    public void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority) =>
        Queue(() => new DwhFunnelLog(funnelName, action, priority, maxPassedLevel), WaitingQueue);

    public void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string? purchaseToken, string where) =>
        Queue(() => new DwhInAppLog(maxPassedLevel, productId, currencyCode, price, transactionId, purchaseToken, where), WaitingQueue);

    public void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status) =>
        Queue((level, duration, wave, difficulty, status),
            static a => new DwhLevelLog(a.level, a.duration, a.wave, a.difficulty, a.status), WaitingQueue);

    public void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status) =>
        Queue(() => new DwhLevelLog(level, duration, wave, difficulty, status), WaitingQueue);

    public void PropertyLog(int maxPassedLevel, string name, string value, int priority) =>
        Queue(() => new DwhPropertyLog(name, value, priority), WaitingQueue);

    /// <summary>Resources are summed first and sent by the resource counter's flush.</summary>
    public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
    {
        try
        {
            ResourceCounter.Instance.Summarize(maxPassedLevel, flowType, itemType, itemId, currency, amount);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, C);
        }
    }

    public void SessionLog(int maxPassedLevel, int sessionTime, string gameMod) =>
        Queue((maxPassedLevel, sessionTime, gameMod), static a => new DwhSessionLog(a.maxPassedLevel, a.sessionTime, a.gameMod), WaitingQueue);

    public void SessionLog(int sessionTime, string gameMod) => SessionLog(0, sessionTime, gameMod);

    public void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMod) =>
        Queue(() => new DwhSessionLog(maxPassedLevel, sessionTime, gameMod), WaitingQueue);

    public void SessionLog(TimeSpan sessionTime, string gameMod) => SessionLog(0, sessionTime, gameMod);

    /// <summary>Sends the waiting queue; a failed request is marked and waits for the next stop.</summary>
    public static void FlushWaitQueue()
    {
        var queue = WaitingQueue;
        if (!SendingOn())
            return;
        if (!queue.IsEmpty)
            VantorLogUtils.Info(queue.Count + " requests is waiting in the main execute queue", C);
        var failures = 0;
        // The pass also ends when the SDK is reset and this queue is no longer the service's.
        while (!queue.IsEmpty && failures <= 2 && ReferenceEquals(queue, WaitingQueue))
        {
            // Sequence numbers and the queue reach the file before a record can reach the server,
            // so a kill after the send never lets the next start reuse a number already delivered.
            var store = VantorData.Instance;
            if (store.Dirty)
                store.WriteNow();
            DataWrapper? request;
            // A stop stores the queue under this gate; a marked request must never be out of the
            // queue at that moment, or the stop would store the queue without it.
            lock (VantorData.RecordGate)
            {
                request = queue.Dequeue();
                if (request is { Sent: true })
                {
                    queue.Enqueue(request);
                    request = null;
                }
                inFlight = request;
                inFlightStored = false;
            }
            if (request != null)
            {
                string? answer = null;
                try
                {
                    FaultKill.Point("dwh-send");
                    answer = request.Send();
                }
                catch (Exception e)
                {
                    failures += 1;
                    if (e is AggregateException or OperationCanceledException)
                        VantorLogUtils.NetworkWarning("Sending message to server fail count " + failures, C);
                    else
                        VantorLogUtils.NetworkError(e, C);
                    request.OnSendFail();
                }
                if (answer != null)
                {
                    // The delivery reaches the file before anything else is done with the answer:
                    // a kill after this write never sends the record again.
                    FaultKill.Point("dwh-answer");
                    Answered(queue, request, delivered: true);
                    store.WriteNow();
                    failures = 0;
                    VantorLogUtils.NetworkOk();
                    VantorLogUtils.Info("Message is sent to " + request.URL + ":" + answer, C);
                }
                else
                {
                    Answered(queue, request, delivered: false);
                }
            }
#pragma warning disable RS0030 // a flush runs on a pool thread and paces its sends on purpose
            Thread.Sleep(SendPauseMillis);
#pragma warning restore RS0030
        }
        if (failures > 2)
            VantorLogUtils.NetworkWarning("The connection to server is unstable", C);
    }

    // The server has answered the request in flight. A stop that stored it meanwhile keeps it in
    // the store; once delivered it is taken out again, so it is not sent twice.
    private static void Answered(LimitQueue<DataWrapper> queue, DataWrapper request, bool delivered)
    {
        lock (VantorData.RecordGate)
        {
            bool stored = inFlightStored;
            inFlight = null;
            inFlightStored = false;
            if (!stored)
            {
                if (!delivered)
                {
                    if (request.IsLegal())
                        queue.Enqueue(request);
                    else
                        CountDrop(FailLimit, request.URL, 1);
                }
                else
                {
                    VantorData.Instance.Changed();
                }
                return;
            }
            if (!delivered)
                return;
            var store = VantorData.Instance;
            var list = store.GetOrDefault<List<StoredRequest>?>(CachedRequestList, null);
            int at = list?.FindIndex(r => r.data == request.Data && r.URL == request.URL) ?? -1;
            if (at >= 0)
            {
                list!.RemoveAt(at);
                store.Save(CachedRequestList, list);
                return;
            }
            // Already taken back in by a continue: drop the fresh copy from the queue.
            var items = queue.DequeueAll();
            int copy = items.FindIndex(r => r.Data == request.Data && r.URL == request.URL);
            if (copy >= 0)
                items.RemoveAt(copy);
            queue.EnqueueAll(items);
        }
    }

    // What the file holds under "Request_Queue" between stops: the stored list, the request in
    // flight and the waiting queue, in that order; and under "Resource_Queue" the resource request
    // in flight and the resource queue. Runs under the record gate.
    private static void AddQueueToFile(Dictionary<string, string?> file)
    {
        var queue = WaitingQueue;
        var list = new List<StoredRequest>();
        var store = VantorData.Instance;
        if (store.HasKey(CachedRequestList))
            list.AddRange(store.GetOrDefault<List<StoredRequest>?>(CachedRequestList, null) ?? new List<StoredRequest>());
        if (inFlight != null && !inFlightStored)
            list.Add(Stored(inFlight));
        list.AddRange(queue.ToListInstance().Select(Stored));
        if (list.Count > 0)
            file[CachedRequestList] = JsonSerializer.Serialize(list, VantorJson.Store);

        var resources = new List<StoredRequest>();
        if (resourceInFlight != null)
            resources.Add(Stored(resourceInFlight));
        resources.AddRange(NoWaitingQueue.ToListInstance().Select(Stored));
        file[CachedResourceList] = resources.Count > 0 ? JsonSerializer.Serialize(resources, VantorJson.Store) : null;
    }

    private static StoredRequest Stored(DataWrapper r) => new(r.Data, r.URL, r.FailCount);

    /// <summary>
    /// Sends the resource queue; a request that fails stays queued (and stored) for the next pass,
    /// which comes a period later.
    /// </summary>
    public static void FlushNoWaitQueue()
    {
        var queue = NoWaitingQueue;
        if (!SendingOn())
            return;
        while (!queue.IsEmpty && ReferenceEquals(queue, NoWaitingQueue))
        {
            var store = VantorData.Instance;
            if (store.Dirty)
                store.WriteNow();
            DataWrapper? request;
            lock (VantorData.RecordGate)
            {
                request = queue.Dequeue();
                resourceInFlight = request;
            }
            if (request == null)
                continue;
            string? answer = null;
            try
            {
                FaultKill.Point("dwh-send");
                answer = request.Send();
            }
            catch (Exception e)
            {
                VantorLogUtils.NetworkWarning(e.Message, C);
            }
            lock (VantorData.RecordGate)
            {
                resourceInFlight = null;
                if (answer == null)
                {
                    request.OnSendFail();
                    queue.Enqueue(request);
                }
            }
            if (answer == null)
                return;
            FaultKill.Point("dwh-answer");
            store.WriteNow();
            VantorLogUtils.NetworkOk();
            VantorLogUtils.Info("Message is sent to " + request.URL + ":" + answer, C);
        }
    }

    /// <summary>Stores the waiting queue in the SDK store and clears it (stop hook).</summary>
    public static void SaveRequest()
    {
        var queue = WaitingQueue;
        // At quit the request being sent gets its answer first (up to the send timeout), so it is
        // stored only when it was not delivered.
        if (!VantorHostUtils.ApplicationRunning)
            SpinWait.SpinUntil(() => Volatile.Read(ref inFlight) == null, DataWrapper.SendTimeout + TimeSpan.FromSeconds(1));
        lock (VantorData.RecordGate)
        {
            var list = queue.ToListInstance();
            if (inFlight != null)
            {
                list.Insert(0, inFlight);
                inFlightStored = true;
            }
            VantorData.Instance.Save(CachedRequestList, list.Select(r => new StoredRequest(r.Data, r.URL, r.FailCount)).ToList());
            VantorLogUtils.Info("Unsent requests Save success : " + list.Count + " requests", C);
            queue.Clear();
        }
    }

    /// <summary>Puts stored requests back on the waiting queue, fresh (continue hook, and at start-up).</summary>
    public static void LoadRequests() => Load(CachedRequestList, WaitingQueue, WaitingLimit);

    // The stored resource requests, once, when the service is made.
    private static void LoadResources() => Load(CachedResourceList, NoWaitingQueue, ResourceLimit);

    private static void Load(string key, LimitQueue<DataWrapper> queue, string limit)
    {
        var store = VantorData.Instance;
        lock (VantorData.RecordGate)
        {
            try
            {
                if (store.HasKey(key))
                {
                    var stored = store.GetOrDefault<List<StoredRequest>?>(key, null) ?? new List<StoredRequest>();
                    var restored = stored.Where(s => s.data != null && s.URL != null).Select(s => new DataWrapper(null, s.data!, s.URL!)).ToList();
                    // The queue's limit holds for a restored list too: the newest are kept.
                    int dropped = Math.Max(0, restored.Count + queue.Count - (queue.maxSize + 1));
                    foreach (var request in restored.Take(dropped))
                        CountDrop(limit, request.URL, 1);
                    foreach (var request in restored.Skip(dropped))
                        queue.Enqueue(request);
                    VantorLogUtils.Info("Unsent requests Load success : " + (restored.Count - dropped) + " requests", C);
                }
            }
            catch (Exception e)
            {
                VantorLogUtils.Error(e, C);
            }
            finally
            {
                store.Delete(key);
            }
        }
    }

    // Drops per limit and path since the store was read (stored counts included); they reach the
    // file with every write. A full queue drops a request per new record, so a drop costs no more
    // than a dictionary update: no allocation once the limit and path have been seen.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Limit, string Path), long> dropCounts = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> pathOfUrl = new();
    private static int dropsLoaded;

    /// <summary>
    /// Counts records a limit has dropped, per limit and path, for the store (key
    /// <see cref="DroppedKey"/>); the first drop of each limit in a run is noted in the log.
    /// </summary>
    public static void CountDrop(string limit, string url, long count)
    {
        LoadDrops();
        var path = pathOfUrl.GetOrAdd(url, static u => PathOf(u));
        dropCounts.AddOrUpdate((limit, path), static (_, c) => c, static (_, n, c) => n + c, count);
        VantorData.Instance.Changed();
        if (dropLogged.TryAdd(limit, 0))
            VantorLogUtils.Info("Vantor " + limit + " reached: the oldest records are dropped and counted under \"" + DroppedKey + "\" (first: " + path + ")", C);
    }

    /// <summary>The drops counted so far: limit name, then path, then count.</summary>
    public static Dictionary<string, Dictionary<string, long>> DroppedCounts()
    {
        LoadDrops();
        var counts = new Dictionary<string, Dictionary<string, long>>();
        foreach (var ((limit, path), n) in dropCounts)
        {
            if (!counts.TryGetValue(limit, out var perPath))
                counts[limit] = perPath = new Dictionary<string, long>();
            perPath[path] = n;
        }
        return counts;
    }

    // The counts of earlier runs join this run's, once the store is read.
    private static void LoadDrops()
    {
        if (Volatile.Read(ref dropsLoaded) == 1 || Interlocked.Exchange(ref dropsLoaded, 1) == 1)
            return;
        var stored = VantorData.Instance.GetOrDefault<Dictionary<string, Dictionary<string, long>>?>(DroppedKey, null);
        if (stored != null)
        {
            foreach (var (limit, perPath) in stored)
            {
                foreach (var (path, n) in perPath)
                    dropCounts.AddOrUpdate((limit, path), static (_, c) => c, static (_, old, c) => old + c, n);
            }
        }
        VantorData.FileParts["drops"] = file =>
        {
            if (!dropCounts.IsEmpty)
                file[DroppedKey] = JsonSerializer.Serialize(DroppedCounts(), VantorJson.Store);
        };
    }

    /// <summary>The path of a request's address ("/level-log"), whether it is stored whole or as its path.</summary>
    public static string PathOf(string url)
    {
        if (url.StartsWith('/'))
            return url;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
    }

    private static LimitQueue<DataWrapper> NewQueue(string limit) =>
        new(100) { Dropped = r => CountDrop(limit, r.URL, 1) };

    public static void ResetStatics()
    {
        lock (instanceGate)
            _instance = null;
        VantorData.FileParts.TryRemove("requests", out _);
        inFlight = null;
        inFlightStored = false;
        resourceInFlight = null;
        dropLogged.Clear();
        dropCounts.Clear();
        Volatile.Write(ref dropsLoaded, 0);
        VantorData.FileParts.TryRemove("drops", out _);
        WaitingQueue = NewQueue(WaitingLimit);
        NoWaitingQueue = NewQueue(ResourceLimit);
    }

    /// <summary>Queues a retention or resource record for the counters.</summary>
    public abstract class InternalLogManager
    {
        public void RetentionLog(int day, DateTime localDate)
        {
            _ = Log;
            QueueMessage(() => new DwhRetentionLog(day, localDate), WaitingQueue, asError: true);
        }

        public void RetentionLog(long day, DateTime localDate) => RetentionLog((int)day, localDate);

        public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
        {
            _ = Log;
            QueueMessage(() => new DwhResourceLog(maxPassedLevel, flowType, itemType, itemId, currency, amount), NoWaitingQueue, asError: true);
        }
    }

    /// <summary>The stored form of a request; its fail count is written but not read back.</summary>
    public sealed class StoredRequest
    {
        public StoredRequest()
        {
        }

        public StoredRequest(string data, string url, int failCount)
        {
            this.data = data;
            URL = url;
            FailCount = failCount;
        }

        [JsonPropertyOrder(0)] public string? data { get; set; }
        [JsonPropertyOrder(1)] public string? URL { get; set; }
        [JsonPropertyOrder(2)] public int FailCount { get; set; }
    }

    private static void Queue(Func<DwhMessage> build, LimitQueue<DataWrapper> queue, bool asError = false) =>
        QueueMessage(build, queue, asError);

    // The calls made often pass their fields and a static builder: no closure is made per call.
    private static void Queue<TFields>(TFields fields, Func<TFields, DwhMessage> build, LimitQueue<DataWrapper> queue) =>
        QueueMessage(fields, build, queue, asError: false);

    private static void QueueMessage(Func<DwhMessage> build, LimitQueue<DataWrapper> queue, bool asError) =>
        QueueMessage(build, static b => b(), queue, asError);

    // A message its rules turned down is a warning (an error where asked); anything else that went wrong, an error.
    private static void QueueMessage<TFields>(TFields fields, Func<TFields, DwhMessage> build, LimitQueue<DataWrapper> queue, bool asError)
    {
        try
        {
            var message = build(fields);
            // The number and the queue change together, as the file sees them.
            lock (VantorData.RecordGate)
                queue.Enqueue(message.Wrap());
            VantorData.Instance.Changed();
        }
        catch (DwhMessageException e)
        {
            if (asError)
                VantorLogUtils.ErrorText(e.Message, C);
            else
                VantorLogUtils.Warning(e.Message, C);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, C);
        }
    }

    // An empty endpoint has been logged once when the settings were read.
    private static bool SendingOn() => VantorSettings.DwhEnabled;
}
