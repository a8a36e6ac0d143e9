/*
 * Covers the two decisions behind a label's bake: whether it still matches the label's look, and
 * whether that look has lasted long enough to bake. Matches both compares and records, so the
 * order of calls matters: a changed look gives false once, then true. Steady counts calls on a
 * bake that already holds a look, and hands it over a single time.
 */
using Microsoft.Xna.Framework;
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

/// <summary>When a rimmed label's bake still shows it, and when the label is baked.</summary>
public class LabelBakesTests
{
    private static readonly object Font = new();
    private static readonly object OtherFont = new();

    [Fact]
    public void A_bake_is_dropped_when_the_labels_look_changes_and_kept_when_it_only_moves()
    {
        // Positions are x, y pairs, one for each line. The second line sits 4 right of the first
        // and 30 below it, and the moved array further down keeps exactly that offset.
        int[] twoLines = { 100, 50, 104, 80 };
        var bake = new LabelBakes.Bake();
        // A new bake holds no look yet, so the first call returns false and stores this one for
        // the next call.
        Assert.False(LabelBakes.Matches(bake, 1, Font, Color.White, Color.Black, 2, twoLines, 2));
        Assert.True(LabelBakes.Matches(bake, 1, Font, Color.White, Color.Black, 2, twoLines, 2));
        // Moved as a whole, by whole pixels (a scrolled list): the same bake.
        Assert.True(LabelBakes.Matches(bake, 1, Font, Color.White, Color.Black, 2, new[] { 130, 20, 134, 50 }, 2));

        // Each case differs from the stored look in one respect. The last argument is the line
        // count, so "a line fewer" passes the same array with 1.
        var changes = new (string what, Func<LabelBakes.Bake, bool> drawn)[]
        {
            ("new text or layout", b => LabelBakes.Matches(b, 2, Font, Color.White, Color.Black, 2, twoLines, 2)),
            ("another font size", b => LabelBakes.Matches(b, 1, OtherFont, Color.White, Color.Black, 2, twoLines, 2)),
            ("another colour", b => LabelBakes.Matches(b, 1, Font, Color.Yellow, Color.Black, 2, twoLines, 2)),
            ("fading", b => LabelBakes.Matches(b, 1, Font, Color.White * 0.5f, Color.Black * 0.5f, 2, twoLines, 2)),
            ("a wider rim", b => LabelBakes.Matches(b, 1, Font, Color.White, Color.Black, 3, twoLines, 2)),
            ("a line moved against the first", b => LabelBakes.Matches(b, 1, Font, Color.White, Color.Black, 2, new[] { 100, 50, 101, 80 }, 2)),
            ("a line fewer", b => LabelBakes.Matches(b, 1, Font, Color.White, Color.Black, 2, twoLines, 1)),
        };
        foreach (var (what, drawn) in changes)
        {
            var b = new LabelBakes.Bake();
            LabelBakes.Matches(b, 1, Font, Color.White, Color.Black, 2, twoLines, 2);
            Assert.False(drawn(b), what);
            // The second call proves that the failed match stored the new look.
            Assert.True(drawn(b), what + ", then the same again");
        }

        // Baked only once it kept its look for a few frames, and queued once.
        var bakes = new LabelBakes(null!);
        var steady = new LabelBakes.Bake();
        LabelBakes.Matches(steady, 1, Font, Color.White, Color.Black, 2, twoLines, 2);
        // Calls 1 to SteadyFrames - 1 return null, and the call after the loop is the one that
        // reaches the limit.
        for (int frame = 1; frame < LabelBakes.SteadyFrames; frame++) Assert.Null(bakes.Steady(steady));
        Assert.NotNull(bakes.Steady(steady));
        Assert.Null(bakes.Steady(steady));
        // The bake has been queued but not drawn yet, so there is nothing to show.
        Assert.False(bakes.TryDraw(steady, 100, 50));
    }
}
