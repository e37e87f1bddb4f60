/*
 * Paints three ad overlays, the banner, the full-screen ad and the consent form, from rectangles,
 * captions and button states the overlay objects already hold; nothing here moves a button or
 * handles a press. Each of the three entry methods takes its overlay and the UI scale, and
 * multiplies its fixed paddings and font sizes by that scale. Painting runs back to front, so the
 * order of calls decides what covers what. The badge, corner mark, truck and wheel helpers are
 * shared between layouts, and TestBadge returns its rectangle because neighbouring text is placed
 * from it. None of these methods begins or ends a Painter2D batch itself.
 */
using System.Numerics;
using BayDriver.Engine.UI;
using BayDriver.Packages.Ads;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// The test creatives: a neutral card, "TEST AD" in a yellow badge, the format and the ad unit
/// id, so nobody takes them for a real advertiser's.
/// </summary>
internal sealed partial class OverlayRenderer
{
    /// <summary>
    /// The banner fills its card with this colour alone; the full-screen card and the consent panel
    /// pass it together with CardBottom.
    /// </summary>
    private static readonly Color CardTop = new(250, 251, 252, 255);
    private static readonly Color CardBottom = new(232, 236, 241, 255);
    private static readonly Color Badge = new(255, 200, 61, 255);
    private static readonly Color Stripe = new(222, 227, 234, 255);

    /// <summary>
    /// Two layouts share the card, hover tint and frame: the medium rectangle stacks its parts
    /// downward, while every other size puts the badge left of two text lines and returns early.
    /// </summary>
    private void DrawBanner(BannerOverlay b, float scale)
    {
        var r = b.Bounds;
        bool rect = b.View.Size == AdSize.MediumRectangle;
        // Only the rectangle's shadow is shifted; at offset 0 the opaque card painted next covers
        // it completely.
        Painter2D.FillRect(Offset(r, 0, rect ? 3 * scale : 0), new Color(0, 0, 0, 50));
        Painter2D.FillRect(r, CardTop);
        // Tinted before any text or badge is drawn, so hovering leaves their colours alone.
        if (b.Buttons[0].Hovered) Painter2D.FillRect(r, new Color(45, 140, 240, 22));
        // A thin frame tells it apart from the game's own panels.
        float line = MathF.Max(1, scale);
        // Four strips inside the bounds, at least one pixel thick even when the scale is below 1.
        Painter2D.FillRect(new RectF(r.X, r.Y, r.Width, line), SoftInk);
        Painter2D.FillRect(new RectF(r.X, r.Bottom - line, r.Width, line), SoftInk);
        Painter2D.FillRect(new RectF(r.X, r.Y, line, r.Height), SoftInk);
        Painter2D.FillRect(new RectF(r.Right - line, r.Y, line, r.Height), SoftInk);
        if (!rect)
        {
            float pad = 8 * scale;
            var badge = TestBadge(new Vector2(r.X + pad, r.Y + (r.Height - 26 * scale) / 2), scale, 0.85f);
            var face = _text.Face((int)MathF.Round(17 * scale), true);
            var small = _text.Face((int)MathF.Round(13 * scale), false);
            float x = badge.Right + 10 * scale;
            // The two lines split the height: in a banner 50 high at scale 1 the label's box runs
            // from 5 to 27 and the unit id's from 25 to 45.
            _text.DrawInRect(b.Label, new RectF(x, r.Y + 5 * scale, r.Right - pad - x, r.Height / 2 - 3 * scale), face, Ink, TextAlign.Left);
            _text.DrawInRect(b.View.UnitId, new RectF(x, r.Y + r.Height / 2, r.Right - pad - x, r.Height / 2 - 5 * scale), small, SoftInk, TextAlign.Left);
            AdChoices(r, scale);
            return;
        }
        // The rectangle: badge, a picture stand-in, the format and the id.
        float p = 14 * scale;
        TestBadge(new Vector2(r.X + p, r.Y + p), scale, 1f);
        var art = new RectF(r.X + p, r.Y + 50 * scale, r.Width - 2 * p, 110 * scale);
        Painter2D.FillRoundedRect(art, 8 * scale, new Color(214, 221, 230, 255), new Color(196, 205, 216, 255));
        Truck(art.Center, art.Height * 0.55f, new Color(150, 162, 177, 255));
        var title = _text.Face((int)MathF.Round(20 * scale), true);
        var id = _text.Face((int)MathF.Round(14 * scale), false);
        _text.DrawInRect(b.Label, new RectF(r.X + p, art.Bottom + 10 * scale, r.Width - 2 * p, 28 * scale), title, Ink, TextAlign.Left);
        _text.DrawInRect(b.UnitLine, new RectF(r.X + p, art.Bottom + 40 * scale, r.Width - 2 * p, 22 * scale), id, SoftInk, TextAlign.Left);
        AdChoices(r, scale);
    }

