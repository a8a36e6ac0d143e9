using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zorblax.Engine.Audio;
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Desktop;

public sealed class DesktopWindowOptions
{
    /// <summary>The window's first size; 0 takes the largest 9:16 that fits the screen (or the remembered size).</summary>
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Where the window's size and place are kept between starts (null: not kept).</summary>
    public string? PlacementFile { get; init; }
    public string Title { get; init; } = "Zorblax";

    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int Frames { get; init; }

    /// <summary>PNG of the last frame, written when the run stops.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Edge smoothing: by default on, except where a software renderer draws the pixels.</summary>
    public SmoothingChoice Smoothing { get; init; } = SmoothingChoice.Auto;
    public bool VSync { get; init; } = true;
    /// <summary>The shipped content: fonts/, textures/, icons/.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The window's icon as PNG bytes (null keeps the system's default).</summary>
    public byte[]? IconPng { get; init; }
}

/// <summary>
/// The desktop window: steps the engine once per frame with the real elapsed time, feeds it the
/// window's input, and draws the scene letterboxed at 9:16. F11 and Alt+Enter switch to a
/// borderless full screen and back. When the window loses the focus the game stops (no steps,
/// no sound) under a "Paused" overlay until the focus returns or the window is clicked; the
/// engine still hears the focus and pause events as a mobile app's background and foreground.
/// </summary>
public sealed class DesktopWindow : Game
{
    private readonly EngineHost host;
    private readonly DesktopWindowOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input = new();
    private readonly Stopwatch frameClock = new();
    private FontLibrary? fonts;
    private readonly Task<FontLibrary> fontsLoading;
    private SceneRenderer? renderer;
    private Smoothing? smoothing;
    private Action<Rectangle>? drawScene;
    private IAudioOutput? audio;
    private Rectangle viewport;
    private int frames;
    private bool quitSent;
    private bool wasDeactivated;
    private double drawSeconds;
    private double updateSeconds;
    private NativeStderr? openingNoise;
    private bool firstFrameLogged;
    private bool paused;
    private bool fullScreen;
    private KeyboardState keysBefore;
    private Rectangle windowed;
    private bool placed;
    private SpriteBatch? overlay;
    private Texture2D? white;
    private readonly FramePacer pacer;

    public DesktopWindow(EngineHost host, DesktopWindowOptions options)
    {
        this.host = host;
        this.options = options;
        // What needs no graphics device is made on worker threads while the window and the device are.
        MeshBatch.PrepareShapes();
        string fontFolder = Path.Combine(options.ContentFolder, "fonts");
        fontsLoading = Task.Run(() => new FontLibrary(fontFolder));
        // Until the sound device is open, what native libraries print is sorted into the log.
        openingNoise = NativeStderr.Begin();
        NativeHeap.KeepFreedMemory();
        // MonoGame has SDL up and the (hidden) window made by now, so the screen can be asked.
        Rectangle usable = WindowPlacement.UsableBounds(Window.Handle);
        Point first = options.Width > 0 && options.Height > 0 ? new Point(options.Width, options.Height) : WindowPlacement.FirstSize(usable);
        windowed = new Rectangle(int.MinValue, int.MinValue, first.X, first.Y);
        if (options.Width == 0 && WindowPlacement.Load(options.PlacementFile) is { } saved) windowed = WindowPlacement.Fit(saved, usable);
        EngineServices.Logger.Log(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: usable screen {usable.X},{usable.Y} {usable.Width}x{usable.Height}, whole screen {WindowPlacement.ScreenBounds(Window.Handle)}, opening at {windowed.Width}x{windowed.Height}"));
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowed.Width,
            PreferredBackBufferHeight = windowed.Height,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = options.VSync,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.TextInput += (_, e) => input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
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

    /// <summary>Whether edges are smoothed.</summary>
    public bool SmoothingInUse => smoothing is not null;

    protected override void LoadContent()
    {
        fonts = fontsLoading.GetAwaiter().GetResult();
        renderer = new SceneRenderer(GraphicsDevice, fonts, options.ContentFolder);
        SceneRenderer scene = renderer;
        drawScene = r => scene.Draw(r);
        smoothing = Desktop.Smoothing.For(GraphicsDevice, options.Smoothing, out string? smoothingNote);
        if (smoothingNote is not null) EngineServices.Logger.Log(LogLevel.Info, smoothingNote);
        audio = DesktopAudioOutput.Create();
        AudioOutput.Current = audio;
        UpdateViewport();
        input.WindowHandle = Window.Handle;
        WindowPlacement.ApplyMinimumSize(Window.Handle);
        if (windowed.X != int.MinValue) Window.Position = windowed.Location;
        placed = true;
        overlay = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData(new[] { Color.White });
        // MonoGame makes the real window with the graphics device, so the icon goes on after it.
        if (options.IconPng is not null && WindowIcon.Apply(Window, options.IconPng) is { } why)
        {
            EngineServices.Logger.Log(LogLevel.Warning, "window icon not set: " + why);
        }
        EndOpeningNoise();
        base.LoadContent();
    }

    protected override void UnloadContent()
    {
        if (ReferenceEquals(AudioOutput.Current, audio)) AudioOutput.Current = new SilentAudioOutput();
        (audio as IDisposable)?.Dispose();
        smoothing?.Dispose();
        renderer?.Dispose();
        fonts?.Dispose();
        overlay?.Dispose();
        white?.Dispose();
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

    /// <summary>Whether the game is stopped because the window lost the focus.</summary>
    public bool Paused => paused;

    /// <summary>Whether the window covers the screen.</summary>
    public bool FullScreen => fullScreen;

    private void Pause(bool on)
    {
        if (paused == on) return;
        paused = on;
        (audio as DesktopAudioOutput)?.Suspend(on);
        // The click that resumes is not a press in the game.
        if (!on) input.IgnoreUntilRelease();
        EngineServices.Logger.Log(LogLevel.Info, on ? "paused: the window lost the focus" : "resumed");
    }

    private void OnFocus(bool focused)
    {
        input.Focused = focused;
        if (placed) Pause(!focused);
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
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter))) ToggleFullScreen();
        keysBefore = keys;
        UpdateViewport();
        if (paused)
        {
            input.ClearTaps();
            // A click on the window goes on with the game, as the focus coming back does.
            if (Mouse.GetState().LeftButton == ButtonState.Pressed && IsActiveOrUnder())
            {
                input.Focused = true;
                Pause(false);
            }
            frames++;
            base.Update(gameTime);
            return;
        }
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        frameClock.Restart();
        host.RunFrame(dt);
        updateSeconds += frameClock.Elapsed.TotalSeconds;
        frames++;
        base.Update(gameTime);
    }

