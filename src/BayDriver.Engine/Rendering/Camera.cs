using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Rendering;

/// <summary>
/// The renderer draws the scene through the live camera of the highest <see cref="Priority"/>
/// (the first in hierarchy among equals), from its object's pose.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    /// <summary>A camera of higher priority wins over the scene's others while it is live (a replay's free camera).</summary>
    public int Priority { get; set; }

    public Color Background { get; set; } = Color.FromHex("#8ec9f0");
}
