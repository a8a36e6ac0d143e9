/*
 * Holds Quaternion.Euler to exact results by comparing raw float bits with a plainer calculation,
 * because ordinary float equality would accept -0 for 0. The normalized test compares lengths
 * within a tolerance instead, and asks for exact components only where the input is already of
 * unit length.
 */
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tests.Mathematics;

public class QuaternionTests
{
    // Poses and seeded battles depend on Euler giving the bits it gave when Sin and Cos were called apart.
    [Fact]
    public void Euler_turns_match_separate_sine_and_cosine_bit_for_bit()
    {
        // Covers two full turns each way in roughly 105,000 angles.
        for (float deg = -720f; deg <= 720f; deg += 0.0137f)
        {
            // The order of these products matters, since another order could round to a different
            // last bit. For 90 degrees, half is about 0.785 and x and w are both about 0.707.
            float half = deg * Mathf.Deg2Rad * 0.5f;
            Quaternion q = Quaternion.Euler(deg, 0f, 0f);
            Assert.Equal(BitConverter.SingleToInt32Bits(MathF.Sin(half)), BitConverter.SingleToInt32Bits(q.x));
            Assert.Equal(BitConverter.SingleToInt32Bits(MathF.Cos(half)), BitConverter.SingleToInt32Bits(q.w));
        }
    }

    // A turn about one axis skips the products with the other two; it must give their bits, signs of zero included.
    [Fact]
    public void A_turn_about_one_axis_gives_the_bits_of_the_three_turns_multiplied()
    {
        float[] special = { -0f, 180f, -180f, 360f, 1e-30f, -1e-30f, 1e7f };
        for (int axis = 0; axis < 3; axis++)
        {
            // The special angles add signed zero, exact half turns, tiny values and a huge one to
            // an even grid from -730 to about 730.
            foreach (float deg in special.Concat(Enumerable.Range(0, 4000).Select(i => -730f + i * 0.3651f)))
            {
                float ex = axis == 0 ? deg : 0f, ey = axis == 1 ? deg : 0f, ez = axis == 2 ? deg : 0f;
                Quaternion fast = Quaternion.Euler(ex, ey, ez), full = Quaternion.Composed(ex, ey, ez);
                Assert.Equal(
                    (Bits(full.x), Bits(full.y), Bits(full.z), Bits(full.w)),
                    (Bits(fast.x), Bits(fast.y), Bits(fast.z), Bits(fast.w)));
            }
        }
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 2f)]
    [InlineData(0.1f, 0.7f, -0.3f, 0.2f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Normalized_has_length_one_and_leaves_unit_quaternions_as_they_are(float x, float y, float z, float w)
    {
        var q = new Quaternion(x, y, z, w);
        Quaternion n = q.normalized;
        float len = MathF.Sqrt(n.x * n.x + n.y * n.y + n.z * n.z + n.w * n.w);
        Assert.InRange(len, 0.99999f, 1.00001f);
        // Applies to the first row only. The all-zero row has no direction to scale, yet must
        // still come out with length one.
        if (x * x + y * y + z * z + w * w == 1f) Assert.Equal((x, y, z, w), (n.x, n.y, n.z, n.w));
    }
}