    private void DrawFullScreenAd(FullScreenAdOverlay a, float scale)
    {
        var screen = a.Bounds;
        // Opaque, so the game is hidden. The hatching starts at minus the screen height because
        // each line leans right by that much: the first one ends at x = 0 on the top edge, and the
        // upper left corner is not left bare.
        Painter2D.FillRect(screen, new Color(26, 30, 38, 255));
        // Diagonal hatching marks the whole screen as an ad, not the game.
        for (float x = -screen.Height; x < screen.Width; x += 46 * scale)
            Painter2D.StrokeLine(new Vector2(x, screen.Bottom), new Vector2(x + screen.Height, screen.Y), 14 * scale, new Color(34, 39, 49, 255));

        var card = a.Card;
        float pad = 30 * scale;
        Painter2D.FillRoundedRect(Offset(card, 0, 8 * scale), 18 * scale, new Color(0, 0, 0, 90));
        Painter2D.FillRoundedRect(card, 18 * scale, CardTop, CardBottom);
        var badge = TestBadge(new Vector2(card.X + pad, card.Y + pad), scale, 1.3f);
        var kind = _text.Face((int)MathF.Round(20 * scale), false);
        _text.DrawInRect(a.Ad.Format switch
        {
            AdFormat.Rewarded => "Rewarded video · watch to the end for your reward",
            AdFormat.AppOpen => "App open ad · shown when BayDriver opens",
            _ => "Interstitial · between screens",
        }, new RectF(badge.Right + 14 * scale, badge.Y, card.Right - pad - badge.Right - 14 * scale, badge.Height), kind, SoftInk, TextAlign.Left);

        // The picture takes the height left between badge and button. With the badge ending at 100
        // and the button at 600, scale 1, it is 350 high and spans 120 to 470; the headline and id
        // then end at 558, 42 above the button. The floor of 40 keeps the height positive on a
        // short card.
        var art = new RectF(card.X + pad, badge.Bottom + 20 * scale, card.Width - 2 * pad, MathF.Max(40 * scale, a.CallToAction.Y - badge.Bottom - 150 * scale));
        Painter2D.FillRoundedRect(art, 12 * scale, new Color(214, 221, 230, 255), new Color(194, 203, 215, 255));
        // Road dashes 22 wide, one every 40; the loop condition keeps the last one at least 20
        // from the right edge, matching the left inset.
        for (float x = art.X + 20 * scale; x + 42 * scale < art.Right; x += 40 * scale)
            Painter2D.FillRect(new RectF(x, art.Bottom - 14 * scale, 22 * scale, 4 * scale), Stripe);
        Truck(art.Center, MathF.Min(art.Height * 0.6f, 160 * scale), new Color(142, 155, 171, 255));

        var title = _text.Face((int)MathF.Round(34 * scale), true);
        var id = _text.Face((int)MathF.Round(18 * scale), false);
        _text.DrawInRect(a.Headline, new RectF(card.X + pad, art.Bottom + 16 * scale, card.Width - 2 * pad, 44 * scale), title, Ink, TextAlign.Center);
        _text.DrawInRect(a.UnitLine, new RectF(card.X + pad, art.Bottom + 62 * scale, card.Width - 2 * pad, 26 * scale), id, SoftInk, TextAlign.Center);

        // The call to action belongs to the creative: a press anywhere on the card is a click.
        var cta = a.CallToAction;
        // Pressed is tested first, since a button being pressed is normally hovered as well.
        var body = a.Buttons[0].Pressed ? Accent.Shade(-0.16f) : a.Buttons[0].Hovered ? Accent.Shade(0.1f) : Accent;
        Painter2D.FillRoundedRect(Offset(cta, 0, 3 * scale), cta.Height / 2, new Color(0, 0, 0, 45));
        Painter2D.FillRoundedRect(cta, cta.Height / 2, body.Shade(0.06f), body.Shade(-0.05f));
        _text.DrawInRect("Learn more", cta, _text.Face((int)MathF.Round(24 * scale), true), Color.White, TextAlign.Center);

        DrawCloseButton(a, scale);
    }

