using System.Numerics;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.UI;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Text in the UI's TTF at exact pixel sizes: one atlas per size and weight, made on first use
/// from an explicit codepoint list, drawn at whole-pixel positions so glyphs stay crisp. Falls
/// back to raylib's built-in font when the platform has none of the usual sans-serif files.
/// Strings are turned into codepoints in a reused buffer; nothing is allocated per frame.
/// <para>
/// An atlas is made in two halves: its glyphs drawn and packed into an image (processor work, on
/// any thread), then the image uploaded (on the GL thread). <see cref="Warm"/> starts the first
/// half on a worker for a face the frame will ask for, so its first use only uploads it.
/// </para>
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Atlases kept at most; resizing through many sizes drops the least recently used.</summary>
    private const int MaxFaces = 32;

    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly Dictionary<int, FontFace> _faces = [];
    private readonly Dictionary<int, Task<Raster?>> _warming = [];
    private readonly List<FontFace> _retired = [];
    private long _frame;
    private int[] _buffer = new int[256];
    private char[] _wrapped = new char[256];

    public TextRenderer(Log log)
    {
        var regularPath = FontFiles.FindRegular();
        var boldPath = FontFiles.FindBold();
        if (regularPath is not null) _regular = File.ReadAllBytes(regularPath);
        if (boldPath is not null) _bold = File.ReadAllBytes(boldPath);
        if (_regular is null) log.Info("No TTF sans-serif font found in the system's font folders; the UI uses the built-in font.");
    }

    public bool HasTrueType => _regular is not null;

    public FontFace Face(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        bold &= _bold is not null;
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (!_faces.TryGetValue(key, out var face))
        {
            if (_faces.Count >= MaxFaces) RetireLeastRecentlyUsed();
            face = Load(key, pixelSize, bold);
            _faces[key] = face;
        }
        face.LastUsed = _frame;
        return face;
    }

    /// <summary>
    /// Starts drawing a face's glyphs on a worker, unless it is made or under way already: a
    /// frame that will ask for it calls this before its 3D, so the glyphs are drawn meanwhile.
    /// </summary>
    public void Warm(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        bold &= _bold is not null;
        var data = bold ? _bold : _regular;
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (data is null || _faces.ContainsKey(key) || _warming.ContainsKey(key)) return;
        _warming[key] = RasterizeOnWorker(data, pixelSize);
    }

    // Apart from Warm: a lambda's captures are made on entry to the method that declares them,
    // so inside Warm every call would make them, a face already made or under way too.
    private static Task<Raster?> RasterizeOnWorker(byte[] data, int pixelSize) =>
        Task.Run(() => Rasterize(data, pixelSize));

    /// <summary>Faces whose glyphs are being drawn or wait for their first use (tests read it).</summary>
    public int WarmingFaces => _warming.Count;

    /// <summary>
    /// Ends a drawn frame: atlases dropped during it are unloaded now, once the batch that may
    /// still sample them has been drawn.
    /// </summary>
    public void EndFrame()
    {
        foreach (var f in _retired) Unload(f);
        _retired.Clear();
        _frame++;
    }

    public int LoadedFaces => _faces.Count;

    private void RetireLeastRecentlyUsed()
    {
        int oldestKey = -1;
        long oldest = long.MaxValue;
        foreach (var (key, f) in _faces)
        {
            if (f.LastUsed < oldest)
            {
                oldest = f.LastUsed;
                oldestKey = key;
            }
        }
        if (oldestKey < 0) return;
        _retired.Add(_faces[oldestKey]);
        _faces.Remove(oldestKey);
    }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, FontFace face)
    {
        float widest = 0, width = 0;
        int lines = 1, glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                widest = MathF.Max(widest, LineWidth(width, glyphs, face));
                width = 0;
                glyphs = 0;
                lines++;
                continue;
            }
            width += face.Advance(NextCodepoint(text, ref i));
            glyphs++;
        }
        widest = MathF.Max(widest, LineWidth(width, glyphs, face));
        return new Vector2(widest, lines * face.LineHeight);
    }

    /// <summary>Draws text with its first line's top-left at a point (rounded to whole pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, FontFace face, Color color, TextAlign align = TextAlign.Left, float blockWidth = 0)
    {
        float y = MathF.Round(topLeft.Y);
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text[start..i];
            float x = topLeft.X;
            if (align != TextAlign.Left)
            {
                float w = Measure(line, face).X;
                x += align == TextAlign.Center ? (blockWidth - w) / 2 : blockWidth - w;
            }
            DrawLine(line, new Vector2(MathF.Round(x), y), face, color);
            y += MathF.Round(face.LineHeight);
            start = i + 1;
        }
    }

    /// <summary>
    /// Text aligned horizontally in a rectangle and centred vertically, with an optional drop
    /// shadow; with <paramref name="wrap"/>, lines too wide for the rectangle break at spaces.
    /// </summary>
    public void DrawInRect(ReadOnlySpan<char> text, RectF rect, FontFace face, Color color, TextAlign align, Color? shadow = null, float padding = 0, bool wrap = false)
    {
        float innerX = rect.X + padding, innerW = rect.Width - padding * 2;
        if (wrap) text = Wrap(text, face, innerW);
        var size = Measure(text, face);
        var topLeft = new Vector2(innerX, rect.Y + (rect.Height - size.Y) / 2);
        if (shadow is Color sc)
        {
            float off = MathF.Max(1f, MathF.Round(face.PixelSize / 18f));
            Draw(text, topLeft + new Vector2(off * 0.5f, off), face, sc, align, innerW);
        }
        Draw(text, topLeft, face, color, align, innerW);
    }

    /// <summary>The text with spaces turned into line breaks where a line would pass <paramref name="width"/> (a reused buffer).</summary>
    public ReadOnlySpan<char> Wrap(ReadOnlySpan<char> text, FontFace face, float width)
    {
        if (Measure(text, face).X <= width) return text;
        if (_wrapped.Length < text.Length) _wrapped = new char[Math.Max(text.Length, _wrapped.Length * 2)];
        var dst = _wrapped.AsSpan(0, text.Length);
        text.CopyTo(dst);
        float line = 0;
        int lastSpace = -1;
        float atLastSpace = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            char c = dst[i];
            if (c == '\n')
            {
                line = 0;
                lastSpace = -1;
                continue;
            }
            if (c == ' ')
            {
                lastSpace = i;
                atLastSpace = line;
            }
            int j = i;
            line += face.Advance(NextCodepoint(dst, ref j)) + face.Spacing;
            i = j;
            if (line > width && lastSpace >= 0)
            {
                // Break at the last space: the rest of the word starts the next line.
                dst[lastSpace] = '\n';
                line -= atLastSpace + face.Advance(' ') + face.Spacing;
                lastSpace = -1;
            }
        }
        return dst;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) Unload(f);
        _faces.Clear();
        foreach (var warming in _warming.Values)
            if (warming.Result is { } raster) raster.Free();
        _warming.Clear();
        EndFrame();
    }

    private static float LineWidth(float advances, int glyphs, FontFace face) =>
        glyphs == 0 ? 0 : advances + (glyphs - 1) * face.Spacing;

    private void DrawLine(ReadOnlySpan<char> line, Vector2 pos, FontFace face, Color color)
    {
        if (line.Length == 0) return;
        if (_buffer.Length < line.Length) _buffer = new int[Math.Max(line.Length, _buffer.Length * 2)];
        int n = 0;
        for (int i = 0; i < line.Length; i++)
            _buffer[n++] = NextCodepoint(line, ref i);
        // Glyphs may reach a little past their advances and the line's height.
        if (Painter2D.Touching) Painter2D.Touch(pos.X - 2, pos.Y - 2, Measure(line, face).X + 4, face.LineHeight + 4);
        color = Painter2D.Shaded(color);
        fixed (int* cps = _buffer)
            Raylib.DrawTextCodepoints(face.Font, cps, n, pos, face.PixelSize, face.Spacing, color);
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    private FontFace Load(int key, int pixelSize, bool bold)
    {
        var data = bold ? _bold : _regular;
        if (data is null) return new FontFace(Raylib.GetFontDefault(), pixelSize, builtIn: true);
        var raster = _warming.Remove(key, out var warming) ? warming.Result : Rasterize(data, pixelSize);
        if (raster is null) return new FontFace(Raylib.GetFontDefault(), pixelSize, builtIn: true);
        var font = raster.Font;
        font.Texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Raylib.UnloadFont(font);
            return new FontFace(Raylib.GetFontDefault(), pixelSize, builtIn: true);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, pixelSize, builtIn: false);
    }

    /// <summary>
    /// The processor's half of raylib's LoadFontFromMemory, step for step: the glyphs drawn, packed
    /// into an atlas image with raylib's padding, and each glyph's image cut from the atlas. Touches
    /// no GPU, so any thread may call it; null when the file gives no glyphs.
    /// </summary>
    private static Raster? Rasterize(byte[] data, int pixelSize)
    {
        var font = new Font { BaseSize = pixelSize, GlyphCount = Codepoints.Length };
        fixed (byte* p = data)
        fixed (int* cps = Codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(p, data.Length, pixelSize, cps, Codepoints.Length, FontType.Default);
        }
        if (font.Glyphs is null) return null;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        return new Raster(font, atlas);
    }

    /// <summary>raylib's padding round each glyph in a TTF atlas (FONT_TTF_DEFAULT_CHARS_PADDING).</summary>
    private const int GlyphPadding = 4;

    /// <summary>A face's glyphs and its atlas image, not yet uploaded.</summary>
    private sealed class Raster(Font font, Raylib_cs.Image atlas)
    {
        public Font Font { get; } = font;
        public Raylib_cs.Image Atlas { get; } = atlas;

        public void Free()
        {
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
        }
    }

    private static void Unload(FontFace face)
    {
        if (!face.BuiltIn) Raylib.UnloadFont(face.Font);
    }

    /// <summary>Printable ASCII, Latin-1 (with Œ, Š, Ÿ, Ž), and the punctuation, arrows and symbols the game's texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x160, 0x161, 0x178, 0x17D, 0x17E]);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2715, 0x2605, 0x25B6, 0x23F8]);
        return [.. list];
    }
}
