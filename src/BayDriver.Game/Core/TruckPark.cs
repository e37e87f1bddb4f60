using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// The one bay of the truck-to-park mode, wider than the car bays: when full, the player loses
/// control of every active truck and <see cref="GameManagerTruckToPark"/>'s end flag is set; the
/// controller turns it into a won level on its next frame.
/// </summary>
public class TruckPark : ParkingBay
{
    /// <summary>The player's vehicles of the level; each carries a vehicle controller.</summary>
    public SceneObject[] truck = [];

    public Image parkingImage = null!;

    protected override Image Gauge => parkingImage;

    protected override float DistanceThreshold => 3f;

    protected override void Wait()
    {
        foreach (var t in truck)
            if (t.ActiveInHierarchy) t.GetComponent<VehicleController>()!.CanControl = false;
        var level = ControllerHere(GameManagerTruckToPark.instance);
        if (level is not null) level.GameOver = true;
        SceneObject.SetActive(false);
    }
}
