using System.Numerics;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// A panel and everything drawn inside it, kept as pixels once it has looked the same for a few
/// frames, and drawn from them as one quad until it changes. Drawn into the texture with
/// premultiplied alpha, drawn out of it the same way, so the result matches drawing the layers
/// straight onto the frame.
/// </summary>
internal sealed class PanelCache : IDisposable
{
    /// <summary>Frames a panel must look the same before it is kept as pixels.</summary>
    public const int StableFrames = 3;

    // OpenGL's names for the blend factors and equation.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D _target;
    private bool _loaded;

    public int Signature { get; private set; }
    public int Stable { get; private set; }
    public bool Filled { get; private set; }

    /// <summary>Where the pixels go on the frame (whole pixels, so nothing is resampled).</summary>
    public Rectangle Bounds { get; private set; }

    /// <summary>Counts another frame with this look; a new look starts the count again and drops the pixels.</summary>
    public void Observe(int signature)
    {
        if (signature == Signature)
        {
            if (Stable < StableFrames) Stable++;
            return;
        }
        Signature = signature;
        Stable = 0;
        Filled = false;
    }

    public bool ShouldDrawFromPixels => Stable >= StableFrames;

    /// <summary>Renders <paramref name="draw"/> into the texture, with the frame's pixel coordinates mapped onto it.</summary>
    public void Fill(Rectangle bounds, Action draw)
    {
        int w = Math.Max(1, (int)bounds.Width), h = Math.Max(1, (int)bounds.Height);
        if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_loaded) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            _loaded = true;
        }
        Bounds = bounds;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as ever, coverage summed as "over" does: the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(-bounds.X, -bounds.Y, 0);
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
        Filled = true;
    }

    public void Draw()
    {
        if (!Filled) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var b = Bounds;
        // Render targets are stored bottom-up.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, b.Width, -b.Height), new Vector2(b.X, b.Y), Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
        Filled = false;
    }
}
