using System.Globalization;
using System.Runtime.CompilerServices;

namespace BayDriver.Engine.Diagnostics;

/// <summary>
/// A log line written as an interpolated string (<c>Log.Info($"PARK: {name} {distance:0.00} m")</c>):
/// composed in a buffer of the thread's own, numbers in the invariant culture, and handed to the
/// sinks as characters, so a line costs no garbage; with no sink it is not even composed.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic]
    private static char[]? t_buffer;

    private char[] _buffer;
    private int _length;

    public LogLine(int literalLength, int formattedCount, Log log, out bool enabled)
    {
        enabled = log.HasSinks;
        _length = 0;
        _buffer = enabled ? Buffer(literalLength + 16 * formattedCount) : [];
    }

    /// <summary>The line so far.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        if (_length + value.Length > _buffer.Length) Grow(_length + value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    // The numbers a line most often holds have their own overloads: the generic one's interface
    // test and cast box a value until the method is compiled with full optimisation, so a line's
    // first uses would make garbage.
    public void AppendFormatted(int value) => AppendFormatted(value, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(float value) => AppendFormatted(value, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(double value) => AppendFormatted(value, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    // A constrained call on the number's own type: no interface test, no box.
    private void AppendNumber<T>(T value, string? format) where T : struct, ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
            Grow(_buffer.Length * 2);
        _length += written;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            // For a value type the cast is the value's own method, no box.
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
                Grow(_buffer.Length * 2);
            _length += written;
            return;
        }
        AppendFormatted(value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString());
    }

    private static char[] Buffer(int atLeast)
    {
        var b = t_buffer;
        if (b is null || b.Length < atLeast) t_buffer = b = new char[Math.Max(256, atLeast)];
        return b;
    }

    private void Grow(int atLeast)
    {
        var bigger = new char[Math.Max(atLeast, _buffer.Length * 2)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = bigger;
        t_buffer = bigger;
    }
}
