using System.Globalization;

namespace BayDriver.Engine.Diagnostics;

/// <summary>
/// The console of a player's run: info lines stay in the log file, and each distinct error line
/// is shown once, as it comes; a line that comes again is only counted, and <see cref="Close"/>
/// says how often each repeated one came. The game's lines are unchanged in the log file.
/// </summary>
public sealed class QuietConsoleSink : ILogSink
{
    // Past this many distinct lines the rest are counted in one sum.
    private const int MostLinesKept = 500;

    private readonly TextWriter _error;
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly object _lock = new();
    private int _untracked;
    private bool _closed;

    public QuietConsoleSink(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        _error = error;
    }

    // Info lines never reach the console: no string is made for them.
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (level == LogLevel.Error) Write(new LogEntry(level, text.ToString()));
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        // Error lines come from any thread (ad callbacks).
        lock (_lock)
        {
            if (_closed) return;
            if (_seen.TryGetValue(entry.Text, out int count))
            {
                _seen[entry.Text] = count + 1;
                return;
            }
            if (_seen.Count >= MostLinesKept)
            {
                _untracked++;
                return;
            }
            _seen.Add(entry.Text, 1);
            _order.Add(entry.Text);
            _error.WriteLine("error: " + entry.Text);
        }
    }

    /// <summary>Writes the counts of the lines that came more than once; nothing is shown after.</summary>
    public void Close()
    {
        lock (_lock)
        {
            if (_closed) return;
            _closed = true;
            foreach (var text in _order)
            {
                int count = _seen[text];
                if (count > 1) _error.WriteLine($"error: {text} (×{count.ToString(CultureInfo.InvariantCulture)} in all)");
            }
            if (_untracked > 0) _error.WriteLine($"error: and {_untracked.ToString(CultureInfo.InvariantCulture)} more error lines");
        }
    }
}
