using System.Numerics;

namespace BayDriver.Packages.Traffic;

/// <summary>
/// A closed road that ambient cars drive round: the corner points in order (the last joins the
/// first), the number of cars spread evenly along it, their cruising speed and their looks.
/// Points are where a car's origin passes, on the ground; corners are rounded off as it drives.
/// </summary>
public sealed record TrafficLoop(Vector3[] Points, int Cars, float Speed = 4f, int[]? Looks = null)
{
    /// <summary>Length of the closed loop, metres.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 0; i < Points.Length; i++) length += Vector3.Distance(Points[i], Points[(i + 1) % Points.Length]);
            return length;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres along the loop from its first point (any distance: it wraps).</summary>
    public Vector3 PointAt(float distance)
    {
        float length = Length;
        if (!(length > 0f)) return Points.Length > 0 ? Points[0] : Vector3.Zero;
        float d = distance % length;
        if (d < 0) d += length;
        for (int i = 0; i < Points.Length; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % Points.Length];
            float leg = Vector3.Distance(a, b);
            if (d <= leg && leg > 0f) return a + (b - a) * (d / leg);
            d -= leg;
        }
        return Points[0];
    }
}
