/*
 * Turns each log line into one WriteLine call; both overloads send errors through the entry one,
 * which adds the "error: " prefix.
 */
namespace BayDriver.Engine.Diagnostics;

/// <summary>Info lines to standard output, errors to standard error (or to the writers given).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Null means the console's current writer, looked up at each write, so a later Console.SetOut
    /// takes effect.
    /// </summary>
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

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        // Only an error costs a string here; info characters go to the writer as they are.
        if (level == LogLevel.Error) Write(new LogEntry(level, text.ToString()));
        else (_output ?? Console.Out).WriteLine(text);
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            (_error ?? Console.Error).WriteLine("error: " + entry.Text);
        else
            (_output ?? Console.Out).WriteLine(entry.Text);
    }
}
