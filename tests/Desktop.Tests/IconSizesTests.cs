using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

/// <summary>When an icon is drawn again at the size it shows, and which of its pictures is shown.</summary>
public class IconSizesTests
{
    private sealed class Picture(int pixels) : IDisposable
    {
        public int Pixels { get; } = pixels;
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    private static List<(string Name, int Pixels)> Drain(IconSizes<Picture> sizes)
    {
        var list = new List<(string, int)>();
        while (sizes.TryTakeWanted(out string name, out int pixels)) list.Add((name, pixels));
        return list;
    }

    [Fact]
    public void A_size_kept_for_a_few_frames_is_wanted_once_and_a_zoom_wants_none()
    {
        var sizes = new IconSizes<Picture>();
        // A popup zooming in: a new size every frame.
        for (int px = 20; px < 100; px += 5)
        {
            Assert.Null(sizes.Picture("fox", px));
            sizes.NextFrame();
        }
        Assert.Empty(Drain(sizes));

        // Settled at 100 px, asked twice a frame (two copies on screen): wanted after the steady frames, once.
        for (int frame = 1; frame <= IconSizes<Picture>.SteadyFrames + 3; frame++)
        {
            sizes.Picture("fox", 100);
            sizes.Picture("fox", 100);
            Assert.Equal(frame == IconSizes<Picture>.SteadyFrames ? [("fox", 100)] : new List<(string, int)>(), Drain(sizes));
            sizes.NextFrame();
        }

        // A frame missed starts the count again.
        sizes.Picture("boar", 60);
        sizes.NextFrame();
        sizes.NextFrame();
        for (int frame = 1; frame < IconSizes<Picture>.SteadyFrames; frame++)
        {
            sizes.Picture("boar", 60);
            sizes.NextFrame();
        }
        Assert.Empty(Drain(sizes));
        sizes.Picture("boar", 60);
        Assert.Equal(new List<(string, int)> { ("boar", 60) }, Drain(sizes));

        // Once drawn, the size is not wanted again.
        sizes.Add("boar", 60, new Picture(60));
        for (int frame = 0; frame < 3 * IconSizes<Picture>.SteadyFrames; frame++)
        {
            Assert.Equal(60, sizes.Picture("boar", 60)!.Pixels);
            sizes.NextFrame();
        }
        Assert.Empty(Drain(sizes));
    }

    [Fact]
    public void The_nearest_picture_shows_and_the_one_used_longest_ago_gives_way()
    {
        var sizes = new IconSizes<Picture>();
        var drawn = new List<Picture>();
        foreach (int px in new[] { 40, 90, 180, 300 })
        {
            var p = new Picture(px);
            drawn.Add(p);
            sizes.Add("ram", px, p);
            sizes.NextFrame();
        }
        Assert.Equal(90, sizes.Picture("ram", 100)!.Pixels);
        Assert.Equal(300, sizes.Picture("ram", 1000)!.Pixels);
        sizes.NextFrame();
        // 40 and 180 were used longest ago: 40 (drawn first) goes.
        sizes.Add("ram", 120, new Picture(120));
        Assert.True(drawn[0].Disposed);
        Assert.DoesNotContain(drawn.Skip(1), p => p.Disposed);
        Assert.Equal(120, sizes.Picture("ram", 130)!.Pixels);
        Assert.Equal(90, sizes.Picture("ram", 40)!.Pixels);

        sizes.Clear();
        Assert.All(drawn, p => Assert.True(p.Disposed));
        Assert.Null(sizes.Picture("ram", 90));
    }
}
