/*
 * Checks the chase view's numbers: distance, aim, field of view, yaw, roll and height, as
 * functions of the vehicle's reported local velocity. Most tests get a scene, a vehicle and a
 * truck camera from Chase, set a velocity, step, and compare. One step is enough for values worked
 * out directly, such as targetFieldOfView and tiltAngle, while eased ones need hundreds of frames
 * to settle. At 60 frames a second, 300 steps are five seconds.
 */
using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Camera;
using static BayDriver.Game.Tests.Camera.CameraScene;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Game.Tests.Camera;

/// <summary>
/// The chase step, shared by the whole family; driven through the truck camera, which needs no
/// level controller. The vehicles stand still: only their reported velocity changes.
/// </summary>
public class ChaseViewTests
{
    /// <summary>
    /// Off the origin on every axis, so a rig that measured from the world origin would miss its
    /// expected place.
    /// </summary>
    private static readonly Vector3 CarPosition = new(3f, 0.5f, -4f);

    /// <summary>
    /// Does not step the scene, so the caller's first Step is also the rig's first frame.
    /// </summary>
    private static (CameraScene Scene, Car Car, TRUCKCAMERA Rig) Chase(float yaw = 0f)
    {
        var scene = new CameraScene();
        var car = scene.AddCar("truck", CarPosition, yaw);
        var rig = scene.AddTruckCamera(car.Transform);
        return (scene, car, rig);
    }

    public static TheoryData<string> Rigs => ["RCCAMERA", "LEVEL3CAMERA", "TRUCKCAMERA"];

    [Theory]
    [MemberData(nameof(Rigs))]
    public void A_new_rig_has_the_documented_defaults(string kind)
    {
        var scene = new CameraScene();
        switch (kind)
        {
            case "RCCAMERA": AssertDefaults(scene.AddRcCamera()); break;
            case "LEVEL3CAMERA": AssertDefaults(scene.AddLevel3Camera()); break;
            // The default branch stands for TRUCKCAMERA, so a new name in Rigs needs its own case
            // or it would test the truck rig again.
            default: AssertDefaults(scene.AddTruckCamera()); break;
        }
    }

