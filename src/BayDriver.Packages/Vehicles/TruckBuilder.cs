using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using static BayDriver.Packages.Vehicles.TruckLayout;
using static BayDriver.Packages.Vehicles.VehicleParts;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Builds the car carriers: a cab, a lower and an upper deck with side rails and a headboard, and
/// two rear ramps as child objects ("Lower Ramp", "Upper Ramp") that levels show and hide. The
/// cab and decks are one multi-box collider on the root object, so a bay counts the truck as one
/// collider; the ramps belong to the truck's body but are never tagged "Player".
/// </summary>
internal static class TruckBuilder
{
    public const float WheelRadius = 0.45f;
    public const float FrontAxleZ = 7.0f;
    public static readonly float[] RearAxlesZ = [-3.5f, -4.9f];
    public const float Track = 1.05f;
    public const float CenterOfMassZ = 1.0f;

    /// <summary>
    /// Top of the headboard at the decks' front: well above a car's sills on the upper deck, so
    /// a car driven on up there stops against it instead of going over the cab.
    /// </summary>
    private const float HeadboardTop = UpperDeckTop + 0.9f;

    public static SceneObject Build(Scene scene, int index, Vector3 position, float yawDegrees, bool playerDriven, TruckRamps ramps, SceneObject? parent)
    {
        if (index < 0 || index >= TruckSpec.All.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Trucks are 0 to {TruckSpec.All.Count - 1}.");
        var truckSpec = TruckSpec.All[index];
        var root = scene.CreateObject("Truck " + truckSpec.Name, parent);
        if (playerDriven) root.Tag = "Player";
        Place(root, position, yawDegrees);

        float deckMid = (DeckFrontZ + DeckRearZ) / 2, deckLen = DeckFrontZ - DeckRearZ;
        root.AddComponent(new Rigidbody
        {
            Mass = truckSpec.MassKg,
            CenterOfMass = new Vector3(0, 1.0f, CenterOfMassZ),
            InertiaTensor = BoxInertia(truckSpec.MassKg, new Vector3(Width, 3f, FrontZ - RearZ)),
            Friction = 0.4f,
            LinearDamping = 0f, // air drag and rolling resistance are the wheels' own
            AngularDamping = 0.005f,
        });
        var body = new MultiBoxCollider();
        if (truckSpec.LongNose)
        {
            body.AddBox(new Vector3(0, 1.8f, 6.65f), new Vector3(2.5f, 2.4f, 1.9f));
            body.AddBox(new Vector3(0, 1.25f, 8.0f), new Vector3(2.3f, 1.3f, 1.0f));
        }
        else
        {
            body.AddBox(new Vector3(0, 1.8f, 7.1f), new Vector3(2.5f, 2.4f, 2.8f));
        }
        body.AddBox(new Vector3(0, LowerDeckTop - DeckThickness / 2, deckMid), new Vector3(Width, DeckThickness, deckLen));
        body.AddBox(new Vector3(0, UpperDeckTop - DeckThickness / 2, deckMid), new Vector3(Width, DeckThickness, deckLen));
        body.AddBox(new Vector3(0, (LowerDeckTop + HeadboardTop) / 2, DeckFrontZ + 0.05f), new Vector3(Width, HeadboardTop - LowerDeckTop, 0.1f));
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (InnerWidth / 2 + 0.05f);
            body.AddBox(new Vector3(x, LowerDeckTop + RailHeight / 2, deckMid), new Vector3(0.1f, RailHeight, deckLen));
            body.AddBox(new Vector3(x, UpperDeckTop + RailHeight / 2, deckMid), new Vector3(0.1f, RailHeight, deckLen));
        }
        body.AddBox(new Vector3(0, 0.7f, 0), new Vector3(1.0f, 0.3f, FrontZ - RearZ - 0.4f));
        root.AddComponent(body);

        var controller = root.AddComponent(new VehicleController { Tuning = truckSpec.CreateTuning() });
        Wheel(controller, "Wheel FL", -Track, FrontAxleZ, WheelRadius, 0.34f, steers: true, driven: false, handbrake: false);
        Wheel(controller, "Wheel FR", Track, FrontAxleZ, WheelRadius, 0.34f, steers: true, driven: false, handbrake: false);
        for (int i = 0; i < RearAxlesZ.Length; i++)
        {
            Wheel(controller, $"Wheel R{i}L", -Track, RearAxlesZ[i], WheelRadius, 0.4f, steers: false, driven: true, handbrake: true);
            Wheel(controller, $"Wheel R{i}R", Track, RearAxlesZ[i], WheelRadius, 0.4f, steers: false, driven: true, handbrake: true);
        }
        Suspend(controller.Wheels, truckSpec.MassKg, CenterOfMassZ, 0.25f, 0.1f, 0.5f);

        root.AddComponent(new AudioSource { Clip = "engine", Loop = true, Volume = 0.6f });
        root.AddComponent(new BlobShadow { Size = new Vector2(Width + 0.4f, FrontZ - RearZ + 0.6f), Opacity = 0.45f });
        root.AddComponent(new VehicleCameraConfig { Distance = 16f, Height = 6f });
        var hood = scene.CreateObject("HoodCamera", root);
        hood.Transform.LocalPosition = new Vector3(0, 3.25f, FrontZ - 0.4f);
        hood.AddComponent(new HoodCameraMount());
        var wheelCam = scene.CreateObject("WheelCamera", root);
        wheelCam.Transform.LocalPosition = new Vector3(Track + 0.45f, 0.9f, FrontZ - 1.9f);
        wheelCam.AddComponent(new WheelCameraMount());

        Ramp(root, "Lower Ramp", LowerRampLength, LowerDeckTop, truckSpec, (ramps & TruckRamps.Lower) != 0);
        Ramp(root, "Upper Ramp", UpperRampLength, UpperDeckTop, truckSpec, (ramps & TruckRamps.Upper) != 0);
        TruckLooks.Build(root, truckSpec, HeadboardTop);
        return root;
    }

