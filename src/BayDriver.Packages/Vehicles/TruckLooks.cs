/*
 * Gives a carrier its visible body, lamps and ramp surfaces; collision shapes are made in
 * TruckBuilder, which calls Build once per truck and Ramp once per ramp. Build fetches or creates
 * a mesh for the truck's name, puts it on the root, then adds lamps as separate shapes and passes
 * the brake and reverse ones to VehicleLights. Both entry points keep finished meshes in static
 * dictionaries, each guarded by a lock on itself, so later trucks reuse them. Sizes come largely
 * from TruckLayout, in the truck's frame, which keeps what is drawn in line with what cars collide
 * with.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using static BayDriver.Packages.Vehicles.TruckLayout;
using static BayDriver.Packages.Vehicles.VehicleParts;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// The drawn car carriers: a detailed cab (cab-over or long-nosed, glass, grille, bumper, steps,
/// mirrors on arms, visor and marker lights, tanks, stacks on some), steel decks with wheel
/// tracks, posts and braces between them, a ribbed headboard, a lit rear end and steel ramps with
/// cross ribs. One mesh per carrier, shared; the lights are separate shapes for
/// <see cref="VehicleLights"/>.
/// </summary>
internal static class TruckLooks
{
    private static readonly Color Steel = Color.FromHex("#9ea6af");
    private static readonly Color DarkSteel = Color.FromHex("#5d656e");
    private static readonly Color Rib = Color.FromHex("#6f7780");
    private static readonly Color Chrome = Color.FromHex("#d9dee3");
    private static readonly Color Amber = Color.FromHex("#ffb347");
    /// <summary>
    /// Keyed by truck name alone. Colours, cab type and headboard height are baked in by the first
    /// build, so two specs sharing a name would share one look.
    /// </summary>
    private static readonly Dictionary<string, ShapeMesh> Meshes = [];
    /// <summary>
    /// Keyed by ramp height and length. Width is left out although the ribs use it, which relies on
    /// ramps being equally wide; TruckBuilder passes InnerWidth for both.
    /// </summary>
    private static readonly Dictionary<(float, float), ShapeMesh> RampMeshes = [];

    /// <summary>
    /// The headboard top is a height in the truck's frame, the same constant TruckBuilder uses for
    /// the headboard's collider. It is read only when the mesh has to be built.
    /// </summary>
    public static void Build(SceneObject root, TruckSpec truck, float headboardTop)
    {
        ShapeMesh mesh;
        // Held through the build as well as the lookup: Dictionary does not allow a write
        // alongside other access, and a second caller waits for the mesh instead of building it
        // again.
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(truck.Name, out mesh!))
            {
                mesh = BuildMesh(truck, headboardTop);
                Meshes[truck.Name] = mesh;
            }
        }
        Shape.AddMesh(root, mesh);

        var lights = new VehicleLights
        {
            BrakeOn = CarLooks.TailBright,
            BrakeOff = CarLooks.TailDim,
            ReverseOn = CarLooks.ReverseBright,
            ReverseOff = CarLooks.ReverseDim,
        };
        // Comes to -8.612. The dark rear panel's outer face is at -8.61, so lamps 0.02 thick
        // centred here stand 12 mm proud of it instead of sharing its plane.
        float rear = RearZ - 0.1f - 0.012f;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Head and amber lamps are not handed to VehicleLights; only the brake and reverse
            // shapes below go into its lists. Those start in the dim colours, which match its off
            // state.
            Light(root, new Vector3(0.42f, 0.2f, 0.02f), HeadLight, new Vector3(sx * 0.88f, 0.95f, FrontZ + 0.05f + 0.012f));
            Light(root, new Vector3(0.14f, 0.1f, 0.02f), Amber, new Vector3(sx * 1.2f, 0.95f, FrontZ + 0.05f + 0.012f));
            lights.Brake.Add(Light(root, new Vector3(0.34f, 0.14f, 0.02f), CarLooks.TailDim, new Vector3(sx * 1.05f, 0.78f, rear)));
            lights.Reverse.Add(Light(root, new Vector3(0.14f, 0.14f, 0.02f), CarLooks.ReverseDim, new Vector3(sx * 0.72f, 0.78f, rear)));
        }
        // Attached after the loop, so both lists already hold their left and right lamps when the
        // component joins the truck.
        root.AddComponent(lights);
    }

    /// <summary>Steel ramp of the given wedge size (see <see cref="ShapeKind.Wedge"/>): the wedge itself and ribs across its slope.</summary>
    public static void Ramp(SceneObject ramp, Vector3 size)
    {
        // The wedge is a shape of each ramp's own, in its exact size; only the ribs and tracks
        // come from the shared mesh.
        Shape.Add(ramp, ShapeKind.Wedge, size, Steel, Vector3.Zero);
        ShapeMesh mesh;
        lock (RampMeshes)
        {
            if (!RampMeshes.TryGetValue((size.Y, size.Z), out mesh!))
            {
                var b = new LowPolyBuilder();
                // A positive turn about x would push +z down, hence the minus sign in the tilt.
                // The lower ramp, 0.97 high and 4.2 long, gives about 13 degrees.
                float slope = MathF.Atan2(size.Y, size.Z);
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
                // Counts the gaps, not the ribs: the loop skips both ends. A length of 4.2 gives 9
                // gaps and 8 ribs, 11 gives 24 and 23, and a very short ramp still gets 2.
                int ribs = Math.Max(3, (int)(size.Z / 0.45f));
                for (int i = 1; i < ribs; i++)
                {
                    float t = i / (float)ribs;
                    // On the slope: from the tip (−z, bottom) up to the deck end (+z, top), 2 cm proud.
                    var onSlope = new Vector3(0, -size.Y / 2 + size.Y * t, -size.Z / 2 + size.Z * t);
                    // Turned with the slope so the offset is square to the surface. With a
                    // thickness of 0.03, a rib then clears the wedge by 5 mm.
                    var lift = QuaternionMath.Rotate(new Vector3(0, 0.02f, 0), tilt);
                    b.Box(onSlope + lift, new Vector3(size.X - 0.3f, 0.03f, 0.06f), tilt, Rib);
                }
                // Two darker tracks where the tyres run.
                float hyp = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
                // The ramp's local origin is the midpoint of its slope, so a track centred there
                // needs only the small lift. It stops 5 cm short of each end, and x = ±0.78 lines
                // up with the tracks on the decks.
                foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                    b.Box(QuaternionMath.Rotate(new Vector3(0, 0.008f, 0), tilt) + new Vector3(sx * 0.78f, 0, 0), new Vector3(0.5f, 0.012f, hyp - 0.1f), tilt, DarkSteel);
                mesh = b.Build($"ramp {size.Z:0.0}");
                RampMeshes[(size.Y, size.Z)] = mesh;
            }
        }
        Shape.AddMesh(ramp, mesh);
    }

    /// <summary>
    /// Lamps are shapes of their own because the mesh is shared between trucks: recolouring a lamp
    /// there would change every truck using it.
    /// </summary>
    private static Shape Light(SceneObject root, Vector3 size, Color color, Vector3 at)
    {
        var s = Shape.Add(root, ShapeKind.Box, size, color, at);
        s.Unlit = true;
        return s;
    }

    /// <summary>
    /// Runs under the lock on Meshes, on a cache miss only. Coordinates are in the truck's frame,
    /// and paired parts are mirrored by sx = ±1.
    /// </summary>
    private static ShapeMesh BuildMesh(TruckSpec truck, float headboardTop)
    {
        var b = new LowPolyBuilder();
        var cab = truck.CabColor;
        var trailer = truck.TrailerColor;
        var accent = truck.AccentColor;
        // The truck's position in TruckSpec.All picks its trim: tank colour, bumper, deflector and
        // stacks. Reordering that list therefore changes how trucks look. A spec not in the list
        // gets -1, which means dark tanks and none of the extras.
        int variant = TruckSpec.All.ToList().IndexOf(truck);
        float deckMid = (DeckFrontZ + DeckRearZ) / 2, deckLen = DeckFrontZ - DeckRearZ;
        float front = FrontZ + 0.05f;

        // Cab: a bevelled box on a sill, the windscreen and side windows standing proud of it.
        float cabRear = 5.7f, cabFront = truck.LongNose ? 7.6f : FrontZ;
        // Long-nosed: length 1.9, middle 6.65. Cab-over: 2.8 and 7.1. These equal the cab boxes in
        // TruckBuilder's hull, so change both together.
        float cabLen = cabFront - cabRear, cabMid = (cabFront + cabRear) / 2;
        b.BevelBox(new Vector3(0, 2.1f, cabMid), new Vector3(2.5f, 1.9f, cabLen), 0.18f, cab, cab.Scaled(1.08f));
        b.BevelBox(new Vector3(0, 0.95f, cabMid), new Vector3(2.46f, 0.5f, cabLen - 0.04f), 0.06f, accent);
        // Panes are centred 12 mm ahead of the cab's face and are 0.02 thick, so they sink 2 mm in
        // and never lie in one plane with it, which would flicker.
        float glassFront = cabFront + 0.012f;
        b.Box(new Vector3(0, 2.45f, glassFront), new Vector3(2.1f, 0.86f, 0.02f), Glass);
        b.Box(new Vector3(0, 1.93f, glassFront + 0.004f), new Vector3(2.2f, 0.08f, 0.02f), Trim);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(sx * 1.262f, 2.4f, cabFront - 0.6f), new Vector3(0.02f, 0.78f, 0.9f), Glass);
            // Door: a seam and a handle; a step under it.
            b.Box(new Vector3(sx * 1.256f, 1.75f, cabFront - 1.1f), new Vector3(0.012f, 1.1f, 0.03f), cab.Scaled(0.7f));
            b.Box(new Vector3(sx * 1.258f, 1.8f, cabFront - 0.95f), new Vector3(0.016f, 0.05f, 0.2f), Chrome);
            b.Box(new Vector3(sx * 1.05f, 0.45f, cabFront - 0.8f), new Vector3(0.4f, 0.06f, 0.5f), DarkSteel);
            // Mirror on its arm, ahead of the door.
            b.Box(new Vector3(sx * 1.44f, 2.3f, cabFront - 0.25f), new Vector3(0.32f, 0.04f, 0.04f), Trim);
            b.BevelBox(new Vector3(sx * 1.6f, 2.2f, cabFront - 0.25f), new Vector3(0.1f, 0.5f, 0.16f), 0.03f, Trim);
            b.Box(new Vector3(sx * 1.6f, 2.2f, cabFront - 0.164f), new Vector3(0.07f, 0.42f, 0.012f), Glass);
            // Fuel tank (or battery box) behind the front wheels.
            var tank = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            b.Box(new Vector3(sx * 1.0f, 0.7f, 5.2f), new Vector3(0.5f, 0.5f, 1.0f), tank, variant % 2 == 0 ? Chrome : DarkSteel);
            // Mudguard over the front wheel.
            b.Box(new Vector3(sx * 1.08f, 1.02f, 7.0f), new Vector3(0.42f, 0.05f, 1.1f), Trim);
        }
        // Grille with chrome bars, bumper, plate.
        if (!truck.LongNose)
        {
            // Skipped for a long nose, where the bonnet covers this part of the cab and carries a
            // grille itself.
            b.Box(new Vector3(0, 1.35f, glassFront), new Vector3(1.5f, 0.75f, 0.02f), Trim);
            for (int i = 0; i < 4; i++)
                b.Box(new Vector3(0, 1.12f + i * 0.16f, glassFront + 0.014f), new Vector3(1.4f, 0.035f, 0.012f), Chrome);
        }
        b.BevelBox(new Vector3(0, 0.72f, front - 0.08f), new Vector3(2.56f, 0.34f, 0.26f), 0.06f, variant == 4 ? Trim : DarkSteel);
        b.Box(new Vector3(0, 0.72f, front + 0.056f), new Vector3(0.52f, 0.12f, 0.012f), CarLooks.Plate);
        // Roof: visor, marker lights, a deflector on some.
        b.BevelBox(new Vector3(0, 3.1f, cabFront - 0.12f), new Vector3(2.3f, 0.1f, 0.36f), 0.04f, accent);
        // Five lights from x = -0.6 to 0.6. They are unlit triangles inside the shared mesh, so
        // they cannot be switched for a single truck.
        for (int i = -2; i <= 2; i++)
            b.Box(new Vector3(i * 0.3f, 3.18f, cabFront - 0.1f), new Vector3(0.12f, 0.06f, 0.1f), Amber, unlit: true);
        if (variant is 1 or 3 or 4)
        {
            // Rises from the cab roof at 3.05 to 3.6 toward the rear. The outward vector need not
            // be the true normal, since Tri uses only the sign of its dot product to choose the
            // winding. The next quad closes the back and the triangles close the sides.
            b.Quad(new Vector3(-1.15f, 3.05f, cabRear + 1.5f), new Vector3(1.15f, 3.05f, cabRear + 1.5f), new Vector3(1.15f, 3.6f, cabRear + 0.2f), new Vector3(-1.15f, 3.6f, cabRear + 0.2f), cab.Scaled(0.92f), new Vector3(0, 1, 0.6f));
            b.Quad(new Vector3(-1.15f, 3.05f, cabRear + 0.2f), new Vector3(1.15f, 3.05f, cabRear + 0.2f), new Vector3(1.15f, 3.6f, cabRear + 0.2f), new Vector3(-1.15f, 3.6f, cabRear + 0.2f), cab.Scaled(0.8f), -Vector3.UnitZ);
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                b.Tri(new Vector3(sx * 1.15f, 3.05f, cabRear + 1.5f), new Vector3(sx * 1.15f, 3.6f, cabRear + 0.2f), new Vector3(sx * 1.15f, 3.05f, cabRear + 0.2f), cab.Scaled(0.85f), new Vector3(sx, 0, 0));
        }
        // Index 4 gets both the deflector and the stacks, which reach 3.55, half a metre above the
        // roof.
        if (variant is 2 or 4)
        {
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Box(new Vector3(sx * 1.05f, 2.6f, cabRear - 0.12f), new Vector3(0.14f, 1.9f, 0.14f), Chrome);
            }
        }
        if (truck.LongNose)
        {
            // Bonnet ahead of the cab, its own grille front.
            b.BevelBox(new Vector3(0, 1.3f, 8.05f), new Vector3(2.3f, 1.3f, 0.9f), 0.16f, cab, cab.Scaled(1.08f));
            // The bonnet runs from 7.6, where the long-nosed cab ends, to 8.5, so its grille sits
            // just ahead of FrontZ.
            b.Box(new Vector3(0, 1.3f, 8.5f + 0.012f), new Vector3(1.4f, 0.8f, 0.02f), Trim);
            for (int i = 0; i < 4; i++)
                b.Box(new Vector3(0, 1.02f + i * 0.18f, 8.5f + 0.026f), new Vector3(1.3f, 0.035f, 0.012f), Chrome);
            b.Box(new Vector3(0, 2.0f, 8.05f), new Vector3(0.25f, 0.04f, 0.9f), accent);
        }

        // Chassis and the decks with their wheel tracks.
        b.Box(new Vector3(0, 0.7f, -0.2f), new Vector3(1.0f, 0.3f, FrontZ - RearZ - 0.8f), Trim);
        foreach (float top in (ReadOnlySpan<float>)[LowerDeckTop, UpperDeckTop])
        {
            // Same box as the deck's collider: the top is at the layout height and the thickness
            // hangs below it, 0.85 to 1.0 for the lower deck.
            b.Box(new Vector3(0, top - DeckThickness / 2, deckMid), new Vector3(Width, DeckThickness, deckLen), trailer);
            b.Box(new Vector3(0, top - DeckThickness - 0.035f, deckMid), new Vector3(Width - 0.3f, 0.06f, deckLen - 0.2f), DarkSteel);
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                b.Box(new Vector3(sx * 0.78f, top + 0.006f, deckMid), new Vector3(0.5f, 0.012f, deckLen - 0.1f), DarkSteel);
        }
        // Side rails (what the colliders are), posts and braces between the decks.
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Half the rail's thickness outside the clear width, so its inner face is at 1.2, as
            // on the collider. The collider tapers outward over its last metre at the rear; the
            // drawn rail stays straight.
            float x = sx * (InnerWidth / 2 + 0.05f);
            foreach (float top in (ReadOnlySpan<float>)[LowerDeckTop, UpperDeckTop])
            {
                b.Box(new Vector3(x, top + RailHeight / 2, deckMid), new Vector3(0.1f, RailHeight, deckLen), accent);
                b.Box(new Vector3(x, top + RailHeight + 0.03f, deckMid), new Vector3(0.16f, 0.06f, deckLen), accent.Scaled(0.8f));
            }
            float px = sx * (Width / 2 - 0.065f);
            var posts = (ReadOnlySpan<float>)[5.3f, 2.2f, -0.9f, -4.0f, -7.1f, -8.35f];
            for (int i = 0; i < posts.Length; i++)
            {
                b.Box(new Vector3(px, (LowerDeckTop + UpperDeckTop) / 2, posts[i]), new Vector3(0.1f, UpperDeckTop - LowerDeckTop - DeckThickness, 0.14f), DarkSteel);
                // Braces fill every other gap, starting from posts 0, 2 and 4.
                if (i + 1 < posts.Length && i % 2 == 0)
                {
                    // A brace from the foot of this post to the head of the next.
                    float z0 = posts[i], z1 = posts[i + 1];
                    float y0 = LowerDeckTop + RailHeight + 0.1f, y1 = UpperDeckTop - DeckThickness - 0.05f;
                    var along = new Vector3(0, y1 - y0, z1 - z0);
                    // Posts run front to rear, so along.Z is negative and the angle passes 90
                    // degrees: a rise of 0.95 over -3.1 gives about 163. A box looks the same end
                    // for end, so it still lies on the line between the two posts.
                    var brace = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(along.Y, along.Z));
                    b.Box(new Vector3(px + sx * 0.01f, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(0.07f, 0.07f, along.Length()), brace, Steel);
                }
            }
        }
        // Headboard with ribs, facing the decks.
        float hbH = headboardTop - LowerDeckTop;
        // Matches the headboard's collider box. With a top of 3.75 it is 2.75 high, and the ribs
        // sit at each fifth, 3 cm proud on the deck side.
        b.Box(new Vector3(0, LowerDeckTop + hbH / 2, DeckFrontZ + 0.05f), new Vector3(Width, hbH, 0.1f), accent);
        for (int i = 1; i < 5; i++)
            b.Box(new Vector3(0, LowerDeckTop + hbH * i / 5f, DeckFrontZ - 0.01f), new Vector3(Width - 0.2f, 0.06f, 0.04f), accent.Scaled(0.75f));
        // Rear: under-run bar, reflective chevrons, plate.
        b.BevelBox(new Vector3(0, 0.62f, RearZ - 0.02f), new Vector3(2.3f, 0.22f, 0.16f), 0.04f, DarkSteel);
        b.Box(new Vector3(0, 0.78f, RearZ - 0.1f), new Vector3(2.6f, 0.24f, 0.02f), Trim);
        // Strips from x = -1.0 to 1.0 in alternating colours. The bright ones are baked into the
        // mesh and do not follow the brakes.
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(-1.0f + i * 0.4f, 0.62f, RearZ - 0.112f), new Vector3(0.2f, 0.1f, 0.012f), i % 2 == 0 ? CarLooks.TailBright : Chrome);
        b.Box(new Vector3(0, 0.96f, RearZ - 0.125f), new Vector3(0.52f, 0.12f, 0.012f), CarLooks.Plate);
        return b.Build($"carrier {truck.Name}");
    }
}
