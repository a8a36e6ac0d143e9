/*
 * Pins three parts of the desktop layer with tables of inputs and expected results: the window's
 * size and place, the mapping of a gamepad to keys, and the sorting of error output lines. The
 * tests pass plain values to static methods, so they need no screen, pad or sound device. Only the
 * test of the stored window place touches the disk, in a temporary folder it deletes.
 */
using Microsoft.Xna.Framework;
using Zorblax.Engine.Core;
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// In the first two rows the height is 64 px less than the screen's and the width is 9/16 of
    /// that: 768 - 64 = 704, and 704 * 9 / 16 = 396. The narrow screens get 270 x 480, even the 200
    /// x 300 one that cannot hold it, and an empty screen gets 540 x 960.
    /// </summary>
    [Theory]
    // A laptop's 1366 x 768 with no panel, a 1080p screen with a 40 px task bar, a wide short one, a tiny one.
    [InlineData(0, 0, 1366, 768, 396, 704)]
    [InlineData(0, 0, 1920, 1040, 549, 976)]
    [InlineData(0, 0, 300, 2000, 270, 480)]
    [InlineData(0, 0, 200, 300, 270, 480)]
    [InlineData(0, 0, 0, 0, 540, 960)]
    public void The_first_window_is_the_largest_nine_by_sixteen_that_fits_the_usable_screen(int x, int y, int w, int h, int ew, int eh)
    {
        var size = WindowPlacement.FirstSize(new Rectangle(x, y, w, h));
        Assert.Equal(new Point(ew, eh), size);
        // Narrow and empty screens are left out, since their fixed sizes may exceed the screen.
        // The 1 allows for rounding.
        if (w >= 400) Assert.True(size.Y <= h - WindowPlacement.Margin + 1 && size.X <= w);
    }

    /// <summary>
    /// Moving back keeps the size: 1366 - 396 = 970 is the last x at which the window still fits.
    /// Cutting the height to 768 leaves the width at 1000, so 9 by 16 is not restored here.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 396, 704, 100, 50, 396, 704)] // fits: kept
    [InlineData(3000, 50, 396, 704, 970, 50, 396, 704)] // off the right edge: moved back
    [InlineData(-500, -500, 396, 704, 0, 0, 396, 704)] // off the top left
    [InlineData(0, 0, 1000, 2000, 0, 0, 1000, 768)] // taller than the screen: cut to it
    [InlineData(0, 0, 50, 40, 0, 0, 270, 480)] // below the minimum
    public void A_remembered_window_is_brought_onto_the_screen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var usable = new Rectangle(0, 0, 1366, 768);
        Assert.Equal(new Rectangle(ex, ey, ew, eh), WindowPlacement.Fit(new Rectangle(x, y, w, h), usable));
    }

    [Fact]
    public void The_place_is_kept_between_starts_and_a_damaged_file_is_ignored()
    {
        var folder = Directory.CreateTempSubdirectory("zorblax-window").FullName;
        try
        {
            var file = Path.Combine(folder, WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(file));
            WindowPlacement.Save(file, new Rectangle(12, 34, 396, 704));
            Assert.Equal(new Rectangle(12, 34, 396, 704), WindowPlacement.Load(file));
            // Load must return null for each of these and not throw. The last is well-formed with
            // numbers throughout and is refused for its width of 0.
            foreach (var damaged in new[] { "", "{", "[]", "{\"x\": 1}", "{\"x\":\"a\",\"y\":0,\"width\":1,\"height\":1}", "{\"x\":0,\"y\":0,\"width\":0,\"height\":5}" })
            {
                File.WriteAllText(file, damaged);
                Assert.Null(WindowPlacement.Load(file));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

public class GamepadTests
{
    /// <summary>
    /// A stick value of 0.3 gives a lean but no key, 0.7 gives a key, and 0.1 gives neither.
    /// Negative y means down, and the lean follows x alone.
    /// </summary>
    [Theory]
    // up, down, left, right, A, B, Start, stick x, stick y => the keys seen and the stick's lean
    [InlineData(false, false, false, false, false, false, false, 0f, 0f, "", 0f)]
    [InlineData(true, false, false, false, true, false, false, 0f, 0f, "PadUp PadA", 0f)]
    [InlineData(false, false, false, false, false, true, true, 0f, 0f, "PadB PadStart", 0f)]
    [InlineData(false, false, false, false, false, false, false, -0.9f, 0.1f, "PadLeft", -0.9f)]
    [InlineData(false, false, false, false, false, false, false, 0.3f, -0.7f, "PadDown", 0.3f)]
    [InlineData(false, false, false, false, false, false, false, 0.1f, 0f, "", 0f)]
    public void The_pad_reads_as_keys_and_the_stick_leans_far_enough_to_count_as_the_d_pad(
        bool up, bool down, bool left, bool right, bool a, bool b, bool start, float sx, float sy, string keys, float lean)
    {
        var s = new InputSnapshot();
        DesktopInput.ApplyPad(ref s, up, down, left, right, a, b, start, sx, sy);
        // GetValues returns the keys in order of their numeric value, so the expected text lists
        // them in that order, not in the order of the arguments.
        var pressed = Enum.GetValues<KeyCode>().Where(k => k is > KeyCode.None and < KeyCode.Count && s.Key(k)).Select(k => k.ToString());
        Assert.Equal(keys, string.Join(" ", pressed));
        Assert.Equal(lean, s.padX, 3);
    }
}

public class NativeStderrTests
{
    /// <summary>
    /// Both openings, "ALSA lib" and "AL lib:", must be recognised, while plain warning and error
    /// lines must not, even one that names another library.
    /// </summary>
    [Theory]
    [InlineData("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'", true)]
    [InlineData("ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default", true)]
    [InlineData("AL lib: (EE) ALCplaybackAlsa_open: Could not open playback device 'default'", true)]
    [InlineData("warning: window icon not set: SDL not found", false)]
    [InlineData("error: no display found", false)]
    public void Only_the_sound_librarys_lines_go_to_the_log(string line, bool sound) =>
        Assert.Equal(sound, NativeStderr.IsSoundLibraryLine(line));
}