    private bool Pressed(in KeyboardState keys, Keys key) =>
        (keys.IsKeyDown(key) && !keysBefore.IsKeyDown(key)) || (input.Tapped(key) && !keysBefore.IsKeyDown(key));

    private bool IsActiveOrUnder()
    {
        var m = Mouse.GetState();
        var size = Window.ClientBounds;
        return m.X >= 0 && m.Y >= 0 && m.X < size.Width && m.Y < size.Height;
    }

    /// <summary>
    /// A borderless window over the whole screen (the picture letterboxed as in the window), and
    /// back to the window's size and place. It is a plain window made to cover the screen, not a
    /// change of video mode, so it needs nothing of the window manager and switching is instant.
    /// </summary>
    public void ToggleFullScreen()
    {
        if (!fullScreen)
        {
            windowed = new Rectangle(Window.Position, new Point(Window.ClientBounds.Width, Window.ClientBounds.Height));
            Rectangle screen = WindowPlacement.ScreenBounds(Window.Handle);
            if (screen.IsEmpty)
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                screen = new Rectangle(0, 0, mode.Width, mode.Height);
            }
            fullScreen = true;
            Window.IsBorderless = true;
            graphics.PreferredBackBufferWidth = screen.Width;
            graphics.PreferredBackBufferHeight = screen.Height;
            graphics.ApplyChanges();
            Window.Position = screen.Location;
        }
        else
        {
            fullScreen = false;
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = windowed.Width;
            graphics.PreferredBackBufferHeight = windowed.Height;
            graphics.ApplyChanges();
            Window.Position = windowed.Location;
        }
        UpdateViewport();
        EngineServices.Logger.Log(LogLevel.Info, fullScreen ? "full screen" : "windowed");
    }

    protected override void Draw(GameTime gameTime)
    {
        frameClock.Restart();
        if (smoothing is not null) smoothing.Draw(viewport, drawScene!);
        else renderer!.Draw(viewport);
        if (paused) DrawPaused();
        else if (host.Focus.Visible) DrawRing(host.Focus.Ring);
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

    private void DrawPaused()
    {
        if (overlay is null || white is null || fonts is null) return;
        GraphicsDevice.Viewport = new Viewport(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        overlay.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        overlay.Draw(white, viewport, new Color(0, 0, 0, 150));
        float scale = viewport.Height / 960f;
        var title = fonts.Get(72f * scale, true);
        var note = fonts.Get(26f * scale, false);
        const string Paused = "Paused";
        const string Note = "Click the window to go on";
        var ts = title.MeasureString(Paused);
        var ns = note.MeasureString(Note);
        var centre = new Vector2(viewport.X + viewport.Width / 2f, viewport.Y + viewport.Height / 2f);
        title.DrawText(overlay, Paused, centre - new Vector2(ts.X / 2f, ts.Y), Color.White);
        note.DrawText(overlay, Note, centre + new Vector2(-ns.X / 2f, 24f * scale), new Color(230, 230, 230));
        overlay.End();
    }

    // The focus ring: a light frame with a dark edge, so it shows on any colour.
    private void DrawRing(Engine.Mathematics.Rect ring)
    {
        if (overlay is null || white is null) return;
        GraphicsDevice.Viewport = new Viewport(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        int x = viewport.X + (int)MathF.Round(ring.x);
        int y = viewport.Y + viewport.Height - (int)MathF.Round(ring.y + ring.height);
        int w = (int)MathF.Round(ring.width), h = (int)MathF.Round(ring.height);
        int t = Math.Max(3, viewport.Height / 240);
        overlay.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        Frame(new Rectangle(x - 1, y - 1, w + 2, h + 2), t + 2, new Color(20, 20, 40, 220));
        Frame(new Rectangle(x, y, w, h), t, new Color(255, 230, 80));
        overlay.End();
    }

    private void Frame(Rectangle r, int t, Color c)
    {
        overlay!.Draw(white, new Rectangle(r.X, r.Y, r.Width, t), c);
        overlay.Draw(white, new Rectangle(r.X, r.Bottom - t, r.Width, t), c);
        overlay.Draw(white, new Rectangle(r.X, r.Y + t, t, r.Height - 2 * t), c);
        overlay.Draw(white, new Rectangle(r.Right - t, r.Y + t, t, r.Height - 2 * t), c);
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
        if (placed)
        {
            var place = fullScreen ? windowed : new Rectangle(Window.Position, new Point(Window.ClientBounds.Width, Window.ClientBounds.Height));
            if (place.X != int.MinValue) WindowPlacement.Save(options.PlacementFile, place);
        }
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
