using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Screens;

/// <summary>
/// The showroom camera of the main-menu scene: jumps between fixed viewpoints and shows the truck
/// only on the main-menu viewpoint.
/// </summary>
public class ViewHandler : Behaviour
{
    /// <summary>Entry 0 the main-menu view, entry 1 the garage view.</summary>
    public Transform[] targets = [];
    public SceneObject Camera = null!;
    public SceneObject Truck = null!;

    /// <summary>The handler of the newest main-menu scene.</summary>
    public static ViewHandler? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame() => CameraTarget(0);

    public void CameraTarget(int cameraIndex)
    {
        Truck.SetActive(cameraIndex == 0);
        var target = targets[cameraIndex];
        Camera.Transform.Position = target.Position;
        Camera.Transform.Rotation = target.Rotation;
    }
}
