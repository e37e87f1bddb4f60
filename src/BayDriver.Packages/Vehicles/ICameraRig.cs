namespace BayDriver.Packages.Vehicles;

/// <summary>Any camera rig of the game that follows the player's vehicle: what the on-screen change-camera button reaches.</summary>
public interface ICameraRig
{
    void ChangeCamera();
}
