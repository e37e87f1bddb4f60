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
/// cab, decks and rails are one hull collider on the root object, so a bay counts the truck as one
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
        var body = new HullCollider();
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
        body.AddBox(new Vector3(0, 0.7f, 0), new Vector3(1.0f, 0.3f, FrontZ - RearZ - 0.4f));
        foreach (float side in new[] { -1f, 1f })
        {
            Rail(body, side, LowerDeckTop);
            Rail(body, side, UpperDeckTop);
        }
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

    /// <summary>Flare of the kerbs on the ground before a ramp's tip: length along the ramp (m) and how far out it leans per metre.</summary>
    private const float FlareLength = 1.8f;
    private const float FlareSpread = 0.32f;

    /// <summary>How long the thin, tapered start of a kerb or rail is: its inner face eases out to nothing over this length, metres.</summary>
    private const float TaperLength = 1.0f;

    /// <summary>Thickness of a kerb or rail, metres.</summary>
    private const float KerbThickness = 0.1f;

    /// <summary>
    /// The kerbs of a ramp, on a child of the ramp so they come and go with it, each side one
    /// guide without a step from the flare on the ground to the deck's headboard:
    /// <list type="bullet">
    /// <item>a flare before the ramp's tip, leaning out, that turns in a car which comes at the
    /// ramp off its line or askew;</item>
    /// <item>one kerb from the tip up the ramp and along the whole deck, a single convex piece
    /// whose inner face is one plane with the deck's rail, so there is no joint at the top of the
    /// ramp for a car's corner to catch on.</item>
    /// </list>
    /// Pieces meet only where one tapers out behind the other's face, so a car sliding along a
    /// kerb never meets an end face. Frame: the truck's, turned into the ramp's local one.
    /// </summary>
    private static void Curbs(SceneObject ramp, float h, float length, Color color)
    {
        var curbs = ramp.Scene.CreateObject(ramp.Name + " Curbs", ramp);
        var collider = new HullCollider();
        var origin = ramp.Transform.LocalPosition;
        float top = RampTipLift + h;
        float tipZ = DeckRearZ - length;
        float Surface(float z) => z <= tipZ ? 0f : z >= DeckRearZ ? top : RampTipLift + h * (z - tipZ) / length;
        float inner = InnerWidth / 2, outer = inner + KerbThickness;
        Span<Vector3> p = stackalloc Vector3[16];
        foreach (float side in new[] { -1f, 1f })
        {
            // The kerb: tip to headboard, its start tapered out behind the flare.
            float taperEnd = tipZ + TaperLength;
            int n = 0;
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(outer - 0.02f, tipZ), (outer, tipZ), (inner, taperEnd), (outer, taperEnd), (inner, DeckRearZ), (inner, DeckFrontZ)])
            {
                p[n++] = new Vector3(side * x, Surface(z), z) - origin;
                p[n++] = new Vector3(side * x, Surface(z) + RailHeight, z) - origin;
            }
            p[n++] = new Vector3(side * outer, top, DeckFrontZ) - origin;
            p[n++] = new Vector3(side * outer, top + RailHeight, DeckFrontZ) - origin;
            collider.AddHull(p[..n]);

            // The flare: on the ground before the tip, leaning out, and on up the ramp over the
            // kerb's tapered start (its inner face bends in at the tip, which is convex on the
            // kerb's side, so one hull holds it exactly).
            float farZ = tipZ - FlareLength, farX = inner + FlareLength * FlareSpread;
            n = 0;
            foreach (var (xi, z) in (ReadOnlySpan<(float, float)>)[(farX, farZ), (inner, tipZ), (inner, taperEnd + 0.2f)])
            {
                float y = Surface(z);
                p[n++] = new Vector3(side * xi, y, z) - origin;
                p[n++] = new Vector3(side * xi, y + RailHeight, z) - origin;
                p[n++] = new Vector3(side * (xi + KerbThickness), y, z) - origin;
                p[n++] = new Vector3(side * (xi + KerbThickness), y + RailHeight, z) - origin;
            }
            collider.AddHull(p[..n]);

            // What shows: the kerb along the ramp and the flare (the deck's rail is the truck's own).
            float slope = MathF.Atan2(h, length);
            float hyp = MathF.Sqrt(h * h + length * length);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
            var alongSize = new Vector3(KerbThickness, RailHeight, hyp);
            var along = new Vector3(side * (inner + KerbThickness / 2), 0, 0) + QuaternionMath.Rotate(new Vector3(0, RailHeight / 2, 0), tilt);
            Part(curbs, ShapeKind.Box, alongSize, color, along, tilt);
            float flareLen = MathF.Sqrt(FlareLength * FlareLength + (farX - inner) * (farX - inner));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.Atan(FlareSpread));
            var flareMid = new Vector3(side * ((inner + farX) / 2 + KerbThickness / 2), RailHeight / 2, (tipZ + farZ) / 2) - origin;
            Part(curbs, ShapeKind.Box, new Vector3(KerbThickness, RailHeight, flareLen), color, flareMid, turn);
        }
        curbs.AddComponent(collider);
    }

    /// <summary>
    /// A deck's side rail: the inner face runs along the deck at the rails' line, and its rear end
    /// tapers out behind that line, so a car coming up the kerb of a ramp (one plane with the rail)
    /// meets no end face where the two overlap.
    /// </summary>
    private static void Rail(HullCollider rails, float side, float deckTop)
    {
        float inner = InnerWidth / 2, outer = inner + KerbThickness;
        Span<Vector3> p = stackalloc Vector3[8];
        int n = 0;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(outer - 0.02f, DeckRearZ), (inner, DeckRearZ + TaperLength), (inner, DeckFrontZ), (outer, DeckFrontZ)])
        {
            p[n++] = new Vector3(side * x, deckTop, z);
            p[n++] = new Vector3(side * x, deckTop + RailHeight, z);
        }
        rails.AddHull(p[..n]);
    }
}
