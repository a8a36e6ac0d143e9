using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

namespace Zorblax.Bench;

/// <summary>
/// The engine's frame for N objects that each have a per-frame call, against a plain loop doing
/// the same work on the same objects: the ratio is what the frame loop itself costs. Also the
/// bytes the steady frame allocates (the budget is none).
/// </summary>
public sealed class FrameCostBenchmark : IBenchmark
{
    private const float Step = 1f / 60f;

    public string Name => "frame-cost";

    public void Run(TextWriter output)
    {
        foreach (int n in new[] { 500, 2000, 8000 })
        {
            EngineServices.Logger = new MemoryLogger();
            EngineServices.Random = new SeededRandom(1);
            var host = EngineHost.Boot();
            var workers = new Worker[n];
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("worker " + i);
                workers[i] = go.AddComponent<Worker>();
            }
            host.RunFrame(Step);

            var (engineMs, engineBytes) = Measure.PerCall(() => host.RunFrame(Step), warmUp: 120, calls: 600);
            var (loopMs, _) = Measure.PerCall(() =>
            {
                for (int i = 0; i < workers.Length; i++) workers[i].Work(Step);
            }, warmUp: 120, calls: 600);

            output.WriteLine(
                $"{n,5} objects: engine {engineMs:F4} ms/frame, plain loop {loopMs:F4} ms/frame, " +
                $"ratio {engineMs / Math.Max(loopMs, 1e-6):F1}x, allocated {engineBytes:F0} B/frame");
        }
    }

    public sealed class Worker : MonoBehaviour
    {
        public float value;

        protected override void Update() => Work(Time.deltaTime);

        public void Work(float dt) => value += dt;
    }
}
