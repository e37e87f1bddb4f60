using System.Globalization;
using System.Text;

namespace BayDriver.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file (<c>--log PATH</c>), each as
/// <c>2025-05-01T14:03:07.250+02:00 info  text</c> (local time with its offset), flushed as it is
/// written so the lines before a crash are on disk. Other programs may read the file meanwhile.
/// Opening fails at once (start-up) when the file cannot be created or written.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Func<DateTimeOffset> _now;
    private readonly object _lock = new();
    private bool _disposed;

    /// <param name="path">The file; created with its folder when missing, appended to when present.</param>
    /// <param name="now">The clock for the timestamps (tests fix it).</param>
    public FileLogSink(string path, Func<DateTimeOffset>? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        _now = now ?? (() => DateTimeOffset.Now);
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        // Error lines come from any thread (ad callbacks); one line is written whole.
        lock (_lock)
        {
            if (_disposed) return;
            // Composed in place and flushed once: components log every frame in places, and
            // a line should cost neither garbage nor a write per piece.
            Span<char> stamp = stackalloc char[40];
            _now().TryFormat(stamp, out int length, "yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
            _writer.Write(stamp[..length]);
            _writer.Write(entry.Level == LogLevel.Error ? " error " : " info  ");
            _writer.WriteLine(entry.Text);
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
