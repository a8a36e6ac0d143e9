using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Testing;

/// <summary>
/// Boots a host without a window, with a fake clock, a seeded random source, a scripted
/// pointer and an in-memory log, and steps frames. Tests use it; the built-in player runs in the
/// real host instead and acts through the pointer like a person.
/// </summary>
public sealed class Harness
{
    public const float DefaultStep = 1f / 60f;

    public Harness(int seed = 1, DateTime? start = null, IPrefStore? prefs = null, bool rethrow = true)
    {
        Clock = new FakeClock(start ?? new DateTime(2026, 1, 5, 12, 0, 0));
        Log = new MemoryLogger();
        EngineServices.Clock = Clock;
        EngineServices.Random = new SeededRandom(seed);
        EngineServices.Logger = Log;
        EngineServices.Prefs = prefs ?? new MemoryPrefStore();
        Host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = rethrow });
        Input = new ScriptedInput();
        Host.Input = Input;
    }

    public EngineHost Host { get; }
    public FakeClock Clock { get; }
    public MemoryLogger Log { get; }
    public ScriptedInput Input { get; }
    public float Step { get; set; } = DefaultStep;

    /// <summary>Runs frames; the fake clock moves with them.</summary>
    public Harness RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
        return this;
    }

    public Harness RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Step - 1e-4f);
        return RunFrames(n);
    }

    /// <summary>
    /// Runs until the condition holds; false when the timeout passes first. The timeout is game
    /// time (frames of <see cref="Step"/>), not wall-clock time.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 30f)
    {
        int max = (int)MathF.Ceiling(timeoutSeconds / Step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs until the scripted input has played out.</summary>
    public Harness RunInput()
    {
        while (Input.Pending > 0) Frame();
        return Frame();
    }

    public Harness Tap(Vector2 screenPoint)
    {
        Input.Tap(screenPoint);
        return RunInput();
    }

    public Harness Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.Drag(from, to, frames);
        return RunInput();
    }

    private Harness Frame()
    {
        Clock.Advance(TimeSpan.FromSeconds(Step));
        Host.RunFrame(Step);
        return this;
    }
}
