/*
 * Builds three scenes in code for the window tests and ties each to a name through Register. The
 * basic scene puts a few objects at fixed places in plain colours; the mounted scene runs the
 * basic builder first and then moves its camera onto a body. The demo scene fills a lot with loops
 * of shapes, using AddCar for its cars and BuildHud for its interface, which in turn places most
 * widgets through Add. The builders keep no state between calls: they write to the scene they are
 * given and share only the two position fields.
 */
using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Desktop.Tests;

/// <summary>Scenes built by the window tests: a small checked one, and a busy demo for looks and speed.</summary>
public static class WindowTestScenes
{
    public const string Basic = "Window Test";
    public const string Demo = "Window Demo";
    public const string Mounted = "Window Test Mounted";

    /// <summary>
    /// BuildMounted derives its body's drawn position from this same value, so changing it moves
    /// the view of both scenes together.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 2.6f, -5.5f);
    /// <summary>
    /// The red box is 1.6 high, so a centre at 0.8 rests it on the ground at y = 0. The camera also
    /// aims here, which keeps the box in the middle of the view.
    /// </summary>
    public static readonly Vector3 BoxCentre = new(0, 0.8f, 0);

    /// <summary>
    /// Must run before a scene is loaded by one of these names, since this is where a name gets its
    /// builder.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Basic, BuildBasic);
        engine.Scenes.Register(Demo, BuildDemo);
        engine.Scenes.Register(Mounted, BuildMounted);
    }

    /// <summary>The basic scene seen through a camera mounted on a body: the object stands far off, the body draws it at the usual place.</summary>
    private static void BuildMounted(Scene scene)
    {
        BuildBasic(scene);
        var cam = scene.Find("Camera")!;
        // The world rotation is read before the camera gets a parent, because SetParent with
        // keepWorldPose false does not preserve it.
        var look = cam.Transform.Rotation;
        var vehicle = scene.CreateObject("Camera Vehicle");
        vehicle.Transform.Position = new Vector3(0, 0, -400);
        // The body is drawn one unit below the usual camera position, at (0, 1.6, -5.5), and the
        // camera sits one unit above the body, so the drawn view comes out at (0, 2.6, -5.5).
        // Taken from the object's own pose, the camera would be at (0, 1, -400), so a renderer
        // that ignores the drawn pose shows a clearly different picture.
        vehicle.AddComponent(new WindowTestBody { DrawnPosition = CameraPosition - new Vector3(0, 1, 0), DrawnRotation = Quaternion.Identity });
        cam.SetParent(vehicle, keepWorldPose: false);
        cam.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The body is drawn unrotated, so the saved world rotation can serve unchanged as the
        // local one.
        cam.Transform.LocalRotation = look;
    }

    /// <summary>
    /// A red box straight ahead on a grey ground; a blue box whose body draws it to the left of
    /// the red one (its object stands far away); a white panel with a black label; a half-filled
    /// radial gauge; a button named "GoButton".
    /// </summary>
    private static void BuildBasic(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(BoxCentre);
        cam.AddComponent(new EngineCamera { FieldOfView = 60f });

        var ground = scene.CreateObject("Ground");
        Shape.Add(ground, ShapeKind.Plane, new Vector3(80, 0, 80), new Color(0.55f, 0.55f, 0.55f), isStatic: true);

        var box = scene.CreateObject("Red Box");
        box.Transform.Position = BoxCentre;
        Shape.Add(box, ShapeKind.Box, new Vector3(1.6f, 1.6f, 1.6f), new Color(0.85f, 0.1f, 0.08f));

        var moved = scene.CreateObject("Blue Box");
        moved.Transform.Position = new Vector3(300, 0.5f, 0);
        // Only the drawn pose brings this box into view: it covers x from -3.1 to -2.1, clear of
        // the red box, which starts at -0.8. Drawn at its object's pose it would be 300 units off
        // to the side.
        moved.AddComponent(new WindowTestBody { DrawnPosition = new Vector3(-2.6f, 0.5f, 0) });
        Shape.Add(moved, ShapeKind.Box, new Vector3(1, 1, 1), new Color(0.1f, 0.25f, 0.9f));

        var canvas = scene.CreateObject("Canvas");
        var panel = scene.CreateObject("Title Panel", canvas);
        panel.AddComponent(new Panel { Color = Color.White, CornerRadius = 16 }).Place(new Vector2(0, 0), new Vector2(24, 24), new Vector2(420, 90));
        var title = scene.CreateObject("Title", panel);
        title.AddComponent(new Label { Text = "BAYDRIVER", FontSize = 52, Color = Color.Black, Shadow = false }).Stretch();

        var gauge = scene.CreateObject("Gauge", canvas);
        // Anchor (1, 1) with a negative offset leaves the gauge 40 in from the right and bottom
        // edges. At a fill of 0.5, both the fill colour and the track colour have a half to show.
        gauge.AddComponent(new Image
        {
            Color = new Color(0.15f, 0.8f, 0.3f),
            TrackColor = new Color(0.12f, 0.12f, 0.16f),
            FillStyle = FillStyle.Radial,
            FillAmount = 0.5f,
        }).Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(180, 180));

        var go = scene.CreateObject("GoButton", canvas);
        go.AddComponent(new Button { Text = "Go" }).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(220, 64));

        scene.CreateObject("Keys").AddComponent(new WindowTestKeyRecorder());
    }

    /// <summary>A parking lot: static bays, lamps and trees, a truck with a ramp, moving cars with shadows, a full HUD.</summary>
    private static void BuildDemo(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(-14, 16, -22);
        cam.Transform.LookAt(new Vector3(2, 0, 6));
        cam.AddComponent(new EngineCamera { FieldOfView = 55f });

        var world = scene.CreateObject("World");
        Shape.Add(world, ShapeKind.Plane, new Vector3(400, 0, 400), Color.FromHex("#7cb860"), new Vector3(0, -0.05f, 0), isStatic: true);
        // The slab is 0.1 thick and centred at -0.05, so its top is at y = 0, where the cars
        // stand. The grass plane lies 0.05 below that top, which keeps the two surfaces from
        // flickering through each other.
        Shape.Add(world, ShapeKind.Box, new Vector3(60, 0.1f, 50), Color.FromHex("#4a4d55"), new Vector3(0, -0.05f, 5), isStatic: true);
        // Fourteen lines, 3.2 apart from x = -21 to 20.6, bound thirteen bays in each of two rows.
        // Each line's top is at 0.015, just above the asphalt.
        for (int i = 0; i < 14; i++)
        {
            var line = Shape.Add(world, ShapeKind.Box, new Vector3(0.15f, 0.02f, 5f), Color.White, new Vector3(-21 + i * 3.2f, 0.005f, 16), isStatic: true);
            line.Unlit = true;
            var line2 = Shape.Add(world, ShapeKind.Box, new Vector3(0.15f, 0.02f, 5f), Color.White, new Vector3(-21 + i * 3.2f, 0.005f, -6), isStatic: true);
            line2.Unlit = true;
        }
        string[] carColors = ["#e8524a", "#3f7be0", "#f2c230", "#3fb8b0", "#e8e8ee", "#50a860", "#ff8c2a", "#2b2d33"];
        for (int i = 0; i < 26; i++)
        {
            bool top = i < 13;
            // The first bay centre, -19.4, is half a spacing past the first line at -21. Indexes 0
            // to 12 fill the row at z = 16 and 13 to 25 the row at z = -6; the yaw of 180 or 0
            // turns both rows' fronts towards the lane between them.
            var pos = new Vector3(-19.4f + (i % 13) * 3.2f, 0, top ? 16 : -6);
            // Since 7 and 5 share no factor, this skips exactly the multiples of 5: bays 0, 5, 10,
            // 15, 20 and 25 stay empty and 20 cars are parked.
            if ((i * 7) % 5 == 0) continue;
            AddCar(scene, $"Parked {i}", pos, top ? 180 : 0, Color.FromHex(carColors[i % carColors.Length]), isStatic: true);
        }
        for (int i = 0; i < 22; i++)
        {
            float a = i * 360f / 22;
            // The trees stand on an ellipse round the middle of the lot (0, 0, 5), reaching 40
            // along x and 36 along z, about 16.4 degrees apart.
            var p = new Vector3(MathF.Sin(a * Rotations.Deg2Rad) * 40, 0, 5 + MathF.Cos(a * Rotations.Deg2Rad) * 36);
            var tree = scene.CreateObject($"Tree {i}");
            tree.Transform.Position = p;
            Shape.Add(tree, ShapeKind.Cylinder, new Vector3(0.5f, 2, 0.5f), Color.FromHex("#6b4a2f"), new Vector3(0, 1, 0), isStatic: true);
            // The cone spans y from 1.7 to 6.7 and so overlaps the top of the 2-high trunk,
            // leaving no gap.
            Shape.Add(tree, ShapeKind.Cone, new Vector3(3, 5, 3), Color.FromHex("#2f6a3a"), new Vector3(0, 4.2f, 0), isStatic: true);
        }
        for (int i = 0; i < 6; i++)
        {
            var lamp = scene.CreateObject($"Lamp {i}");
            lamp.Transform.Position = new Vector3(-18 + i * 7.2f, 0, 5);
            Shape.Add(lamp, ShapeKind.Cylinder, new Vector3(0.25f, 7, 0.25f), Color.FromHex("#3a3d44"), new Vector3(0, 3.5f, 0), isStatic: true);
            Shape.Add(lamp, ShapeKind.Box, new Vector3(1.6f, 0.2f, 0.4f), Color.FromHex("#3a3d44"), new Vector3(0.6f, 7, 0), isStatic: true);
            Shape.Add(lamp, ShapeKind.Sphere, new Vector3(0.5f, 0.5f, 0.5f), Color.FromHex("#fff6c0"), new Vector3(1.2f, 6.8f, 0), isStatic: true).Unlit = true;
        }
        var truck = scene.CreateObject("Truck");
        truck.Transform.Position = new Vector3(14, 0, 28);
        truck.Transform.Rotation = Rotations.FromEuler(0, -70, 0);
        Shape.Add(truck, ShapeKind.Box, new Vector3(2.6f, 0.4f, 14), Color.FromHex("#9aa0aa"), new Vector3(0, 1.4f, 0), isStatic: true);
        Shape.Add(truck, ShapeKind.Box, new Vector3(2.8f, 3, 2.6f), Color.FromHex("#c0392b"), new Vector3(0, 2.1f, 8.2f), isStatic: true);
        Shape.Add(truck, ShapeKind.Box, new Vector3(2.5f, 1, 0.1f), Color.FromHex("#263042"), new Vector3(0, 3f, 9.5f), isStatic: true);
        // The ramp is 1.6 high, level with the top of the deck (1.4 + 0.2), and its near end at z
        // = -6.9 reaches just inside the deck's end at -7.
        Shape.Add(truck, ShapeKind.Wedge, new Vector3(2.4f, 1.6f, 5), Color.FromHex("#b8bcc4"), new Vector3(0, 0.8f, -9.4f), isStatic: true)
            .LocalRotation = Quaternion.Identity;
        for (int w = 0; w < 5; w++)
            foreach (float side in new[] { -1.3f, 1.3f })
            {
                var wheel = Shape.Add(truck, ShapeKind.Cylinder, new Vector3(1, 0.5f, 1), Color.FromHex("#1e1f24"), new Vector3(side, 0.5f, -4 + w * 2.8f), isStatic: true);
                // A cylinder stands along y; a quarter turn about z lays it along the axle. Its
                // radius of 0.5 equals its height above the ground, so the wheel touches it.
                wheel.LocalRotation = Rotations.FromEuler(0, 0, 90);
            }
        // The local position replaces the zero world position passed before it. Its y of 1.6 is
        // the top of the deck, and the car turns with the truck.
        AddCar(scene, "Deck Car", Vector3.Zero, 0, Color.FromHex("#3f7be0"), isStatic: true, parent: truck, local: new Vector3(0, 1.6f, -2));
        for (int i = 0; i < 5; i++)
        {
            // These cars pass isStatic false because the spinner moves them on every update; the
            // starting position given here lasts only until its first one.
            var car = AddCar(scene, $"Moving {i}", new Vector3(0, 0, 5), 0, Color.FromHex(carColors[(i * 3) % carColors.Length]), isStatic: false);
            car.AddComponent(new BlobShadow { Size = new Vector2(2.2f, 4.6f) });
            // The multiplication applies to i % 2, so the radii alternate 7, 10, 7, 10, 7.
            // Starting angles 72 degrees apart and one common speed keep the cars evenly spread.
            car.AddComponent(new WindowTestSpinner { Centre = new Vector3(0, 0, 5), Radius = 7 + i % 2 * 3, Angle = i * 72, DegreesPerSecond = 25 });
        }
        BuildHud(scene);
        scene.CreateObject("Gui").AddComponent(new WindowTestGui());
        scene.CreateObject("Music").AddComponent(new AudioSource { Clip = "music", Loop = true, PlayOnEnable = true, Volume = 0.6f });
    }

    /// <summary>
    /// Builds a car from boxes and cylinders with its wheels resting on y = 0 and its front towards
    /// +z. When local is given it wins and pos is ignored; yaw is in degrees and relative to the
    /// parent, if there is one.
    /// </summary>
    private static SceneObject AddCar(Scene scene, string name, Vector3 pos, float yaw, Color color, bool isStatic, SceneObject? parent = null, Vector3? local = null)
    {
        var car = scene.CreateObject(name, parent);
        if (local is Vector3 l) car.Transform.LocalPosition = l;
        else car.Transform.Position = pos;
        car.Transform.LocalRotation = Rotations.FromEuler(0, yaw, 0);
        Shape.Add(car, ShapeKind.Box, new Vector3(1.8f, 0.7f, 4.2f), color, new Vector3(0, 0.75f, 0), isStatic);
        Shape.Add(car, ShapeKind.Box, new Vector3(1.5f, 0.55f, 2.1f), color.Scaled(0.9f), new Vector3(0, 1.35f, -0.2f), isStatic);
        // The windscreen is centred at z = 0.86, just past the cabin's front face at 0.85, so it
        // shows instead of being buried in the cabin.
        Shape.Add(car, ShapeKind.Box, new Vector3(1.4f, 0.45f, 0.05f), Color.FromHex("#263042"), new Vector3(0, 1.33f, 0.86f), isStatic);
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            var wheel = Shape.Add(car, ShapeKind.Cylinder, new Vector3(0.7f, 0.3f, 0.7f), Color.FromHex("#1e1f24"), new Vector3(x, 0.35f, z), isStatic);
            wheel.LocalRotation = Rotations.FromEuler(0, 0, 90);
        }
        return car;
    }

    /// <summary>
    /// Lays out a HUD with fixed texts and fill amounts; nothing here updates them, so the readings
    /// stay as written.
    /// </summary>
    private static void BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("HUD");
        var panel = scene.CreateObject("Status", canvas);
        panel.AddComponent(new Panel { Color = new Color(0.1f, 0.13f, 0.17f, 0.72f), CornerRadius = 14 }).Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(380, 150));
        Add(scene, panel, new Label { Text = "Level 3 · Loading bay", FontSize = 34, Align = TextAlign.Left }, new Vector2(0, 0), new Vector2(18, 12), new Vector2(350, 44));
        Add(scene, panel, new Label { Text = "Cars loaded", FontSize = 24, Align = TextAlign.Left, Color = new Color(0.85f, 0.88f, 0.92f) }, new Vector2(0, 0), new Vector2(18, 62), new Vector2(200, 30));
        Add(scene, panel, new Label { Text = "1 / 5", FontSize = 24, Align = TextAlign.Right, Color = Color.FromHex("#f5c542") }, new Vector2(0, 0), new Vector2(230, 62), new Vector2(130, 30));
        Add(scene, panel, new Label { Text = "Time", FontSize = 24, Align = TextAlign.Left, Color = new Color(0.85f, 0.88f, 0.92f) }, new Vector2(0, 0), new Vector2(18, 94), new Vector2(200, 30));
        Add(scene, panel, new Label { Text = "01:23.4", FontSize = 24, Align = TextAlign.Right }, new Vector2(0, 0), new Vector2(230, 94), new Vector2(130, 30));
        // The width of 344 is the panel's 380 less an inset of 18 on each side.
        Add(scene, panel, new Image { Color = Color.FromHex("#f5c542"), TrackColor = new Color(1, 1, 1, 0.15f), FillStyle = FillStyle.Horizontal, FillAmount = 0.3f, CornerRadius = 3 }, new Vector2(0, 0), new Vector2(18, 132), new Vector2(344, 6));

        string[] names = ["Pause", "Restart", "Menu"];
        for (int i = 0; i < names.Length; i++)
        {
            var b = Add(scene, canvas, new Button { Text = names[i], Color = Color.FromHex("#3d4a63"), FontSize = 24, CornerRadius = 10 }, new Vector2(1, 0), new Vector2(-20, 20 + i * 58), new Vector2(150, 46));
            // Add names an object after its widget type, which would make all three "Button"; the
            // new names, such as "PauseButton", tell them apart.
            b.SceneObject.Name = names[i] + "Button";
        }
        Add(scene, canvas, new Button { Text = "Locked", Icon = "lock", Interactable = false, FontSize = 22 }, new Vector2(1, 0), new Vector2(-20, 200), new Vector2(150, 46));
        Add(scene, canvas, new Button { Icon = "camera", Color = Color.FromHex("#2d8cf0"), CornerRadius = 32 }, new Vector2(1, 1), new Vector2(-24, -110), new Vector2(64, 64));
        Add(scene, canvas, new Button { Icon = "arrow-left", Color = new Color(0.1f, 0.12f, 0.16f, 0.6f), CornerRadius = 36 }, new Vector2(0, 1), new Vector2(230, -24), new Vector2(72, 72));
        Add(scene, canvas, new Button { Icon = "arrow-right", Color = new Color(0.1f, 0.12f, 0.16f, 0.6f), CornerRadius = 36 }, new Vector2(0, 1), new Vector2(316, -24), new Vector2(72, 72));

        var dial = Add(scene, canvas, new Image { Color = Color.FromHex("#3fbf6a"), TrackColor = new Color(0.1f, 0.12f, 0.16f, 0.75f), FillStyle = FillStyle.Radial, FillAmount = 0.62f }, new Vector2(0, 1), new Vector2(24, -24), new Vector2(180, 180));
        // A corner radius of half the size turns this square into a disc. It covers the middle of
        // the 180-wide dial and leaves a ring 20 wide.
        Add(scene, dial.SceneObject, new Image { Color = new Color(0.12f, 0.14f, 0.18f, 0.95f), CornerRadius = 70 }, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        Add(scene, dial.SceneObject, new Label { Text = "23", FontSize = 48 }, new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(140, 56));
        Add(scene, dial.SceneObject, new Label { Text = "km/h", FontSize = 18, Color = new Color(0.8f, 0.83f, 0.88f) }, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(140, 24));

        var bars = scene.CreateObject("Bars", canvas);
        // The clear panel shows nothing itself; it groups the two bars so that they are placed
        // together from the bottom centre.
        bars.AddComponent(new Panel { Color = Color.Clear }).Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(420, 84));
        Add(scene, bars, new Image { Color = Color.FromHex("#e8524a"), TrackColor = new Color(0.1f, 0.12f, 0.16f, 0.75f), FillStyle = FillStyle.Horizontal, FillAmount = 0.12f, CornerRadius = 15 }, new Vector2(0, 0), Vector2.Zero, new Vector2(420, 30));
        Add(scene, bars, new Label { Text = "Damage", FontSize = 18, Align = TextAlign.Left }, new Vector2(0, 0), new Vector2(14, 0), new Vector2(200, 30));
        Add(scene, bars, new Image { Color = Color.FromHex("#4aa3e8"), TrackColor = new Color(0.1f, 0.12f, 0.16f, 0.75f), FillStyle = FillStyle.Horizontal, FillAmount = 0.68f, CornerRadius = 15 }, new Vector2(0, 0), new Vector2(0, 42), new Vector2(420, 30));
        Add(scene, bars, new Label { Text = "Fuel  68%", FontSize = 18, Align = TextAlign.Left }, new Vector2(0, 0), new Vector2(14, 42), new Vector2(200, 30));

        string[] icons = ["coin", "star", "pause", "play", "restart", "home", "check", "close", "settings"];
        // Nine icons at offsets from -200 to 200 in steps of 50 are centred on the top edge; only
        // the coin is tinted.
        for (int i = 0; i < icons.Length; i++)
            Add(scene, canvas, new Image { Icon = icons[i], Color = i == 0 ? Color.FromHex("#f5c542") : Color.White }, new Vector2(0.5f, 0), new Vector2(-200 + i * 50, 24), new Vector2(36, 36));
    }

    /// <summary>
    /// Creates a child object named after the widget's type, attaches the widget and places it.
    /// Returning the widget lets a caller reach its SceneObject, to rename it or to hang further
    /// widgets under it, as the dial does. For example, anchor (1, 0) with position (-20, 20) puts
    /// the top right corner 20 in from both edges.
    /// </summary>
    private static T Add<T>(Scene scene, SceneObject parent, T widget, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement
    {
        var obj = scene.CreateObject(typeof(T).Name, parent);
        obj.AddComponent(widget);
        // The pivot sits on the anchor, so offsets from a corner read as insets.
        widget.Place(anchor, position, size);
        return widget;
    }
}
