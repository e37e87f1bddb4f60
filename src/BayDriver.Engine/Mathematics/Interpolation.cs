using System.Numerics;

namespace BayDriver.Engine.Mathematics;

/// <summary>
/// Easing helpers. Every blend factor is clamped to 0..1 first, so a rate × frame time that
/// overshoots (a long frame, a high rate) lands on the goal instead of passing it.
/// </summary>
public static class Interpolation
{
    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    /// <summary>a + (b − a) × clamp(t, 0, 1).</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Component-wise <see cref="Lerp(float, float, float)"/> with one clamped t.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>
    /// Degrees: eases from <paramref name="a"/> toward <paramref name="b"/> the short way round.
    /// The difference is brought into (−180, 180]; exactly half a turn goes the positive way.
    /// The result is not wrapped, so it may leave [0, 360).
    /// </summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = b - a;
        d -= 360f * MathF.Floor(d / 360f);
        if (d >= 360f) d -= 360f; // floor of a value a hair below a whole turn
        if (d > 180f) d -= 360f;
        return a + d * Clamp01(t);
    }

    /// <summary>
    /// Normalised linear interpolation of rotations with t clamped to 0..1, along the shorter
    /// arc. A blend that comes out of zero length (from the all-zero quaternion at t = 0, or two
    /// opposite quaternions) gives the identity rather than NaN.
    /// </summary>
    public static Quaternion Nlerp(Quaternion p, Quaternion q, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(p, q) < 0f) q = -q;
        var r = p * (1f - t) + q * t;
        float lengthSquared = r.LengthSquared();
        return lengthSquared < 1e-12f ? Quaternion.Identity : r * (1f / MathF.Sqrt(lengthSquared));
    }
}
