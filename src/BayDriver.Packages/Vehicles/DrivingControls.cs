using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// The on-screen driving controls (gas, brake, left, right, change camera). A pedal or steering
/// button drives while the pointer is held on it. While this object is hidden no driving input
/// reaches any vehicle of the scene, from any device.
/// </summary>
public class DrivingControls : Behaviour
{
    private long _sampledFrame = -1;
    private UiElement? _underPointer;

    public Button? GasButton { get; set; }
    public Button? BrakeButton { get; set; }
    public Button? LeftButton { get; set; }
    public Button? RightButton { get; set; }
    public Button? ChangeCameraButton { get; set; }

    public bool GasHeld => IsHeld(GasButton);
    public bool BrakeHeld => IsHeld(BrakeButton);
    public bool LeftHeld => IsHeld(LeftButton);
    public bool RightHeld => IsHeld(RightButton);

    /// <summary>
    /// What the change-camera button does: the next view of the scene's first truck camera, or,
    /// in a level without one, of the level's own camera rig, whatever its kind.
    /// </summary>
    public void ChangeCamera()
    {
        if (Scene.FindObjectOfType<ITruckCamera>() is { } truckCamera) truckCamera.ChangeCamera();
        else Scene.FindObjectOfType<ICameraRig>()?.ChangeCamera();
    }

    /// <summary>
    /// Builds the controls object with its five buttons (object names "SteerLeft", "SteerRight",
    /// "Brake", "Gas", "ChangeCamera"): steering at the bottom left, pedals at the bottom right.
    /// </summary>
    public static DrivingControls Create(Scene scene, SceneObject? parent = null, string name = "DrivingControls")
    {
        var root = scene.CreateObject(name, parent);
        var controls = root.AddComponent(new DrivingControls());
        // Small and see-through: on the desktop the keyboard drives, and the view belongs to the yard.
        var dim = new Engine.Mathematics.Color(0.1f, 0.12f, 0.16f, 0.38f);
        controls.LeftButton = Make(root, "SteerLeft", "", "arrow-left", new Vector2(0, 1), new Vector2(28, -28), new Vector2(84, 84), dim);
        controls.RightButton = Make(root, "SteerRight", "", "arrow-right", new Vector2(0, 1), new Vector2(124, -28), new Vector2(84, 84), dim);
        controls.BrakeButton = Make(root, "Brake", "BRAKE", null, new Vector2(1, 1), new Vector2(-124, -28), new Vector2(84, 72),
            new Engine.Mathematics.Color(0.75f, 0.2f, 0.18f, 0.45f));
        controls.GasButton = Make(root, "Gas", "GAS", null, new Vector2(1, 1), new Vector2(-28, -28), new Vector2(84, 108),
            new Engine.Mathematics.Color(0.2f, 0.62f, 0.28f, 0.45f));
        controls.ChangeCameraButton = Make(root, "ChangeCamera", "CAM", "camera", new Vector2(1, 1), new Vector2(-28, -150), new Vector2(84, 44), dim);
        controls.ChangeCameraButton.AddClickHandler(controls.ChangeCamera);
        root.AddComponent(new DrivingControlsFade());
        return controls;
    }

    private static Button Make(SceneObject root, string name, string text, string? icon, Vector2 anchor, Vector2 position, Vector2 size, Engine.Mathematics.Color color)
    {
        var obj = root.Scene.CreateObject(name, root);
        var b = obj.AddComponent(new Button { Text = text, Icon = icon, Color = color, FontSize = 18f, CornerRadius = 16f, TextColor = new Engine.Mathematics.Color(1f, 1f, 1f, 0.85f) });
        b.Place(anchor, position, size);
        return b;
    }

    private bool IsHeld(Button? button)
    {
        if (button is null || !button.IsLive || !button.Interactable || !IsLive) return false;
        if (_sampledFrame != Time.FrameCount)
        {
            _sampledFrame = Time.FrameCount;
            _underPointer = Input.PointerHeld ? Engine.Ui.HitTest(Scene, Input.PointerPosition) : null;
        }
        return _underPointer == button;
    }
}
