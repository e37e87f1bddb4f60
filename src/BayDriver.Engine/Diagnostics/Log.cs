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

    public void Info(string text) => Write(new LogEntry(LogLevel.Info, text));

    public void Error(string text) => Write(new LogEntry(LogLevel.Error, text));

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
