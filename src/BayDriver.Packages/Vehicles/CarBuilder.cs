/*
 * Assembles a drivable car in one call to Build: a root object with body, collider and controller,
 * then four wheels, sound, shadow and two camera mounts as children. CarLooks.Dress finally adds
 * the drawn mesh and lights to the same root. The look index picks a row in Looks and the profile
 * of the same index in CarLooks, so both tables must keep the same order and length.
 */
using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using static BayDriver.Packages.Vehicles.VehicleParts;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Builds the cars: 1.8 × 1.4 × 4.2 m, 1,200 kg, one box collider on the root object (so a bay
/// counts one collider per car), four driven wheels with the front pair steering. The origin is
/// on the ground under the car's middle when it stands on level ground.
/// </summary>
internal static class CarBuilder
{
    public const float Mass = 1200f;
    public const float Width = 1.8f;
    public const float Height = 1.4f;
    public const float Length = 4.2f;
    /// <summary>
    /// Half of this, 1.3 m, equals the WheelZ where CarLooks cuts the wheel arches; change both
    /// together.
    /// </summary>
    public const float Wheelbase = 2.6f;
    public const float WheelRadius = 0.33f;

    /// <summary>The five looks: name, body colour, accent colour.</summary>
    public static readonly (string Name, Color Body, Color Accent)[] Looks =
    [
        ("Sedan", Color.FromHex("#d93a32"), Color.FromHex("#f0f0f0")),
        ("Hatchback", Color.FromHex("#2f7be0"), Color.FromHex("#f4d03f")),
        ("Estate", Color.FromHex("#33a35a"), Color.FromHex("#1d1f22")),
        ("Coupe", Color.FromHex("#f5b921"), Color.FromHex("#1d1f22")),
        ("Pickup", Color.FromHex("#eeeeea"), Color.FromHex("#3b6fb6")),
    ];

    public static SceneObject Build(Scene scene, int look, Vector3 position, float yawDegrees, SceneObject? parent, bool playerDriven)
    {
        // Checked before any object is created, so a bad index leaves nothing half built in the
        // scene.
        if (look < 0 || look >= Looks.Length)
            throw new ArgumentOutOfRangeException(nameof(look), look, $"Car looks are 0 to {Looks.Length - 1}.");
        var (name, body, accent) = Looks[look];
        var root = scene.CreateObject("Car " + name, parent);
        if (playerDriven) root.Tag = "Player";
        Place(root, position, yawDegrees);

        // The centre of mass sits 0.4 m below the collider's centre, which makes the car harder to
        // tip.
        root.AddComponent(new Rigidbody
        {
            Mass = Mass,
            CenterOfMass = new Vector3(0, 0.45f, 0),
            InertiaTensor = BoxInertia(Mass, new Vector3(Width, 1.1f, Length)),
            Friction = 0.35f,
            LinearDamping = 0f, // air drag and rolling resistance are the wheels' own
            AngularDamping = 0.005f,
        });
        // Spans 0.30 to 1.40 m above the ground (0.85 ± 0.55), leaving clearance under the body
        // for the wheels to carry it.
        root.AddComponent(new BoxCollider { Size = new Vector3(Width, 1.1f, Length), Center = new Vector3(0, 0.85f, 0) });
        var controller = root.AddComponent(new VehicleController());
        // Here track is the offset from the centre line, so left and right wheels stand 1.56 m
        // apart.
        float half = Wheelbase / 2, track = 0.78f;
        Wheel(controller, "Wheel FL", -track, half, WheelRadius, 0.24f, steers: true, driven: true, handbrake: false);
        Wheel(controller, "Wheel FR", track, half, WheelRadius, 0.24f, steers: true, driven: true, handbrake: false);
        Wheel(controller, "Wheel RL", -track, -half, WheelRadius, 0.24f, steers: false, driven: true, handbrake: true);
        Wheel(controller, "Wheel RR", track, -half, WheelRadius, 0.24f, steers: false, driven: true, handbrake: true);
        // Works on the controller's wheel list, so it follows the four Wheel calls.
        Suspend(controller.Wheels, Mass, 0f, 0.25f, 0.08f, 0.55f);

        root.AddComponent(new AudioSource { Clip = "engine", Loop = true, Volume = 0.5f });
        root.AddComponent(new BlobShadow { Size = new Vector2(2.1f, 4.6f), Opacity = 0.45f });
        var hood = scene.CreateObject("HoodCamera", root);
        // Set before the mount is added, because its OnCreate stores this local position as the
        // rest point it sways around.
        hood.Transform.LocalPosition = new Vector3(0, 1.22f, 0.55f);
        hood.AddComponent(new HoodCameraMount());
        var wheelCam = scene.CreateObject("WheelCamera", root);
        // At x = 1.02 the view lies 0.12 m outside the body's side, behind the front wheel.
        wheelCam.Transform.LocalPosition = new Vector3(1.02f, 0.42f, 0.55f);
        wheelCam.AddComponent(new WheelCameraMount());

        CarLooks.Dress(root, look, body, accent);
        return root;
    }
}
