using System.Numerics;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// A widget and what is drawn inside it, kept as pixels while it looks the same, and drawn from
/// them as one quad. The layers are summed into one
/// texture with premultiplied alpha, as "over" composes them, then turned back into plain colour
/// and coverage in a second texture (<see cref="PanelPixels"/>), so the quad is drawn with the
/// same blending as every other widget: no change of state, and so no flush of the batch, between
/// a kept panel and the widgets round it. Only the rectangle the layers touched is drawn.
/// </summary>
internal sealed class PanelCache : IDisposable
{
    // OpenGL's names for the blend factors and equation.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D _layers;
    private RenderTexture2D _target;
    private bool _loaded;
    private Rectangle _source;

    /// <summary>The look of what the pixels hold (the caller's hash of it).</summary>
    public int Signature { get; private set; }

    public bool Filled { get; private set; }

    /// <summary>Something drawn reached past the area given for it: these pixels would cut it, so they are not to be used.</summary>
    public bool Spilled { get; private set; }

    /// <summary>Where the pixels go on the frame (whole pixels, so nothing is resampled); empty when nothing was drawn.</summary>
    public Rectangle Bounds { get; private set; }

    /// <summary>
    /// Renders <paramref name="draw"/> into the texture, with the frame's pixel coordinates of
    /// <paramref name="area"/> mapped onto it; what it touches inside the area is what
    /// <see cref="Draw"/> puts back.
    /// </summary>
    public void Fill(int signature, Rectangle area, Action draw, PanelPixels pixels)
    {
        Signature = signature;
        int w = Math.Max(1, (int)area.Width), h = Math.Max(1, (int)area.Height);
        if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Unload();
            _layers = Raylib.LoadRenderTexture(w, h);
            _target = Raylib.LoadRenderTexture(w, h);
            _loaded = true;
        }
        Raylib.BeginTextureMode(_layers);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as ever, coverage summed as "over" does: the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(-area.X, -area.Y, 0);
        Painter2D.BeginTouched();
        draw();
        var touched = Painter2D.EndTouched();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        pixels.Unpremultiply(_layers, _target);
        Rlgl.DisableBackfaceCulling();

        Spilled = touched.Width > 0 && (touched.X < area.X || touched.Y < area.Y || touched.X + touched.Width > area.X + w || touched.Y + touched.Height > area.Y + h);
        // The touched rectangle in whole pixels of the area, and where that lies in the texture
        // (stored bottom-up, so its rows count from the bottom).
        float x0 = MathF.Max(area.X, MathF.Floor(touched.X)), y0 = MathF.Max(area.Y, MathF.Floor(touched.Y));
        float x1 = MathF.Min(area.X + w, MathF.Ceiling(touched.X + touched.Width)), y1 = MathF.Min(area.Y + h, MathF.Ceiling(touched.Y + touched.Height));
        if (x1 <= x0 || y1 <= y0)
        {
            Bounds = default;
            _source = default;
        }
        else
        {
            Bounds = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            _source = new Rectangle(x0 - area.X, h - (y1 - area.Y), x1 - x0, -(y1 - y0));
        }
        Filled = true;
    }

    /// <summary>Puts the kept pixels on the frame, blended as any widget is (no flush of the batch).</summary>
    public void Draw()
    {
        if (!Filled || Bounds.Width <= 0) return;
        Raylib.DrawTextureRec(_target.Texture, _source, new Vector2(Bounds.X, Bounds.Y), Color.White);
    }

    /// <summary>The kept pixels inside <paramref name="part"/> of the frame only (whole pixels within <see cref="Bounds"/>).</summary>
    public void Draw(Rectangle part)
    {
        if (!Filled || part.Width <= 0 || part.Height <= 0) return;
        var b = Bounds;
        // Texture rows count from the bottom: the part's bottom edge is its first row there.
        var source = new Rectangle(_source.X + (part.X - b.X), _source.Y + (b.Y + b.Height - (part.Y + part.Height)), part.Width, -part.Height);
        Raylib.DrawTextureRec(_target.Texture, source, new Vector2(part.X, part.Y), Color.White);
    }

    public void Dispose()
    {
        Unload();
        Filled = false;
    }

    private void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_layers);
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}

/// <summary>
/// Turns a panel's premultiplied pixels into plain colour and coverage: a copy through a small
/// shader that divides the colour by its coverage, blending off. One per window (the shader lives
/// in its GL context); made on the first panel kept.
/// </summary>
internal sealed class PanelPixels : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            vec4 p = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
            finalColor = p.a > 0.0 ? vec4(min(p.rgb / p.a, vec3(1.0)), p.a) : vec4(0.0);
        }
        """;

    private Shader _shader;
    private bool _loaded;

    /// <summary>Makes the shader (a scene's load does, so the first panel kept does not).</summary>
    public void Prepare()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _loaded = true;
    }

    public void Unpremultiply(RenderTexture2D from, RenderTexture2D to)
    {
        Prepare();
        int w = from.Texture.Width, h = from.Texture.Height;
        Raylib.BeginTextureMode(to);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        // Pixel for pixel: the shader reads the texel under each fragment, so orientation and
        // filtering do not matter; the quad only binds the texture and covers the target.
        Raylib.DrawTextureRec(from.Texture, new Rectangle(0, 0, w, h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
