using System.Globalization;
using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;
using BayDriver.Game.Scoring;
using BayDriver.Game.Screens;
using BayDriver.Game.Settings;
using BayDriver.Packages.Traffic;
using BayDriver.Packages.Vehicles;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Turns a level record into a level scene. What every mode shares is built here: the ground and
/// scenery, the five selectable trucks, the chase camera rig, the HUD with the countdown, what is
/// left to park and a gauge per bay, the pause and loading panels, music, the driving controls,
/// the traffic spawner, the guidance arrows with their checkpoint pointers, the autopilot routes
/// and the Escape key. Each mode adds its controller, vehicles, bays and camera component.
/// The record is checked before anything is made; a fault throws <see cref="LevelRecordException"/>.
/// </summary>
public abstract class LevelBuilder
{
    /// <summary>The selectable trucks, in garage order ("SlectedVehicle" 1..5).</summary>
    public static int TruckCount => VehicleFactory.TruckCount;

    /// <summary>Longest countdown a level may have, seconds.</summary>
    public const float MaxTimeAllowance = 3600f;

    protected LevelBuilder(LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Record = record;
    }

    public LevelRecord Record { get; }

    public abstract LevelMode Mode { get; }

    /// <summary>Distance from the bay's centre within which its gauge fills (the mode's bay component).</summary>
    protected abstract float BayThreshold { get; }

    /// <summary>HUD caption of what is left to park.</summary>
    protected abstract string CountCaption { get; }

    /// <summary>Checks the record; throws <see cref="LevelRecordException"/> on the first fault.</summary>
    public void Validate()
    {
        var check = new RecordCheck(Record);
        CheckCommon(check);
        CheckMode(check);
    }

    /// <summary>The scene builder: checks the record, then builds the level into <paramref name="scene"/>.</summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Validate();
        var level = CreateController();
        level.levelTime = Record.TimeAllowance;
        var s = new LevelScene(scene, Record, level);

        LevelSet.Build(s);
        s.Trucks = BuildTrucks(s);
        s.Cars = BuildCars(s);
        s.CameraRig = CameraRig(scene, Places.Sky(Record.Place));
        AddCamera(s);
        // Added after the rig's own component, so it moves the camera after the rig has.
        if (Record.Bays.Length > 0) s.CameraRig.AddComponent(new OpeningShot { goal = s.WorldPosition(Record.Bays[0].Place) });
        if (Record.FixedCamera is { } post) FixedCameraPost(s, post);

        var click = scene.CreateObject("Click").AddComponent(new AudioSource { Clip = "click", Length = 0.12f });
        Action Clicked(Action operation) => () =>
        {
            level.ButtonClick(click);
            operation();
        };
        var hud = LevelHud.Build(s, Record.Bays.Length, CountCaption, Clicked(level.Pause_Fun));
        s.Bays = BuildBays(s, hud.Gauges);
        foreach (var bay in s.Bays) bay.Tag = Tags.CheckPoint;
        Routes(s);

        var music = scene.CreateObject("music").AddComponent(new AudioSource { Clip = "music", Loop = true, Volume = 0.45f, Channel = AudioChannel.Music });
        var spawner = scene.CreateObject("TrafficSpawner");
        spawner.AddComponent<TrafficSpawner>().Spawn(TrafficLoops());
        var controls = DrivingControls.Create(scene, hud.Root, "rcc");

        var hudObj = hud.Root;
        hudObj.AddComponent(new CarsLeftLabel { label = hud.CarsLeft, level = level, total = Record.Bays.Length, truckBay = Mode == LevelMode.TruckToPark ? s.Bays[0] : null });
        hudObj.AddComponent(new CountdownBar { bar = hud.TimeBar, timeText = hud.TimeText, level = level });
        var driven = Controllers(Mode == LevelMode.TruckToPark ? s.Trucks : s.Cars);
        foreach (var gauge in hud.Gauges) gauge.SceneObject.GetComponent<GaugePercent>()!.vehicles = driven;
        hudObj.AddComponent(new SpeedLabel { label = hud.Speed, vehicles = Controllers(Mode == LevelMode.TruckToPark ? s.Trucks : s.Cars) });
        var pauseButton = hudObj.Find("Pause_Fun")!;
        // Arrows drive here: only the pause panel's buttons take the keyboard focus.
        pauseButton.GetComponent<Button>()!.Focusable = false;
        foreach (var b in controls.SceneObject.GetComponentsInChildren<Button>()) b.Focusable = false;
        pauseButton.AddComponent(new HideWhenLevelOver { level = level });

