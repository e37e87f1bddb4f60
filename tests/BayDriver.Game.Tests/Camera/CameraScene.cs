using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Camera;
using BayDriver.Packages.Vehicles;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Game.Tests.Camera;

/// <summary>A body whose velocity is whatever the test says; nothing moves it.</summary>
internal sealed class FakeBody : Rigidbody
{
    public override Vector3 Velocity { get; set; }
}

/// <summary>A test vehicle: body, controller and the optional hood and wheel mounts.</summary>
internal sealed record Car(SceneObject Object, FakeBody Body, VehicleController Controller, HoodCameraMount? Hood, WheelCameraMount? Wheel)
{
    public Transform Transform => Object.Transform;

    /// <summary>Velocity given in the car's own axes (x right, z forward), metres per second.</summary>
    public void DriveLocal(Vector3 local) => Body.Velocity = Vector3.Transform(local, Transform.Rotation);
}

/// <summary>
/// A live, empty scene on a fixed 1/60 s clock to which tests add cars, mounts and rigs. A rig is
/// built as the scene expects: rig → pivot → camera.
/// </summary>
internal sealed class CameraScene
{
    public const float Dt = 1f / 60f;

    public CameraScene()
    {
        Engine = new GameEngine { RethrowComponentErrors = true };
        Engine.Log.AddSink(Log);
        Engine.Scenes.Register("camera", _ => { });
        Engine.LoadImmediately("camera");
        Scene = Engine.ActiveScene!;
    }

    public GameEngine Engine { get; }
    public Scene Scene { get; }
    public LogRecorder Log { get; } = new();

    public Car AddCar(string name, Vector3 position = default, float yaw = 0f, bool canControl = true, bool hood = false, bool wheel = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, yaw, 0f));
        var body = obj.AddComponent(new FakeBody { IsKinematic = true });
        var controller = obj.AddComponent(new VehicleController { CanControl = canControl });
        HoodCameraMount? hoodMount = null;
        WheelCameraMount? wheelMount = null;
        if (hood)
        {
            var h = Scene.CreateObject(name + " hood", obj);
            h.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.8f);
            hoodMount = h.AddComponent<HoodCameraMount>();
        }
        if (wheel)
        {
            var w = Scene.CreateObject(name + " wheel", obj);
            w.Transform.LocalPosition = new Vector3(1.1f, 0.4f, 1.2f);
            wheelMount = w.AddComponent<WheelCameraMount>();
        }
        return new Car(obj, body, controller, hoodMount, wheelMount);
    }

    /// <summary>A roadside post (the mount hangs under it, so the fixed view has to detach it).</summary>
    public FixedCameraMount AddFixedMount(Vector3 position)
    {
        var post = Scene.CreateObject("post");
        post.Transform.Position = position;
        var mount = Scene.CreateObject("fixed mount", post);
        return mount.AddComponent<FixedCameraMount>();
    }

    public RCCAMERA AddRcCamera(params SceneObject[] cars)
    {
        var rig = RigObject("RCCAMERA", out var pivot);
        return rig.AddComponent(new RCCAMERA { cars = cars, pivot = pivot });
    }

    public LEVEL3CAMERA AddLevel3Camera(params SceneObject[] cars)
    {
        var rig = RigObject("LEVEL3CAMERA", out var pivot);
        return rig.AddComponent(new LEVEL3CAMERA { cars = cars, pivot = pivot });
    }

    public TRUCKCAMERA AddTruckCamera(params Transform[] trucks)
    {
        var rig = RigObject("TRUCKCAMERA", out var pivot);
        return rig.AddComponent(new TRUCKCAMERA { trucks = trucks, pivot = pivot });
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Update(Dt);
    }

    /// <summary>One frame with the key down. It goes up again after it; a new press needs a frame in between.</summary>
    public void Press(Key key)
    {
        Engine.Input.SetKey(key, true);
        Step();
        Engine.Input.SetKey(key, false);
    }

    /// <summary>An impact report as the vehicle package hands it over.</summary>
    public static Collision Impact(Vector3 relativeVelocity, Vector3 normal) =>
        new(new BoxCollider(), new BoxCollider(), relativeVelocity, [new ContactPoint(Vector3.Zero, normal)]);

    /// <summary>An angle read back in [0, 360) brought into (−180, 180].</summary>
    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private SceneObject RigObject(string name, out SceneObject pivot)
    {
        var rig = Scene.CreateObject(name);
        pivot = Scene.CreateObject("pivot", rig);
        Scene.CreateObject("camera", pivot).AddComponent<EngineCamera>();
        return rig;
    }
}
