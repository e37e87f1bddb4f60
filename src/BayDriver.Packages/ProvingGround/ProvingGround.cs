using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.ProvingGround;

/// <summary>
/// A test lot for driving by hand and for the tests: flat asphalt inside walls, a car carrier
/// with its lower ramp down and a marked slot on its lower deck, a car to drive up onto it, a
/// second truck to park in a marked bay, trigger volumes that log their reports, on-screen
/// driving controls and a chase camera. Each vehicle has an autopilot route to its mark.
/// </summary>
public static class ProvingGround
{
    public const string SceneName = "Proving Ground";

    /// <summary>Lot half-size, metres (walls stand on its edges).</summary>
    public const float HalfSize = 60f;

    public static readonly Vector3 CarrierPosition = new(0, 0, 20);
    public static readonly Vector3 CarStart = new(-8, 0, -10);
    public static readonly Vector3 TruckStart = new(26, 0, -32);
    public static readonly Vector3 TruckBay = new(34, 0, 22);

    /// <summary>Adds the proving ground to the engine's scenes (not part of the game's order).</summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var asphalt = Color.FromHex("#5b6066");
        var line = Color.FromHex("#f2f2f2");
        var yellow = Color.FromHex("#f5c542");

        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(HalfSize * 2 + 40, 1, HalfSize * 2 + 40) });
        Shape.Add(ground, ShapeKind.Plane, new Vector3(HalfSize * 2 + 40, 1, HalfSize * 2 + 40), Color.FromHex("#7fb069"), new Vector3(0, 0.5f, 0), isStatic: true);
        Shape.Add(ground, ShapeKind.Plane, new Vector3(HalfSize * 2, 1, HalfSize * 2), asphalt, new Vector3(0, 0.505f, 0), isStatic: true);
        for (int i = -5; i <= 5; i++)
            Shape.Add(ground, ShapeKind.Plane, new Vector3(0.15f, 1, 6), line, new Vector3(-20, 0.51f, i * 10f), isStatic: true);

        var wallColor = Color.FromHex("#c9c2b4");
        Wall(scene, "Wall North", new Vector3(0, 0.75f, HalfSize), new Vector3(HalfSize * 2, 1.5f, 0.6f), wallColor);
        Wall(scene, "Wall South", new Vector3(0, 0.75f, -HalfSize), new Vector3(HalfSize * 2, 1.5f, 0.6f), wallColor);
        Wall(scene, "Wall East", new Vector3(HalfSize, 0.75f, 0), new Vector3(0.6f, 1.5f, HalfSize * 2), wallColor);
        Wall(scene, "Wall West", new Vector3(-HalfSize, 0.75f, 0), new Vector3(0.6f, 1.5f, HalfSize * 2), wallColor);
        Wall(scene, "Crash Wall", new Vector3(-35, 0.75f, -20), new Vector3(8, 1.5f, 0.6f), Color.FromHex("#d9534f"));

        // The carrier, lower ramp down, with a slot marked on its lower deck.
        var carrier = VehicleFactory.BuildTruck(scene, 0, CarrierPosition, 0f, playerDriven: false, ramps: TruckRamps.Lower);
        var slot = TruckLayout.LowerDeckSlot(0);
        var deckBay = scene.CreateObject("Deck Bay", carrier);
        deckBay.Transform.LocalPosition = slot + new Vector3(0, 0.6f, 0);
        deckBay.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 1.2f, 4.6f), IsTrigger = true });
        deckBay.AddComponent(new TriggerLogger());
        BayLines(carrier, slot + new Vector3(0, 0.01f, 0), 2.3f, 4.5f, yellow);

        // The car to load.
        var car = VehicleFactory.BuildCar(scene, 0, CarStart, 0f);
        var carController = car.GetComponent<VehicleController>()!;
        carController.CanControl = true;
        var carTarget = TruckLayout.ToWorld(carrier, slot);
        var carRoute = AutopilotRoute.Create(scene, car, carTarget, 0f, "Car Route");
        float rampFootZ = TruckLayout.RampFoot(TruckRamps.Lower).Z;
        carRoute.ApproachLength = slot.Z - (rampFootZ - 7f);
        carRoute.FinalSpeed = 2.5f;

        // The truck to park, and its bay.
        var truck = VehicleFactory.BuildTruck(scene, 3, TruckStart, 0f, playerDriven: true, ramps: TruckRamps.None);
        var truckController = truck.GetComponent<VehicleController>()!;
        var bay = scene.CreateObject("Truck Bay");
        bay.Transform.Position = TruckBay;
        bay.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 18f), Center = new Vector3(0, 1f, 0), IsTrigger = true });
        bay.AddComponent(new TriggerLogger());
        BayLines(bay, new Vector3(0, 0.01f, 0), 4.2f, 18.4f, yellow);
        var truckRoute = AutopilotRoute.Create(scene, truck, TruckBay, 0f, "Truck Route");
        truckRoute.ApproachLength = 28f;
        truckRoute.CruiseSpeed = 4f;
        truckRoute.FinalSpeed = 2f;

        scene.CreateObject("Director").AddComponent(new ProvingGroundDirector
        {
            Car = carController,
            Truck = truckController,
            CarRoute = carRoute,
            TruckRoute = truckRoute,
        });

        DrivingControls.Create(scene);
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = CarStart + new Vector3(0, 3, -8);
        cam.AddComponent(new Camera { FieldOfView = 60f });
        cam.AddComponent(new ProvingGroundCamera());
    }

    private static void Wall(Scene scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var w = scene.CreateObject(name);
        w.Transform.Position = position;
        w.AddComponent(new BoxCollider { Size = size });
        Shape.Add(w, ShapeKind.Box, size, color, isStatic: true);
    }

    /// <summary>A rectangle of painted lines centred on <paramref name="center"/> (local to <paramref name="owner"/>).</summary>
    private static void BayLines(SceneObject owner, Vector3 center, float width, float length, Color color)
    {
        bool still = owner.GetComponent<Rigidbody>() is null && owner.GetComponentInParent<Rigidbody>() is null;
        const float t = 0.12f;
        Shape.Add(owner, ShapeKind.Plane, new Vector3(t, 1, length), color, center + new Vector3(-width / 2, 0, 0), still).Unlit = true;
        Shape.Add(owner, ShapeKind.Plane, new Vector3(t, 1, length), color, center + new Vector3(width / 2, 0, 0), still).Unlit = true;
        Shape.Add(owner, ShapeKind.Plane, new Vector3(width, 1, t), color, center + new Vector3(0, 0, length / 2), still).Unlit = true;
        Shape.Add(owner, ShapeKind.Plane, new Vector3(width, 1, t), color, center + new Vector3(0, 0, -length / 2), still).Unlit = true;
    }
}