        var pause = LevelHud.PausePanel(scene, Clicked(level.Resume_Fun), Clicked(level.Restart_Fun), Clicked(level.Menu_Fun));
        // A medium rectangle shows while the game is paused.
        pause.AddComponent<BayDriver.Game.Ads.ShowHideRectangleAds>();
        var settings = SettingsPanel.Build(scene, Clicked);
        SettingsPanel.AddToPause(pause, settings, Clicked);
        var loading = UiKit.LoadingPanel(scene);
        var resumeButton = pause.FindDeep("Resume_Fun")!.GetComponent<Button>()!;
        scene.CreateObject("EscapeKey").AddComponent(new EscapeKey
        {
            targets = [.. SettingsPanel.BackButtons(settings), resumeButton, pauseButton.GetComponent<Button>()!],
            Loading = loading,
        });
        scene.CreateObject("PauseKey").AddComponent(new PauseKey { resume = resumeButton, pause = pauseButton.GetComponent<Button>()!, settings = settings.Panel, Loading = loading });
        controls.SceneObject.AddComponent(new ControlsDrawing());

        level.itsSpawner = spawner;
        level.rcc = controls.SceneObject;
        level.timeText = hud.TimeText;
        level.audio = music;
        level.b_audio = click;
        level.car = s.Trucks;
        level.pausepannel = pause;
        level.Loading = loading;
        WireController(s);
        scene.CreateObject("GameManager").AddComponent(level);
        RunJudge.AddTo(scene, level, Record.Name, Record.StarTime, Record.TimeAllowance, s.Bays, s.Cars, s.Trucks,
            Mode == LevelMode.TruckToPark ? StarRules.TruckParkDistance : StarRules.CarParkDistance);
        Aids.DrivingAids.AddTo(s, hud.Root, level, truckDriven: Mode == LevelMode.TruckToPark);
    }

    /// <summary>The record's traffic as the traffic package's loops, on the ground.</summary>
    private TrafficLoop[] TrafficLoops()
    {
        var loops = new TrafficLoop[Record.Traffic.Length];
        for (int i = 0; i < loops.Length; i++)
        {
            var entry = Record.Traffic[i];
            loops[i] = new TrafficLoop([.. entry.Corners.Select(c => new Vector3(c.X, 0, c.Y))], entry.Cars, entry.Speed);
        }
        return loops;
    }

    /// <summary>The mode's level controller, its fields still empty.</summary>
    private protected abstract LevelController CreateController();

    /// <summary>The five selectable trucks in garage order, hidden.</summary>
    private protected abstract SceneObject[] BuildTrucks(LevelScene s);

    /// <summary>The cars to drive, in turn order (none in the truck mode).</summary>
    private protected virtual SceneObject[] BuildCars(LevelScene s) => [];

    /// <summary>The mode's chase camera component on <see cref="LevelScene.CameraRig"/>.</summary>
    private protected abstract void AddCamera(LevelScene s);

    /// <summary>The bay objects in filling order, each with its trigger volume and the gauge given.</summary>
    private protected abstract SceneObject[] BuildBays(LevelScene s, Image[] gauges);

    /// <summary>The mode's own controller fields.</summary>
    private protected virtual void WireController(LevelScene s) { }

    /// <summary>The mode's own checks.</summary>
    private protected abstract void CheckMode(RecordCheck check);

    private void CheckCommon(RecordCheck check)
    {
        var r = Record;
        check.That(!string.IsNullOrWhiteSpace(r.Name), "Name", "must name the scene (\"lvl \" and the level number)");
        check.That(r.Name.StartsWith(SceneFlow.LevelScenePrefix, StringComparison.Ordinal)
            && int.TryParse(r.Name.AsSpan(SceneFlow.LevelScenePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n >= 1 && n <= LevelCatalog.LevelCount && SceneFlow.LevelScene(n) == r.Name,
            "Name", $"must be \"lvl \" followed by a level number from 1 to {LevelCatalog.LevelCount}, not \"{r.Name}\"");
        check.That(!string.IsNullOrWhiteSpace(r.Title), "Title", "must say the task for the HUD");
        check.That(r.Mode == Mode, "Mode", $"is {r.Mode}, but this builder makes {Mode} levels");
        check.Positive(r.TimeAllowance, "TimeAllowance");
        check.That(r.TimeAllowance <= MaxTimeAllowance && r.TimeAllowance == MathF.Floor(r.TimeAllowance),
            "TimeAllowance", $"must be whole seconds up to {RecordCheck.Show(MaxTimeAllowance)}, not {RecordCheck.Show(r.TimeAllowance)}");
        check.Spot(r.TruckPose, "TruckPose", onTruck: false);

        bool truckFrame = Mode != LevelMode.TruckToPark;
        for (int i = 0; i < r.Bays.Length; i++)
        {
            string f = $"Bays[{i}]";
            var bay = r.Bays[i] ?? throw check.Fault(f, "is missing");
            check.Spot(bay.Place, f + ".Place", truckFrame);
            check.Positive(bay.Size, f + ".Size");
        }
        for (int i = 0; i < r.Routes.Length; i++)
        {
            string f = $"Routes[{i}]";
            var route = r.Routes[i] ?? throw check.Fault(f, "is missing");
            for (int k = 0; k < route.Via.Length; k++)
            {
                check.Finite(route.Via[k].Position, $"{f}.Via[{k}].Position");
                check.NotNegative(route.Via[k].SpeedLimit, $"{f}.Via[{k}].SpeedLimit");
                check.That(!route.Via[k].OnTruck || truckFrame, $"{f}.Via[{k}]", "cannot be on the truck: the truck moves in this mode");
            }
            check.Spot(route.Target, f + ".Target", truckFrame);
            check.NotNegative(route.Approach, f + ".Approach");
            check.NotNegative(route.FinalSpeed, f + ".FinalSpeed");
        }
        // The autopilot parks the vehicle's origin on the route's target, and the bay counts it
        // only near its centre: a route that ends elsewhere could never fill its bay.
        for (int i = 0; i < Math.Min(r.Routes.Length, r.Bays.Length); i++)
        {
            float d = Vector3.Distance(FramePosition(r.Routes[i].Target), FramePosition(r.Bays[i].Place));
            check.That(d < BayThreshold * 0.5f, $"Routes[{i}].Target",
                $"ends {RecordCheck.Show(d)} m from the centre of Bays[{i}]; it must end within {RecordCheck.Show(BayThreshold * 0.5f)} m to fill it");
        }
        for (int i = 0; i < r.CameraAngles.Length; i++)
        {
            string f = $"CameraAngles[{i}]";
            var volume = r.CameraAngles[i] ?? throw check.Fault(f, "is missing");
            check.Spot(volume.Center, f + ".Center", truckFrame);
            check.Positive(volume.Size, f + ".Size");
        }
        for (int i = 0; i < r.Scenery.Length; i++)
        {
            string f = $"Scenery[{i}]";
            var prop = r.Scenery[i] ?? throw check.Fault(f, "is missing");
            check.Spot(prop.Place, f + ".Place", truckFrame);
            check.That(Enum.IsDefined(prop.Kind), f + ".Kind", $"is not a kind of set piece ({(int)prop.Kind})");
            if (prop.Kind is PropKind.Container or PropKind.Crate or PropKind.Barrier or PropKind.Shed)
                check.Positive(prop.Size, f + ".Size");
            else if (prop.Kind is PropKind.Pavement or PropKind.Stripe or PropKind.ParkingSpace)
                check.Positive(new Vector2(prop.Size.X, prop.Size.Z), f + ".Size");
        }
        CheckPlace(check);
        var checkpoint = r.Checkpoint ?? throw check.Fault("Checkpoint", "is missing");
        check.Positive(checkpoint.CarHeight, "Checkpoint.CarHeight");
        check.Positive(checkpoint.TruckHeight, "Checkpoint.TruckHeight");
        if (r.FixedCamera is { } post) check.Spot(post, "FixedCamera", truckFrame);
        var camera = r.Camera ?? throw check.Fault("Camera", "is missing");
        if (camera.Distance is { } distance) check.Positive(distance, "Camera.Distance");
        if (camera.Height is { } height) check.Positive(height, "Camera.Height");
    }

    /// <summary>Clear room kept between traffic and a bay or the standing carrier, metres (a car's half width and some).</summary>
    private const float TrafficClearance = 1.6f;

    /// <summary>The yard closes in everything the level is played on, and traffic keeps clear of the bays and the carrier.</summary>
    private void CheckPlace(RecordCheck check)
    {
        var r = Record;
        var place = r.Place ?? throw check.Fault("Place", "is missing");
        check.That(Enum.IsDefined(place.Kind), "Place.Kind", $"is not a place ({(int)place.Kind})");
        check.That(float.IsFinite(place.Min.X + place.Min.Y + place.Max.X + place.Max.Y) && place.Max.X - place.Min.X >= 20f && place.Max.Y - place.Min.Y >= 20f,
            "Place", $"must be a yard of at least 20 × 20 m, not from {RecordCheck.Show(place.Min)} to {RecordCheck.Show(place.Max)}");
        // The truck is 17 m long: its middle stands 10 m clear of the edge, so all of it is in the yard.
        check.That(place.Contains(FramePosition(r.TruckPose), 10f), "TruckPose", $"must stand inside the yard, 10 m clear of its edge, not at {RecordCheck.Show(r.TruckPose.Position)}");
        for (int i = 0; i < r.Bays.Length; i++)
            check.That(place.Contains(FramePosition(r.Bays[i].Place), 2f), $"Bays[{i}].Place", "must lie inside the yard, 2 m clear of its edge");
        // A bay must be free to park in: no solid set piece may stand in it.
        for (int i = 0; i < r.Bays.Length; i++)
        {
            var (bay, bayHalf) = Footprint(r.Bays[i].Place, r.Bays[i].Size * 0.8f);
            for (int k = 0; k < r.Scenery.Length; k++)
            {
                if (SolidFootprint(r.Scenery[k]) is not { } size) continue;
                var (prop, propHalf) = Footprint(r.Scenery[k].Place, size);
                var gap = Vector2.Abs(prop - bay) - bayHalf - propHalf;
                check.That(gap.X >= 0f || gap.Y >= 0f, $"Scenery[{k}]", $"({r.Scenery[k].Kind}) stands in Bays[{i}]: a bay must be free to park in");
            }
        }
        for (int i = 0; i < r.Routes.Length; i++)
            foreach (var w in r.Routes[i].Via)
                check.That(place.Contains(FramePoint(w), 1.5f), $"Routes[{i}].Via", $"passes {RecordCheck.Show(FramePoint(w))}, outside the yard or within 1.5 m of its edge");
        for (int i = 0; i < r.Traffic.Length; i++)
        {
            string f = $"Traffic[{i}]";
            var loop = r.Traffic[i] ?? throw check.Fault(f, "is missing");
            check.That(loop.Corners is { Length: >= 3 }, f + ".Corners", "needs at least 3 corners to close a loop");
            check.That(loop.Cars >= 1 && loop.Cars <= 8, f + ".Cars", $"must be 1 to 8 cars, not {RecordCheck.Number(loop.Cars)}");
            check.That(loop.Speed is > 0.5f and <= 12f, f + ".Speed", $"must be above 0.5 and at most 12 m/s, not {RecordCheck.Show(loop.Speed)}");
            float length = 0f;
            for (int k = 0; k < loop.Corners.Length; k++)
            {
                var a = loop.Corners[k];
                var b = loop.Corners[(k + 1) % loop.Corners.Length];
                length += Vector2.Distance(a, b);
                check.That(place.Contains(new Vector3(a.X, 0, a.Y), 2f), $"{f}.Corners[{k}]", "must lie inside the yard, 2 m clear of its edge");
                for (int bay = 0; bay < r.Bays.Length; bay++)
                {
                    var (centre, half) = Footprint(r.Bays[bay].Place, r.Bays[bay].Size);
                    check.That(SegmentClear(a, b, centre, half + new Vector2(TrafficClearance)), $"{f}.Corners[{k}]",
                        $"runs through Bays[{bay}]: traffic must keep {RecordCheck.Show(TrafficClearance)} m clear of every bay");
                }
                if (Mode != LevelMode.TruckToPark)
                {
                    // The carrier, its ramps run out behind it.
                    var (centre, half) = Footprint(Spot.Truck(0, 0, -5.5f), new Vector2(3.6f, 28f));
                    check.That(SegmentClear(a, b, centre, half + new Vector2(TrafficClearance)), $"{f}.Corners[{k}]",
                        $"runs over the carrier or its ramps: traffic must keep {RecordCheck.Show(TrafficClearance)} m clear of them");
                }
            }
            check.That(loop.Cars * 9f <= length, f + ".Cars", $"is too many for a loop of {RecordCheck.Show(length)} m (9 m each)");
        }
    }

    /// <summary>The ground footprint (width across, length along) of a set piece that vehicles cannot pass through; null for the rest.</summary>
    private static Vector2? SolidFootprint(PropEntry prop) => prop.Kind switch
    {
        PropKind.ParkedCar => new Vector2(1.8f, 4.2f),
        PropKind.Bollard => new Vector2(0.3f, 0.3f),
        PropKind.Container or PropKind.Crate or PropKind.Barrier or PropKind.Planter or PropKind.Building or PropKind.Wall
            => new Vector2(prop.Size.X, prop.Size.Z),
        _ => null,
    };

    /// <summary>A box on the ground as its centre (x, z) and half size, grown to hold it at any heading it has (axis-aligned bound).</summary>
    private (Vector2 Centre, Vector2 Half) Footprint(Spot spot, Vector2 size)
    {
        var p = FramePosition(spot);
        float yaw = (spot.OnTruck ? spot.Yaw + Record.TruckPose.Yaw : spot.Yaw) * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(yaw)), sn = MathF.Abs(MathF.Sin(yaw));
        var half = new Vector2(size.X * c + size.Y * sn, size.X * sn + size.Y * c) / 2f;
        return (new Vector2(p.X, p.Z), half);
    }

    /// <summary>Whether the segment a–b keeps out of the box about <paramref name="centre"/> (sampled every 0.25 m).</summary>
    private static bool SegmentClear(Vector2 a, Vector2 b, Vector2 centre, Vector2 half)
    {
        int n = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.25f));
        for (int i = 0; i <= n; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)n) - centre;
            if (MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y) return false;
        }
        return true;
    }

    private Vector3 FramePoint(Waypoint w) =>
        w.OnTruck ? Record.TruckPose.Position + QuaternionMath.Rotate(w.Position, Rotations.FromEuler(0, Record.TruckPose.Yaw, 0)) : w.Position;

    /// <summary>A spot in the frame the checks compare in: the truck's frame turned into the world by the record's truck pose.</summary>
    private Vector3 FramePosition(Spot spot) =>
        spot.OnTruck
            ? Record.TruckPose.Position + QuaternionMath.Rotate(spot.Position, Rotations.FromEuler(0, Record.TruckPose.Yaw, 0))
            : spot.Position;

    /// <summary>Checks shared by the two car modes: a car per bay and per route, the looks, the two tagged ramps.</summary>
    private protected void CheckCarRow(RecordCheck check)
    {
        var r = Record;
        check.That(r.Cars.Length >= 1, "Cars", "is empty; a car level needs at least one car");
        for (int i = 0; i < r.Cars.Length; i++)
        {
            string f = $"Cars[{i}]";
            var car = r.Cars[i] ?? throw check.Fault(f, "is missing");
            check.That(car.Look >= 0 && car.Look < VehicleFactory.CarLookCount, f + ".Look",
                $"must be a car look from 0 to {VehicleFactory.CarLookCount - 1}, not {RecordCheck.Number(car.Look)}");
            check.Spot(car.Start, f + ".Start", onTruck: true);
        }
        check.Count(r.Bays.Length, r.Cars.Length, "Bays", "one bay per car");
        check.Count(r.Routes.Length, r.Cars.Length, "Routes", "one autopilot route per car");
        check.Count(r.Ramps.Length, 2, "Ramps", "the carrier's two ramps, tagged \"Up Ramp\" and \"Down Ramp\",");
        for (int i = 0; i < 2; i++)
        {
            var ramp = r.Ramps[i] ?? throw check.Fault($"Ramps[{i}]", "is missing");
            check.That(Enum.IsDefined(ramp.Deck), $"Ramps[{i}].Deck", $"is not a deck ({(int)ramp.Deck})");
        }
        check.That(r.Ramps[0].Tag != r.Ramps[1].Tag && IsRampTag(r.Ramps[0].Tag) && IsRampTag(r.Ramps[1].Tag), "Ramps",
            $"must tag one ramp \"{Tags.UpRamp}\" and the other \"{Tags.DownRamp}\", not \"{r.Ramps[0].Tag}\" and \"{r.Ramps[1].Tag}\"");
        check.That(r.Ramps[0].Deck != r.Ramps[1].Deck, "Ramps", "must name both decks' ramps, not the same one twice");
    }

    private static bool IsRampTag(string tag) => tag is Tags.UpRamp or Tags.DownRamp;

    /// <summary>The rig: the component's object, the pivot that carries the shake, the camera under it.</summary>
    private static SceneObject CameraRig(Scene scene, Color sky)
    {
        var rig = scene.CreateObject("Camera Rig");
        var pivot = scene.CreateObject("pivot", rig);
        scene.CreateObject("Main Camera", pivot).AddComponent(new EngineCamera { FieldOfView = 60f, Background = sky });
        return rig;
    }

    /// <summary>Puts the mode's chase component on the rig, with its pivot and the record's framing.</summary>
    private protected T AddRig<T, TMode>(LevelScene s, T rig) where T : ChaseCameraRig<TMode> where TMode : unmanaged, Enum
    {
        rig.pivot = s.CameraRig.Find("pivot");
        if (Record.Camera.Distance is { } distance) rig.distance = distance;
        if (Record.Camera.Height is { } height) rig.height = height;
        return s.CameraRig.AddComponent(rig);
    }

    /// <summary>A post with the fixed view's camera mount, looking at the followed vehicle while that view is on.</summary>
    private static void FixedCameraPost(LevelScene s, Spot spot)
    {
        var (position, rotation) = s.World(spot);
        var pole = s.Scene.CreateObject("Camera Post");
        pole.Transform.Position = new Vector3(position.X, 0, position.Z);
        var grey = Color.FromHex("#3b4048");
        Shape.Add(pole, ShapeKind.Cylinder, new Vector3(0.2f, position.Y, 0.2f), grey, new Vector3(0, position.Y / 2, 0), isStatic: true);
        Shape.Add(pole, ShapeKind.Box, new Vector3(0.35f, 0.3f, 0.6f), Color.FromHex("#e8e8e8"), new Vector3(0, position.Y + 0.1f, 0), isStatic: true);
        var mount = s.Scene.CreateObject("Fixed Camera");
        mount.Transform.SetPositionAndRotation(position + new Vector3(0, 0.3f, 0), rotation);
        mount.AddComponent(new FixedCameraMount());
    }

    /// <summary>One autopilot route per turn; a route without a vehicle serves whichever truck is driven.</summary>
    private static void Routes(LevelScene s)
    {
        var r = s.Record;
        for (int i = 0; i < r.Routes.Length; i++)
        {
            var entry = r.Routes[i];
            SceneObject? vehicle = i < s.Cars.Length ? s.Cars[i] : null;
            var route = AutopilotRoute.Create(s.Scene, vehicle, s.WorldPosition(entry.Target), s.WorldYaw(entry.Target), "Route " + RecordCheck.Number(i + 1));
            foreach (var w in entry.Via) route.Via(s.WorldPosition(w), w.Reverse, w.SpeedLimit);
            route.ApproachLength = entry.Approach;
            route.FinalReverse = entry.FinalReverse;
            if (entry.FinalSpeed > 0f) route.FinalSpeed = entry.FinalSpeed;
        }
    }

    /// <summary>
    /// The guidance arrow over a vehicle: a bobbing marker whose pointer turns toward the active
    /// bay, drawn as level gold chevrons over everything. The marker is what <see cref="CarFollow"/>
    /// shows and hides.
    /// </summary>
    private protected static SceneObject Arrow(SceneObject vehicle, float height)
    {
        var scene = vehicle.Scene;
        var arrow = scene.CreateObject("Arrow", vehicle);
        arrow.Transform.LocalPosition = new Vector3(0, height, 0);
        arrow.AddComponent(new Bob());
        var pointer = scene.CreateObject("Pointer", arrow);
        pointer.AddComponent(new CheckPointFollow());
        GuidanceChevron.Attach(pointer);
        return arrow;
    }

    /// <summary>The painted outline of a bay and, on the bay's own object, the glow shown while it is the active one.</summary>
    private protected static void BayLook(LevelScene s, SceneObject bay, Vector3 position, Quaternion rotation, Vector2 size, string label)
    {
        var paint = s.Scene.CreateObject("Bay Lines " + label);
        paint.Transform.SetPositionAndRotation(position, rotation);
        LevelSet.Outline(paint, size, 0.16f, Scenery.Marking);
        // The glow rides on the bay object, so it goes out with the bay.
        var inner = size - new Vector2(0.5f, 0.5f);
        float lift = 0.03f;
        var glow = new List<Shape>();
        var fill = Shape.Add(bay, ShapeKind.Box, new Vector3(inner.X, 0.01f, inner.Y), Color.FromHex("#37c871").WithAlpha(0.42f), new Vector3(0, LevelSet.PavementTop + lift, 0));
        fill.Unlit = true;
        glow.Add(fill);
        var gold = UiPalette.Gold.WithAlpha(0.95f);
        var wall = Color.FromHex("#5cf08f");
        foreach (var (at, edge) in (ReadOnlySpan<(Vector3, Vector3)>)[
            (new Vector3(-inner.X / 2, 0, 0), new Vector3(0.14f, 0.01f, inner.Y)),
            (new Vector3(inner.X / 2, 0, 0), new Vector3(0.14f, 0.01f, inner.Y)),
            (new Vector3(0, 0, inner.Y / 2), new Vector3(inner.X, 0.01f, 0.14f)),
            (new Vector3(0, 0, -inner.Y / 2), new Vector3(inner.X, 0.01f, 0.14f))])
        {
            var e = Shape.Add(bay, ShapeKind.Box, edge, gold, at + new Vector3(0, LevelSet.PavementTop + lift + 0.005f, 0));
            e.Unlit = true;
            glow.Add(e);
            // A low curtain of light standing on the edge, fainter the higher it goes.
            var thin = new Vector3(edge.X < 0.2f ? 0.02f : edge.X, 0, edge.Z < 0.2f ? 0.02f : edge.Z);
            for (int band = 0; band < 3; band++)
            {
                float h = 0.22f;
                var w = Shape.Add(bay, ShapeKind.Box, thin + new Vector3(0, h, 0), wall.WithAlpha(0.26f - band * 0.08f), at + new Vector3(0, LevelSet.PavementTop + lift + h * (band + 0.5f), 0));
                w.Unlit = true;
                glow.Add(w);
            }
        }
        bay.AddComponent(new BayGlow { shapes = [.. glow] });
    }

    /// <summary>A trigger volume over a bay: its footprint, tall enough for the vehicle standing in it.</summary>
    private protected static void BayVolume(SceneObject bay, Vector2 size, float height) =>
        bay.AddComponent(new BoxCollider { Size = new Vector3(size.X, height, size.Y), Center = new Vector3(0, height / 2, 0), IsTrigger = true });

    private protected static VehicleController[] Controllers(SceneObject[] vehicles)
    {
        var list = new VehicleController[vehicles.Length];
        for (int i = 0; i < vehicles.Length; i++) list[i] = vehicles[i].GetComponent<VehicleController>()!;
        return list;
    }

    private protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
