using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Camera;

/// <summary>
/// The truck's chase camera, and the one rig the vehicle package talks to: it follows the active
/// entry of <see cref="trucks"/> once it has none, whatever that truck's player-control flag says,
/// until the truck is destroyed.
/// </summary>
public class TRUCKCAMERA : ChaseCameraRig<TRUCKCAMERA.CameraMode>, ITruckCamera
{
    public enum CameraMode
    {
        TPS = 0,
        FPS = 1,
        WHEEL = 2,
        FIXED = 3,
        PARK = 4,
    }

    /// <summary>The scene's trucks; the level controller activates the chosen one.</summary>
    public Transform[] trucks = [];

    Transform? ITruckCamera.PlayerCarTransform => playerCar;

    void ITruckCamera.SetFraming(float distance, float height)
    {
        this.distance = distance;
        this.height = height;
    }

    protected override bool PickDue => IsGone(playerCar) || IsGone(playerRigid);

    protected override void PickVehicle()
    {
        if (!IsGone(playerCar)) return;
        // The walk does not stop at a hit: the last active truck wins.
        foreach (var truck in trucks)
            if (!IsGone(truck) && truck.SceneObject.ActiveInHierarchy) playerCar = truck;
    }
}
