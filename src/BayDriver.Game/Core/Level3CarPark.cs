using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// A bay of the car-to-park mode: counts itself with <see cref="GameManagerCarToPark"/> when
/// full and hands the turn (and the player-control flag) from the parked car to the next one.
/// Every car of this mode is active from the start; the next car is not activated here.
/// </summary>
public class Level3CarPark : ParkingBay
{
    /// <summary>The level's cars in turn order; each carries a <see cref="CarFollow"/> and a vehicle controller.</summary>
    public SceneObject[] cars = [];

    /// <summary>The bay to activate when this one is filled; none on the last bay.</summary>
    public SceneObject? nextParkingPoint;

    /// <summary>Index in <see cref="cars"/> of the car this bay receives.</summary>
    public int num;

    public Image parkingImage = null!;

    protected override Image Gauge => parkingImage;

    protected override void Wait()
    {
        var level = ControllerHere(GameManagerCarToPark.instance);
        if (level is not null) level.carNumParked++;
        Log.Info("NUM: " + num);
        if (num + 1 < cars.Length)
        {
            cars[num].GetComponent<CarFollow>()!.isFollow = false;
            cars[num].GetComponent<VehicleController>()!.CanControl = false;
            cars[num + 1].GetComponent<CarFollow>()!.isFollow = true;
            cars[num + 1].GetComponent<VehicleController>()!.CanControl = true;
        }
        if (num == 3) cars[3].GetComponent<VehicleController>()!.Enabled = false;
        PassToNextBay(nextParkingPoint);
    }
}
