using Zorblax.Engine.Services;

namespace Zorblax.Engine.Core;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
}

public static class Application
{
    public static string persistentDataPath => EngineServices.DataPath;
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "com.zorblax.game";
    public static string productName { get; set; } = "Zorblax";
    public static bool isPlaying => EngineHost.HasCurrent;
    public static int targetFrameRate { get; set; } = 60;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Desktops are taken to be on a local network; tests may say otherwise.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Set by the platform host; the default only logs, so tests open nothing.</summary>
    public static Action<string> UrlOpener { get; set; } = url => Debug.Log("open url: " + url);

    /// <summary>Set by the platform host to end the run.</summary>
    public static Action QuitHandler { get; set; } = () => { };

    public static void OpenURL(string url) => UrlOpener(url);

    public static void Quit() => QuitHandler();

    /// <summary>The code the process ends with: 0 unless a run asked to stop with a failure.</summary>
    public static int ExitCode { get; set; }

    /// <summary>Ends the run with a failure code.</summary>
    public static void Quit(int exitCode)
    {
        ExitCode = exitCode;
        QuitHandler();
    }
}

public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;

    /// <summary>The platform host reports the size of the game's viewport in pixels.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}

/// <summary>Work handed to the main thread by other threads; run once per frame.</summary>
public static class MainThread
{
    private static System.Collections.Concurrent.ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    internal static void Reset() => queue = new System.Collections.Concurrent.ConcurrentQueue<Action>();

    internal static void Drain()
    {
        // Only what is queued now; work posted by this work runs next frame.
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                EngineHost.Current.ReportCallbackError(e, null);
            }
        }
    }
}

public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    private static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[5] = "UI";
    }

    /// <summary>Names a layer (the game's scene setup does this once at start).</summary>
    public static void SetLayerName(int layer, string name) => names[layer] = name;

    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int layer) => names[layer] ?? "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
