using System.Diagnostics;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Desktop;

/// <summary>Opens web addresses with the operating system's own opener, never through a shell.</summary>
public static class SystemBrowser
{
    /// <summary>Only absolute http and https addresses open; anything else could name a local program.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The program and its single argument that open <paramref name="uri"/> on this OS.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute of a checked http(s) address hands it to the default browser.
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    public static void Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            EngineServices.Logger.Log(LogLevel.Warning, "not opening an address that is not http or https: " + url);
            return;
        }
        try
        {
            using var p = Process.Start(StartInfo(uri!));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineServices.Logger.Log(LogLevel.Warning, $"could not open {uri!.AbsoluteUri}: {e.Message}");
        }
    }
}
