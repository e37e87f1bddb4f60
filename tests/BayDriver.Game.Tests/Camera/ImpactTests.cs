using System.Numerics;
using BayDriver.Engine.Input;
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

    [Theory]
    [InlineData(Setup.Chase, 50f, false, 10f, 15f)]
    [InlineData(Setup.Chase, 80f, false, 10f, 15f)]
    [InlineData(Setup.Chase, 10f, false, 2f, 10f)]
    [InlineData(Setup.Chase, 4.99f, false, 0f, 0f)] // just under the threshold
    [InlineData(Setup.Chase, 50f, true, 0f, 0f)] // straight along the rig's up axis counts for nothing
    [InlineData(Setup.HoodView, 50f, false, 0f, 0f)]
    [InlineData(Setup.Disabled, 50f, false, 0f, 0f)]
    public void An_impact_is_taken_only_in_the_chase_view_and_above_the_threshold(
        Setup setup, float relativeSpeed, bool alongUp, float index, float fovDrop)
    {
        var (scene, rig) = Settled();
        if (setup == Setup.HoodView) scene.Press(Key.C);
        if (setup == Setup.Disabled) rig.Enabled = false;
        var pose = (rig.collisionPos, rig.collisionRot, rig.targetFieldOfView);
        float fov = rig.cam!.FieldOfView;
        var normal = alongUp ? rig.Transform.Up : rig.Transform.Right;

        ((ITruckCamera)rig).Collision(Impact(normal * relativeSpeed, normal));

        Assert.Equal(index, rig.index, 4);
        if (index == 0f)
        {
            Assert.Equal(pose, (rig.collisionPos, rig.collisionRot, rig.targetFieldOfView));
            return;
        }
        Assert.Equal(fov - fovDrop, rig.targetFieldOfView, 4);
        // Pushed away from the impact along the rig's own x, and rolled against it.
        var expectedLocal = new Vector3(relativeSpeed / 30f, 0f, 0f);
        Assert.True(Vector3.Distance(expectedLocal, rig.localVector) < 1e-3f);
        Assert.True(Vector3.Distance(-3f * expectedLocal, rig.collisionPos) < 1e-3f);
        Assert.Equal(Signed(-30f * expectedLocal.X), Signed(BayDriver.Engine.Mathematics.Rotations.ToEuler(rig.collisionRot).Z), 1);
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
