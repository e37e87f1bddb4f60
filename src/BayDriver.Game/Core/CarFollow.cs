using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// On every car the player drives in turn: shows the car's guidance arrow exactly while its
/// vehicle controller has the player-control flag and is enabled. <see cref="isFollow"/> is the
/// turn marker the controllers and bays move; the arrow does not read it.
/// </summary>
public class CarFollow : Behaviour
{
    /// <summary>True on the car whose turn it is.</summary>
    public bool isFollow;

    /// <summary>The car's guidance arrow.</summary>
    public SceneObject? arrow;

    protected override void OnCreate()
    {
        isFollow = true;
        arrow?.SetActive(true);
        Log.Info($"IsFollow: {isFollow}");
    }

    protected override void OnUpdate()
    {
        var vehicle = GetComponent<VehicleController>()!;
        // One activation change at most per frame, so nothing on the arrow sees it flicker.
        arrow?.SetActive(vehicle.CanControl && vehicle.Enabled);
    }
}
