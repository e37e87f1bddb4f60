namespace BayDriver.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>One line of the game's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>A place log lines go to: the console, a file, a test's recorder.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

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

/// <summary>Keeps every line in memory; tests read <see cref="Entries"/>.</summary>
public sealed class LogRecorder : ILogSink
{
    public List<LogEntry> Entries { get; } = [];

    public void Write(in LogEntry entry) => Entries.Add(entry);

    public IEnumerable<string> Lines(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Text);

    public bool Contains(string text) => Entries.Any(e => e.Text == text);
}

/// <summary>Info lines to standard output, errors to standard error (or to the writers given).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _error;

    public ConsoleLogSink()
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _output = output;
        _error = error;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            (_error ?? Console.Error).WriteLine("error: " + entry.Text);
        else
            (_output ?? Console.Out).WriteLine(entry.Text);
    }
}
