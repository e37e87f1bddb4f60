using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;

namespace BayDriver.Game.Camera;

/// <summary>
/// The chase camera of the loading levels: follows the car whose place in <see cref="cars"/>
/// equals the number of cars already loaded, and moves on when that car's player control goes off.
/// </summary>
public class RCCAMERA : ChaseCameraRig<RCCAMERA.CameraMode>
{
    public enum CameraMode
    {
        TPS = 0,
        FPS = 1,
        WHEEL = 2,
        FIXED = 3,
        PARK = 4,
    }

    /// <summary>The level's cars in loading order: entry k is driven after k cars are loaded.</summary>
    public SceneObject[] cars = [];

    protected override void PickVehicle()
    {
        // Without a loading controller there is no count to pick by.
        if (!CarPickDue || GameManagerCarToTruck.instance is not { IsDestroyed: false } level) return;
        int count = level.carNumParked;
        if (TakeCar(cars, count)) Log.Info($"GM: {count} i: {count}");
    }
}
