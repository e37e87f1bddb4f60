using System.Globalization;
using System.Text;

namespace BayDriver.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file (<c>--log PATH</c>, or the default log), each as
/// <c>2025-05-01T14:03:07.250+02:00 info  text</c> (local time with its offset), flushed as it is
/// written so the lines before a crash are on disk. Other programs may read the file meanwhile.
/// Opening fails at once (start-up) when the file cannot be created or written. A write that
/// fails later (a full disk, the file taken away) is reported once on the failure writer, and the
/// sink writes nothing more; it never throws at the game.
/// <para>
/// With a rotation size the file never grows past it by more than a line: it is renamed to
/// <c>NAME.1</c> (the older ones to <c>NAME.2</c>, … up to <see cref="KeptOldFiles"/>) and a new
/// file starts, at opening and while writing.
/// </para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int KeptOldFiles = 3;

    private readonly Func<DateTimeOffset> _now;
    private readonly TextWriter? _failures;
    private readonly long _rotateAt;
    private readonly object _lock = new();
    private StreamWriter _writer;
    private long _length;
    private bool _disposed;
    private bool _broken;

    /// <param name="path">The file; created with its folder when missing, appended to when present.</param>
    /// <param name="now">The clock for the timestamps (tests fix it).</param>
    /// <param name="failures">Where the one line about a failed write goes (standard error).</param>
    /// <param name="rotateAtBytes">Rotate the file at this size; 0 never rotates.</param>
    public FileLogSink(string path, Func<DateTimeOffset>? now = null, TextWriter? failures = null, long rotateAtBytes = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _now = now ?? (() => DateTimeOffset.Now);
        _failures = failures;
        _rotateAt = rotateAtBytes;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (_rotateAt > 0 && File.Exists(Path) && new FileInfo(Path).Length >= _rotateAt) Rotate();
        _writer = Open();
    }

    public string Path { get; }

    /// <summary>True once a write failed: the sink writes nothing more.</summary>
    public bool Broken
    {
        get
        {
            lock (_lock) return _broken;
        }
    }

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Text);

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        // Error lines come from any thread (ad callbacks); one line is written whole.
        lock (_lock)
        {
            if (_disposed || _broken) return;
            try
            {
                if (_rotateAt > 0 && _length >= _rotateAt)
                {
                    _writer.Dispose();
                    Rotate();
                    _writer = Open();
                }
                // Composed in place and flushed once: components log every frame in places, and
                // a line should cost neither garbage nor a write per piece.
                Span<char> stamp = stackalloc char[40];
                _now().TryFormat(stamp, out int length, "yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
                _writer.Write(stamp[..length]);
                _writer.Write(level == LogLevel.Error ? " error " : " info  ");
                _writer.WriteLine(text);
                _writer.Flush();
                if (_writer.BaseStream.CanSeek) _length = _writer.BaseStream.Position;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _broken = true;
                try
                {
                    _failures?.WriteLine($"baydriver: cannot write the log file {Path}: {e.Message.ReplaceLineEndings(" ")}; the game goes on without it");
                }
                catch (Exception failure) when (failure is IOException or ObjectDisposedException)
                {
                    // Standard error is gone too; nothing is left to tell.
                }
                CloseQuietly();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            CloseQuietly();
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.CanSeek ? stream.Length : 0;
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    // NAME.2 → NAME.3, NAME.1 → NAME.2, NAME → NAME.1; the oldest goes.
    private void Rotate()
    {
        for (int i = KeptOldFiles - 1; i >= 1; i--)
        {
            var from = $"{Path}.{i.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(from)) File.Move(from, $"{Path}.{(i + 1).ToString(CultureInfo.InvariantCulture)}", overwrite: true);
        }
        if (File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
    }

    // A buffer that cannot be flushed (the disk is full) must not throw on the way out.
    private void CloseQuietly()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _broken = true;
        }
    }
}
