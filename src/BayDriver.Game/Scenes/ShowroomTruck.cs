using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes;

/// <summary>
/// The garage's trucks as exhibits: the real car carriers with cars on their decks, held still
/// (kinematic bodies, which the vehicle controller leaves alone) so that they follow the turning
/// pad instead of falling or driving. Nothing drives them, so their engines stay silent.
/// </summary>
public static class ShowroomTruck
{
    /// <summary>Car looks on the lower deck's slots 0 and 1 and the upper deck's slots 1 and 2.</summary>
    private static readonly (bool Upper, int Slot, int Look)[] Load = [(false, 0, 1), (false, 1, 3), (true, 1, 0), (true, 2, 4)];

    public static SceneObject Build(Scene scene, int index, Vector3 position, float yawDegrees, SceneObject? parent = null)
    {
        var truck = VehicleFactory.BuildTruck(scene, index, position, yawDegrees, playerDriven: false, TruckRamps.None, parent);
        HoldStill(truck);
        foreach (var (upper, slot, look) in Load)
        {
            var local = upper ? TruckLayout.UpperDeckSlot(slot) : TruckLayout.LowerDeckSlot(slot);
            var car = VehicleFactory.BuildCar(scene, (look + index) % VehicleFactory.CarLookCount,
                TruckLayout.ToWorld(truck, local), yawDegrees, truck, playerDriven: false);
            HoldStill(car);
        }
        return truck;
    }

    private static void HoldStill(SceneObject vehicle)
    {
        if (vehicle.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (vehicle.GetComponent<VehicleController>() is not { } controller) return;
        // The controller places the wheels only while it simulates: stand them on the ground here.
        foreach (var wheel in controller.Wheels)
            if (wheel.Visual is { } visual)
                visual.Transform.LocalPosition = new Vector3(wheel.Mount.X, wheel.Radius, wheel.Mount.Z);
    }
}
