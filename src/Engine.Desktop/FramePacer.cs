using System.Diagnostics;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Holds the window to the display's rate when the driver does not: with vertical sync asked
/// for and honoured, presenting waits for the display and this never waits; where it is not
/// honoured (a virtual display, a driver setting), frames that come faster than any display
/// shows them would keep cores busy for nothing, so they are spaced at 60 a second instead.
/// Vertical sync counts as not honoured once most of 60 frames in a row came within 4 ms.
/// </summary>
public sealed class FramePacer
{
    public const double FallbackRate = 60;

    // No display refreshes faster than this: frames closer together were not held by it.
    private const double FastestDisplay = 250;
    private const int Window = 60;

    private readonly double period = 1.0 / FallbackRate;
    private long lastPresent;
    private int seen, fast;
    private double due;

    /// <param name="vsyncAsked">whether the window asked the driver for vertical sync</param>
    public FramePacer(bool vsyncAsked) => Pacing = !vsyncAsked;

    /// <summary>Whether frames are spaced here (vertical sync off or found not honoured).</summary>
    public bool Pacing { get; private set; }

    /// <summary>Says when the pacer took over from a vertical sync that was not honoured.</summary>
    public event Action? TookOver;

    /// <summary>Called once a frame as its drawing ends: waits out the rest of the frame's time when pacing.</summary>
    public void AfterPresent()
    {
        long now = Stopwatch.GetTimestamp();
        if (!Pacing && lastPresent != 0)
        {
            double interval = (now - lastPresent) / (double)Stopwatch.Frequency;
            seen++;
            if (interval < 1.0 / FastestDisplay) fast++;
            if (seen == Window)
            {
                if (fast > Window / 2)
                {
                    Pacing = true;
                    TookOver?.Invoke();
                }
                seen = fast = 0;
            }
        }
        if (Pacing) Wait(now);
        lastPresent = Stopwatch.GetTimestamp();
    }

    private void Wait(long now)
    {
        double t = now / (double)Stopwatch.Frequency;
        // Behind by more than a frame (a slow frame, a pause): start counting from now.
        if (due < t - period) due = t;
        double ahead = due - t;
        due += period;
        if (ahead < 0.001) return;
#pragma warning disable RS0030 // spacing frames is this wait's whole job; the frame is done
        Thread.Sleep((int)(ahead * 1000.0));
#pragma warning restore RS0030
    }
}
