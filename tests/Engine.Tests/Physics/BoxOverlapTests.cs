using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Physics;

namespace Zorblax.Engine.Tests.PhysicsTests;

public class BoxOverlapTests
{
    // Boxes in quarter turns test their face axes only; the answer must be the full test's, bit for bit.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(0, 4)]
    public void Quarter_turned_boxes_overlap_as_the_full_test_says(int turnA, int turnB)
    {
        // Exact half turns about y and x, an upside-down box, and one slightly off a quarter turn.
        Quaternion[] turns = { Quaternion.identity, new(0f, 1f, 0f, 0f), new(1f, 0f, 0f, 0f), new(0f, 0f, 1f, 0f), Quaternion.Euler(0f, 90f, 0f) };
        Quaternion ra = turns[turnA], rb = turns[turnB];
        uint seed = 12345;
        float Next()
        {
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / 16777216f;
        }
        int hits = 0;
        for (int k = 0; k < 2000; k++)
        {
            var a = WorldShape.Box(new Vector3(Next() * 2f, Next(), Next() * 2f), ra, new Vector3(0.2f + Next(), 0.2f + Next(), 0.2f + Next()));
            var b = WorldShape.Box(new Vector3(Next() * 2f, Next(), Next() * 2f), rb, new Vector3(0.2f + Next(), 0.2f + Next(), 0.2f + Next()));
            bool quick = WorldShape.Overlap(a, b, out Vector3 n1, out float d1);
            bool full = WorldShape.BoxBox(a, b, out Vector3 n2, out float d2, allAxes: true);
            Assert.Equal(full, quick);
            if (!full) continue;
            hits++;
            Assert.Equal((n2.x, n2.y, n2.z, d2), (n1.x, n1.y, n1.z, d1));
        }
        Assert.InRange(hits, 100, 1900);
    }
}
