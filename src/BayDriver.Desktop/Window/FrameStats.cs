/*
 * Averages frame timings and draws them as one line of text at the bottom left of the window.
 * GameWindow calls Draw within a frame and Add after it, so the line shows figures from earlier
 * frames. Add gathers even while the overlay is hidden, and renews averages and text together.
 */
using System.Globalization;
using System.Numerics;
using BayDriver.Desktop.Rendering;
using BayDriver.Engine.UI;
using Raylib_cs;

namespace BayDriver.Desktop.Window;

/// <summary>
/// The F3 overlay: frames a second, the engine's update time and the draw time, averaged over
/// half a second and formatted into a reused buffer (no strings per frame).
/// </summary>
internal sealed class FrameStats
{
    private const double Window = 0.5;

    private readonly char[] _line = new char[96];
    private int _length;
    private double _elapsed, _update, _draw;
    private int _frames;

    public double Fps { get; private set; }
    public double UpdateMs { get; private set; }
    public double DrawMs { get; private set; }

    public bool Visible { get; set; }

    public void Add(double frameSeconds, double updateMs, double drawMs)
    {
        _elapsed += frameSeconds;
        _update += updateMs;
        _draw += drawMs;
        _frames++;
        // Past this point at least half a second and one frame have gathered, so neither divisor
        // is zero: four frames of 0.125 s give 4 / 0.5 = 8 fps.
        if (_elapsed < Window) return;
        Fps = _frames / _elapsed;
        UpdateMs = _update / _frames;
        DrawMs = _draw / _frames;
        _elapsed = _update = _draw = 0;
        _frames = 0;
        Format();
    }

    public void Draw(TextRenderer text, float scale)
    {
        if (!Visible) return;
        // Until the first averages exist the line is built from zeros: "0 fps   update 0.00 ms
        // draw 0.00 ms".
        if (_length == 0) Format();
        var face = text.Face((int)MathF.Round(16 * scale), false);
        var line = _line.AsSpan(0, _length);
        var size = text.Measure(line, face);
        float pad = 8 * scale;
        var box = new RectF(10 * scale, Raylib.GetScreenHeight() - size.Y - 2 * pad - 10 * scale, size.X + 2 * pad, size.Y + 2 * pad);
        Painter2D.Begin();
        Painter2D.FillRoundedRect(box, 6 * scale, new Color(15, 18, 24, 200));
        Painter2D.End();
        text.Draw(line, new Vector2(box.X + pad, box.Y + pad), face, new Color(170, 255, 170, 255));
    }

    private void Format()
    {
        var s = _line.AsSpan();
        int n = 0;
        n += Put(s[n..], Fps, "F0");
        n += Put(s[n..], " fps   update ");
        n += Put(s[n..], UpdateMs, "F2");
        n += Put(s[n..], " ms   draw ");
        n += Put(s[n..], DrawMs, "F2");
        n += Put(s[n..], " ms");
        _length = n;
    }

    /// <summary>
    /// Cuts the text to the space left, so the running length stays within the buffer.
    /// </summary>
    private static int Put(Span<char> dst, ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, dst.Length);
        text[..n].CopyTo(dst);
        return n;
    }

    /// <summary>
    /// A number that does not fit adds no characters, and Format goes on from the same place.
    /// </summary>
    private static int Put(Span<char> dst, double value, string format) =>
        value.TryFormat(dst, out int written, format, CultureInfo.InvariantCulture) ? written : 0;
}
