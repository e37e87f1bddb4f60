using System.Numerics;
using BayDriver.Engine.UI;
using BayDriver.Game.Aids;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// The still part of a minimap (the yard, what is solid on it, the bays but the one to fill) kept
/// as pixels: drawn north up round the middle of what it covers, at the map's pixels a metre, into
/// a texture with premultiplied alpha, so it can be turned and sampled smoothly and laid over the
/// card as the shapes themselves would be. Drawn again only when the map, its scale or which bay
/// is to be filled changes.
/// </summary>
internal sealed class MinimapStills : IDisposable
{
    // OpenGL's names for the blend factors and equation.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int MaxSize = 4096;

    private RenderTexture2D _target;
    private bool _loaded;
    private Minimap? _map;
    private float _pixelsPerMetre;
    private bool[] _active = [];
    private Vector3[] _bayAt = [];
    private int _bays;
    private bool _fits;

    /// <summary>Room for a map of this many bays (a scene's load makes it, so its first frame does not).</summary>
    public void Reserve(int bays)
    {
        if (_active.Length >= bays) return;
        _active = new bool[bays];
        _bayAt = new Vector3[bays];
    }

    // The middle of what the texture covers (world x, z) and the texture's size in pixels.
    private Vector2 _origin;
    private int _width, _height;

    /// <summary>Makes sure the texture holds <paramref name="map"/>'s still shapes at this scale; false when they would not fit one.</summary>
    public bool Prepare(Minimap map, float pixelsPerMetre)
    {
        if (map == _map && pixelsPerMetre == _pixelsPerMetre && BaysSame(map)) return _fits;
        _map = map;
        _pixelsPerMetre = pixelsPerMetre;
        var bays = map.bays;
        Reserve(bays.Length);
        _bays = bays.Length;
        for (int i = 0; i < bays.Length; i++)
        {
            _active[i] = bays[i].ActiveSelf;
            _bayAt[i] = bays[i].Transform.Position;
        }
        _fits = Fill(map, pixelsPerMetre);
        return _fits;
    }

    private bool BaysSame(Minimap map)
    {
        var bays = map.bays;
        if (bays.Length != _bays) return false;
        for (int i = 0; i < bays.Length; i++)
            if (bays[i].ActiveSelf != _active[i] || bays[i].Transform.Position != _bayAt[i]) return false;
        return true;
    }

    private bool Fill(Minimap map, float k)
    {
        // The bounds of every still shape, with room for the fringe and the smallest size drawn.
        float margin = 4f / k;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int count = 0;
        foreach (var (centre, size, _, kind) in map.yard)
        {
            if (kind is not (MinimapKind.Yard or MinimapKind.Solid or MinimapKind.Bay)) return false;
            Grow(centre, size.Length() + margin);
        }
        for (int i = 0; i < map.bays.Length; i++)
        {
            if (_active[i]) continue;
            Grow(new Vector2(_bayAt[i].X, _bayAt[i].Z), map.baySizes[i].Length() + margin);
        }
        if (count == 0) return false;
        _origin = (min + max) / 2f;
        _width = (int)MathF.Ceiling((max.X - min.X) * k);
        _height = (int)MathF.Ceiling((max.Y - min.Y) * k);
        if (_width > MaxSize || _height > MaxSize || _width < 1 || _height < 1) return false;

        if (!_loaded || _target.Texture.Width != _width || _target.Texture.Height != _height)
        {
            Unload();
            _target = Raylib.LoadRenderTexture(_width, _height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        var middle = new Vector2(_width / 2f, _height / 2f);
        float half = k * map.radius;
        var all = new RectF(-1, -1, _width + 2, _height + 2);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as ever, coverage summed as "over" does: the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        // In the order the map lists them: the yard's pieces, then the bays.
        foreach (var (centre, size, yaw, kind) in map.yard)
            MinimapRenderer.DrawStill(Item(kind, centre, size, yaw, map.radius), middle, half, all);
        for (int i = 0; i < map.bays.Length; i++)
        {
            if (_active[i]) continue;
            var f = map.bays[i].Transform.Forward;
            MinimapRenderer.DrawStill(Item(MinimapKind.Bay, new Vector2(_bayAt[i].X, _bayAt[i].Z), map.baySizes[i], MathF.Atan2(f.X, f.Z), map.radius), middle, half, all);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
        return true;

        void Grow(Vector2 at, float reach)
        {
            min = Vector2.Min(min, at - new Vector2(reach));
            max = Vector2.Max(max, at + new Vector2(reach));
            count++;
        }
    }

    // A shape as the map lists it with the vehicle at the texture's middle, heading north.
    private MinimapItem Item(MinimapKind kind, Vector2 at, Vector2 half, float yaw, float radius) =>
        new(kind, (at - _origin) / radius, half / radius, yaw);

    /// <summary>
    /// Lays the kept shapes on the card: turned and moved as the map is this frame, cut to
    /// <paramref name="clip"/> on the CPU, sampled smoothly, blended as premultiplied colour.
    /// </summary>
    public void Draw(Minimap map, Vector2 centre, float k, RectF clip)
    {
        float c = MathF.Cos(map.Heading), s = MathF.Sin(map.Heading);
        var offset = _origin - map.Centre;
        Span<Vector4> quad = stackalloc Vector4[4];
        quad[0] = Corner(0, 0);
        quad[1] = Corner(_width, 0);
        quad[2] = Corner(_width, _height);
        quad[3] = Corner(0, _height);

        Span<Vector4> a = stackalloc Vector4[8];
        Span<Vector4> b = stackalloc Vector4[8];
        quad.CopyTo(a);
        int n = 4;
        n = ClipEdge(a[..n], b, 0, clip.X, 1f);
        n = ClipEdge(b[..n], a, 0, clip.Right, -1f);
        n = ClipEdge(a[..n], b, 1, clip.Y, 1f);
        n = ClipEdge(b[..n], a, 1, clip.Bottom, -1f);
        if (n < 3) return;

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.CheckRenderBatchLimit(3 * n);
        // Bound again after the mode is set: starting a new run of triangles rebinds the white texture.
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 1; i + 1 < n; i++)
        {
            V(a[0]);
            V(a[i]);
            V(a[i + 1]);
        }
        Rlgl.End();
        Raylib.EndBlendMode();

        // A pixel of the texture on the card: back to the ground, then as the map turns it.
        // The texture's rows are stored bottom-up, so its v counts from the bottom.
        Vector4 Corner(float x, float y)
        {
            float ex = (x - _width / 2f) / k + offset.X, ez = -(y - _height / 2f) / k + offset.Y;
            var at = centre + new Vector2(ex * c - ez * s, -(ex * s + ez * c)) * k;
            return new Vector4(at.X, at.Y, x / _width, 1f - y / _height);
        }

        static void V(Vector4 p)
        {
            Rlgl.TexCoord2f(p.Z, p.W);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Keeps the part of a polygon (position, texture point) where (axis · side) ≥ (limit · side).</summary>
    private static int ClipEdge(ReadOnlySpan<Vector4> src, Span<Vector4> dst, int axis, float limit, float side)
    {
        int n = 0;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % src.Length];
            float dp = ((axis == 0 ? p.X : p.Y) - limit) * side, dq = ((axis == 0 ? q.X : q.Y) - limit) * side;
            if (dp >= 0) dst[n++] = p;
            if ((dp >= 0) != (dq >= 0)) dst[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    public void Dispose()
    {
        Unload();
        _map = null;
    }

    private void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
