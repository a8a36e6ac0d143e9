namespace Zorblax.Engine.Desktop;

/// <summary>
/// The sizes a model's icon is shown at and its pictures drawn at those sizes, so an icon is drawn
/// pixel for pixel as big as it shows. A size asked for in <see cref="SteadyFrames"/> frames in a
/// row is queued to be drawn; a popup zooming in asks a new size every frame and queues none.
/// Each name keeps a few sizes (an icon shown small on a button and large in a popup at once);
/// the one used longest ago gives way to a new one.
/// </summary>
public sealed class IconSizes<T> where T : class, IDisposable
{
    public const int SteadyFrames = 6;
    public const int SizesPerName = 4;
    public const int MinPixels = 16;
    public const int MaxPixels = 1024;

    private sealed class Sizes
    {
        public readonly int[] asked = new int[SizesPerName];
        public readonly int[] steady = new int[SizesPerName];
        public readonly long[] askedAt = new long[SizesPerName];
        public readonly bool[] queued = new bool[SizesPerName];
        public readonly int[] drawnSize = new int[SizesPerName];
        public readonly T?[] drawn = new T?[SizesPerName];
        public readonly long[] drawnAt = new long[SizesPerName];
    }

    private readonly Dictionary<string, Sizes> byName = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, int Pixels)> wanted = new();
    private long frame = 1;

    /// <summary>Sizes are whole pixels inside the range a picture is drawn at.</summary>
    public static int Pixels(float shown) => Math.Clamp((int)MathF.Round(shown), MinPixels, MaxPixels);

    /// <summary>
    /// The picture of <paramref name="name"/> drawn nearest to <paramref name="pixels"/> (null when
    /// none is), counting the ask toward drawing one at exactly that size.
    /// </summary>
    public T? Picture(string name, int pixels)
    {
        if (!byName.TryGetValue(name, out var s))
        {
            s = new Sizes();
            byName[name] = s;
        }
        Ask(name, s, pixels);
        T? best = null;
        int bestGap = int.MaxValue, bestSlot = -1;
        for (int i = 0; i < SizesPerName; i++)
        {
            if (s.drawn[i] is null) continue;
            int gap = Math.Abs(s.drawnSize[i] - pixels);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = s.drawn[i];
                bestSlot = i;
            }
        }
        if (bestSlot >= 0) s.drawnAt[bestSlot] = frame;
        return best;
    }

    private void Ask(string name, Sizes s, int pixels)
    {
        int slot = -1, oldest = 0;
        for (int i = 0; i < SizesPerName; i++)
        {
            if (s.asked[i] == pixels) slot = i;
            if (s.askedAt[i] < s.askedAt[oldest]) oldest = i;
        }
        if (slot < 0)
        {
            slot = oldest;
            s.asked[slot] = pixels;
            s.steady[slot] = 0;
            s.queued[slot] = false;
            s.askedAt[slot] = 0;
        }
        if (s.askedAt[slot] == frame) return;
        s.steady[slot] = s.askedAt[slot] == frame - 1 ? s.steady[slot] + 1 : 1;
        s.askedAt[slot] = frame;
        if (s.steady[slot] < SteadyFrames || s.queued[slot] || Has(s, pixels)) return;
        s.queued[slot] = true;
        wanted.Enqueue((name, pixels));
    }

    private static bool Has(Sizes s, int pixels)
    {
        for (int i = 0; i < SizesPerName; i++)
        {
            if (s.drawn[i] is not null && s.drawnSize[i] == pixels) return true;
        }
        return false;
    }

    /// <summary>Counts a frame: asks in the next one follow this one's.</summary>
    public void NextFrame() => frame++;

    public bool HasWanted => wanted.Count > 0;

    /// <summary>The next picture to draw, oldest wish first.</summary>
    public bool TryTakeWanted(out string name, out int pixels)
    {
        bool any = wanted.TryDequeue(out var next);
        (name, pixels) = next;
        return any;
    }

    /// <summary>Keeps <paramref name="picture"/> as <paramref name="name"/> at <paramref name="pixels"/>; owns it from now on.</summary>
    public void Add(string name, int pixels, T picture)
    {
        if (!byName.TryGetValue(name, out var s))
        {
            s = new Sizes();
            byName[name] = s;
        }
        // The same size again, else a free place, else the size used longest ago.
        int slot = -1;
        for (int i = 0; i < SizesPerName && slot < 0; i++)
        {
            if (s.drawn[i] is not null && s.drawnSize[i] == pixels) slot = i;
        }
        if (slot < 0) slot = Array.IndexOf(s.drawn, null);
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < SizesPerName; i++)
            {
                if (s.drawnAt[i] < s.drawnAt[slot]) slot = i;
            }
        }
        if (!ReferenceEquals(s.drawn[slot], picture)) s.drawn[slot]?.Dispose();
        s.drawn[slot] = picture;
        s.drawnSize[slot] = pixels;
        s.drawnAt[slot] = frame;
    }

    /// <summary>Drops every picture (disposed) and every wish.</summary>
    public void Clear()
    {
        foreach (var s in byName.Values)
        {
            foreach (var t in s.drawn) t?.Dispose();
        }
        byName.Clear();
        wanted.Clear();
    }
}
