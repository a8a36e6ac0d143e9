using System.Collections.Concurrent;
using System.Text.Json;

namespace Zorblax.Analytics.Core;

/// <summary>
/// The SDK's own key-value store. Every value is the JSON text of what was stored; the whole map is
/// read once from data/Sdk/Data.txt and written back at the end of every game stop.
/// </summary>
public sealed class VantorData : IVantorInit
{
    public const string Folder = "Sdk";
    public const string File = "Data";

    private static VantorData? instance;
    private static readonly object instanceGate = new();
    private readonly object saveGate = new();

    public readonly ConcurrentDictionary<string, string?> cache;

    private VantorData()
    {
        var loaded = DataSaveLoad.Load<Dictionary<string, string?>>(Folder, File);
        cache = new ConcurrentDictionary<string, string?>(loaded ?? new Dictionary<string, string?>());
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
        lock (instanceGate)
            instance = null;
    }

    public void Init() => VantorHostUtils.OnGameStop(99, SaveData);

    public int GetPriority() => 0;

    public bool InitInMainThread() => false;

    public bool HasKey(string key) =>
        cache.TryGetValue(key, out var value) && !string.IsNullOrWhiteSpace(value);

    public void Save<T>(string key, T value) => cache[key] = JsonSerializer.Serialize(value, VantorJson.Store);

    public T GetOrSet<T>(string key, T valueIfNotExist)
    {
        if (HasKey(key))
            return Parse<T>(key);
        Save(key, valueIfNotExist);
        return valueIfNotExist;
    }

    public T GetOrDefault<T>(string key, T defaultValue) => HasKey(key) ? Parse<T>(key) : defaultValue;

    public void ComputeIfPresent<T>(string key, Action<T> computation)
    {
        if (HasKey(key))
            computation(Parse<T>(key));
    }

    public void ComputeIfAbsent(string key, Action computation)
    {
        if (!HasKey(key))
            computation();
    }

    public void Compute<T>(string key, Action<T> ifExist, Action ifAbsent)
    {
        if (HasKey(key))
            ifExist(Parse<T>(key));
        else
            ifAbsent();
    }

    public void Delete(string key) => cache[key] = null;

    /// <summary>
    /// Writes the store on its own thread. The thread is a foreground one, so a save started by the
    /// quit event still reaches the disk before the process ends. Each save copies the map when it
    /// gets its turn, so the save that writes last always writes the newest values.
    /// </summary>
    public void SaveData()
    {
        var thread = new Thread(() =>
        {
            lock (saveGate)
                DataSaveLoad.Save(new Dictionary<string, string?>(cache), Folder, File);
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

    private T Parse<T>(string key)
    {
        cache.TryGetValue(key, out var text);
        return JsonSerializer.Deserialize<T>(text!, VantorJson.Store)!;
    }
}
