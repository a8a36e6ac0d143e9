using System.Diagnostics;
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

public class FramePacerTests
{
    // A driver that ignores vertical sync hands frames back at once: the pacer takes over after
    // one window of them and says so once. Frames the display holds (here 5 ms apart, faster than
    // a 250 Hz display never is) leave it off.
    [Fact]
    public void Vertical_sync_that_is_not_honoured_hands_the_spacing_to_the_pacer_once()
    {
        var unheld = new FramePacer(vsyncAsked: true);
        int told = 0;
        unheld.TookOver += () => told++;
        for (int i = 0; i < 61; i++) unheld.AfterPresent();
        Assert.True(unheld.Pacing);
        // Paced, the next frames are spaced about a 60th of a second apart.
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 6; i++) unheld.AfterPresent();
        Assert.True(watch.Elapsed.TotalSeconds >= 4.0 / FramePacer.FallbackRate, $"6 paced frames took {watch.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal(1, told);

        var held = new FramePacer(vsyncAsked: true);
        for (int i = 0; i < 61; i++)
        {
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalMilliseconds < 5) Thread.SpinWait(100);
            held.AfterPresent();
        }
        Assert.False(held.Pacing);
        Assert.True(new FramePacer(vsyncAsked: false).Pacing);
    }
}
