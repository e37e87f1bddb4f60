using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>One font atlas at one pixel size, with a codepoint → glyph lookup for measuring.</summary>
internal sealed unsafe class FontFace
{
    private readonly int[] _ascii = new int[128];
    private readonly Dictionary<int, int> _other = [];
    private readonly int _fallback;

    public FontFace(Font font, int pixelSize, bool builtIn)
    {
        Font = font;
        PixelSize = pixelSize;
        BuiltIn = builtIn;
        Scale = builtIn ? pixelSize / (float)Math.Max(1, font.BaseSize) : 1f;
        Spacing = builtIn ? Math.Max(1f, pixelSize / 10f) : 0f;
        Array.Fill(_ascii, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 128) _ascii[cp] = i;
            else _other.TryAdd(cp, i);
        }
        _fallback = _ascii['?'] >= 0 ? _ascii['?'] : 0;
    }

    public Font Font { get; }
    public int PixelSize { get; }

    /// <summary>The built-in bitmap font scaled up (no TTF found); never unloaded.</summary>
    public bool BuiltIn { get; }

    public float Scale { get; }
    public float Spacing { get; }
    public float LineHeight => Font.BaseSize * Scale;

    /// <summary>Frame in which the face was last asked for (the cache drops the stalest).</summary>
    public long LastUsed { get; set; }

    public float Advance(int codepoint)
    {
        int i = codepoint is >= 0 and < 128 ? _ascii[codepoint] : (_other.TryGetValue(codepoint, out var j) ? j : -1);
        if (i < 0) i = _fallback;
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width + g.OffsetX;
        return adv * Scale;
    }
}
