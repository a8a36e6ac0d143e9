/*
 * Turns the command line into one run of the game, and the way that run ends into the process's
 * exit code. Main answers help and version itself and passes other launches on to Run, which
 * installs the services around RunEngine; that boots the engine, registers the scenes and gives
 * the host to the headless loop or to a window. Failures come back up as exceptions, which Main
 * reports on standard error. The order matters: services before the engine, scenes before scene 0
 * is activated.
 */
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Core;
using Zorblax.Engine.Desktop;
using Zorblax.Engine.Prefs;
using Zorblax.Engine.Services;
using Zorblax.Game.Scenes;

namespace Zorblax.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // First of all: a Ctrl+C while the game starts must not kill it half-way through a write.
        using var signals = QuitSignals.Install();
        var launch = CommandLine.Parse(args, out string? error);
        // A command line that does not parse ends with 2, so a script can tell it from a run that
        // failed, which ends with 1.
        if (launch is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (launch.Help)
        {
            Console.Write(CommandLine.Help);
            return 0;
        }
        if (launch.Version)
        {
            Console.WriteLine(GameVersion.Title);
            return 0;
        }
        try
        {
            // The check returns before Run, so it needs neither a display nor the game's services.
            if (launch.CheckScreenshot is not null) return ScreenshotCheck.Run(launch.CheckScreenshot);
            return Run(launch);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (DataFolderLockException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (NoSuitableGraphicsDeviceException)
        {
            Console.Error.WriteLine("error: " + DisplayCheck.NoDisplayMessage);
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: " + OneLine(e));
            return 1;
        }
    }

    private static int Run(LaunchArguments launch)
    {
        // Both checks throw before the try below, so a refused start installs nothing and skips
        // Shutdown.
        if (!launch.Headless && !DisplayCheck.HasDisplay()) throw new StartupException(DisplayCheck.NoDisplayMessage);
        if (launch.Screenshot is not null && CommandLine.ScreenshotFolderProblem(launch.Screenshot) is string shot) throw new StartupException(shot);

        try
        {
            var content = Composition.InstallServices(launch);
            return RunEngine(launch, content);
        }
        finally
        {
            // Reached also when InstallServices itself throws, so Shutdown can meet services that
            // are only partly installed.
            Composition.Shutdown();
        }
    }

    private static int RunEngine(LaunchArguments launch, ShippedContent content)
    {
        EngineHost host = Composition.BootEngine();
        // The built-in players' level lines go to standard output (with the heap report when asked), failures to standard error.
        Action<string> output = line => Console.Out.WriteLine(line);
        if (launch.Levels > 0) output = HeapReport.Around(output);
        GameScenes.RegisterAll(content, new Zorblax.Game.Autoplay.Players(output, line => Console.Error.WriteLine(line)).Join);
        host.Scenes.Activate(0);

        if (launch.Headless) return HeadlessRunner.Run(host, launch);

        DisplayCheck.PinVideoDriver();
        RunWindow(host, launch);
        return Application.ExitCode;
    }

    private static void RunWindow(EngineHost host, LaunchArguments launch)
    {
        using var window = new DesktopWindow(host, new DesktopWindowOptions
        {
            Frames = launch.Frames,
            ScreenshotPath = launch.Screenshot,
            ContentFolder = EngineServices.ContentPath,
            PlacementFile = Path.Combine(EngineServices.DataPath, WindowPlacement.FileName),
            Title = GameVersion.Title,
            IconPng = AppIcon.Read(),
            Smoothing = MultiSampling.Choice(),
        });
        // Set before Attach, which posts a quit at once if a signal came during the start.
        Application.QuitHandler = window.RequestQuit;
        QuitSignals.Attach();
        try
        {
            window.Run();
        }
        finally
        {
            QuitSignals.Detach();
        }
        // Zero frames means no limit, so the mean costs are logged only for a run of fixed length.
        if (launch.Frames > 0)
        {
            var (update, draw) = window.MeanFrameCost;
            EngineServices.Logger.Log(LogLevel.Info, $"frames={window.FramesRun} update_ms={update:F2} draw_ms={draw:F2}");
        }
    }

    /// <summary>The first line of an error's message, for the one-line report.</summary>
    public static string OneLine(Exception e)
    {
        string m = e.Message;
        int nl = m.IndexOfAny(new[] { '\r', '\n' });
        // "disk full\r\nretry" gives "disk full"; a message that starts with a line break gives an
        // empty string.
        return nl < 0 ? m : m[..nl];
    }
}

/// <summary>A start-up failure with a message for the user; the run stops with a non-zero code.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message) : base(message)
    {
    }
}
