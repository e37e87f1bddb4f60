using System.Numerics;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.Tests.Mathematics;

public class RotationTests
{
    private static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: both turn the three axes alike (q and −q are one rotation).</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (var axis in new[] { X, Y, Z })
            Near(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), tolerance);
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> HandWorked => new()
    {
        // Euler (pitch, yaw, roll) → where right, up and forward end up, worked on paper.
        { new(0, 0, 0), X, Y, Z },
        { new(90, 0, 0), X, Z, -Y },          // pitch tips forward down
        { new(0, 90, 0), -Z, Y, X },          // yaw turns forward toward +x
        { new(0, 0, 90), Y, -X, Z },          // roll turns right toward up
        { new(90, 90, 0), -Z, X, -Y },        // pitch first, then yaw
        { new(0, 90, 90), Y, Z, X },          // roll first, then yaw
        { new(0, 180, 0), -X, Y, -Z },
        { new(-45, 0, 0), X, Vector3.Normalize(new(0, 1, -1)), Vector3.Normalize(new(0, 1, 1)) },
    };

    [Theory]
    [MemberData(nameof(HandWorked))]
    public void Euler_angles_turn_the_axes_as_worked_by_hand(Vector3 euler, Vector3 right, Vector3 up, Vector3 forward)
    {
        var q = Rotations.FromEuler(euler);
        Near(right, Vector3.Transform(X, q));
        Near(up, Vector3.Transform(Y, q));
        Near(forward, Vector3.Transform(Z, q));
    }

    [Fact]
    public void Euler_angles_compose_as_yaw_pitch_roll_with_roll_applied_first()
    {
        var yaw = Quaternion.CreateFromAxisAngle(Y, 40 * Rotations.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(X, 30 * Rotations.Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(Z, 50 * Rotations.Deg2Rad);
        SameRotation(yaw * pitch * roll, Rotations.FromEuler(30, 40, 50), 1e-5f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 40, 50)]
    [InlineData(350, 10, 359)]
    [InlineData(271, 180, 90)]       // pitch −89° reads back as 271
    [InlineData(89.9f, 120, 33)]     // close to straight down: roll must not be lost
    [InlineData(0, 359.5f, 0)]
    public void Euler_angles_read_back_as_written_in_zero_to_360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Theory]
    [InlineData(-30, -40, -50)]      // negative angles come back wrapped
    [InlineData(120, 10, 20)]        // pitch past 90 comes back as another triple of the same rotation
    [InlineData(90, 30, 20)]         // straight down: yaw and roll fold together
    [InlineData(-90, 30, 20)]
    public void Other_angles_read_back_as_the_same_rotation_in_range(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.ToEuler(q);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.99999f);
        Assert.True(back.X <= 90.001f || back.X >= 269.999f, $"pitch {back.X} is outside ±90");
        SameRotation(q, Rotations.FromEuler(back));
    }

    [Fact]
    public void Any_rotation_survives_a_round_trip_through_euler_angles()
    {
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            SameRotation(q, Rotations.FromEuler(Rotations.ToEuler(q)), 2e-4f);
        }
    }

    public static TheoryData<Vector3, Vector3, Vector3> Looks => new()
    {
        // forward, up → the Euler angles of the expected rotation
        { Z, Y, new(0, 0, 0) },
        { X, Y, new(0, 90, 0) },
        { -X, Y, new(0, 270, 0) },
        { new(0, -1, 1), Y, new(45, 0, 0) },        // looking down 45°
        { new(3, 0, 3), Y * 5, new(0, 45, 0) },     // lengths do not matter
        { Z, X, new(0, 0, 270) },                   // up toward +x: rolled so that right = up × forward = −y
        { new(0, 1, 1), new(0, 1, -1), new(-45, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Look_rotation_matches_hand_worked_rotations(Vector3 forward, Vector3 up, Vector3 euler)
    {
        var q = Rotations.LookRotation(forward, up);
        SameRotation(Rotations.FromEuler(euler), q);
        Near(Vector3.Cross(Vector3.Transform(Y, q), Vector3.Transform(Z, q)), Vector3.Transform(X, q));
    }

    [Fact]
    public void Look_rotation_copes_with_a_zero_forward_and_an_up_along_forward()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Y));
        var q = Rotations.LookRotation(Y, Y);
        Near(Y, Vector3.Transform(Z, q));
        Assert.Equal(1f, q.Length(), 1e-5f);
    }
}
