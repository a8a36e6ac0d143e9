using Zorblax.Engine.Core;

namespace Zorblax.Engine.Scenes;

/// <summary>The loaded scenes and their root objects, and the loads in flight.</summary>
public sealed class SceneRegistry
{
    /// <summary>How far an asynchronous load gets per second of real time (and at most per frame), so a loading label visibly counts up.</summary>
    public const float LoadPerSecond = 1.5f;
    public const float MaxLoadStepPerFrame = 0.3f;

    private readonly EngineHost host;
    private readonly List<GameObject> roots = new();
    private readonly List<AsyncOperation> loads = new();
    private int pendingImmediate = -1;

    internal SceneRegistry(EngineHost host)
    {
        this.host = host;
        ActiveScene = new Scene(-1, "(none)") { isLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    public event Action<Scene>? SceneLoaded;

    internal void AddRoot(GameObject go)
    {
        go.scene ??= ActiveScene;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        // From the end: what goes is most often what came last (effects, labels, shots), and a
        // crowd of roots before it is neither searched nor moved.
        int i = roots.LastIndexOf(go);
        if (i >= 0) roots.RemoveAt(i);
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>A copy of the root list, so callers may create and destroy while they walk it.</summary>
    public GameObject[] AllRoots() => roots.ToArray();

    public int RootCount => roots.Count;

    internal void RequestLoad(int buildIndex)
    {
        Builder(buildIndex);
        pendingImmediate = buildIndex;
    }

    internal AsyncOperation RequestLoadAsync(int buildIndex)
    {
        Builder(buildIndex);
        var op = new AsyncOperation(buildIndex);
        loads.Add(op);
        return op;
    }

    private static SceneManager.SceneBuilder Builder(int buildIndex) =>
        SceneManager.Builders.TryGetValue(buildIndex, out var b)
            ? b
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");

    internal void Tick()
    {
        if (pendingImmediate >= 0)
        {
            int index = pendingImmediate;
            pendingImmediate = -1;
            Activate(index);
        }
        for (int i = 0; i < loads.Count; i++)
        {
            AsyncOperation op = loads[i];
            if (op.progress < 0.9f)
            {
                op.progress = MathF.Min(0.9f, op.progress + MathF.Min(MaxLoadStepPerFrame, Time.unscaledDeltaTime * LoadPerSecond));
            }
            else if (op.allowSceneActivation)
            {
                loads.RemoveAt(i);
                Activate(op.buildIndex);
                op.Finish();
                return;
            }
        }
    }

    /// <summary>Replaces the scene now: every object not kept alive is destroyed, then the new scene is built.</summary>
    public void Activate(int buildIndex)
    {
        var builder = Builder(buildIndex);
        foreach (GameObject root in AllRoots())
        {
            if (!root.keepAlive) host.DestroyNow(root);
        }
        ActiveScene.isLoaded = false;
        var scene = new Scene(buildIndex, builder.Name);
        ActiveScene = scene;
        host.Batch(builder.Build);
        scene.isLoaded = true;
        SceneLoaded?.Invoke(scene);
    }
}
