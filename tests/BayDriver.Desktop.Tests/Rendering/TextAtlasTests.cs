/*
 * Builds four faces through TextRenderer, two warmed ahead and two asked for cold, and loads the
 * same font bytes at the same size and codepoints with raylib. Each pair is compared from the
 * outside in: font metrics, then glyphs and atlas rectangles, then the atlas pixels read back from
 * the GPU. The last lines check the count of warming faces.
 */
using BayDriver.Desktop.Rendering;
using BayDriver.Engine.Diagnostics;
using Raylib_cs;

namespace BayDriver.Desktop.Tests.Rendering;

/// <summary>The text's atlases, made in two halves (glyphs on any thread, upload on the GL thread), against raylib's own loader.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class TextAtlasTests(WindowFixture fixture)
{
    [WindowFact]
    public void WarmedAndColdFacesMatchRaylibsLoaderGlyphForGlyphAndPixelForPixel()
    {
        // Open throws when there is no window, and the texture work below needs the window's GL
        // context.
        _ = fixture.Open;
        using var text = new TextRenderer(new Log());
        if (!text.HasTrueType) return;
        // Regular and bold each take both paths: 23 and 41 are warmed, 17 and 38 are not.
        foreach (var (size, bold, warm) in new[] { (23, false, true), (41, true, true), (17, false, false), (38, true, false) })
        {
            if (warm) text.Warm(size, bold);
            var face = text.Face(size, bold).Font;
            var data = File.ReadAllBytes(bold ? FontFiles.FindBold()! : FontFiles.FindRegular()!);
            Font expected;
            fixed (byte* ext = ".ttf\0"u8)
            fixed (byte* p = data)
            fixed (int* cps = TextRenderer.Codepoints)
                expected = Raylib.LoadFontFromMemory((sbyte*)ext, p, data.Length, size, cps, TextRenderer.Codepoints.Length);
            try
            {
                Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (face.BaseSize, face.GlyphCount, face.GlyphPadding));
                for (int i = 0; i < face.GlyphCount; i++)
                {
                    var (g, e) = (face.Glyphs[i], expected.Glyphs[i]);
                    Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX, e.Image.Width, e.Image.Height), (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height));
                    Assert.Equal(expected.Recs[i], face.Recs[i]);
                }
                var got = Raylib.LoadImageFromTexture(face.Texture);
                var want = Raylib.LoadImageFromTexture(expected.Texture);
                try
                {
                    Assert.Equal((want.Width, want.Height, want.Format), (got.Width, got.Height, got.Format));
                    int bytes = Raylib.GetPixelDataSize(want.Width, want.Height, want.Format);
                    // One byte count serves both images only because size and format were just
                    // found equal.
                    Assert.True(new ReadOnlySpan<byte>(got.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(want.Data, bytes)), $"atlas {size} {(bold ? "bold" : "regular")} differs");
                }
                finally
                {
                    Raylib.UnloadImage(got);
                    Raylib.UnloadImage(want);
                }
            }
            finally
            {
                // Only raylib's font is unloaded here; the face belongs to the renderer, disposed
                // at the end of the test.
                Raylib.UnloadFont(expected);
            }
        }
        // Sizes 23 and 41 were warmed and then fetched, so neither still counts.
        Assert.Equal(0, text.WarmingFaces);
        // A face warmed and never asked for is freed with the renderer.
        text.Warm(29, false);
        Assert.Equal(1, text.WarmingFaces);
    }
}
