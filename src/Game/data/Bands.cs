namespace Zorblax.Game.Data;

/// <summary>
/// A step table: each band holds its value from its number on (a level number, a loss streak, a
/// count) until the next band starts; the last band holds for ever. Below the first band there is none.
/// </summary>
public sealed class Bands
{
    private readonly int[] from;
    private readonly float[] values;

    /// <param name="bands">Bands in strictly rising order of their start.</param>
    public Bands(IReadOnlyList<(int From, float Value)> bands)
    {
        if (bands.Count == 0) throw new ArgumentException("a table needs at least one band", nameof(bands));
        from = new int[bands.Count];
        values = new float[bands.Count];
        for (int i = 0; i < bands.Count; i++)
        {
            if (i > 0 && bands[i].From <= bands[i - 1].From)
                throw new ArgumentException($"band {i} starts at {bands[i].From}, not after {bands[i - 1].From}", nameof(bands));
            from[i] = bands[i].From;
            values[i] = bands[i].Value;
        }
    }

    /// <summary>The first number any band covers.</summary>
    public int First => from[0];

    public int Count => from.Length;

    public (int From, float Value) this[int i] => (from[i], values[i]);

    /// <summary>The value of the band that holds <paramref name="n"/>, or null below the first band.</summary>
    public float? At(int n)
    {
        if (n < from[0]) return null;
        int i = from.Length - 1;
        while (from[i] > n) i--;
        return values[i];
    }
}