    /// <summary>
    /// CountdownLeft picks the face: above zero shows ring, caption and hint, otherwise the cross.
    /// Enabled affects only the disc's colour, dark under the white caption or light under the Ink
    /// cross.
    /// </summary>
    private void DrawCloseButton(FullScreenAdOverlay a, float scale)
    {
        var close = a.Buttons[1];
        var r = close.Rect;
        var c = r.Center;
        float rad = r.Width / 2;
        var ring = close.Enabled ? (close.Hovered ? new Color(255, 255, 255, 255) : new Color(236, 239, 243, 255)) : new Color(90, 98, 110, 255);
        Painter2D.FillCircle(c + new Vector2(0, 2 * scale), rad, new Color(0, 0, 0, 80));
        Painter2D.FillCircle(c, rad, ring);
        if (a.CountdownLeft > 0)
        {
            // The countdown sweeps round the button until the reward comes.
            float done = 1f - a.CountdownLeft / AdService.RewardCountdownSeconds;
            // The share done rises from 0 to 1 as the time left falls from RewardCountdownSeconds
            // to 0; with a quarter left it is 0.75, giving 270 degrees.
            Painter2D.FillRing(c, rad * 0.78f, rad * 0.96f, -90, 360f * done, Badge);
            _text.DrawInRect(close.Caption, r, _text.Face((int)MathF.Round(24 * scale), true), Color.White, TextAlign.Center);
            var hint = _text.Face((int)MathF.Round(18 * scale), false);
            // Right-aligned in a box ending 10 units before the button, so a hint of any fitting
            // length sits next to it.
            _text.DrawInRect(a.CountdownHint, new RectF(r.X - 230 * scale, r.Y, 220 * scale, r.Height), hint, new Color(220, 226, 234, 255), TextAlign.Right);
            return;
        }
        float arm = rad * 0.42f;
        Painter2D.StrokeLine(c - new Vector2(arm, arm), c + new Vector2(arm, arm), 4 * scale, Ink);
        Painter2D.StrokeLine(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), 4 * scale, Ink);
    }

    private void DrawConsentForm(ConsentFormOverlay f, float scale)
    {
        Painter2D.FillRect(f.Bounds, new Color(8, 12, 20, 170));
        var p = f.Panel;
        float pad = 26 * scale;
        Painter2D.FillRoundedRect(Offset(p, 0, 6 * scale), 14 * scale, new Color(0, 0, 0, 70));
        Painter2D.FillRoundedRect(p, 14 * scale, CardTop, CardBottom);
        var badge = TestBadge(new Vector2(p.X + pad, p.Y + pad), scale, 0.9f);
        _text.DrawInRect("Ad service consent form", new RectF(badge.Right + 12 * scale, badge.Y, p.Width, badge.Height), _text.Face((int)MathF.Round(17 * scale), false), SoftInk, TextAlign.Left);
        var title = _text.Face((int)MathF.Round(26 * scale), true);
        // Wrap hands back a reused buffer: each text is drawn before the next is wrapped.
        var tt = _text.Wrap(ConsentFormOverlay.Title, title, p.Width - 2 * pad);
        // Measured from the wrapped title, so each extra title line pushes the message down. The
        // panel does not grow with the text.
        float titleHeight = _text.Measure(tt, title).Y;
        _text.Draw(tt, new Vector2(p.X + pad, badge.Bottom + 16 * scale), title, Ink);
        var body = _text.Face((int)MathF.Round(19 * scale), false);
        var bt = _text.Wrap(ConsentFormOverlay.Message, body, p.Width - 2 * pad);
        _text.Draw(bt, new Vector2(p.X + pad, badge.Bottom + 16 * scale + titleHeight + 12 * scale), body, SoftInk);
        // Position in Buttons decides the look: the first gets the accent colour, the second the
        // neutral one.
        DrawButton(f.Buttons[0], scale, Accent, Color.White);
        DrawButton(f.Buttons[1], scale, new Color(228, 232, 238, 255), Ink);
    }

    /// <summary>The yellow "TEST AD" badge with its top-left at a point; returns its rectangle.</summary>
    private RectF TestBadge(Vector2 topLeft, float scale, float size)
    {
        var face = _text.Face((int)MathF.Round(15 * scale * size), true);
        var text = _text.Measure("TEST AD", face);
        // Width follows the measured text plus 8 units each side, so callers must use the returned
        // Right rather than assume one.
        var r = new RectF(topLeft.X, topLeft.Y, text.X + 16 * scale * size, 26 * scale * size);
        Painter2D.FillRoundedRect(r, 5 * scale * size, Badge);
        _text.DrawInRect("TEST AD", r, face, Ink, TextAlign.Center);
        return r;
    }

    /// <summary>The small info mark ad networks put in a corner.</summary>
    private void AdChoices(RectF r, float scale)
    {
        float s = 14 * scale;
        var c = new Vector2(r.Right - s / 2 - 3 * scale, r.Y + s / 2 + 3 * scale);
        Painter2D.FillCircle(c, s / 2, new Color(120, 130, 145, 255));
        _text.DrawInRect("i", new RectF(c.X - s / 2, c.Y - s / 2, s, s), _text.Face((int)MathF.Round(11 * scale), true), Color.White, TextAlign.Center);
    }

    /// <summary>A flat truck silhouette: a neutral picture for the creative.</summary>
    private static void Truck(Vector2 c, float size, Color color)
    {
        // All parts are fractions of size. At size 100 the box is 190 by 62: body 129.2, gap 4 and
        // cab 53.2 fill 186.4 of the width.
        float w = size * 1.9f, h = size * 0.62f;
        var body = new RectF(c.X - w / 2, c.Y - h / 2, w * 0.68f, h);
        // Starts 0.18 h above the centre and is 0.68 h tall, so its bottom lines up with the
        // body's at 0.5 h.
        var cab = new RectF(body.Right + size * 0.04f, c.Y - h * 0.18f, w * 0.28f, h * 0.68f);
        Painter2D.FillRoundedRect(body, size * 0.05f, color);
        Painter2D.FillRoundedRect(cab, size * 0.08f, color);
        Painter2D.FillRoundedRect(new RectF(cab.X + cab.Width * 0.45f, cab.Y + cab.Height * 0.12f, cab.Width * 0.42f, cab.Height * 0.34f), size * 0.03f, color.Shade(0.35f));
        // Wheel centres lie 0.4 of a radius below the body, so the wheels, drawn last, overlap its
        // lower edge. The truck therefore reaches 0.52 of size below the centre but only 0.31
        // above.
        float wr = size * 0.15f, wy = c.Y + h / 2 + wr * 0.4f;
        Wheel(body.X + w * 0.13f, wy, wr, color);
        Wheel(body.X + w * 0.5f, wy, wr, color);
        Wheel(cab.X + cab.Width * 0.55f, wy, wr, color);
    }

    private static void Wheel(float x, float y, float radius, Color color)
    {
        Painter2D.FillCircle(new Vector2(x, y), radius, color.Shade(-0.35f));
        Painter2D.FillCircle(new Vector2(x, y), radius * 0.45f, color.Shade(0.2f));
    }
}
