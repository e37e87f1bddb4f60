using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;

namespace BayDriver.Game.Camera;

/// <summary>
/// The chase camera of the car-to-park levels: follows the car whose place in <see cref="cars"/>
/// equals the number of cars already parked, and moves on when that car's player control goes off.
/// </summary>
public class LEVEL3CAMERA : ChaseCameraRig<LEVEL3CAMERA.CameraMode>
{
    public enum CameraMode
    {
        TPS = 0,
        FPS = 1,
        WHEEL = 2,
        FIXED = 3,
        PARK = 4,
    }

    /// <summary>The level's cars in parking order: entry k is driven after k cars are parked.</summary>
    public SceneObject[] cars = [];

    protected override void PickVehicle()
    {
        if (!CarPickDue || GameManagerCarToPark.instance is not { IsDestroyed: false } level) return;
        TakeCar(cars, level.carNumParked);
    }
}
