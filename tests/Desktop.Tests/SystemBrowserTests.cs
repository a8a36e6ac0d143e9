/*
 * Checks which addresses count as openable in the system browser, how the launch command is built,
 * and how a display is detected from two environment variables. The last two depend on the
 * platform and return early, which counts as a pass, where they do not apply.
 */
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

public class SystemBrowserTests
{
    [Theory]
    [InlineData("https://zorblax.example/store", true)]
    [InlineData("http://127.0.0.1:8077/page?a=1&b=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("store; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesOpen(string? url, bool openable)
    {
        Assert.Equal(openable, SystemBrowser.IsOpenable(url, out _));
    }

    [Fact]
    public void TheAddressIsOneArgumentAndNoShellIsUsed()
    {
        if (OperatingSystem.IsWindows()) return;
        // The query holds a command substitution in both shell spellings; as one list argument it
        // stays plain text.
        Assert.True(SystemBrowser.IsOpenable("https://zorblax.example/a b?x=$(id)&y=`id`", out var uri));
        var psi = SystemBrowser.StartInfo(uri!);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        Assert.Equal(new[] { uri!.AbsoluteUri }, psi.ArgumentList);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void NoDisplayVariablesMeansNoDisplayOnLinux(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The lookup is passed in as a function, so the real environment stays untouched; an empty
        // value must count like a missing one.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }
}
