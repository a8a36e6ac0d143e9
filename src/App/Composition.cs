using Zorblax.Engine.Core;
using Zorblax.Engine.Desktop;
using Zorblax.Engine.Prefs;
using Zorblax.Engine.Services;
using Zorblax.Game.Content;
using Zorblax.Game.Scenes;
using Zorblax.Platform;
using Zorblax.Platform.Notifications;

namespace Zorblax.App;

/// <summary>Wires the services the engine and the game read, from the command line.</summary>
public static class Composition
{
    public const string FolderName = "Zorblax";

    /// <summary>
    /// The per-user data folder: %LOCALAPPDATA%\Zorblax on Windows, ~/Library/Application
    /// Support/Zorblax on macOS, $XDG_DATA_HOME/Zorblax (~/.local/share/Zorblax) on Linux.
    /// </summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            throw new StartupException("no per-user data folder on this system; pass --data-dir");
        }
        return Path.Combine(root, FolderName);
    }

    /// <summary>Installs the services and returns the game's content, loaded and checked before boot.</summary>
    public static ShippedContent InstallServices(LaunchArguments launch)
    {
        ShippedContent content;
        PlatformSettings platformSettings;
        string data = Path.GetFullPath(launch.DataDir ?? DefaultDataFolder());
        try
        {
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StartupException($"cannot use data folder {data}: {e.Message}");
        }

        SaveFailures.Reset();
        // Before anything is read or written: a second copy on this folder stops here.
        folderLock = DataFolderLock.Acquire(data);
        if (DataFolderLinks.Problem(data) is string link)
        {
            folderLock.Dispose();
            folderLock = null;
            throw new StartupException(link);
        }

        IClock clock = launch.ClockShiftMinutes > 0
            ? new ShiftedClock(new SystemClock(), TimeSpan.FromMinutes(launch.ClockShiftMinutes))
            : new SystemClock();
        int seed = launch.Seed ?? (int)(clock.UtcNow.Ticks & 0x7FFFFFFF);
        EngineServices.Clock = clock;
        EngineServices.Random = new SeededRandom(seed);
        logger = new GameLogger(data, launch.Verbose);
        EngineServices.Logger = logger;
        EngineServices.DataPath = data;
        if (launch.ContentDir is not null) EngineServices.ContentPath = Path.GetFullPath(launch.ContentDir);
        try
        {
            EngineServices.Settings = JsonSettings.Load(EngineServices.ContentPath, data, SettingsShapes.Default.SettingsShape);
            content = ShippedContent.Load(EngineServices.ContentPath);
            FontLibrary.CheckFiles(Path.Combine(EngineServices.ContentPath, "fonts"));
            platformSettings = PlatformSettings.Read(EngineServices.Settings);
        }
        catch (SettingsException e)
        {
            throw new StartupException(e.Message);
        }
        catch (ContentException e)
        {
            throw new StartupException(e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            throw new StartupException("bad content: " + e.Message);
        }
        PlatformServices.Current = PlatformServices.Desktop(platformSettings, data, clock, EngineServices.Random, EngineServices.Logger);
        var prefs = SqlitePrefStore.Open(data);
        EngineServices.Prefs = prefs;
        if (!prefs.IsPersistent) SaveFailures.Log(EngineServices.Logger, $"preferences cannot be saved in {data}; this session keeps them in memory");

        Application.version = GameVersion.Current;
        LaunchOptions.Autoplay = launch.Autoplay;
        LaunchOptions.Chaos = launch.Chaos;
        LaunchOptions.Levels = launch.Levels;
        LaunchOptions.Videos = launch.Videos;
        LaunchOptions.Seed = seed;
        LaunchOptions.Headless = launch.Headless;

        // The chaos player presses every button, the store page's too: its runs open no browser.
        if (!launch.Chaos) Application.UrlOpener = SystemBrowser.Open;
        return content;
    }

    /// <summary>Closes what the services hold open (the preference store) at the end of the run.</summary>
    public static void Shutdown()
    {
        if (EngineServices.Prefs is IDisposable d) d.Dispose();
        // The quit's store write runs on its own thread: let it finish into the log file.
        Zorblax.Analytics.Core.VantorData.LastSave?.Join(TimeSpan.FromSeconds(5));
        EngineServices.Logger = new GameLogger(null, verbose: false);
        logger?.Dispose();
        logger = null;
        folderLock?.Dispose();
        folderLock = null;
    }

    private static DataFolderLock? folderLock;
    private static GameLogger? logger;

    public static EngineHost BootEngine()
    {
        var host = EngineHost.Boot(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        // Reminders that come due while the game runs are shown by the desktop.
        if (PlatformServices.Current.Notifications is DesktopNotifications n) n.StartPolling();
        return host;
    }
}
