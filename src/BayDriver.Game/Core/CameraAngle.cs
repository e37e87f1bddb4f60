using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Camera;

namespace BayDriver.Game.Core;

/// <summary>
/// A volume on the loading route: a "Player" collider entering it brings the chase camera closer
/// and lower. Leaving restores nothing; the next loaded car's bay resets the framing.
/// </summary>
public class CameraAngle : Behaviour
{
    private const float CloseDistance = 5.3f;
    private const float CloseHeight = 0.85f;

    /// <summary>Unused.</summary>
    public float speed;

    /// <summary>The chase camera to adjust.</summary>
    public RCCAMERA rcc = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        rcc.distance = CloseDistance;
        rcc.height = CloseHeight;
    }
}
