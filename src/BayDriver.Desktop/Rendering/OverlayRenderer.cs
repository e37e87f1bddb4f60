/*
 * Paints whatever overlays the engine currently holds, and returns before touching the batch when
 * there are none. Draw has the layer lay itself out, then walks its items in list order, so later
 * ones cover earlier ones, and picks a painting method by each item's runtime type. All of that
 * runs between Painter2D.Begin and End, which the fills depend on. Sizes in the painting methods
 * are multiplied by the layer's scale, and buttons share DrawButton, so their states look alike in
 * dialogs and plain cards.
 */
using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.UI;
using BayDriver.Packages.Ads;
using BayDriver.Packages.Toasts;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Draws the engine's overlays over everything else, bottom to top: ads, toasts and dialogs.
/// Everything is laid out in window pixels by the overlays themselves; this only paints.
/// </summary>
internal sealed partial class OverlayRenderer
{
    private static readonly Color Ink = new(33, 37, 46, 255);
    private static readonly Color SoftInk = new(92, 99, 112, 255);
    private static readonly Color Accent = new(45, 140, 240, 255);

    private readonly TextRenderer _text;

    public OverlayRenderer(TextRenderer text) => _text = text;

    public void Draw(GameEngine engine)
    {
        var layer = engine.Overlays;
        if (layer.Items.Count == 0) return;
        // Layout has to run before the scale, panels and button rectangles are read below, so that
        // painting uses this frame's positions.
        layer.Layout();
        float scale = layer.Scale;
        Painter2D.Begin();
        // Index loops: a banner is up in most frames, and drawing it must not allocate.
        for (int i = 0; i < layer.Items.Count; i++)
        {
            var o = layer.Items[i];
            // The first matching type wins, so a case for a derived overlay type must stand above
            // the case for its base.
            switch (o)
            {
                case ToastOverlay t:
                    DrawToast(t, engine.App.ScreenWidth, engine.App.ScreenHeight, scale);
                    break;
                case DialogOverlay d:
                    DrawDialog(d, scale);
                    break;
                case BannerOverlay b:
                    DrawBanner(b, scale);
                    break;
                case FullScreenAdOverlay a:
                    DrawFullScreenAd(a, scale);
                    break;
                case ConsentFormOverlay f:
                    DrawConsentForm(f, scale);
                    break;
                default:
                    DrawOther(o, scale);
                    break;
            }
        }
        Painter2D.End();
    }

    /// <summary>
    /// Expects an opacity of at most 1, because it multiplies the alpha of shadow, box and text so
    /// that they fade together.
    /// </summary>
    private void DrawToast(ToastOverlay t, float width, float height, float scale)
    {
        float a = t.Opacity;
        if (a <= 0) return;
        var face = _text.Face((int)MathF.Round(22 * scale), false);
        // At scale 1 a 1280-pixel window gives the 760 cap and wraps text at 712; a 600-pixel
        // window gives 560 and wraps at 512.
        float maxW = MathF.Min(width - 40 * scale, 760 * scale);
        var text = _text.Wrap(t.Message, face, maxW - 48 * scale);
        var size = _text.Measure(text, face);
        // The box hugs the wrapped text, with 24 units at each side and 13 above and below.
        // Wrapping, measuring and drawing must use the same face or the text won't fit.
        float w = size.X + 48 * scale, h = size.Y + 26 * scale;
        // The bottom edge stays 150 units above the window's bottom, so a longer message grows
        // upwards.
        var r = new RectF((width - w) / 2, height - 150 * scale - h, w, h);
        Painter2D.FillRoundedRect(Offset(r, 0, 3 * scale), h / 2, new Color(0, 0, 0, (int)(60 * a)));
        Painter2D.FillRoundedRect(r, MathF.Min(h / 2, 26 * scale), new Color(34, 36, 40, (int)(235 * a)));
        _text.DrawInRect(text, r, face, new Color(255, 255, 255, (int)(255 * a)), TextAlign.Center);
    }

