using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// The car-to-park level controller: the player drives a row of cars one after the other into
/// a row of bays before the countdown runs out. The bays (<see cref="Level3CarPark"/>) add to
/// <see cref="LevelController.carNumParked"/> through <see cref="instance"/>.
/// </summary>
public class GameManagerCarToPark : CarLevelController
{
    /// <summary>The controller of the current scene; never cleared, so it outlives its scene until the next one is created.</summary>
    public static GameManagerCarToPark? instance;

    protected override void OnCreate() => instance = this;

    /// <summary>The spawner rides on the car the player drives.</summary>
    protected override bool HoldsSpawner(SceneObject car) => car.GetComponent<VehicleController>()!.CanControl;
}
