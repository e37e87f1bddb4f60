using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Traffic;

/// <summary>
/// The traffic package's spawner. <see cref="Spawn"/> puts the ambient cars of its loops into the
/// scene as they load; they drive round at a steady speed as kinematic bodies (the player's
/// vehicles bump into them and cannot shove them off their road), and wait for any vehicle in
/// their way or about to cross it. Levels keep the spawner's object on the vehicle the player
/// drives; the cars are scene roots of their own and do not follow it.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    private readonly List<TrafficCar> _cars = [];
    private readonly List<VehicleController> _vehicles = [];
    private int _vehiclesVersion = -1;

    public IReadOnlyList<TrafficLoop> Loops { get; private set; } = [];

    public IReadOnlyList<TrafficCar> Cars => _cars;

    /// <summary>Builds the cars of <paramref name="loops"/>, spread evenly round each one; call while the scene is built.</summary>
    public void Spawn(IReadOnlyList<TrafficLoop> loops)
    {
        Loops = loops;
        var scene = SceneObject.Scene;
        for (int l = 0; l < loops.Count; l++)
        {
            var loop = loops[l];
            float length = loop.Length;
            for (int i = 0; i < loop.Cars; i++)
            {
                int look = loop.Looks is { Length: > 0 } looks ? looks[i % looks.Length] : (l * 3 + i * 2) % VehicleFactory.CarLookCount;
                float along = length * i / loop.Cars;
                var car = VehicleFactory.BuildCar(scene, look, loop.PointAt(along), 0f, playerDriven: false);
                car.Name = $"Traffic {l + 1}.{i + 1}";
                car.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
                var controller = car.GetComponent<VehicleController>()!;
                controller.IsComputerDriven = true;
                var driver = car.AddComponent(new TrafficCar { Loop = loop, Distance = along, Spawner = this });
                driver.PlaceAt(along);
                _cars.Add(driver);
            }
        }
    }

    /// <summary>The scene's vehicles looked up at the load, so the cars' first steps build no list.</summary>
    protected override void OnSceneReady() => _ = Vehicles;

    /// <summary>Every vehicle of the scene (shown or not), the traffic included; refreshed when the scene's objects change.</summary>
    internal List<VehicleController> Vehicles
    {
        get
        {
            if (_vehiclesVersion != Scene.VersionOf<VehicleController>())
            {
                _vehiclesVersion = Scene.VersionOf<VehicleController>();
                Scene.FindObjectsOfType(_vehicles, includeInactive: true);
            }
            return _vehicles;
        }
    }
}
