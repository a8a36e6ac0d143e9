/*
 * Calls the lifecycle methods of components and decides when each one is due. A component comes in
 * when it is added, when its object becomes active or when it is enabled; activation calls Awake
 * and then OnEnable, joins the per-frame lists its type needs and queues it for Start. RunStarts
 * empties that queue, and the per-frame runs pass over components that have not started. While a
 * deferral is open, activations gather in one list, which the outermost EndDefer replays.
 * Exceptions thrown by these callbacks go to the host's ReportCallbackError.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zorblax.Engine.Core;

/// <summary>
/// Calls the lifecycle methods of components in the engine's order and keeps the lists of
/// components that take per-frame calls.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineHost host;
    private readonly CallList updaters = new();
    private readonly CallList lateUpdaters = new();
    private readonly CallList fixedUpdaters = new();
    private readonly List<MonoBehaviour> pendingStart = new();
    private readonly List<MonoBehaviour> startBatch = new();
    private readonly List<Component> deferred = new();
    private int deferDepth;

    public Lifecycle(EngineHost host) => this.host = host;

    public int UpdaterCount => updaters.Count;

    [Flags]
    private enum Calls
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>
    /// Keyed by type and static, so the reflection below is not repeated for later components of a
    /// type, even under another host.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Calls> callsByType = new();

    private static Calls CallsOf(Type t) => callsByType.GetOrAdd(t, static type =>
    {
        Calls calls = Calls.None;
        if (Overrides(type, nameof(MonoBehaviour.Update))) calls |= Calls.Update;
        if (Overrides(type, nameof(MonoBehaviour.LateUpdate))) calls |= Calls.LateUpdate;
        if (Overrides(type, nameof(MonoBehaviour.FixedUpdate))) calls |= Calls.FixedUpdate;
        return calls;
    });

    /// <summary>
    /// True when the type or a base class between it and MonoBehaviour overrides the method. A
    /// subclass method that merely has the same name is its own base definition, so the first test
    /// rejects it; a type that overrides nothing finds MonoBehaviour's own method and fails the
    /// second.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour)
               && m.DeclaringType != typeof(MonoBehaviour);
    }

    /// <summary>While deferred, created and enabled calls wait until the batch (a scene build, a copy) is whole.</summary>
    public void BeginDefer() => deferDepth++;

    public void EndDefer()
    {
        // Nested batches release nothing; only the outermost one does. The depth is already 0
        // during the replay, so objects created by an Awake here activate at once.
        if (--deferDepth > 0) return;
        // Copy first: activation may create more objects.
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (Component c in batch)
        {
            // Checked again at its turn, because an earlier activation in the batch may have
            // destroyed it or switched its object off.
            if (!c.destroyed && c.gameObject.activeInHierarchy) Activate(c);
        }
    }

    public void ComponentAdded(Component c)
    {
        // Counted before the deferral and active checks, so inactive components get their room
        // too. ComponentGone must balance this exactly once.
        if (c is MonoBehaviour made) Counted(made, 1);
        if (deferDepth > 0)
        {
            deferred.Add(c);
            return;
        }
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>A component is gone for good (destroyed alone or with its object).</summary>
    public void ComponentGone(Component c)
    {
        if (c is MonoBehaviour mb) Counted(mb, -1);
    }

    // The call lists are sized for every component that exists with their call, enabled or not
    // (pooled soldiers and bullets), as it is made, so one that is enabled in play allocates nothing.
    private void Counted(MonoBehaviour mb, int change)
    {
        Calls calls = CallsOf(mb.GetType());
        if ((calls & Calls.Update) != 0) updaters.Made(change);
        if ((calls & Calls.LateUpdate) != 0) lateUpdaters.Made(change);
        if ((calls & Calls.FixedUpdate) != 0) fixedUpdaters.Made(change);
    }

    private void Activate(Component c)
    {
        if (c is MonoBehaviour mb)
        {
            if (!mb.awoken)
            {
                // Set before the call, so anything Awake does that leads back here cannot run it
                // twice.
                mb.awoken = true;
                Invoke(mb, static m => m.Awake());
            }
            // Every condition is read after Awake, which may have disabled or destroyed the
            // component, switched its object off, or already caused Enable by setting enabled.
            if (mb.enabledValue && !mb.enabledCalled && !mb.destroyed && mb.gameObject.activeInHierarchy) Enable(mb);
        }
        else if (c is Behaviour b)
        {
            if (b.enabledValue) host.NotifyLive(b, true);
        }
    }

    private void Enable(MonoBehaviour mb)
    {
        // The flag and the list entries come before OnEnable, so a component that disables itself
        // there is found and removed by Disable.
        mb.enabledCalled = true;
        Calls calls = CallsOf(mb.GetType());
        if ((calls & Calls.Update) != 0) updaters.Add(mb);
        if ((calls & Calls.LateUpdate) != 0) lateUpdaters.Add(mb);
        if ((calls & Calls.FixedUpdate) != 0) fixedUpdaters.Add(mb);
        // Disabling and enabling again before the first Start queues it twice; RunStarts skips the
        // second entry because started is set by then.
        if (!mb.started) pendingStart.Add(mb);
        Invoke(mb, static m => m.OnEnable());
    }

    private void Disable(MonoBehaviour mb)
    {
        // Everything is undone before OnDisable runs. If OnDisable enables the component again,
        // the new list entries are made after these removals and survive.
        mb.enabledCalled = false;
        updaters.Remove(mb);
        lateUpdaters.Remove(mb);
        fixedUpdaters.Remove(mb);
        Invoke(mb, static m => m.OnDisable());
    }

    public void HierarchyActiveChanged(GameObject go, bool nowActive)
    {
        // Only activation is deferred. Deactivation runs at once, and components still waiting in
        // the batch are then dropped by the active check in EndDefer.
        if (nowActive && deferDepth > 0)
        {
            CollectActive(go, deferred);
            return;
        }
        Walk(go, nowActive, isRoot: true);
    }

    private static void CollectActive(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        foreach (var child in go.transform.children)
        {
            if (child.gameObject.activeSelfValue) CollectActive(child.gameObject, into);
        }
    }

    private void Walk(GameObject go, bool nowActive, bool isRoot)
    {
        // A child switched off by itself was not live and does not change with its parent, so its
        // whole branch is skipped. The root is exempt because its own flag may be what changed.
        if (!isRoot && !go.activeSelfValue) return;
        // Index loops: a call may add components or children.
        for (int i = 0; i < go.components.Count; i++)
        {
            Component c = go.components[i];
            if (c.destroyed) continue;
            if (nowActive)
            {
                // A callback of an earlier component may have switched the object off again, which
                // ends the walk for its children as well.
                if (!go.activeInHierarchy) return;
                Activate(c);
            }
            else if (c is MonoBehaviour mb)
            {
                if (mb.enabledCalled) Disable(mb);
                // Routines stop here even for a disabled component. Switching off only the
                // component, through EnabledChanged, does not stop them.
                mb.StopAllCoroutines();
            }
            else if (c is Behaviour b && b.enabledValue)
            {
                host.NotifyLive(b, false);
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i].gameObject, nowActive, isRoot: false);
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        if (b.destroyed) return;
        bool live = b.enabledValue && b.gameObject.activeInHierarchy;
        if (b is MonoBehaviour mb)
        {
            if (live)
            {
                if (deferDepth > 0)
                {
                    deferred.Add(mb);
                    return;
                }
                // Reached when another component enables this one before its own turn, such as
                // A.Awake enabling B during a batch replay. B wakes here, and Activate later skips
                // it.
                if (!mb.awoken)
                {
                    mb.awoken = true;
                    Invoke(mb, static m => m.Awake());
                }
                // Awake may have changed enabled, so both flags are read again.
                if (!mb.enabledCalled && mb.enabledValue) Enable(mb);
            }
            else if (mb.enabledCalled)
            {
                Disable(mb);
            }
        }
        else if (b.gameObject.activeInHierarchy)
        {
            host.NotifyLive(b, b.enabledValue);
        }
    }

    /// <summary>Disables and tears down a component that is being destroyed.</summary>
    public void Destroying(Component c)
    {
        // Must run before destroyed is set. The order is OnDisable, routines stopped, then
        // OnDestroy, which is left out for a component that never woke.
        if (c is MonoBehaviour mb)
        {
            if (mb.enabledCalled) Disable(mb);
            mb.StopAllCoroutines();
            if (mb.awoken) Invoke(mb, static m => m.OnDestroy());
        }
        else if (c is Behaviour b && b.enabledValue && !b.destroyed && b.gameObject.activeInHierarchy)
        {
            host.NotifyLive(b, false);
        }
    }

    public void RunStarts()
    {
        // Repeats until nothing is pending: if A's Start creates B, B is queued and starts in the
        // next round of the same call. Working on a copy lets Enable add to pendingStart
        // meanwhile.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (MonoBehaviour mb in startBatch)
            {
                // One disabled before its turn is dropped here; Enable queues it again, as started
                // is still false.
                if (mb.started || mb.destroyed || !mb.enabledCalled) continue;
                mb.started = true;
                Invoke(mb, static m => m.Start());
            }
        }
    }

    public void RunUpdate() => Run<UpdateCall>(updaters);
    public void RunLateUpdate() => Run<LateUpdateCall>(lateUpdaters);
    public void RunFixedUpdate() => Run<FixedUpdateCall>(fixedUpdaters);

    private interface ICall
    {
        static abstract void Call(MonoBehaviour mb);
    }

    // The per-frame calls go through a struct per kind, so each loop calls the method directly.
    private struct UpdateCall : ICall
    {
        public static void Call(MonoBehaviour mb)
        {
            if (!mb.updateAsleep) mb.Update();
        }
    }

    private struct LateUpdateCall : ICall
    {
        public static void Call(MonoBehaviour mb) => mb.LateUpdate();
    }

    private struct FixedUpdateCall : ICall
    {
        public static void Call(MonoBehaviour mb) => mb.FixedUpdate();
    }

    private void Run<T>(CallList list) where T : struct, ICall
    {
        list.Iterating++;
        // Fixed before the walk: with 3 entries, a fourth added by a callback waits for the next
        // run.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            if (list.Sleeping(i)) continue;
            MonoBehaviour? mb = list[i];
            // Null marks an entry removed during the walk. A component enabled after RunStarts
            // waits here until it has started.
            if (mb is null || !mb.started) continue;
            try
            {
                T.Call(mb);
            }
            catch (Exception e)
            {
                host.ReportCallbackError(e, mb);
            }
        }
        // A count rather than a flag, so Compact does nothing until the outermost walk of this
        // list has ended.
        list.Iterating--;
        list.Compact();
    }

    private void Invoke(MonoBehaviour mb, Action<MonoBehaviour> call)
    {
        try
        {
            call(mb);
        }
        catch (Exception e)
        {
            host.ReportCallbackError(e, mb);
        }
    }

    /// <summary>Sends an application event to every live component, in hierarchy order.</summary>
    public void Broadcast(Action<MonoBehaviour> call)
    {
        // Gathered before any call, so callbacks may change the hierarchy; each target is checked
        // again at its turn.
        var targets = new List<MonoBehaviour>();
        foreach (GameObject root in host.Scenes.AllRoots())
        {
            root.GetComponentsInChildren(false, targets);
        }
        foreach (var mb in targets)
        {
            if (mb.enabledCalled && !mb.destroyed) Invoke(mb, call);
        }
    }

    /// <summary>A list that tolerates removal while it is being walked.</summary>
    /// <summary>A sleeping per-frame component (a particle system with nothing to do) is passed over in its list without being read.</summary>
    public void UpdaterSleeps(MonoBehaviour mb, bool asleep) => updaters.SetSleeping(mb, asleep);

    private sealed class CallList
    {
        private readonly List<MonoBehaviour?> items = new();
        /// <summary>
        /// Maps each component to its place in items, by identity. Compact must rewrite it whenever
        /// an entry moves.
        /// </summary>
        private readonly Dictionary<MonoBehaviour, int> index = new(ReferenceEqualityComparer.Instance);
        // Beside each entry: whether it sleeps, read without touching the component itself.
        private bool[] sleeping = new bool[64];
        private bool holes;
        // Entries before the first hole keep their places, so a compaction starts there.
        private int firstHole = int.MaxValue;
        public int Iterating;

        public int Count => items.Count;
        public MonoBehaviour? this[int i] => items[i];

        private int made, indexRoom;

        // Room for every component with the call, and for as many again left as holes while the list is walked.
        public void Made(int change)
        {
            made = Math.Max(0, made + change);
            if (change <= 0) return;
            // With 100 components this asks for 264 places. Growth at least doubles the old size,
            // and a falling count never shrinks anything.
            int want = 2 * made + 64;
            if (items.Capacity < want) items.Capacity = Math.Max(want, 2 * items.Capacity);
            if (sleeping.Length < want) Array.Resize(ref sleeping, Math.Max(want, 2 * sleeping.Length));
            if (indexRoom < made) indexRoom = index.EnsureCapacity(Math.Max(made, 2 * indexRoom));
        }

        public bool Sleeping(int i) => sleeping[i];

        public void Add(MonoBehaviour mb)
        {
            if (index.ContainsKey(mb)) return;
            index[mb] = items.Count;
            if (items.Count == sleeping.Length) Array.Resize(ref sleeping, sleeping.Length * 2);
            sleeping[items.Count] = mb.updateAsleep;
            items.Add(mb);
        }

        public void SetSleeping(MonoBehaviour mb, bool asleep)
        {
            if (index.TryGetValue(mb, out int i)) sleeping[i] = asleep;
        }

        public void Remove(MonoBehaviour mb)
        {
            if (!index.Remove(mb, out int i)) return;
            // Leaves a hole instead of shifting, since a running walk relies on positions. Marking
            // it asleep makes Run skip it early.
            items[i] = null;
            sleeping[i] = true;
            holes = true;
            if (i < firstHole) firstHole = i;
            if (Iterating == 0) Compact();
        }

        public void Compact()
        {
            if (!holes || Iterating > 0) return;
            // Slides live entries down over the holes, keeping their order. For A, hole, C, D it
            // starts at 1, moves C to 1 and D to 2, then cuts the last place.
            int w = Math.Min(firstHole, items.Count);
            for (int r = w; r < items.Count; r++)
            {
                MonoBehaviour? mb = items[r];
                if (mb is null) continue;
                items[w] = mb;
                sleeping[w] = sleeping[r];
                index[mb] = w;
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            holes = false;
            firstHole = int.MaxValue;
        }
    }
}
