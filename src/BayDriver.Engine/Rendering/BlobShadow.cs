using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Rendering;

/// <summary>A soft dark ellipse the renderer lays on the ground under a moving object (vehicles).</summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Footprint in local x (width) and z (length), metres.</summary>
    public Vector2 Size { get; set; } = new(2f, 4.4f);
    public float Opacity { get; set; } = 0.45f;
}
