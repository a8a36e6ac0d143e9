using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Zorblax.Analytics.Core;

/// <summary>
/// The SDK's own key-value store. Every value is the JSON text of what was stored; the whole map is
/// read once from data/Sdk/Data.txt and written back at the end of every game stop, and also a
/// moment after any change, so a crash or a kill loses at most that moment's changes.
/// </summary>
public sealed class VantorData : IVantorInit
{
    public const string Folder = "Sdk";
    public const string File = "Data";

    private static VantorData? instance;
    private static readonly object instanceGate = new();
    private readonly object saveGate = new();

    /// <summary>The stored texts. A sequence number's text may lag behind until it is read or written to the file.</summary>
    public readonly ConcurrentDictionary<string, string?> cache;

    private readonly ConcurrentDictionary<string, string?>.AlternateLookup<ReadOnlySpan<char>> cacheBySpan;

    // Sequence numbers move with every record: they are held as ints and become their stored text
    // only when the key is read or the file is written, so a record leaves no dropped text behind.
    private readonly ConcurrentDictionary<string, Number> numbers = new();
    private readonly ConcurrentDictionary<string, Number>.AlternateLookup<ReadOnlySpan<char>> numbersBySpan;

    private sealed class Number(long next)
    {
        public long Next = next;
        public bool Unwritten;
    }

    /// <summary>How long after a change the file is written; changes within it share one write.</summary>
    public static int SaveDelayMillis = 1000;

    /// <summary>
    /// Add to the map about to be written what lives outside it (the request queues, the resource
    /// sums, the records held during start-up), so the file holds what a crash would otherwise
    /// lose. Each owner registers its part once, by name; a part runs under <see cref="RecordGate"/>.
    /// </summary>
    internal static readonly ConcurrentDictionary<string, Action<Dictionary<string, string?>>> FileParts = new();

    /// <summary>
    /// Held while a record takes its sequence number and joins a queue, while it moves from one
    /// place to another (a sum into a record, a held call into the queue, a request out of the
    /// queue), and while the file's contents are taken: the file never holds a record twice, nor a
    /// sequence number without its record.
    /// </summary>
    public static readonly object RecordGate = new();

    private int savePending;
    private volatile bool dirty;

    // The file this store was read from: a store let go by a reset never writes into the folder that came after it.
    private readonly string filePath;

