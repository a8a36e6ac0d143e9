using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Audio;
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Desktop;

public sealed class DesktopWindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Zorblax";

    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int Frames { get; init; }

    /// <summary>PNG of the last frame, written when the run stops.</summary>
    public string? ScreenshotPath { get; init; }

    public bool MultiSampling { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>The shipped content: fonts/, textures/, icons/.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The window's icon as PNG bytes (null keeps the system's default).</summary>
    public byte[]? IconPng { get; init; }

    /// <summary>A line logged once the window is up (what the host had to give up to open it).</summary>
    public string? StartNote { get; init; }
}

/// <summary>
/// The desktop window: steps the engine once per frame with the real elapsed time, feeds it the
/// window's input, and draws the scene letterboxed at 9:16.
/// </summary>
public sealed class DesktopWindow : Game
{
    private readonly EngineHost host;
    private readonly DesktopWindowOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input = new();
    private readonly Stopwatch frameClock = new();
    private FontLibrary? fonts;
    private SceneRenderer? renderer;
    private IAudioOutput? audio;
    private Rectangle viewport;
    private int frames;
    private bool quitSent;
    private bool wasDeactivated;
    private double drawSeconds;
    private double updateSeconds;
    private NativeStderr? openingNoise;
    private bool firstFrameLogged;
    private readonly FramePacer pacer;

    public DesktopWindow(EngineHost host, DesktopWindowOptions options)
    {
        this.host = host;
        this.options = options;
        // Until the sound device is open, what native libraries print is sorted into the log.
        openingNoise = NativeStderr.Begin();
        NativeHeap.KeepFreedMemory();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            PreferMultiSampling = options.MultiSampling,
            SynchronizeWithVerticalRetrace = options.VSync,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.TextInput += (_, e) => input.OnTextInput(e.Character);
        Activated += (_, _) => OnFocus(true);
        Deactivated += (_, _) => OnFocus(false);
        host.Input = input;
        pacer = new FramePacer(options.VSync);
        pacer.TookOver += () => EngineServices.Logger.Log(LogLevel.Info,
            "vertical sync is not honoured here: frames are spaced at " + FramePacer.FallbackRate + " a second");
    }

    /// <summary>Frames stepped and drawn so far.</summary>
    public int FramesRun => frames;

    /// <summary>Mean milliseconds per frame spent in the engine's step and in drawing.</summary>
    public (double UpdateMs, double DrawMs) MeanFrameCost =>
        frames == 0 ? (0, 0) : (updateSeconds * 1000.0 / frames, drawSeconds * 1000.0 / frames);

    public bool MultiSamplingInUse => GraphicsDevice.PresentationParameters.MultiSampleCount > 1;

    protected override void LoadContent()
    {
        fonts = new FontLibrary(Path.Combine(options.ContentFolder, "fonts"));
        renderer = new SceneRenderer(GraphicsDevice, fonts, options.ContentFolder);
        audio = DesktopAudioOutput.Create();
        AudioOutput.Current = audio;
        UpdateViewport();
        input.WindowHandle = Window.Handle;
        // MonoGame makes the real window with the graphics device, so the icon goes on after it.
        if (options.IconPng is not null && WindowIcon.Apply(Window, options.IconPng) is { } why)
        {
            EngineServices.Logger.Log(LogLevel.Warning, "window icon not set: " + why);
        }
        if (options.StartNote is not null) EngineServices.Logger.Log(LogLevel.Info, options.StartNote);
        EndOpeningNoise();
        base.LoadContent();
    }

    protected override void UnloadContent()
    {
        if (ReferenceEquals(AudioOutput.Current, audio)) AudioOutput.Current = new SilentAudioOutput();
        (audio as IDisposable)?.Dispose();
        renderer?.Dispose();
        fonts?.Dispose();
        base.UnloadContent();
    }

    private void UpdateViewport()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var fit = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (fit == viewport) return;
        viewport = fit;
        input.Viewport = fit;
        Screen.SetSize(fit.Width, fit.Height);
    }

    private void OnFocus(bool focused)
    {
        input.Focused = focused;
        if (focused && !wasDeactivated) return; // the first activation is the window opening
        if (!focused) wasDeactivated = true;
        if (focused)
        {
            host.SendApplicationPause(false);
            host.SendApplicationFocus(true);
        }
        else
        {
            host.SendApplicationFocus(false);
            host.SendApplicationPause(true);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        UpdateViewport();
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        frameClock.Restart();
        host.RunFrame(dt);
        updateSeconds += frameClock.Elapsed.TotalSeconds;
        frames++;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        frameClock.Restart();
        renderer!.Draw(viewport);
        drawSeconds += frameClock.Elapsed.TotalSeconds;
        base.Draw(gameTime);
        pacer.AfterPresent();
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            LogFirstFrame();
        }
        if (options.Frames > 0 && frames >= options.Frames)
        {
            if (options.ScreenshotPath is not null) Screenshot.SaveBackBuffer(GraphicsDevice, viewport, options.ScreenshotPath);
            Exit();
        }
    }

    // How long a player waits for the picture: from the process's start to the first frame drawn.
    private static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        // The process's start is on the machine's clock, whatever clock the game runs on.
#pragma warning disable RS0030
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
        EngineServices.Logger.Log(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame {ms:F0} ms after start"));
    }

    private void EndOpeningNoise()
    {
        openingNoise?.Dispose();
        openingNoise = null;
    }

    protected override void Dispose(bool disposing)
    {
        EndOpeningNoise();
        base.Dispose(disposing);
    }

    /// <summary>Ends the run after the current frame (the engine's quit handler).</summary>
    public void RequestQuit() => Exit();

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SendQuit();
        base.OnExiting(sender, args);
    }

    private void SendQuit()
    {
        if (quitSent) return;
        quitSent = true;
        try
        {
            host.SendApplicationQuit();
        }
        catch (Exception e)
        {
            EngineServices.Logger.Log(LogLevel.Error, "quit: " + e.Message);
        }
    }
}
