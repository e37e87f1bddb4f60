using System.Numerics;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Anti-aliasing for where the window has no MSAA (software GL): the 3D view is drawn into an
/// off-screen target, then copied to the screen through a fast approximate pass that finds edges
/// by the contrast of luminance and blends along them (five plain reads a pixel, four filtered
/// ones more on an edge). The widgets
/// are drawn afterwards, straight to the screen, so text keeps its own crisp edges.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec4 shade;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            // The pixel and its four diagonal neighbours, read whole (no filtering: most pixels
            // stop after these five).
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 ip = clamp(ivec2(uv / texel), ivec2(0), last);
            vec3 rgbM = texelFetch(texture0, ip, 0).rgb;
            float lNW = luma(texelFetch(texture0, clamp(ip + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lNE = luma(texelFetch(texture0, clamp(ip + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lSW = luma(texelFetch(texture0, clamp(ip + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lSE = luma(texelFetch(texture0, clamp(ip + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lM = luma(rgbM);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Flat areas (most of the screen) keep their pixel: one read and four, no blend.
            if (lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(mix(rgbM, shade.rgb, shade.a), 1.0); return; }

            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;

            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4(mix((lB < lMin || lB > lMax) ? a : b, shade.rgb, shade.a), 1.0);
        }
        """;

    private readonly int _texel;
    private readonly int _shade;
    private RenderTexture2D _target;

    public EdgeSmoothing()
    {
        Shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        Ready = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _texel = Raylib.GetShaderLocation(Shader, "texel");
        _shade = Raylib.GetShaderLocation(Shader, "shade");
    }

    /// <summary>False when the pass could not be made; the view is then drawn straight to the screen.</summary>
    public bool Ready { get; }

    public Shader Shader { get; }

    /// <summary>Starts drawing the 3D view into the off-screen target (made or remade at the screen's size).</summary>
    public void Begin(int width, int height)
    {
        Prepare(width, height);
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Makes the off-screen target for a view of this size (Begin does when it has to).</summary>
    public void Prepare(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Cleared once now, so its memory is there before the first frame draws into it.
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Ends the off-screen view and copies it to the screen through the pass, with a flat
    /// <paramref name="shade"/> laid over it as blending it on top would (a full-screen panel's,
    /// which then costs no pass of its own), and leaving out <paramref name="cover"/>, which an
    /// opaque panel drawn later fills whole.
    /// </summary>
    public void End(Color? shade = null, Rectangle? cover = null)
    {
        Raylib.EndTextureMode();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        Raylib.SetShaderValue(Shader, _texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        var s = shade ?? default;
        Raylib.SetShaderValue(Shader, _shade, new Vector4(s.R, s.G, s.B, s.A) / 255f, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(Shader);
        if (cover is { } c && c.Width > 0 && c.Height > 0)
        {
            // The bands above and below the cover, then left and right of it.
            float top = Math.Clamp(c.Y, 0, h), bottom = Math.Clamp(c.Y + c.Height, 0, h);
            float left = Math.Clamp(c.X, 0, w), right = Math.Clamp(c.X + c.Width, 0, w);
            Copy(0, 0, w, top, h);
            Copy(0, bottom, w, h - bottom, h);
            Copy(0, top, left, bottom - top, h);
            Copy(right, top, w - right, bottom - top, h);
        }
        else Copy(0, 0, w, h, h);
        Raylib.EndShaderMode();
    }

    /// <summary>A part of the view, copied to the same place on the screen (render targets are stored bottom-up, so rows count from the bottom).</summary>
    private void Copy(float x, float y, float width, float height, int targetHeight)
    {
        if (width <= 0 || height <= 0) return;
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(x, targetHeight - y - height, width, -height), new Vector2(x, y), Color.White);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(Shader);
    }
}