    private void DrawDialog(DialogOverlay d, float scale)
    {
        Painter2D.FillRect(d.Bounds, new Color(8, 12, 20, 150));
        var p = d.Panel;
        float radius = 16 * scale, pad = 26 * scale;
        Painter2D.FillRoundedRect(Offset(p, 0, 6 * scale), radius, new Color(0, 0, 0, 70));
        Painter2D.FillRoundedRect(p, radius, new Color(252, 252, 253, 255), new Color(240, 242, 246, 255));
        float x = p.X + pad, y = p.Y + pad;
        // The icon's text only decides whether the badge appears; the glyph is "i" either way. The
        // badge moves x by 58 units, which also narrows the title's rectangle.
        if (d.Icon.Length > 0)
        {
            float s = 44 * scale;
            var c = new Vector2(x + s / 2, y + s / 2);
            Painter2D.FillCircle(c, s / 2, Accent);
            var bang = _text.Face((int)MathF.Round(30 * scale), true);
            _text.DrawInRect("i", new RectF(c.X - s / 2, c.Y - s / 2, s, s), bang, Color.White, TextAlign.Center);
            x += s + 14 * scale;
        }
        var title = _text.Face((int)MathF.Round(30 * scale), true);
        _text.DrawInRect(d.Title, new RectF(x, y, p.Right - pad - x, 44 * scale), title, Ink, TextAlign.Left);
        var body = _text.Face((int)MathF.Round(22 * scale), false);
        var msgTop = y + 60 * scale;
        var text = _text.Wrap(d.Message, body, p.Width - 2 * pad);
        // Starts from the panel's edge rather than x, so the message keeps its full width under
        // the badge.
        _text.Draw(text, new Vector2(p.X + pad, msgTop), body, SoftInk);
        for (int i = 0; i < d.Buttons.Count; i++)
        {
            var b = d.Buttons[i];
            // The primary look follows the button's name, not its position in the list.
            bool primary = b.Name == DialogOverlay.PositiveName;
            DrawButton(b, scale, primary ? Accent : new Color(228, 232, 238, 255), primary ? Color.White : Ink);
        }
    }

    private void DrawButton(OverlayButton b, float scale, Color body, Color ink)
    {
        var r = b.Rect;
        // Disabled outranks pressed, and pressed outranks hovered. Both colours are by-value
        // copies, so reassigning them leaves the shared Accent unchanged.
        if (!b.Enabled) { body = body.WithAlpha(0.5f); ink = ink.WithAlpha(0.6f); }
        else if (b.Pressed) body = body.Shade(-0.16f);
        else if (b.Hovered) body = body.Shade(0.12f);
        float radius = MathF.Min(10 * scale, r.Height / 2);
        Painter2D.FillRoundedRect(Offset(r, 0, 2 * scale), radius, new Color(0, 0, 0, 45));
        Painter2D.FillRoundedRect(r, radius, body.Shade(0.06f), body.Shade(-0.05f));
        // Low buttons shrink their caption: at scale 1 a height of 40 gives 18 pixels, while a
        // height of 60 stays at 22.
        var face = _text.Face((int)MathF.Round(MathF.Min(22 * scale, r.Height * 0.45f)), true);
        _text.DrawInRect(b.Caption, r, face, ink, TextAlign.Center, padding: 6 * scale);
    }

    /// <summary>An overlay of a kind this renderer has no look for: a plain card with its buttons.</summary>
    private void DrawOther(Overlay o, float scale)
    {
        // An overlay with zero width gets no card, but its buttons are still drawn.
        if (o.Bounds.Width > 0) Painter2D.FillRect(o.Bounds, new Color(40, 44, 52, 230));
        for (int i = 0; i < o.Buttons.Count; i++) DrawButton(o.Buttons[i], scale, Accent, Color.White);
    }

    private static RectF Offset(RectF r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);
}
