using Zorblax.Engine.Scenes;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Core;

/// <summary>Options a platform host (window, headless runner, test harness) boots the engine with.</summary>
public sealed class EngineOptions
{
    /// <summary>Exceptions thrown by component callbacks propagate instead of being logged (tests).</summary>
    public bool RethrowCallbackErrors { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>
/// The frame loop. One host is current at a time; booting a new one resets every static of the
/// engine. The order of a frame is fixed here:
/// input → fixed steps (with contact events) → per-frame calls → routines → tweens →
/// after-frame calls → end-of-frame routines → scene loads → main-thread queue → destroys.
/// Rendering follows, done by the platform host after <see cref="RunFrame"/> returns.
/// </summary>
public sealed class EngineHost
{
    private static EngineHost? current;
    private readonly List<(Object Target, double At)> timedDestroys = new();
    private readonly List<Object> frameDestroys = new();
    private readonly List<Object> destroyBatch = new();
    private double fixedAccumulator;

    private EngineHost(EngineOptions options)
    {
        Options = options;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
    }

    public static EngineHost Current =>
        current ?? throw new InvalidOperationException("no engine host has booted");

    public static bool HasCurrent => current is not null;

    public EngineOptions Options { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public IInputSource Input { get; set; } = new NullInputSource();

    /// <summary>The keyboard and gamepad focus ring; it turns their presses into pointer input.</summary>
    public UI.FocusNavigator Focus { get; } = new();

    /// <summary>Called on every behaviour that goes live or stops being live (renderers, colliders).</summary>
    public event Action<Behaviour, bool>? LiveChanged;

    // The engine's own systems hook in here at boot, in frame order.
    internal Action<float>? PhysicsStep;
    internal Action? TweenStep;
    internal Action? LateSystems;

    public int CallbackErrors { get; private set; }

    /// <summary>For profiling tools: called as each part of a frame ends, in frame order.</summary>
    public Action<FramePhase>? PhaseEnded { get; set; }

    /// <summary>Raised when a host boots, before it exists: the game resets its static state here.</summary>
    public static event Action? Booting;

    private void AbandonAll()
    {
        foreach (var root in Scenes.AllRoots()) MarkDestroyed(root);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
    }

    /// <summary>Boots a fresh host: statics reset, services kept as set in <see cref="EngineServices"/>.</summary>
    public static EngineHost Boot(EngineOptions? options = null)
    {
        // Objects of the previous host count as destroyed, so static slots that still hold them read as empty.
        current?.AbandonAll();
        current = null;
        Booting?.Invoke();
        Time.Reset();
        Application.ExitCode = 0;
        Screen.width = options?.ScreenWidth ?? 540;
        Screen.height = options?.ScreenHeight ?? 960;
        MainThread.Reset();
        Core.Input.Reset();
        Resources.ForgetLoaded();
        var host = new EngineHost(options ?? new EngineOptions());
        current = host;
        Rendering.RenderRegistry.ResetAll();
        Physics.PhysicsWorld.Install(host);
        Tweening.TweenManager.Install(host);
        return host;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f) unscaledDelta = 0f;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTimeAsDouble += unscaledDelta;
        float scaledDelta = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;
        Time.deltaTime = scaledDelta;
        Time.timeAsDouble += scaledDelta;

        Core.Input.BeginFrame(Focus.Steer(Input.Poll()));
        Lifecycle.RunStarts();
        PhaseEnded?.Invoke(FramePhase.Starts);

        // Fixed steps of scaled time; a time scale of 0 runs none.
        fixedAccumulator += scaledDelta;
        float fdt = Time.fixedDeltaTime;
        Time.inFixedTimeStep = true;
        while (fixedAccumulator >= fdt - 1e-7)
        {
            fixedAccumulator -= fdt;
            Lifecycle.RunFixedUpdate();
            PhaseEnded?.Invoke(FramePhase.FixedUpdate);
            PhysicsStep?.Invoke(fdt);
            PhaseEnded?.Invoke(FramePhase.Physics);
            Routines.TickFixed();
            PhaseEnded?.Invoke(FramePhase.FixedRoutines);
        }
        Time.inFixedTimeStep = false;

        Lifecycle.RunUpdate();
        PhaseEnded?.Invoke(FramePhase.Update);
        Routines.Tick();
        PhaseEnded?.Invoke(FramePhase.Routines);
        TweenStep?.Invoke();
        PhaseEnded?.Invoke(FramePhase.Tweens);
        Lifecycle.RunLateUpdate();
        PhaseEnded?.Invoke(FramePhase.LateUpdate);
        LateSystems?.Invoke();
        PhaseEnded?.Invoke(FramePhase.LateSystems);
        Routines.TickEndOfFrame();
        Scenes.Tick();
        MainThread.Drain();
        FlushDestroys();
        PhaseEnded?.Invoke(FramePhase.EndOfFrame);
    }

    /// <summary>Sends the pause event to every live component.</summary>
    public void SendApplicationPause(bool paused) => Lifecycle.Broadcast(m => m.OnApplicationPause(paused));

    public void SendApplicationFocus(bool focused) => Lifecycle.Broadcast(m => m.OnApplicationFocus(focused));

    public void SendApplicationQuit() => Lifecycle.Broadcast(static m => m.OnApplicationQuit());

    internal void ReportCallbackError(Exception e, Object? source)
    {
        CallbackErrors++;
        if (Options.RethrowCallbackErrors) throw new CallbackException(source?.name ?? "?", e);
        EngineServices.Logger.Log(LogLevel.Error, $"{source?.name}: {e}");
    }

    internal void NotifyLive(Behaviour b, bool live)
    {
        b.OnLiveChanged(live);
        LiveChanged?.Invoke(b, live);
    }

    internal void ScheduleDestroy(Object o, float delay)
    {
        if (delay <= 0f)
        {
            if (o.destroyQueued) return;
            o.destroyQueued = true;
            frameDestroys.Add(o);
        }
        else
        {
            timedDestroys.Add((o, Time.timeAsDouble + delay));
        }
    }

    private void FlushDestroys()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.timeAsDouble >= timedDestroys[i].At)
            {
                frameDestroys.Add(timedDestroys[i].Target);
                timedDestroys.RemoveAt(i);
            }
        }
        if (frameDestroys.Count == 0) return;
        destroyBatch.Clear();
        destroyBatch.AddRange(frameDestroys);
        frameDestroys.Clear();
        foreach (var o in destroyBatch) DestroyNow(o);
    }

    internal void DestroyNow(Object o)
    {
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                Lifecycle.Destroying(c);
                c.destroyed = true;
                c.OnTornDown();
                Lifecycle.ComponentGone(c);
                c.gameObject.components.Remove(c);
                c.gameObject.contactCalls = 0;
                break;
            default:
                o.destroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.activeInHierarchy) Lifecycle.HierarchyActiveChanged(go, false);
        TearDown(go);
        Transform t = go.transform;
        if (t.parentValue is null) Scenes.RemoveRoot(go);
        else t.parentValue.children.Remove(t);
        t.parentValue = null;
    }

    private void TearDown(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            Component c = go.components[i];
            if (c is MonoBehaviour mb && mb.awoken)
            {
                mb.StopAllCoroutines();
                try
                {
                    mb.OnDestroy();
                }
                catch (Exception e)
                {
                    ReportCallbackError(e, mb);
                }
            }
            if (!c.destroyed)
            {
                c.OnTornDown();
                Lifecycle.ComponentGone(c);
            }
            c.destroyed = true;
        }
        go.destroyed = true;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].gameObject);
    }

    /// <summary>Runs <paramref name="build"/> with created and enabled calls held until it returns.</summary>
    public void Batch(Action build)
    {
        Lifecycle.BeginDefer();
        try
        {
            build();
        }
        finally
        {
            Lifecycle.EndDefer();
        }
    }

    public int RunningRoutineCount => Routines.Count;

    /// <summary>
    /// Room for <paramref name="more"/> routines to run beside those running now, so that starting
    /// them in play (a squad's soldiers as they join) allocates nothing.
    /// </summary>
    public void ReserveRoutines(int more) => Routines.Reserve(more);
}

/// <summary>The parts of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input and first-frame calls.</summary>
    Starts,
    FixedUpdate,
    Physics,
    FixedRoutines,
    Update,
    Routines,
    Tweens,
    LateUpdate,

    /// <summary>The engine's own after-frame systems.</summary>
    LateSystems,

    /// <summary>End-of-frame routines, scene loads, the main-thread queue and destroys.</summary>
    EndOfFrame,
}

public sealed class CallbackException : Exception
{
    public CallbackException(string source, Exception inner) : base($"error in a callback of '{source}': {inner.Message}", inner)
    {
    }
}
