using System.Globalization;
using System.Text;

namespace BayDriver.Engine.Storage;

/// <summary>
/// The lock file beside a store (<c>NAME.lock</c>): held exclusively while a game has the store
/// open, so a second game on the same file is refused instead of writing its own values over
/// the first one's. The operating system releases it when the process ends, however it ends.
/// <para>
/// The file also says which write-ahead log belongs to the store: the store's size and time of
/// last change as it left them, and the log's salt (two numbers SQLite writes into the log's
/// header when it starts the log afresh), or "-" once the store folded and closed its log. A log
/// beside the store that does not match was left by another file and is never replayed into
/// this one. The store half is "*" while the file is being folded into; the salt is "*" just
/// after a fold, until the first write names the log SQLite starts then.
/// </para>
/// </summary>
internal sealed class StoreLock : IDisposable
{
    private static readonly TimeSpan BusyWait = TimeSpan.FromMilliseconds(300);

    private readonly FileStream _file;

    private StoreLock(FileStream file, WalOwner? owner)
    {
        _file = file;
        Owner = owner;
    }

    /// <summary>What the lock file said when it was taken (null: nothing, an older game's store).</summary>
    public WalOwner? Owner { get; private set; }

    public static string PathFor(string store) => store + ".lock";

    /// <summary>Takes the lock.</summary>
    /// <exception cref="PrefsInUseException">Another process holds it.</exception>
    /// <exception cref="PrefsUnavailableException">The lock file cannot be made.</exception>
    public static StoreLock Acquire(string store)
    {
        var path = PathFor(store);
        if (!FileKind.IsRegularOrMissing(path))
            throw new PrefsUnavailableException(store, $"{path} is not a regular file");
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            // FileShare.None is an exclusive flock on Unix: across processes, and across two
            // opens in one process.
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        FileStream file;
        // A reader (prefs list) takes the lock shared for a moment to see whether a game runs:
        // a game starting just then waits that moment out. A game holds it for good.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                file = new FileStream(path, options);
                break;
            }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
            {
                if (waited.Elapsed > BusyWait) throw new PrefsInUseException(store, e);
                Thread.Sleep(10);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PrefsUnavailableException(store, $"cannot make its lock file {path}: {e.Message}", e);
            }
        }
        return new StoreLock(file, Read(file));
    }

    /// <summary>True when a game holds the store's lock now.</summary>
    public static bool IsHeld(string store)
    {
        var path = PathFor(store);
        if (!File.Exists(path) || !FileKind.IsRegularOrMissing(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>What the lock file of a store that no game holds says, without taking it.</summary>
    public static WalOwner? Peek(string store)
    {
        var path = PathFor(store);
        if (!File.Exists(path) || !FileKind.IsRegularOrMissing(path)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the owner record and syncs it to the disk before returning.</summary>
    public void Write(WalOwner owner)
    {
        var bytes = Encoding.ASCII.GetBytes(owner.ToString() + "\n");
        _file.Position = 0;
        _file.Write(bytes);
        _file.SetLength(bytes.Length);
        _file.Flush(flushToDisk: true);
        Owner = owner;
    }

    public void Dispose() => _file.Dispose();

    private static WalOwner? Read(FileStream file)
    {
        Span<byte> buffer = stackalloc byte[128];
        file.Position = 0;
        int read = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        var text = Encoding.ASCII.GetString(buffer[..read]);
        int end = text.IndexOf('\n');
        return end < 0 ? null : WalOwner.Parse(text[..end]);
    }
}

/// <summary>
/// Which write-ahead log belongs to a store: the store file as it was (size and last change, in
/// ticks; null: whatever it is now) and the log's salt (null: whatever it is), or
/// <see cref="NoLog"/>: no log with frames is the store's (it folded and closed its own).
/// </summary>
internal sealed record WalOwner(long? StoreLength, long? StoreTicks, ulong? Salt, bool NoLog = false)
{
    public bool Owns(long storeLength, long storeTicks, ulong? salt) =>
        !NoLog &&
        (StoreLength is null || (StoreLength == storeLength && StoreTicks == storeTicks)) &&
        (Salt is null || Salt == salt);

    public override string ToString() =>
        (StoreLength is long length ? $"{length} {StoreTicks}" : "* *") + " " +
        (NoLog ? "-" : Salt is ulong salt ? salt.ToString("x16", CultureInfo.InvariantCulture) : "*");

    public static WalOwner? Parse(string line)
    {
        var parts = line.Split(' ');
        if (parts.Length != 3) return null;
        long? length = null, ticks = null;
        ulong? salt = null;
        if (parts[0] != "*")
        {
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var l) ||
                !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var t)) return null;
            (length, ticks) = (l, t);
        }
        bool noLog = parts[2] == "-";
        if (parts[2] is not "*" and not "-")
        {
            if (!ulong.TryParse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var s)) return null;
            salt = s;
        }
        return length is null && salt is null && !noLog ? null : new WalOwner(length, ticks, salt, noLog);
    }
}
