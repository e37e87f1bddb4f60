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
        if (look < 0 || look >= Looks.Length)
            throw new ArgumentOutOfRangeException(nameof(look), look, $"Car looks are 0 to {Looks.Length - 1}.");
        var (name, body, accent) = Looks[look];
        var root = scene.CreateObject("Car " + name, parent);
        if (playerDriven) root.Tag = "Player";
        Place(root, position, yawDegrees);

        root.AddComponent(new Rigidbody
        {
            Mass = Mass,
            CenterOfMass = new Vector3(0, 0.45f, 0),
            InertiaTensor = BoxInertia(Mass, new Vector3(Width, 1.1f, Length)),
            Friction = 0.35f,
            LinearDamping = 0f, // air drag and rolling resistance are the wheels' own
            AngularDamping = 0.005f,
        });
        root.AddComponent(new BoxCollider { Size = new Vector3(Width, 1.1f, Length), Center = new Vector3(0, 0.85f, 0) });
        var controller = root.AddComponent(new VehicleController());
        float half = Wheelbase / 2, track = 0.78f;
        Wheel(controller, "Wheel FL", -track, half, WheelRadius, 0.24f, steers: true, driven: true, handbrake: false);
        Wheel(controller, "Wheel FR", track, half, WheelRadius, 0.24f, steers: true, driven: true, handbrake: false);
        Wheel(controller, "Wheel RL", -track, -half, WheelRadius, 0.24f, steers: false, driven: true, handbrake: true);
        Wheel(controller, "Wheel RR", track, -half, WheelRadius, 0.24f, steers: false, driven: true, handbrake: true);
        Suspend(controller.Wheels, Mass, 0f, 0.25f, 0.08f, 0.55f);

        root.AddComponent(new AudioSource { Clip = "engine", Loop = true, Volume = 0.5f });
        root.AddComponent(new BlobShadow { Size = new Vector2(2.1f, 4.6f), Opacity = 0.45f });
        var hood = scene.CreateObject("HoodCamera", root);
        hood.Transform.LocalPosition = new Vector3(0, 1.22f, 0.55f);
        hood.AddComponent(new HoodCameraMount());
        var wheelCam = scene.CreateObject("WheelCamera", root);
        wheelCam.Transform.LocalPosition = new Vector3(1.02f, 0.42f, 0.55f);
        wheelCam.AddComponent(new WheelCameraMount());

        Body(root, look, body, accent);
        return root;
    }

    /// <summary>The drawn body of each look: low-poly boxes and wedges inside the 1.8 × 1.4 × 4.2 envelope.</summary>
    private static void Body(SceneObject root, int look, Color body, Color accent)
    {
        var glassTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var rearTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        // Shared: lower body, bumpers, lights, sills.
        Box(root, new Vector3(Width, 0.46f, Length - 0.16f), body, new Vector3(0, 0.57f, 0));
        Box(root, new Vector3(Width - 0.04f, 0.16f, 0.14f), Trim, new Vector3(0, 0.4f, Length / 2 - 0.07f));
        Box(root, new Vector3(Width - 0.04f, 0.16f, 0.14f), Trim, new Vector3(0, 0.4f, -Length / 2 + 0.07f));
        Box(root, new Vector3(0.36f, 0.11f, 0.04f), HeadLight, new Vector3(-0.6f, 0.68f, Length / 2 - 0.06f), unlit: true);
        Box(root, new Vector3(0.36f, 0.11f, 0.04f), HeadLight, new Vector3(0.6f, 0.68f, Length / 2 - 0.06f), unlit: true);
        Box(root, new Vector3(0.32f, 0.1f, 0.04f), TailLight, new Vector3(-0.62f, 0.7f, -Length / 2 + 0.06f), unlit: true);
        Box(root, new Vector3(0.32f, 0.1f, 0.04f), TailLight, new Vector3(0.62f, 0.7f, -Length / 2 + 0.06f), unlit: true);
        Box(root, new Vector3(Width + 0.02f, 0.06f, 2.1f), Trim, new Vector3(0, 0.36f, 0));
        switch (look)
        {
            case 0: // sedan: cabin in the middle, boot behind
                Cabin(root, body, 2.0f, -0.2f, 0.55f);
                Part(root, ShapeKind.Box, new Vector3(1.5f, 0.04f, 0.62f), Glass, new Vector3(0, 1.07f, 0.97f), glassTilt);
                Part(root, ShapeKind.Box, new Vector3(1.5f, 0.04f, 0.55f), Glass, new Vector3(0, 1.07f, -1.35f), rearTilt);
                Box(root, new Vector3(1.2f, 0.05f, 0.5f), accent, new Vector3(0, 0.81f, 1.5f));
                break;
            case 1: // hatchback: cabin running to the back, roof spoiler
                Cabin(root, body, 2.5f, -0.65f, 0.56f);
                Part(root, ShapeKind.Box, new Vector3(1.5f, 0.04f, 0.7f), Glass, new Vector3(0, 1.06f, 0.82f), glassTilt);
                Box(root, new Vector3(1.56f, 0.06f, 0.3f), accent, new Vector3(0, 1.4f, -1.85f));
                Box(root, new Vector3(1.5f, 0.42f, 0.04f), Glass, new Vector3(0, 1.08f, -1.92f));
                break;
            case 2: // estate: long tall cabin, roof rails
                Cabin(root, body, 2.9f, -0.5f, 0.6f);
                Part(root, ShapeKind.Box, new Vector3(1.5f, 0.04f, 0.6f), Glass, new Vector3(0, 1.08f, 1.07f), glassTilt);
                Box(root, new Vector3(0.06f, 0.06f, 2.4f), accent, new Vector3(-0.68f, 1.41f, -0.5f));
                Box(root, new Vector3(0.06f, 0.06f, 2.4f), accent, new Vector3(0.68f, 1.41f, -0.5f));
                Box(root, new Vector3(1.5f, 0.44f, 0.04f), Glass, new Vector3(0, 1.1f, -1.96f));
                break;
            case 3: // coupe: low short cabin, bonnet stripes, wing
                Cabin(root, body, 1.7f, -0.45f, 0.42f);
                Part(root, ShapeKind.Box, new Vector3(1.46f, 0.04f, 0.75f), Glass, new Vector3(0, 1.0f, 0.72f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.42f));
                Box(root, new Vector3(0.22f, 0.02f, 1.5f), accent, new Vector3(-0.18f, 0.81f, 1.3f));
                Box(root, new Vector3(0.22f, 0.02f, 1.5f), accent, new Vector3(0.18f, 0.81f, 1.3f));
                Box(root, new Vector3(1.7f, 0.05f, 0.28f), accent, new Vector3(0, 1.06f, -1.9f));
                Box(root, new Vector3(0.06f, 0.22f, 0.1f), Trim, new Vector3(-0.6f, 0.92f, -1.9f));
                Box(root, new Vector3(0.06f, 0.22f, 0.1f), Trim, new Vector3(0.6f, 0.92f, -1.9f));
                break;
            default: // pickup: cab forward, open bed with side walls
                Cabin(root, body, 1.6f, 0.35f, 0.6f);
                Part(root, ShapeKind.Box, new Vector3(1.5f, 0.04f, 0.5f), Glass, new Vector3(0, 1.12f, 1.22f), glassTilt);
                Box(root, new Vector3(1.6f, 0.05f, 1.75f), Trim, new Vector3(0, 0.81f, -1.2f));
                Box(root, new Vector3(0.08f, 0.3f, 1.8f), body, new Vector3(-0.86f, 0.95f, -1.2f));
                Box(root, new Vector3(0.08f, 0.3f, 1.8f), body, new Vector3(0.86f, 0.95f, -1.2f));
                Box(root, new Vector3(1.8f, 0.3f, 0.08f), accent, new Vector3(0, 0.95f, -2.06f));
                Box(root, new Vector3(1.64f, 0.05f, 0.05f), accent, new Vector3(0, 1.41f, 0.35f));
                break;
        }
    }

    /// <summary>Cabin of a given length and centre with side windows; its roof reaches the car's full height.</summary>
    private static void Cabin(SceneObject root, Color body, float length, float centerZ, float height)
    {
        float bottom = 0.8f, top = Height;
        float glassH = Math.Min(height - 0.12f, top - bottom - 0.12f);
        Box(root, new Vector3(1.62f, top - bottom - glassH, length), body, new Vector3(0, top - (top - bottom - glassH) / 2, centerZ));
        Box(root, new Vector3(1.64f, glassH, length - 0.3f), Glass, new Vector3(0, bottom + glassH / 2, centerZ));
        Box(root, new Vector3(0.08f, glassH, 0.1f), body, new Vector3(-0.79f, bottom + glassH / 2, centerZ));
        Box(root, new Vector3(0.08f, glassH, 0.1f), body, new Vector3(0.79f, bottom + glassH / 2, centerZ));
    }
}
