using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// A bay that receives one car of a row (car-to-park and loading modes). When full it counts
/// itself with its mode's controller, hands the turn from car <see cref="num"/> to the next,
/// takes the controller off car 3 at the mode's bay, and passes on to <see cref="nextParkingPoint"/>.
/// </summary>
public abstract class CarBay : ParkingBay
{
    /// <summary>The level's cars in turn order; each carries a <see cref="CarFollow"/> and a vehicle controller.</summary>
    public SceneObject[] cars = [];

    /// <summary>The bay to activate when this one is filled; none on the last bay.</summary>
    public SceneObject? nextParkingPoint;

    /// <summary>Index in <see cref="cars"/> of the car this bay receives (0 for the first bay).</summary>
    public int num;

    public Image parkingImage = null!;

    protected override Image Gauge => parkingImage;

    /// <summary>The controller whose count this bay adds to, when it is this scene's.</summary>
    protected abstract LevelController? Level { get; }

    /// <summary>The bay whose filling disables the vehicle controller of car entry 3.</summary>
    protected abstract int NumThatDisablesCar3 { get; }

    /// <summary>Passes the turn from the parked car to the next one.</summary>
    protected abstract void HandOver(SceneObject parked, SceneObject next);

    protected override void Wait()
    {
        var level = Level;
        if (level is not null) level.carNumParked++;
        Log.Info($"NUM: {num}");
        if (num + 1 < cars.Length) HandOver(cars[num], cars[num + 1]);
        if (num == NumThatDisablesCar3) cars[3].GetComponent<VehicleController>()!.Enabled = false;
        PassToNextBay(nextParkingPoint);
    }

    /// <summary>The parked car gives up the turn marker and the player's control.</summary>
    protected static void Release(SceneObject parked)
    {
        parked.GetComponent<CarFollow>()!.isFollow = false;
        parked.GetComponent<VehicleController>()!.CanControl = false;
    }
}
