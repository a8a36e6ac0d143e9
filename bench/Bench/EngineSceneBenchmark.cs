using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Services;
using Zorblax.Engine.Tweening;

namespace Zorblax.Bench;

/// <summary>
/// A busy headless scene: 2,000 objects with a per-frame call, 300 looping tweens and 300 trigger
/// volumes drifting through each other. The frame is measured beside a plain loop over the same
/// objects doing the same per-object work, with the bytes a steady frame allocates.
/// Budgets: under 2 ms a frame, no allocation.
/// </summary>
public sealed class EngineSceneBenchmark : IBenchmark
{
    private const float Step = 1f / 60f;
    private const int Objects = 2000;
    private const int Tweens = 300;
    private const int Triggers = 300;

    public string Name => "engine-scene";

    public void Run(TextWriter output)
    {
        EngineServices.Logger = new MemoryLogger();
        EngineServices.Random = new SeededRandom(1);
        var host = EngineHost.Boot();
        var workers = new FrameCostBenchmark.Worker[Objects];
        for (int i = 0; i < Objects; i++) workers[i] = new GameObject("worker " + i).AddComponent<FrameCostBenchmark.Worker>();

        var tweened = new Transform[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            var go = new GameObject("tweened " + i);
            go.transform.position = new Vector3(i * 0.1f, 0f, 0f);
            go.transform.DOMoveY(5f, 1f + i % 7 * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            tweened[i] = go.transform;
        }

        var drifters = new Drifter[Triggers];
        for (int i = 0; i < Triggers; i++)
        {
            var go = new GameObject("trigger " + i);
            go.transform.position = new Vector3(i % 30 * 1.5f, 0f, i / 30 * 1.5f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1f, 1f, 1f);
            drifters[i] = go.AddComponent<Drifter>();
            drifters[i].speed = i % 2 == 0 ? 1f : -1f;
        }

        host.RunFrame(Step);
        var (engineMs, engineBytes) = Measure.PerCall(() => host.RunFrame(Step), warmUp: 240, calls: 900);
        var (loopMs, _) = Measure.PerCall(() =>
        {
            for (int i = 0; i < workers.Length; i++) workers[i].Work(Step);
            for (int i = 0; i < drifters.Length; i++) drifters[i].Move(Step);
        }, warmUp: 120, calls: 900);

        int contacts = 0;
        foreach (var d in drifters) contacts += d.enters;
        output.WriteLine(
            $"{Objects} objects + {Tweens} tweens + {Triggers} triggers: engine {engineMs:F4} ms/frame " +
            $"(budget 2 ms), plain loop {loopMs:F4} ms/frame, ratio {engineMs / Math.Max(loopMs, 1e-6):F1}x, " +
            $"allocated {engineBytes:F0} B/frame (budget 0), trigger enters seen {contacts}");
    }

    public sealed class Drifter : MonoBehaviour
    {
        public float speed;
        public int enters;
        private float travelled;

        protected override void Update() => Move(Time.deltaTime);

        public void Move(float dt)
        {
            // Back and forth across the neighbours, so pairs keep entering and leaving.
            travelled += dt;
            float dir = (int)(travelled / 2f) % 2 == 0 ? speed : -speed;
            transform.localPosition += new Vector3(dir * dt, 0f, 0f);
        }

        protected override void OnTriggerEnter(Collider other) => enters++;
    }
}
