namespace BayDriver.Engine.Diagnostics;

/// <summary>A place log lines go to: the console, a file, a test's recorder.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
