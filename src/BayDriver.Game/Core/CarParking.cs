using BayDriver.Engine.Scenes;
using BayDriver.Game.Camera;

namespace BayDriver.Game.Core;

/// <summary>
/// A car bay of the loading mode: counts itself with <see cref="GameManagerCarToTruck"/>,
/// activates the next car and puts the chase camera back to its default framing. The next car's
/// player-control flag is left as the scene set it, so every later car carries the flag from the
/// start and stays inactive until its turn.
/// </summary>
public class CarParking : CarBay
{
    /// <summary>The chase camera's default framing, restored when a car is loaded.</summary>
    private const float DefaultDistance = 6f;
    private const float DefaultHeight = 2f;

    /// <summary>The camera whose framing is reset when a car is loaded; a bay without one leaves the camera alone.</summary>
    public RCCAMERA? rcc;

    protected override LevelController? Level => ControllerHere(GameManagerCarToTruck.instance);

    /// <summary>Bay 4, and entry 3 (not 4): the car loaded before this bay's car loses its controller.</summary>
    protected override int NumThatDisablesCar3 => 4;

    protected override void OnGaugeFull()
    {
        if (rcc is null) return;
        rcc.distance = DefaultDistance;
        rcc.height = DefaultHeight;
    }

    protected override void HandOver(SceneObject parked, SceneObject next)
    {
        Release(parked);
        next.SetActive(true);
        next.GetComponent<CarFollow>()!.isFollow = true;
    }
}
