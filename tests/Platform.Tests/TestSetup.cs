using Zorblax.Engine.Testing;
using Zorblax.Engine.UI;
using Zorblax.Platform.Screens;

// Tests boot hosts and swap the process-wide engine services; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Zorblax.Platform.Tests;

internal static class Screens
{
    /// <summary>The button of that name on the newest service screen, pressed with the pointer.</summary>
    public static void Press(this Harness h, string name)
    {
        var screen = ServiceScreen.open[^1];
        var button = screen.GetComponentsInChildren<Button>(false).Single(b => b.name == name);
        h.Tap(button.targetGraphic!.screenRect.center);
    }

    public static ServiceScreen? Top => ServiceScreen.open.Count > 0 ? ServiceScreen.open[^1] : null;
}
