using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Camera;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// A car bay of the loading mode: counts itself with <see cref="GameManagerCarToTruck"/> when
/// full, activates the next car and puts the chase camera back to its default framing. The next
/// car's player-control flag is left as the scene set it, so every later car carries the flag
/// from the start and stays inactive until its turn.
/// </summary>
public class CarParking : ParkingBay
{
    /// <summary>The chase camera's default framing, restored when a car is loaded.</summary>
    private const float DefaultDistance = 6f;
    private const float DefaultHeight = 2f;

    /// <summary>The level's cars in loading order; each carries a <see cref="CarFollow"/> and a vehicle controller.</summary>
    public SceneObject[] cars = [];

    /// <summary>The bay to activate when this one is filled; none on the last bay.</summary>
    public SceneObject? nextParkingPoint;

    /// <summary>Index in <see cref="cars"/> of the car this bay receives.</summary>
    public int num;

    public Image parkingImage = null!;

    /// <summary>The camera whose framing is reset when a car is loaded; a bay without one leaves the camera alone.</summary>
    public RCCAMERA? rcc;

    protected override Image Gauge => parkingImage;

    protected override void OnGaugeFull()
    {
        if (rcc is null) return;
        rcc.distance = DefaultDistance;
        rcc.height = DefaultHeight;
    }

    protected override void Wait()
    {
        var level = ControllerHere(GameManagerCarToTruck.instance);
        if (level is not null) level.carNumParked++;
        Log.Info("NUM: " + num);
        if (num + 1 < cars.Length)
        {
            cars[num].GetComponent<CarFollow>()!.isFollow = false;
            cars[num].GetComponent<VehicleController>()!.CanControl = false;
            cars[num + 1].SetActive(true);
            cars[num + 1].GetComponent<CarFollow>()!.isFollow = true;
        }
        // Entry 3, not entry 4: the car before the last bay's car loses its controller.
        if (num == 4) cars[3].GetComponent<VehicleController>()!.Enabled = false;
        PassToNextBay(nextParkingPoint);
    }
}