    private static void Ramp(SceneObject truck, string name, float length, float top, TruckSpec truckSpec, bool down)
    {
        var ramp = truck.Scene.CreateObject(name, truck);
        float h = top - RampTipLift;
        ramp.Transform.LocalPosition = new Vector3(0, RampTipLift + h / 2, DeckRearZ - length / 2);
        var size = new Vector3(InnerWidth, h, length);
        ramp.AddComponent(new WedgeCollider { Size = size });
        TruckLooks.Ramp(ramp, size);
        Curbs(ramp, h, length, truckSpec.AccentColor);
        if (!down) ramp.SetActive(false);
    }

    /// <summary>Flare of the curbs on the ground before a ramp's tip: length (m) and angle out from the ramp's line (radians).</summary>
    private const float FlareLength = 1.6f;
    private const float FlareAngle = 0.3f;

    /// <summary>
    /// Curbs along both edges of a ramp, carrying the decks' side rails down to the ground, and
    /// before its tip a short flare out to each side: a car that comes at the ramp a little off
    /// its line is turned in onto it and slides along a curb, instead of dropping a wheel over an
    /// edge and hanging there. Part of the truck's body, on a child so the wedge stays one plain
    /// collider. Frame: the ramp's (centre of the wedge; the tip at −z, on the ground below −h/2).
    /// </summary>
    private static void Curbs(SceneObject ramp, float h, float length, Color color)
    {
        var curbs = ramp.Scene.CreateObject(ramp.Name + " Curbs", ramp);
        var collider = new MultiBoxCollider();
        float slope = MathF.Atan2(h, length);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        float hyp = MathF.Sqrt(h * h + length * length);
        var alongSize = new Vector3(0.1f, RailHeight, hyp);
        var lift = Vector3.Transform(new Vector3(0, RailHeight / 2, 0), tilt);
        var flareSize = new Vector3(0.1f, RailHeight, FlareLength);
        float ground = -h / 2 - RampTipLift;
        float tipZ = -length / 2;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (InnerWidth / 2 + 0.05f);
            var along = new Vector3(x, 0, 0) + lift;
            collider.AddBox(along, alongSize, tilt);
            Part(curbs, ShapeKind.Box, alongSize, color, along, tilt);

            // From the tip's corner back and out; the box's +z runs from the outer end to the tip.
            // Its inner face ends a little inside the curb's, so what it guides in clears the
            // curb's end instead of meeting it head on.
            var dir = new Vector3(-side * MathF.Sin(FlareAngle), 0, MathF.Cos(FlareAngle));
            var flare = new Vector3(x - side * 0.06f, ground + RailHeight / 2, tipZ) - dir * (FlareLength / 2);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * FlareAngle);
            collider.AddBox(flare, flareSize, turn);
            Part(curbs, ShapeKind.Box, flareSize, color, flare, turn);
        }
        curbs.AddComponent(collider);
    }
}
