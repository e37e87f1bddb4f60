namespace BayDriver.Engine.Diagnostics;

/// <summary>Keeps every line in memory; tests read <see cref="Entries"/>.</summary>
public sealed class LogRecorder : ILogSink
{
    public List<LogEntry> Entries { get; } = [];

    public void Write(in LogEntry entry) => Entries.Add(entry);

    public IEnumerable<string> Lines(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Text);

    public bool Contains(string text) => Entries.Any(e => e.Text == text);
}
