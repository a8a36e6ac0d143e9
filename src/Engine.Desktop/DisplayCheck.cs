namespace Zorblax.Engine.Desktop;

public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display found; run under a display or pass --headless";

    /// <summary>
    /// Whether a window can be opened. On Linux without DISPLAY or WAYLAND_DISPLAY, SDL would
    /// fall back to an off-screen driver and draw a half-wrong picture, so that counts as none.
    /// </summary>
    public static bool HasDisplay(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(getEnv("DISPLAY")) || !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Keeps SDL on the display that is there: without this, a display that cannot be reached
    /// makes SDL fall back to drawing off-screen, and the window never appears.
    /// </summary>
    public static void PinVideoDriver(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(getEnv("SDL_VIDEODRIVER"))) return;
        string? driver = !string.IsNullOrEmpty(getEnv("DISPLAY")) ? "x11"
            : !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY")) ? "wayland"
            : null;
        if (driver is not null) _ = NativeEnvironment.setenv("SDL_VIDEODRIVER", driver, 1);
    }
}
