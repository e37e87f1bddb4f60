namespace BayDriver.Engine.Diagnostics;

/// <summary>A place log lines go to: the console, a file, a test's recorder.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>A line as characters (an interpolated line); a sink that writes them without a string overrides this.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> text) => Write(new LogEntry(level, text.ToString()));
}
