namespace Zorblax.Engine.Core;

/// <summary>Frame timing; written by the host once per frame.</summary>
public static class Time
{
    private static float scale = 1f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; internal set; }

    /// <summary>Real time since the host booted; in headless runs it follows the fixed step.</summary>
    public static float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    public static int frameCount { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this much scaled time is simulated in fixed steps per frame.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while the fixed-step calls run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    internal static void Reset()
    {
        scale = 1f;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        inFixedTimeStep = false;
    }
}
