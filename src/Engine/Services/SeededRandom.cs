/*
 * Draws come from one generator, so the same seed and the same order of calls repeat the same
 * values.
 */
namespace Zorblax.Engine.Services;

/// <summary>The one place that makes a <see cref="System.Random"/>; seeded by --seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly System.Random rng;

#pragma warning disable RS0030 // the random source is the sanctioned maker of Random
    public SeededRandom(int seed) => rng = new System.Random(seed);
#pragma warning restore RS0030

    /// <summary>
    /// An empty or reversed range returns minInclusive without drawing: Range(5, 5) gives 5 and
    /// leaves the sequence where it was.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)rng.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)rng.NextDouble();
}
