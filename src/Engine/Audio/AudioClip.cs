namespace Zorblax.Engine.Audio;

/// <summary>A sound held as PCM floats in -1..1, channels interleaved.</summary>
public sealed class AudioClip
{
    private float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        if (data.Length % channels != 0) throw new ArgumentException("the sample count is not a multiple of the channel count", nameof(data));
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }
    public int channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int samples => data.Length / channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved PCM, for audio outputs.</summary>
    public ReadOnlySpan<float> pcm => data;

    /// <summary>A clip over a copy of <paramref name="interleaved"/>.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency) =>
        new(name, (float[])interleaved.Clone(), channels, frequency);

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, new float[Math.Max(0, lengthSamples) * Math.Max(1, channels)], channels, frequency);

    /// <summary>Writes <paramref name="source"/> starting at frame <paramref name="offsetSamples"/>; what does not fit is dropped.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        int n = Math.Min(source.Length, data.Length - start);
        Array.Copy(source, 0, data, start, n);
        return true;
    }

    public bool GetData(float[] into, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        int n = Math.Min(into.Length, data.Length - start);
        Array.Copy(data, start, into, 0, n);
        return true;
    }

    public override string ToString() => name;
}
