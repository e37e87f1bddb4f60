using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.Rendering;

/// <summary>
/// How a scene is lit, where it differs from the bright day the renderer draws without one: the
/// sun's colour (its strength with it) and the ambient light from the sky and from the ground.
/// Glowing things (lamp heads, lit windows) are unlit shapes of their own colour.
/// </summary>
public sealed class SceneLight : Scenes.Behaviour
{
    public Color Sun { get; set; } = new(0.80f, 0.77f, 0.70f);
    public Color SkyAmbient { get; set; } = new(0.56f, 0.60f, 0.68f);
    public Color GroundAmbient { get; set; } = new(0.40f, 0.38f, 0.36f);
}
