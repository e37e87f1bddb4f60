using System.Runtime.CompilerServices;

namespace BayDriver.Engine.Diagnostics;

/// <summary>
/// The game's log: plain info and error lines, fanned out to every sink. Sinks are added at
/// start-up; writing never throws (a failing sink is dropped from the fan-out).
/// </summary>
public sealed class Log
{
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];

    public void RemoveSink(ILogSink sink) => _sinks = [.. _sinks.Where(s => s != sink)];

    /// <summary>Whether any sink takes lines (a line for none is not composed).</summary>
    public bool HasSinks => _sinks.Length > 0;

    public void Info(string text) => Write(new LogEntry(LogLevel.Info, text));

    public void Error(string text) => Write(new LogEntry(LogLevel.Error, text));

    /// <summary>An interpolated line, composed without garbage (see <see cref="LogLine"/>).</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLine line)
    {
        if (HasSinks) Write(LogLevel.Info, line.Text);
    }

    /// <summary>An interpolated error line, composed without garbage (see <see cref="LogLine"/>).</summary>
    public void Error([InterpolatedStringHandlerArgument("")] ref LogLine line)
    {
        if (HasSinks) Write(LogLevel.Error, line.Text);
    }

    /// <summary>A line given as characters: sinks that write characters take it as it is, the others as a string.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, text);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                RemoveSink(sink);
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk or a closed console must not take the game down with it.
                RemoveSink(sink);
            }
        }
    }
}
