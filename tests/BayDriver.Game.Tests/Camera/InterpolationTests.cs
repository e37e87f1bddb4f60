/*
 * Checks the blending helpers and the Euler angle convention by worked values: clamped factors,
 * the short way round for angles and quaternions, and the sign and order of pitch, yaw and roll.
 * The tests are pure arithmetic and need no scene.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Game.Tests.Camera;

public class InterpolationTests
{
    [Theory]
    [InlineData(55f, 70f, 0.5f, 62.5f)]
    [InlineData(55f, 70f, -0.2f, 55f)] // reversing: the factor clamps at 0
    [InlineData(55f, 70f, 1.6f, 70f)] // beyond 150 km/h
    [InlineData(0f, -15f, 0.5f, -7.5f)]
    public void Lerp_clamps_its_factor(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Interpolation.Lerp(a, b, t), 5);
        // The three components end at different values, so a mix-up between them shows: for 55, 70
        // and 0.5 they are 62.5, 97.5 and 27.5.
        var v = Interpolation.Lerp(new Vector3(a), new Vector3(b, 2f * b, 0f), t);
        Assert.Equal(new Vector3(expected, Interpolation.Lerp(a, 2f * b, t), Interpolation.Lerp(a, 0f, t)), v);
    }

    /// <summary>
    /// The difference is first brought within half a turn, then scaled. From 0 to 540 it wraps to
    /// 180, and half of that is 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 1f, 370f)] // across north the short way, result left unwrapped
    [InlineData(10f, 350f, 1f, -10f)]
    [InlineData(0f, 180f, 1f, 180f)] // exactly half a turn goes the positive way
    [InlineData(0f, 540f, 0.5f, 90f)] // yaw + 180 may exceed 360
    [InlineData(90f, 90f - 1e-6f, 1f, 90f)] // a hair below: no full turn
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_takes_the_short_way(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Interpolation.LerpAngle(a, b, t), 3);

    [Fact]
    public void Nlerp_is_normalised_clamped_and_short_way()
    {
        var q = Rotations.FromEuler(0f, 90f, 0f);
        // Halfway is the factor at which a normalised linear blend gives exactly half the angle;
        // elsewhere between the ends it is only close.
        var half = Interpolation.Nlerp(Quaternion.Identity, q, 0.5f);
        Assert.Equal(45f, Rotations.ToEuler(half).Y, 3);
        Assert.Equal(1f, half.Length(), 5);
        Assert.Equal(1f, Quaternion.Dot(q, Interpolation.Nlerp(Quaternion.Identity, q, 3f)), 6);
        // −q is the same rotation: the blend must not swing the long way through it.
        Assert.Equal(45f, Rotations.ToEuler(Interpolation.Nlerp(Quaternion.Identity, -q, 0.5f)).Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Nlerp_from_the_all_zero_quaternion_gives_a_rotation(float t)
    {
        // At factor 0 the plain blend has length zero and cannot be normalised, yet the result
        // must still be the identity.
        var r = Interpolation.Nlerp(new Quaternion(0f, 0f, 0f, 0f), Quaternion.Identity, t);
        Assert.Equal(Quaternion.Identity, r);
    }

    [Fact]
    public void Euler_convention_pitch_down_yaw_right_roll_first()
    {
        var down = Vector3.Transform(Rotations.Forward, Rotations.FromEuler(10f, 0f, 0f));
        Assert.True(down.Y < 0f && down.Z > 0f);
        var right = Vector3.Transform(Rotations.Forward, Rotations.FromEuler(0f, 90f, 0f));
        Assert.Equal(1f, right.X, 5);
        var e = Rotations.ToEuler(Rotations.FromEuler(20f, 200f, -10f));
        // Angles come back between 0 and 360, so the roll of −10 reads as 350.
        Assert.Equal(new Vector3(20f, 200f, 350f), e, new ToleranceComparer(1e-3f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
