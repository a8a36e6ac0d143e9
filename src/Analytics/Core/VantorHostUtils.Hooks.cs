using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zorblax.Analytics.Core;

/// <summary>A request for the main thread: the work and what to do when it fails.</summary>
public sealed class MainThreadRequest
{
    public MainThreadRequest(Action mainAction, Action<Exception>? errorCallBack)
    {
        MainAction = mainAction;
        ErrorCallBack = errorCallBack;
    }

    public Action MainAction { get; }
    public Action<Exception>? ErrorCallBack { get; }
}

// The static side of the host: main-thread requests and the stop and continue hooks. It needs no
// scene object, so the SDK's modules can register before the host exists.
public sealed partial class VantorHostUtils
{
    public static LimitQueue<MainThreadRequest> WaitingAction { get; private set; } = new(int.MaxValue);
    public static ConcurrentDictionary<int, List<Action>> GameStopAction { get; private set; } = new();
    public static ConcurrentDictionary<int, List<Action>> GameContinueAction { get; private set; } = new();
    public static ConcurrentBag<Type> GameStopAssigned { get; private set; } = new();
    public static ConcurrentBag<Type> GameContinueAssigned { get; private set; } = new();

    public static volatile bool GameStop;
    public static int? MainThread;
    public static volatile bool ApplicationRunning = true;

    private static readonly object hookGate = new();

    public static void Trigger(Action action, Action<Exception>? onFail) =>
        WaitingAction.Enqueue(new MainThreadRequest(action, onFail));

    /// <summary>
    /// Registers a stop hook. Each class registers at most one: a second call from the same class
    /// keeps the first callback.
    /// </summary>
    public static void OnGameStop(int priority, Action action) =>
        Register(GameStopAction, GameStopAssigned, priority, action);

    /// <summary>Registers a continue hook; at most one per class, like <see cref="OnGameStop"/>.</summary>
    public static void OnGameContinue(int priority, Action action) =>
        Register(GameContinueAction, GameContinueAssigned, priority, action);

    /// <summary>Runs one waiting main-thread request; the host calls it once per frame.</summary>
    public static void RunOneRequest()
    {
        if (WaitingAction.IsEmpty)
            return;
        var request = WaitingAction.Dequeue();
        if (request == null)
            return;
        try
        {
            request.MainAction();
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
            try
            {
                request.ErrorCallBack?.Invoke(e);
            }
            catch (Exception inner)
            {
                VantorLogUtils.Error(inner, VantorLogUtils.CoreColor);
            }
        }
    }

    /// <summary>Focus lost or pause begun while playing: runs the stop hooks once per stop.</summary>
    public static void RaiseGameStop()
    {
        RecordMainThread();
        if (GameStop)
            return;
        GameStop = true;
        VantorLogUtils.Info("On Game Stop", VantorLogUtils.CoreColor);
        RunHooks(GameStopAction);
    }

    /// <summary>Focus gained or pause ended: runs the continue hooks when a stop came before.</summary>
    public static void RaiseGameContinue()
    {
        RecordMainThread();
        if (!GameStop)
            return;
        GameStop = false;
        VantorLogUtils.Info("On Game Continue", VantorLogUtils.CoreColor);
        RunHooks(GameContinueAction);
    }

    /// <summary>
    /// Quit: ends the dispatcher and runs the stop hooks unless a stop already ran them. They run by
    /// priority here too, so the store is written after the hooks that fill it.
    /// </summary>
    public static void RaiseGameQuit()
    {
        RecordMainThread();
        ApplicationRunning = false;
        if (GameStop)
            return;
        GameStop = true;
        VantorLogUtils.Info("On Game Quit", VantorLogUtils.CoreColor);
        RunHooks(GameStopAction);
    }

    /// <summary>Forgets every hook and request; the host is started fresh.</summary>
    public static void ResetStatics()
    {
        WaitingAction = new LimitQueue<MainThreadRequest>(int.MaxValue);
        GameStopAction = new ConcurrentDictionary<int, List<Action>>();
        GameContinueAction = new ConcurrentDictionary<int, List<Action>>();
        GameStopAssigned = new ConcurrentBag<Type>();
        GameContinueAssigned = new ConcurrentBag<Type>();
        GameStop = false;
        MainThread = null;
        ApplicationRunning = true;
        ResetHost();
    }

    static partial void ResetHost();

    /// <summary>Starts the dispatcher routine on the host (through a main-thread request).</summary>
    public static void StartDispatcher() => StartDispatcherOnHost();

    static partial void StartDispatcherOnHost();

    /// <summary>Makes sure the scene object that carries the host exists.</summary>
    public static void EnsureHost() => EnsureHostOnScene();

    static partial void EnsureHostOnScene();

    private static void RecordMainThread() => MainThread ??= Environment.CurrentManagedThreadId;

    private static void Register(ConcurrentDictionary<int, List<Action>> map, ConcurrentBag<Type> assigned, int priority, Action action)
    {
        var owner = OwnerOf(action);
        lock (hookGate)
        {
            if (assigned.Contains(owner))
                return;
            assigned.Add(owner);
            var list = map.GetOrAdd(priority, _ => new List<Action>());
            lock (list)
                list.Add(action);
        }
    }

    /// <summary>
    /// The class that wrote the callback: a lambda's compiler-made closure class is climbed out of, so
    /// the hook belongs to the class whose code registered it.
    /// </summary>
    private static Type OwnerOf(Action action)
    {
        var type = action.Method.DeclaringType ?? typeof(object);
        while (type.DeclaringType != null && type.GetCustomAttribute<CompilerGeneratedAttribute>() != null)
            type = type.DeclaringType;
        return type;
    }

    private static void RunHooks(ConcurrentDictionary<int, List<Action>> map)
    {
        foreach (var entry in map.OrderBy(e => e.Key).ToList())
        {
            Action[] actions;
            lock (entry.Value)
                actions = entry.Value.ToArray();
            foreach (var action in actions)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
                }
            }
        }
    }
}
