/*
 * Supplies the parts of a level in which the player drives the truck itself into a bay.
 * BuildTrucks makes one loaded, inactive truck per choice, all at the record's truck pose.
 * AddCamera and BuildBays then read them from the scene's Trucks, so that array must be filled
 * before either runs. CheckMode holds the record to what these steps rely on: one bay, one route,
 * and no cars, ramps or camera-angle volumes.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Truck-to-park levels: the chosen truck, ramps up, is driven into its one bay
/// (<see cref="TruckPark"/>); <see cref="TRUCKCAMERA"/> follows whichever truck is shown.
/// </summary>
public sealed class TruckToParkBuilder : LevelBuilder
{
    /// <summary>Height of the truck bay's trigger volume, metres.</summary>
    private const float BayVolumeHeight = 4.5f;

    public TruckToParkBuilder(LevelRecord record) : base(record) { }

    public override LevelMode Mode => LevelMode.TruckToPark;

    protected override float BayThreshold => 3f;

    protected override string CountCaption => "Trucks to park";

    private protected override LevelController CreateController() => new GameManagerTruckToPark();

    /// <summary>All five carry the player-control flag; the controller shows the chosen one.</summary>
    private protected override SceneObject[] BuildTrucks(LevelScene s)
    {
        var trucks = new SceneObject[TruckCount];
        for (int i = 0; i < TruckCount; i++)
        {
            var truck = VehicleFactory.BuildTruck(s.Scene, i, s.TruckPosition, Record.TruckPose.Yaw, playerDriven: true, ramps: TruckRamps.None);
            truck.GetComponent<VehicleController>()!.CanControl = true;
            Arrow(truck, Record.Checkpoint.TruckHeight);
            Cargo(truck, i);
            // The trucks share one position and heading, so they stay inactive until one is
            // chosen; otherwise they would stand inside each other.
            truck.SetActive(false);
            trucks[i] = truck;
        }
        return trucks;
    }

    /// <summary>Cars for show on the decks (shapes only: they add nothing to the truck's body), so it drives in loaded.</summary>
    private static void Cargo(SceneObject truck, int index)
    {
        // Slots are in the truck's own frame and the cars are its children, so the cargo moves,
        // shows and hides with the truck.
        var slots = (ReadOnlySpan<Vector3>)[TruckLayout.LowerDeckSlot(0), TruckLayout.LowerDeckSlot(1), TruckLayout.UpperDeckSlot(0), TruckLayout.UpperDeckSlot(2)];
        for (int k = 0; k < slots.Length; k++)
        {
            var car = truck.Scene.CreateObject("Cargo " + RecordCheck.Number(k + 1), truck);
            car.Transform.LocalPosition = slots[k];
            // Stepping by two from the truck's index varies the load: truck 0 takes colours 0, 2,
            // 4, 0 and truck 1 takes 1, 3, 5, 1. With six colours the fourth car repeats the first
            // one's.
            LevelSet.ShowCar(car, CargoColours[(index + k * 2) % CargoColours.Length], isStatic: false);
        }
    }

    private static readonly Color[] CargoColours =
    [
        Color.FromHex("#e5484d"), Color.FromHex("#2f80ed"), Color.FromHex("#f5b921"), Color.FromHex("#2dbb6b"), Color.FromHex("#eeeeea"), Color.FromHex("#3fb8c9"),
    ];

    private protected override void AddCamera(LevelScene s)
    {
        var trucks = new Transform[s.Trucks.Length];
        for (int i = 0; i < trucks.Length; i++) trucks[i] = s.Trucks[i].Transform;
        AddRig<TRUCKCAMERA, TRUCKCAMERA.CameraMode>(s, new TRUCKCAMERA { trucks = trucks });
    }

    private protected override SceneObject[] BuildBays(LevelScene s, Image[] gauges)
    {
        // Index 0 relies on CheckMode's demand for exactly one bay.
        var entry = Record.Bays[0];
        var (position, rotation) = s.World(entry.Place);
        var bay = s.Scene.CreateObject("Truck Bay");
        bay.Transform.SetPositionAndRotation(position, rotation);
        BayLook(s, bay, position, rotation, entry.Size, "Truck");
        BayVolume(bay, entry.Size, BayVolumeHeight);
        // The trigger gets the whole truck array, not one truck, because the choice among them is
        // not made here. The first gauge image belongs to this bay.
        bay.AddComponent(new TruckPark { truck = s.Trucks, parkingImage = gauges[0] });
        return [bay];
    }

    private protected override void CheckMode(RecordCheck check)
    {
        // The checks run in this order and the first failure throws, so a record with several
        // faults reports just the earliest.
        var r = Record;
        check.That(r.Cars.Length == 0, "Cars", "must be empty: the truck itself is driven in this mode");
        check.Count(r.Bays.Length, 1, "Bays", "the truck's one bay");
        check.Count(r.Routes.Length, 1, "Routes", "the truck's one autopilot route");
        check.That(r.Ramps.Length == 0, "Ramps", "must be empty: the truck drives with its ramps up");
        check.That(r.CameraAngles.Length == 0, "CameraAngles", "must be empty: camera-angle volumes work on the loading levels' camera only");
    }
}
