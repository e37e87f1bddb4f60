/*
 * Gives widgets and pointer tests one immutable rectangle. Far edges are computed from origin and
 * size, and Contains counts points on all four edges.
 */
using System.Numerics;

namespace BayDriver.Engine.UI;

/// <summary>An axis-aligned rectangle, top-left origin, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);
}
