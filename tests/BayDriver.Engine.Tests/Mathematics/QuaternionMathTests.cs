/*
 * Holds QuaternionMath.Rotate and Multiply against Vector3.Transform and the quaternion operator
 * *, result by result. A seeded random run covers ordinary and widely scaled inputs, and a fixed
 * table covers signed zeros, a zero quaternion and values near the ends of the float range. Both
 * send their results through SameBits; rotated vectors are padded with w = 0 so that one comparer
 * serves vectors and quaternions.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.Tests.Mathematics;

/// <summary>
/// The engine's rotation and product stand in for System.Numerics' everywhere a pose is worked out,
/// so they must give the very same bits (a replay or a pose hash would drift otherwise), over
/// unit and unnormalised quaternions and vectors from tiny to large.
/// </summary>
public class QuaternionMathTests
{
    /// <summary>
    /// The last case spreads the exponent over −30 to 29, since Next excludes its upper bound: 0.5
    /// with exponent 29 gives 268,435,456.
    /// </summary>
    private static float Any(Random rng) => rng.Next(4) switch
    {
        0 => (float)(rng.NextDouble() * 2 - 1),
        1 => (float)((rng.NextDouble() * 2 - 1) * 1000),
        2 => (float)((rng.NextDouble() * 2 - 1) * 1e-3),
        _ => MathF.ScaleB((float)(rng.NextDouble() * 2 - 1), rng.Next(-30, 30)),
    };

    private static Quaternion AnyRotation(Random rng, bool unit)
    {
        var q = new Quaternion(Any(rng), Any(rng), Any(rng), Any(rng));
        return unit ? Quaternion.Normalize(q) : q;
    }

    private static void SameBits(Vector4 expected, Vector4 actual, string what)
    {
        // Bits are stricter than ==, which takes 0 and −0 as equal, yet they let a NaN match a NaN
        // of the same pattern, which == would refuse.
        for (int i = 0; i < 4; i++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(actual[i]), $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void RotateAndMultiplyGiveSystemNumericsBits(int seed, bool unit)
    {
        // The fixed seed makes a failure repeatable; adding or reordering draws below changes all
        // later inputs.
        var rng = new Random(seed);
        for (int i = 0; i < 20_000; i++)
        {
            var q = AnyRotation(rng, unit);
            var r = AnyRotation(rng, unit);
            var v = new Vector3(Any(rng), Any(rng), Any(rng));
            SameBits(new Vector4(Vector3.Transform(v, q), 0), new Vector4(QuaternionMath.Rotate(v, q), 0), $"rotate {v} by {q}");
            var product = q * r;
            var mine = QuaternionMath.Multiply(q, r);
            SameBits(new Vector4(product.X, product.Y, product.Z, product.W), new Vector4(mine.X, mine.Y, mine.Z, mine.W), $"{q} * {r}");
        }
    }

    [Fact]
    public void EdgeValuesMatchToo()
    {
        // Squaring float.MaxValue overflows to infinity, so the two sides must also agree on
        // results that are not finite.
        Quaternion[] rotations = [Quaternion.Identity, new(0, 0, 0, 0), new(0, 1, 0, 0), new(-0f, 0, 0, -1), Quaternion.Normalize(new(1, 1, 1, 1)), new(float.MaxValue, 0, 0, 1)];
        Vector3[] vectors = [Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, new(-0f, 0, 0), new(1e-38f, -1e-38f, 3e38f)];
        foreach (var q in rotations)
        {
            foreach (var v in vectors)
                SameBits(new Vector4(Vector3.Transform(v, q), 0), new Vector4(QuaternionMath.Rotate(v, q), 0), $"rotate {v} by {q}");
            // Pairs the table with itself in both orders, 36 products, because quaternion
            // multiplication does not commute.
            foreach (var r in rotations)
            {
                var product = q * r;
                var mine = QuaternionMath.Multiply(q, r);
                SameBits(new Vector4(product.X, product.Y, product.Z, product.W), new Vector4(mine.X, mine.Y, mine.Z, mine.W), $"{q} * {r}");
            }
        }
    }
}
