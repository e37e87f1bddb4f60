using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// A bay of the car-to-park mode: counts itself with <see cref="GameManagerCarToPark"/> and
/// moves the player-control flag from the parked car to the next. Every car of this mode is
/// active from the start; the next car is not activated here.
/// </summary>
public class Level3CarPark : CarBay
{
    protected override LevelController? Level => ControllerHere(GameManagerCarToPark.instance);

    /// <summary>Bay 3 takes the controller off the car it has just received.</summary>
    protected override int NumThatDisablesCar3 => 3;

    protected override void HandOver(SceneObject parked, SceneObject next)
    {
        Release(parked);
        next.GetComponent<CarFollow>()!.isFollow = true;
        next.GetComponent<VehicleController>()!.CanControl = true;
    }
}
