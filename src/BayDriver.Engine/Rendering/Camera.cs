using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Rendering;

/// <summary>The renderer draws the scene through the first live camera, from its object's pose.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    public Color Background { get; set; } = Color.FromHex("#8ec9f0");
}
