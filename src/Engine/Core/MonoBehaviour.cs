using System.Collections;

namespace Zorblax.Engine.Core;

/// <summary>
/// A scene component with lifecycle calls. Override the calls you need; the host calls only
/// the ones a type overrides, so empty ones cost nothing per frame.
/// </summary>
public class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal List<Coroutine>? routines;

    // An engine component with nothing to do (a stopped effect) skips its per-frame call while
    // keeping its place in the call order.
    private bool updateAsleepValue;

    /// <summary>Set while the per-frame call would do nothing; the call list then passes over it.</summary>
    internal bool updateAsleep
    {
        get => updateAsleepValue;
        set
        {
            if (updateAsleepValue == value) return;
            updateAsleepValue = value;
            if (enabledCalled && EngineHost.HasCurrent) EngineHost.Current.Lifecycle.UpdaterSleeps(this, value);
        }
    }

    // Which contact calls the type overrides, worked out by the physics world on first contact (0: not yet).
    internal byte contactCalls;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>Each fixed step in which the pair still overlaps.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Physics.Collision collision)
    {
    }

    /// <summary>Starts a routine; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"routine not started: '{name}' is inactive");
            return Coroutine.Finished;
        }
        var c = new Coroutine(this, routine);
        (routines ??= new List<Coroutine>()).Add(c);
        EngineHost.Current.Routines.Start(c);
        return c;
    }

    /// <summary>
    /// Starts a routine on <paramref name="reuse"/>, a handle this component got before whose
    /// routine has ended (finished or stopped, even in this frame), so that a routine started many
    /// times a second allocates no handle; any other handle (or none) gets a new one. It runs like
    /// <see cref="StartCoroutine(IEnumerator)"/> in every other way, after the routines started before it.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        if (reuse is null || reuse.owner != this || !reuse.IsDone || reuse.stepping || !gameObject.activeInHierarchy)
            return StartCoroutine(routine);
        reuse.Restart(routine);
        routines ??= new List<Coroutine>();
        // A routine stopped with its object may still be listed; it is listed once.
        if (!routines.Contains(reuse)) routines.Add(reuse);
        EngineHost.Current.Routines.Start(reuse);
        return reuse;
    }

    public void StopCoroutine(Coroutine? c)
    {
        if (c is null || c.owner != this) return;
        c.Stop();
        routines?.Remove(c);
    }

    public void StopAllCoroutines()
    {
        if (routines is null) return;
        foreach (var c in routines) c.Stop();
        routines.Clear();
    }

    internal void RoutineEnded(Coroutine c) => routines?.Remove(c);
}
