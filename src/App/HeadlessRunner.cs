using System.Diagnostics;
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

namespace Zorblax.App;

/// <summary>Runs the engine without a window: fixed steps of 1/60 s, as fast as possible or paced to the wall clock.</summary>
public static class HeadlessRunner
{
    public const float Step = 1f / 60f;

    public static int Run(EngineHost host, LaunchArguments launch)
    {
        bool quit = false;
        Application.QuitHandler = () => quit = true;
        QuitSignals.Attach();
        try
        {
            using var screenshot = launch.Screenshot is null ? null : HeadlessScreenshot.Open(launch.Screenshot);
            var wall = Stopwatch.StartNew();
            int frame = 0;
            while (!quit && (launch.Frames == 0 || frame < launch.Frames))
            {
                host.RunFrame(Step);
                frame++;
                if (launch.Realtime) Pace(wall, frame * (double)Step);
            }
            // Headless, the models pose only where a posed part is read: the picture needs them all.
            if (screenshot is not null) Engine.Animation.Animator.PoseAll();
            screenshot?.Save();
            host.SendApplicationQuit();
            return Application.ExitCode;
        }
        finally
        {
            QuitSignals.Detach();
        }
    }

    private static void Pace(Stopwatch wall, double due)
    {
        double ahead = due - wall.Elapsed.TotalSeconds;
        if (ahead <= 0) return;
#pragma warning disable RS0030 // pacing frames to the wall clock is this loop's job; nothing else runs on it
        Thread.Sleep((int)(ahead * 1000.0));
#pragma warning restore RS0030
    }
}
