using System.Collections;
using Zorblax.Engine.Core;

namespace Zorblax.Analytics.Core;

/// <summary>
/// The SDK's scene component, on the object "Vantor" that lives across scene loads. It runs one
/// main-thread request per frame, carries the SDK's routines and turns the application's pause,
/// focus and quit events into the stop and continue hooks.
/// </summary>
public sealed partial class VantorHostUtils : MonoBehaviour
{
    public const string HostName = "Vantor";

    private static VantorHostUtils? _instance;

    /// <summary>The host; made on the scene object "Vantor" when none exists. Main thread only.</summary>
    public static VantorHostUtils Instance
    {
        get
        {
            if (_instance)
                return _instance!;
            var go = GameObject.Find(HostName) ?? new GameObject(HostName);
            Object.DontDestroyOnLoad(go);
            var host = go.GetComponent<VantorHostUtils>() ?? go.AddComponent<VantorHostUtils>();
            host.enabled = true;
            _instance = host;
            return host;
        }
    }

    /// <summary>Starts a routine on the host through a main-thread request.</summary>
    public static void StartRoutine(IEnumerator routine) =>
        Trigger(() => Instance.StartCoroutine(routine), null);

    protected override void Awake()
    {
        if (_instance && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        ApplicationRunning = true;
        RecordMainThread();
    }

    protected override void Update() => RunOneRequest();

    protected override void OnApplicationPause(bool paused)
    {
        if (!Application.isPlaying)
            return;
        if (paused)
            RaiseGameStop();
        else
            RaiseGameContinue();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!Application.isPlaying)
            return;
        if (focused)
            RaiseGameContinue();
        else
            RaiseGameStop();
    }

    protected override void OnApplicationQuit() => RaiseGameQuit();

    static partial void ResetHost() => _instance = null;

    static partial void EnsureHostOnScene() => _ = Instance;

    static partial void StartDispatcherOnHost() => StartRoutine(Dispatcher());

    /// <summary>Hands due work to the thread pool once per tick of game time; a time scale of 0 holds it.</summary>
    private static IEnumerator Dispatcher()
    {
        while (ApplicationRunning)
        {
            VantorThreadUtils.DispatchOnce();
            yield return new WaitForSeconds(VantorThreadUtils.TickSeconds);
        }
    }
}