    private VantorData()
    {
        filePath = DataSaveLoad.GetFilePath(Folder, File);
        var loaded = DataSaveLoad.Load<Dictionary<string, string?>>(Folder, File);
        cache = new ConcurrentDictionary<string, string?>(loaded ?? new Dictionary<string, string?>());
        cacheBySpan = cache.GetAlternateLookup<ReadOnlySpan<char>>();
        numbersBySpan = numbers.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>True while a change has not reached the file yet.</summary>
    public bool Dirty => dirty;

    /// <summary>Something the file holds has changed: it is written once the delay has passed.</summary>
    public void Changed()
    {
        dirty = true;
        if (Interlocked.Exchange(ref savePending, 1) == 0)
            DelayedWrites.After(this, SaveDelayMillis);
    }

    /// <summary>
    /// Every write of the store, the ones a moment after a change and the ones a caller waits for,
    /// runs on one thread of its own: the serialiser keeps pooled buffers (a megabyte for the
    /// store's longest texts) per thread that writes, so writes on the thread pool's threads in
    /// turn would leave a set on each of them.
    /// </summary>
    private static class DelayedWrites
    {
        private static readonly object gate = new();
        private static VantorData? due, now;
        private static long dueAt, asked, done;
        private static Thread? thread;

        [ThreadStatic]
        private static bool onWriter;

        public static bool OnWriter => onWriter;

        public static void After(VantorData store, int millis)
        {
            lock (gate)
            {
                due = store;
                dueAt = Environment.TickCount64 + millis;
                Wake();
            }
        }

        public static void WriteAndWait(VantorData store)
        {
            lock (gate)
            {
                while (now is not null)
                    Monitor.Wait(gate);
                now = store;
                long ticket = ++asked;
                Wake();
                while (done < ticket)
                    Monitor.Wait(gate);
            }
        }

        private static void Wake()
        {
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Vantor store" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }

        public static void Cancel(VantorData store)
        {
            lock (gate)
            {
                if (ReferenceEquals(due, store))
                    due = null;
            }
        }

        private static void Run()
        {
            onWriter = true;
            while (true)
            {
                VantorData store;
                bool waited;
                lock (gate)
                {
                    if (now is not null)
                    {
                        store = now;
                        waited = true;
                    }
                    else if (due is null)
                    {
                        Monitor.Wait(gate);
                        continue;
                    }
                    else if (dueAt - Environment.TickCount64 is var wait and > 0)
                    {
                        Monitor.Wait(gate, (int)Math.Min(wait, int.MaxValue));
                        continue;
                    }
                    else
                    {
                        store = due;
                        due = null;
                        waited = false;
                    }
                }
                if (!waited)
                {
                    store.WriteWhenDue();
                    continue;
                }
                try
                {
                    store.WriteHere();
                }
                finally
                {
                    lock (gate)
                    {
                        now = null;
                        done++;
                        Monitor.PulseAll(gate);
                    }
                }
            }
        }
    }

    private void WriteWhenDue()
    {
        Volatile.Write(ref savePending, 0);
        if (dirty && ReferenceEquals(instance, this))
            WriteNow();
    }

    /// <summary>
    /// Writes the file (temporary file and rename) before it returns. The writing itself is done by
    /// the store's own thread, for every caller: see <see cref="DelayedWrites"/>.
    /// </summary>
    public void WriteNow()
    {
        if (DelayedWrites.OnWriter)
            WriteHere();
        else
            DelayedWrites.WriteAndWait(this);
    }

    private void WriteHere()
    {
        // A store that has been let go (the SDK was reset) no longer writes: a flush still holding
        // it must not put its old contents over the folder's current file.
        if (!ReferenceEquals(Volatile.Read(ref instance), this))
            return;
        lock (saveGate)
        {
            // Let go while this write waited for the one before it.
            if (!ReferenceEquals(Volatile.Read(ref instance), this))
                return;
            Dictionary<string, string?> copy;
            lock (RecordGate)
            {
                dirty = false;
                foreach (var key in numbers.Keys)
                    WriteNumber(key);
                copy = new Dictionary<string, string?>(cache);
                foreach (var part in FileParts.Values)
                {
                    try
                    {
                        part(copy);
                    }
                    catch (Exception e)
                    {
                        VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
                    }
                }
            }
            DataSaveLoad.SaveTo(copy, filePath);
        }
    }

    public static VantorData Instance
    {
        get
        {
            var current = instance;
            if (current != null)
                return current;
            lock (instanceGate)
                return instance ??= new VantorData();
        }
    }

    /// <summary>Forgets the loaded store; the next use reads the file again.</summary>
    public static void ResetInstance()
    {
        VantorData? old;
        lock (instanceGate)
        {
            old = instance;
            if (old is not null)
                DelayedWrites.Cancel(old);
            instance = null;
        }
        // A write of the old store under way (a timer's, a stop's) ends before the reset does, so
        // nothing of it lands, or fails, after whatever comes next has begun; later ones see it let go.
        if (old != null)
            lock (old.saveGate) { }
    }

    public void Init() => VantorHostUtils.OnGameStop(99, SaveData);

    public int GetPriority() => 0;

    public bool InitInMainThread() => false;

    public bool HasKey(string key)
    {
        WriteNumber(key);
        return cache.TryGetValue(key, out var value) && !string.IsNullOrWhiteSpace(value);
    }

    /// <summary><see cref="HasKey(string)"/> of <paramref name="prefix"/> followed by <paramref name="number"/>, without making the key.</summary>
    public bool HasKey(string prefix, int number)
    {
        if (prefix.Length > 64)
            return HasKey(prefix + number.ToString(CultureInfo.InvariantCulture));
        Span<char> key = stackalloc char[prefix.Length + 11];
        prefix.CopyTo(key);
        number.TryFormat(key[prefix.Length..], out var written, default, CultureInfo.InvariantCulture);
        key = key[..(prefix.Length + written)];
        // A sequence number, once taken, always has a stored value.
        if (numbersBySpan.ContainsKey(key))
            return true;
        return cacheBySpan.TryGetValue(key, out var value) && !string.IsNullOrWhiteSpace(value);
    }

    public void Save<T>(string key, T value)
    {
        numbers.TryRemove(key, out _);
        cache[key] = JsonSerializer.Serialize(value, VantorJson.Store);
        Changed();
    }

    /// <summary>
    /// The number stored under <paramref name="key"/> (0 when none), raising the stored value by
    /// one, as one step even when called from several threads at once. A number never wraps: one
    /// stored at the largest value stays there.
    /// </summary>
    public long TakeNumber(string key)
    {
        var number = numbers.GetOrAdd(key, static (k, store) => new Number(Math.Max(0, store.GetOrDefault(k, 0L))), this);
        long taken;
        lock (number)
        {
            taken = number.Next;
            if (number.Next < long.MaxValue)
                number.Next++;
            number.Unwritten = true;
        }
        Changed();
        return taken;
    }

    // Brings a sequence number's stored text up to date before the key is read or the file written.
    private void WriteNumber(string key)
    {
        if (numbers.IsEmpty || !numbers.TryGetValue(key, out var number))
            return;
        lock (number)
        {
            if (!number.Unwritten)
                return;
            cache[key] = number.Next.ToString(CultureInfo.InvariantCulture);
            number.Unwritten = false;
        }
    }

    public T GetOrSet<T>(string key, T valueIfNotExist)
    {
        if (TryParse<T>(key, out var value))
            return value;
        Save(key, valueIfNotExist);
        return valueIfNotExist;
    }

    public T GetOrDefault<T>(string key, T defaultValue) => TryParse<T>(key, out var value) ? value : defaultValue;

    public void ComputeIfPresent<T>(string key, Action<T> computation)
    {
        if (TryParse<T>(key, out var value))
            computation(value);
    }

    public void ComputeIfAbsent(string key, Action computation)
    {
        if (!HasKey(key))
            computation();
    }

    public void Compute<T>(string key, Action<T> ifExist, Action ifAbsent)
    {
        if (TryParse<T>(key, out var value))
            ifExist(value);
        else
            ifAbsent();
    }

    public void Delete(string key)
    {
        numbers.TryRemove(key, out _);
        cache[key] = null;
        Changed();
    }

    /// <summary>
    /// Writes the store on its own thread. The thread is a foreground one, so a save started by the
    /// quit event still reaches the disk before the process ends. Each save copies the map when it
    /// gets its turn, so the save that writes last always writes the newest values.
    /// </summary>
    public void SaveData()
    {
        var thread = new Thread(() =>
        {
            WriteNow();
            VantorLogUtils.Info("Save Data finished", VantorLogUtils.CoreColor);
        })
        {
            IsBackground = false,
            Name = "Vantor save",
        };
        thread.Start();
        LastSave = thread;
    }

    /// <summary>The thread of the latest save; tests and the shutdown path can join it.</summary>
    public static Thread? LastSave { get; private set; }

    // A stored value that does not parse as its type is dropped with a warning, so one bad value
    // costs only itself: the caller goes on with its default, and the next write leaves it out.
    private bool TryParse<T>(string key, out T value)
    {
        value = default!;
        WriteNumber(key);
        if (!cache.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
            return false;
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(text, VantorJson.Store);
            if (parsed is null && default(T) is not null)
                throw new JsonException("null for a value type");
            value = parsed!;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            VantorLogUtils.Warning($"Unreadable value of \"{key}\" dropped ({e.Message.Split('\n')[0].Trim()}); using its default", VantorLogUtils.CoreColor);
            if (cache.TryRemove(new KeyValuePair<string, string?>(key, text)))
                Changed();
            return false;
        }
    }
}