    /// <summary>
    /// Each rig has its own mode enum, hence the type parameter and the comparison of the mode by
    /// its name.
    /// </summary>
    private static void AssertDefaults<TMode>(ChaseCameraRig<TMode> rig) where TMode : unmanaged, Enum
    {
        Assert.Equal(
            (6f, 2f, 5f, 3f, 60f, 55f, 70f, 70f, 60f, 15f),
            (rig.distance, rig.height, rig.heightDamping, rig.rotationDamping, rig.targetFieldOfView,
                rig.minimumFOV, rig.maximumFOV, rig.hoodCameraFOV, rig.wheelCameraFOV, rig.maximumTilt));
        Assert.Equal("TPS", rig.cameraMode.ToString());
        Assert.Equal(0, rig.cameraSwitchCount);
        Assert.Equal(Vector3.Zero, rig.targetPosition);
        // A quaternion field nobody has set is all zeros, which is not the identity rotation.
        Assert.Equal(new Quaternion(0f, 0f, 0f, 0f), rig.collisionRot);
        Assert.Equal((0f, 0f, 0f), (rig.index, rig.tiltAngle, rig.speed));
        Assert.Null(rig.playerCar);
        Assert.Same(rig.SceneObject.GetComponentInChildren<EngineCamera>(), rig.cam);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_first_chase_step_puts_the_rig_behind_the_vehicle_looking_over_its_roof(float yaw)
    {
        var (scene, car, rig) = Chase(yaw);
        scene.Step();
        var toRig = rig.Transform.Position - CarPosition;
        var back = -car.Transform.Forward;
        // Only the horizontal distance is compared, since the height is eased separately.
        Assert.Equal(6f, new Vector2(toRig.X, toRig.Z).Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toRig.X, 0f, toRig.Z)), back) > 0.999f);
        // The rig aims at a point one unit above the vehicle's origin. A dot product above 0.9999
        // allows less than one degree of error.
        var aim = Vector3.Normalize(CarPosition + Vector3.UnitY - rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, aim) > 0.9999f);
        Assert.Equal(0f, Signed(rig.Transform.EulerAngles.Z), 3);
    }

    /// <summary>
    /// The rows follow 55 + 15 × speed / 150 + 5, with the fraction held between 0 and 1. At 75
    /// km/h that is 55 + 7.5 + 5 = 67.5; from 150 km/h on it stays at 75.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(75f, 67.5f)]
    [InlineData(150f, 75f)]
    [InlineData(220f, 75f)]
    [InlineData(-30f, 60f)] // reversing: the speed term stays at the minimum
    public void The_target_field_of_view_follows_forward_speed(float kmh, float expected)
    {
        // With the vehicle turned, a rig that read world Z instead of the vehicle's forward axis
        // would get too low a speed.
        var (scene, car, rig) = Chase(yaw: 30f);
        car.DriveLocal(new Vector3(0f, 0f, kmh / 3.6f));
        scene.Step();
        Assert.Equal(expected, rig.targetFieldOfView, 3);
        scene.Step(240);
        // The target is right after one step, but the camera's own field of view eases towards it
        // and gets four more seconds.
        Assert.Equal(expected, rig.cam!.FieldOfView, 2);
    }

    [Theory]
    [InlineData(-10f, false)] // exactly 10 km/h backwards still looks from behind
    [InlineData(-10.1f, true)]
    [InlineData(-40f, true)]
    [InlineData(10f, false)]
    public void Reversing_faster_than_10_kmh_turns_the_view_to_the_front(float kmh, bool fromFront)
    {
        var (scene, car, rig) = Chase();
        // The threshold row needs exactly −10 after the rig's own multiplication; a rounding error
        // could push it over the limit.
        float v = ExactVelocityFor(kmh);
        car.DriveLocal(new Vector3(0f, 0f, v));
        scene.Step(600);
        float yaw = MathF.Abs(Signed(rig.Transform.EulerAngles.Y));
        if (fromFront)
        {
            // Half a turn can read as nearly +180 or −180, so the sign is dropped.
            Assert.True(yaw > 170f, $"yaw {yaw}");
            Assert.True(rig.Transform.Position.Z > CarPosition.Z + 5f);
        }
        else
        {
            Assert.True(yaw < 0.5f, $"yaw {yaw}");
        }
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)] // at standstill the yaw does not follow at first
    [InlineData(0f, 6f, 90f)] // but after a moment standing still, the view swings round behind the vehicle
    [InlineData(30f, 3f, 90f)]
    public void The_view_yaw_follows_the_vehicle_while_it_moves_and_after_a_moment_at_a_standstill(float kmh, float seconds, float expectedYaw)
    {
        var (scene, car, rig) = Chase();
        scene.Step(30);
        // The vehicle turns only after the rig has settled at yaw 0, so the yaw measured below is
        // all following.
        car.Transform.Rotation = BayDriver.Engine.Mathematics.Rotations.FromEuler(0f, 90f, 0f);
        car.DriveLocal(new Vector3(0f, 0f, kmh / 3.6f));
        scene.Step((int)(seconds * 60));
        Assert.Equal(expectedYaw, Signed(rig.Transform.EulerAngles.Y), 0);
    }

    /// <summary>
    /// The tilt comes out as −15 × sideways / 50: 25 m/s gives −7.5. The roll applied to the rig
    /// stops at 10 degrees either way, while tiltAngle keeps the full value.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f, 0f)] // below 1 m/s: no roll at all
    [InlineData(25f, -7.5f, -7.5f)]
    [InlineData(50f, -10f, -15f)] // worked out as −15, applied as −10
    [InlineData(-25f, 7.5f, 7.5f)]
    public void Sideways_speed_rolls_the_horizon_within_10_degrees(float sideways, float roll, float tilt)
    {
        var (scene, car, rig) = Chase(yaw: 45f);
        car.DriveLocal(new Vector3(sideways, 0f, 0f));
        scene.Step();
        Assert.Equal(tilt, rig.tiltAngle, 3);
        Assert.Equal(roll, Signed(rig.Transform.EulerAngles.Z), 2);
    }

    /// <summary>
    /// The lowering fades out linearly from 0 to 20 km/h: at 10 km/h it is −0.25, so the goal is
    /// 0.5 + 2 − 0.25 = 2.25.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.5f)]
    [InlineData(-15f, -0.5f)]
    [InlineData(10f, -0.25f)]
    [InlineData(20f, 0f)]
    [InlineData(60f, 0f)]
    public void The_height_eases_to_its_goal_lowered_at_low_speed(float kmh, float offset)
    {
        var (scene, car, rig) = Chase();
        car.DriveLocal(new Vector3(0f, 0f, kmh / 3.6f));
        scene.Step(300);
        Assert.Equal(CarPosition.Y + rig.height + offset, rig.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_scene_without_camera_or_pivot_still_chases()
    {
        var scene = new CameraScene();
        var car = scene.AddCar("truck", CarPosition);
        // Built by hand because the rig needs to lack the child camera that AddTruckCamera
        // supplies.
        var rig = scene.Scene.CreateObject("bare rig").AddComponent(new TRUCKCAMERA { trucks = [car.Transform] });
        scene.Step(60);
        Assert.Null(rig.cam);
        Assert.Equal(-6f, rig.Transform.Position.Z - CarPosition.Z, 2);
    }

    /// <summary>A velocity whose km/h, as the rig works it out (× 3.6 in floats), is exactly <paramref name="kmh"/>.</summary>
    private static float ExactVelocityFor(float kmh)
    {
        float v = kmh / 3.6f;
        // Dividing and multiplying by 3.6 can land a float step away from the start, so the loop
        // tries neighbouring floats, up to eight moves. The comparison is signed, so it also steps
        // the right way for negative speeds.
        for (int i = 0; i < 8 && v * 3.6f != kmh; i++)
            v = v * 3.6f < kmh ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        // Fails here if no nearby float fits, rather than letting the threshold test run on a
        // wrong speed.
        Assert.Equal(kmh, v * 3.6f);
        return v;
    }
}
