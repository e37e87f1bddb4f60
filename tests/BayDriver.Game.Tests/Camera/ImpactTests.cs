using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Game.Camera;
using BayDriver.Packages.Vehicles;
using static BayDriver.Game.Tests.Camera.CameraScene;

namespace BayDriver.Game.Tests.Camera;

/// <summary>Impacts reach the truck camera the way the vehicle package delivers them: through its interface.</summary>
public class ImpactTests
{
    private static (CameraScene Scene, TRUCKCAMERA Rig) Settled()
    {
        var scene = new CameraScene();
        var car = scene.AddCar("truck", new Vector3(0f, 0.5f, 0f), yaw: 20f, hood: true);
        var rig = scene.AddTruckCamera(car.Transform);
        scene.Step(30);
        return (scene, rig);
    }

    public enum Setup { Chase, HoodView, Disabled }

    // The impact comes in at `angle` degrees from the contact normal (the rig's right), turned
    // toward the rig's forward; or, with alongUp, straight along the rig's up axis.
    [Theory]
    [InlineData(Setup.Chase, 50f, 0f, false, 10f, 15f)]
    [InlineData(Setup.Chase, 80f, 0f, false, 10f, 15f)]
    [InlineData(Setup.Chase, 10f, 0f, false, 2f, 10f)]
    [InlineData(Setup.Chase, 4.99f, 0f, false, 0f, 0f)] // just under the threshold
    [InlineData(Setup.Chase, 8f, 60f, false, 0f, 0f)] // 8 × cos 60° = 4 along the normal
    [InlineData(Setup.Chase, 12f, 60f, false, 2.4f, 12f)] // 6 along the normal
    [InlineData(Setup.Chase, 50f, 0f, true, 0f, 0f)] // along the rig's up axis it counts for nothing
    [InlineData(Setup.HoodView, 50f, 0f, false, 0f, 0f)]
    [InlineData(Setup.Disabled, 50f, 0f, false, 0f, 0f)]
    public void An_impact_is_taken_only_in_the_chase_view_and_above_the_threshold(
        Setup setup, float relativeSpeed, float angle, bool alongUp, float index, float fovDrop)
    {
        var (scene, rig) = Settled();
        if (setup == Setup.HoodView) scene.Press(Key.C);
        if (setup == Setup.Disabled) rig.Enabled = false;
        var before = (rig.collisionPos, rig.collisionRot, rig.targetFieldOfView);
        float fov = rig.cam!.FieldOfView;
        var t = rig.Transform;
        float a = angle * MathF.PI / 180f;
        var local = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * relativeSpeed;
        var normal = alongUp ? t.Up : t.Right;
        var velocity = alongUp ? t.Up * relativeSpeed : t.TransformDirection(local);

        ((ITruckCamera)rig).Collision(Impact(velocity, normal));

        Assert.Equal(index, rig.index, 4);
        if (index == 0f)
        {
            Assert.Equal(before, (rig.collisionPos, rig.collisionRot, rig.targetFieldOfView));
            return;
        }
        Assert.Equal(fov - fovDrop, rig.targetFieldOfView, 4);
        var expected = local / 30f;
        Assert.True(Vector3.Distance(expected, rig.localVector) < 1e-3f, $"local {rig.localVector}");
        Assert.True(Vector3.Distance(-3f * expected, rig.collisionPos) < 1e-3f);
        var turn = Rotations.FromEuler(-30f * expected.Z, -30f * expected.Y, -30f * expected.X);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, rig.collisionRot)) > 0.99999f);
    }

    [Fact]
    public void A_hard_impact_shakes_the_pivot_and_the_phase_runs_out_in_two_seconds()
    {
        var (scene, rig) = Settled();
        var pivot = rig.pivot!.Transform;
        var normal = rig.Transform.Right;
        ((ITruckCamera)rig).Collision(Impact(normal * 60f, normal));
        Assert.Equal(10f, rig.index);

        scene.Step();
        Assert.True(pivot.LocalPosition.X < -0.2f, $"pivot {pivot.LocalPosition}");
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.LocalRotation, Quaternion.Identity)) < 0.9999f);
        // While the phase runs the field of view swings: 55 + 5 cos(index) at standstill.
        Assert.Equal(55f + 5f * MathF.Cos(rig.index), rig.targetFieldOfView, 3);

        scene.Step(117); // 118 frames of 1/60 s
        Assert.True(rig.index > 0f);
        scene.Step(3);
        Assert.True(rig.index <= 0f);
        float stopped = rig.index;
        scene.Step(120);
        Assert.Equal(stopped, rig.index); // it stays just below 0 until the next impact
        Assert.True(stopped > -0.1f);

        Assert.True(pivot.LocalPosition.Length() < 1e-3f, $"pivot {pivot.LocalPosition}");
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.LocalRotation, Quaternion.Identity)) > 0.99999f);
    }

    [Fact]
    public void Without_impacts_the_pivot_rests_at_the_rig_origin()
    {
        var (scene, rig) = Settled();
        var pivot = rig.pivot!.Transform;
        pivot.LocalPosition = new Vector3(0f, 0.3f, 0f);
        scene.Step(240);
        Assert.True(pivot.LocalPosition.Length() < 1e-4f);
        Assert.Equal(Quaternion.Identity, rig.collisionRot);
    }
}
