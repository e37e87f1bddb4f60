using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// What the two car modes share: the chosen truck stands as the carrier with both ramps tagged, a
/// row of cars with guidance arrows and start points, and a row of car bays, bay i receiving car i
/// and passing on to bay i + 1.
/// </summary>
public abstract class CarLevelBuilder : LevelBuilder
{
    private protected CarLevelBuilder(LevelRecord record) : base(record) { }

    protected override float BayThreshold => 1f;

    /// <summary>Height of a car bay's trigger volume above the bay, metres.</summary>
    private const float BayVolumeHeight = 2.6f;

    /// <summary>
    /// Side of a car bay's square trigger volume round the bay's centre, metres. A car whose
    /// origin is within the threshold always reaches into it (its body reaches at least 0.9 m from
    /// its origin every way), and a car parked off-centre and crooked in a neighbouring bay never
    /// does. A volume the size of the painted bay would catch such a neighbour: a "Player" collider
    /// far from the centre empties the gauge on every step, and the next car could never park.
    /// </summary>
    private const float BayVolumeSide = 1.2f;

    private SceneObject[] _starts = [];

    /// <summary>Whether car <paramref name="index"/> starts shown and with the player-control flag set.</summary>
    private protected abstract (bool Active, bool Control) CarStart(int index);

    /// <summary>The mode's bay component for bay <paramref name="index"/>, with its mode's own fields set.</summary>
    private protected abstract CarBay MakeBay(LevelScene s, int index);

    /// <summary>
    /// The five carriers: both ramps down, so that the controller finds both tags when it starts
    /// (it hides the upper one at once). A standing carrier is kinematic: the cars driving onto it
    /// cannot shove it, and its decks and ramps stay exactly where the bays and routes expect them.
    /// </summary>
    private protected override SceneObject[] BuildTrucks(LevelScene s)
    {
        var trucks = new SceneObject[TruckCount];
        float yaw = Record.TruckPose.Yaw;
        string lowerTag = RampTag(CarrierDeck.Lower), upperTag = RampTag(CarrierDeck.Upper);
        for (int i = 0; i < TruckCount; i++)
        {
            var truck = VehicleFactory.BuildTruck(s.Scene, i, s.TruckPosition, yaw, playerDriven: false, ramps: TruckRamps.Lower | TruckRamps.Upper);
            truck.GetComponent<Rigidbody>()!.IsKinematic = true;
            TruckLayout.LowerRamp(truck)!.Tag = lowerTag;
            TruckLayout.UpperRamp(truck)!.Tag = upperTag;
            truck.SetActive(false);
            trucks[i] = truck;
        }
        return trucks;
    }

    private string RampTag(CarrierDeck deck)
    {
        foreach (var ramp in Record.Ramps)
            if (ramp.Deck == deck) return ramp.Tag;
        throw new InvalidOperationException("checked: both decks have a ramp");
    }

    private protected override SceneObject[] BuildCars(LevelScene s)
    {
        var cars = new SceneObject[Record.Cars.Length];
        _starts = new SceneObject[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var entry = Record.Cars[i];
            var (position, rotation) = s.World(entry.Start);
            var car = VehicleFactory.BuildCar(s.Scene, entry.Look, position, s.WorldYaw(entry.Start));
            car.Name = "Car " + Number(i + 1);
            var (active, control) = CarStart(i);
            car.GetComponent<VehicleController>()!.CanControl = control;
            car.AddComponent(new CarFollow { arrow = Arrow(car, Record.Checkpoint.CarHeight) });
            if (!active) car.SetActive(false);
            cars[i] = car;
            var start = s.Scene.CreateObject("Start " + Number(i + 1));
            start.Transform.SetPositionAndRotation(position, rotation);
            _starts[i] = start;
        }
        return cars;
    }

    private protected override SceneObject[] BuildBays(LevelScene s, Image[] gauges)
    {
        var bays = new SceneObject[Record.Bays.Length];
        // Made last to first, so each bay can name the next one.
        for (int i = bays.Length - 1; i >= 0; i--)
        {
            var entry = Record.Bays[i];
            var (position, rotation) = s.World(entry.Place);
            var bay = s.Scene.CreateObject("Bay " + Number(i + 1));
            bay.Transform.SetPositionAndRotation(position, rotation);
            BayLook(s, bay, position, rotation, entry.Size, Number(i + 1));
            BayVolume(bay, new Vector2(BayVolumeSide, BayVolumeSide), BayVolumeHeight);
            var component = MakeBay(s, i);
            component.cars = s.Cars;
            component.num = i;
            component.parkingImage = gauges[i];
            component.nextParkingPoint = i + 1 < bays.Length ? bays[i + 1] : null;
            bay.AddComponent(component);
            bays[i] = bay;
        }
        return bays;
    }

    private protected override void WireController(LevelScene s)
    {
        var level = (CarLevelController)s.Controller;
        level.parkingPoints = s.Bays;
        level.otherCars = s.Cars;
        level.spawnpoints = _starts;
    }
}
