/*
 * Converts the engine's float colours to raylib's byte ones through one rounding step, and derives
 * tints and blends from the byte ones.
 */
using RlColor = Raylib_cs.Color;

namespace BayDriver.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to raylib's bytes.</summary>
internal static class ColorConversion
{
    public static RlColor ToRaylib(this Engine.Mathematics.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(this Engine.Mathematics.Color c, float alphaFactor) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaFactor));

    /// <summary>
    /// Clamping first keeps the product in byte range; adding 0.5 makes the truncating cast round
    /// to nearest, so 0.5 gives 128.
    /// </summary>
    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Scales the opacity already there instead of replacing it: 0.5 on 128 leaves 64.
    /// </summary>
    public static RlColor WithAlpha(this RlColor c, float alpha) => new(c.R, c.G, c.B, ToByte(alpha * c.A / 255f));

    /// <summary>Mixes toward white (k &gt; 0) or black (k &lt; 0); alpha kept.</summary>
    public static RlColor Shade(this RlColor c, float k)
    {
        // Nothing clamps the result, so k has to stay within -1 to 1; -0.25 takes 200 to 150.
        float t = Math.Abs(k), target = k > 0 ? 255f : 0f;
        return new((byte)(c.R + (target - c.R) * t), (byte)(c.G + (target - c.G) * t), (byte)(c.B + (target - c.B) * t), c.A);
    }

    public static RlColor Mix(RlColor a, RlColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
