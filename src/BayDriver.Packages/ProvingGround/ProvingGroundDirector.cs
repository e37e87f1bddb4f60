using System.Globalization;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.ProvingGround;

/// <summary>
/// Runs the proving ground's two tasks in turn: first the car is to be parked on the carrier's
/// lower deck, then the truck in its bay. A task is done when its vehicle stands held with its
/// origin within <see cref="Tolerance"/> of the mark for a second; the log says how close it got
/// and the player control moves on. Tab swaps the control by hand.
/// </summary>
public sealed class ProvingGroundDirector : Behaviour
{
    private float _heldFor;

    public VehicleController? Car { get; set; }
    public VehicleController? Truck { get; set; }
    public AutopilotRoute? CarRoute { get; set; }
    public AutopilotRoute? TruckRoute { get; set; }

    /// <summary>Metres between the vehicle's origin and its mark that still count as parked.</summary>
    public float Tolerance { get; set; } = 0.3f;

    /// <summary>0: the car's task, 1: the truck's, 2: both done.</summary>
    public int Stage { get; private set; }

    protected override void OnUpdate()
    {
        if (Car is null || Truck is null || CarRoute is null || TruckRoute is null) return;
        if (Input.GetKeyDown(Key.Tab))
        {
            bool toTruck = Car.CanControl;
            Car.CanControl = !toTruck;
            Truck.CanControl = toTruck;
        }
        if (Stage >= 2) return;
        var (vehicle, route, next, what) = Stage == 0
            ? (Car, CarRoute, Truck, "car parked on the carrier's deck")
            : (Truck, TruckRoute, null, "truck parked in its bay");
        float error = System.Numerics.Vector3.Distance(vehicle.Transform.Position, route.TargetPosition);
        _heldFor = vehicle.IsHeld && error <= Tolerance ? _heldFor + Time.DeltaTime : 0f;
        if (_heldFor < 1f) return;
        _heldFor = 0f;
        Log.Info($"Proving Ground: {what}, {error.ToString("0.000", CultureInfo.InvariantCulture)} m from its mark at {Time.Time.ToString("0.0", CultureInfo.InvariantCulture)} s");
        Stage++;
        vehicle.CanControl = false;
        if (next is not null) next.CanControl = true;
        else Log.Info("Proving Ground: done");
    }
}
