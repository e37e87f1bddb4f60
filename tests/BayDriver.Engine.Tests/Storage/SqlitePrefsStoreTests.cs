/*
 * Checks what is particular to the SQLite store: journal mode, permissions, unreadable files,
 * unusable locations, failed writes, closing and the default path. Open builds stores on a clock
 * stopped at Now, which makes the names of files kept aside predictable, and on a log whose
 * entries land in _recorder. Two tables of fixtures prepare bad files and bad places, and the
 * theories pick a fixture by name. xUnit makes a new instance for each case, so folder and
 * recorder start empty.
 */
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BayDriver.Engine.Tests.Storage;

public sealed class SqlitePrefsStoreTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 3, 14, 9, 26, 53, TimeSpan.Zero);
    /// <summary>
    /// Now as it appears in the names of files kept aside, to the second: 2025-03-14 09:26:53 gives
    /// 20250314-092653. Change the two together.
    /// </summary>
    private const string Stamp = "20250314-092653";

    private readonly TempDirectory _directory = new();
    private readonly LogRecorder _recorder = new();
    private readonly Log _log = new();

    public SqlitePrefsStoreTests() => _log.AddSink(_recorder);

    public void Dispose() => _directory.Dispose();

    private SqlitePrefsStore Open(string path) => new(path, _log, new FixedTimeProvider(Now));

    [Fact]
    public void Opens_in_write_ahead_mode_with_full_sync()
    {
        using var store = Open(_directory.File("prefs.db"));
        Assert.Equal("wal", store.Pragma("journal_mode"));
        Assert.Equal("2", store.Pragma("synchronous")); // FULL
    }

    [Fact]
    public void Creates_its_folders_and_files_for_the_owner_only()
    {
        // Unix file modes cannot be read on Windows.
        if (OperatingSystem.IsWindows())
            return;
        var path = _directory.File("data", "BayDriver", "prefs.db");
        using var store = Open(path);
        // The write makes sure there is a log, and the store stays open during the checks because
        // closing it removes the -wal file.
        store.SetInt("TotalEarning", 700);

        const UnixFileMode ownerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode ownerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Both folders were missing, so the store made them, and each level has to be private, not
        // just the innermost.
        Assert.Equal(ownerOnlyFolder, File.GetUnixFileMode(_directory.File("data")));
        Assert.Equal(ownerOnlyFolder, File.GetUnixFileMode(_directory.File("data", "BayDriver")));
        Assert.Equal(ownerOnlyFile, File.GetUnixFileMode(path));
        // SQLite gives its log files the database file's permissions.
        Assert.Equal(ownerOnlyFile, File.GetUnixFileMode(path + "-wal"));
        Assert.Equal(ownerOnlyFile, File.GetUnixFileMode(path + "-shm"));
        Assert.Empty(_recorder.Entries);
    }

    // Each fixture writes an unreadable file at the path it is given.
    private static readonly Dictionary<string, Action<string>> Unreadable = new()
    {
        ["garbage bytes, with a log file beside them"] = path =>
        {
            // The fixed seed gives the same garbage on each run. The log file beside it gets the
            // first 1000 of the 8192 bytes.
            var bytes = new byte[8192];
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            File.WriteAllBytes(path + "-wal", bytes[..1000]);
        },
        ["a text file"] = path => File.WriteAllText(path, "TotalEarning=700\n"),
        ["another program's database"] = path => RawSql(path,
            "CREATE TABLE settings (name TEXT, value TEXT); INSERT INTO settings VALUES ('volume', '11')"),
        ["our marker on a different table"] = path => RawSql(path,
            "CREATE TABLE prefs (key TEXT, value TEXT); PRAGMA application_id = 1111783030; PRAGMA user_version = 1"),
        ["a newer schema version"] = path =>
        {
            // A sound store in which only the version number is changed, so nothing but that
            // number can cause the refusal.
            WriteStore(path);
            RawSql(path, "PRAGMA user_version = 2");
        },
        ["a damaged page"] = path =>
        {
            WriteStore(path);
            // WriteStore has closed its store, so the rows are in the main file and not in a log
            // that could restore the page.
            var bytes = File.ReadAllBytes(path);
            // Page 2 holds the table's rows (pages are 4096 bytes); scribble over its header.
            for (var i = 4096; i < 4096 + 64; i++)
                bytes[i] = 0xEE;
            File.WriteAllBytes(path, bytes);
        },
        ["a cut-off file"] = path =>
        {
            WriteStore(path);
            var bytes = File.ReadAllBytes(path);
            // 5000 bytes keep page 1 whole and 904 bytes of page 2 (5000 - 4096), so the file
            // still begins like a valid database.
            File.WriteAllBytes(path, bytes[..5000]);
        },
    };

    /// <summary>
    /// Names only; the test fetches the fixture from the table, which keeps the case list readable.
    /// </summary>
    public static TheoryData<string> UnreadableNames => [.. Unreadable.Keys];

    [Theory]
    [MemberData(nameof(UnreadableNames))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string name)
    {
        var path = _directory.File("prefs.db");
        Unreadable[name](path);
        // Read before the store opens, because opening moves these files to another name.
        var original = File.ReadAllBytes(path);
        var originalLog = File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : null;

        using (var store = Open(path))
        {
            Assert.Empty(store.All());
            Assert.Equal(0, store.GetInt("TotalEarning"));
            // The replacement store has to be usable at once; the value is looked for again after
            // reopening.
            store.SetInt("TotalEarning", 500);
        }

        // The log keeps its suffix at the very end: prefs.db.corrupt-20250314-092653-wal. That way
        // the kept pair still fits together as database and log.
        var kept = $"{path}.corrupt-{Stamp}";
        Assert.Equal(original, File.ReadAllBytes(kept));
        if (originalLog is not null)
            Assert.Equal(originalLog, File.ReadAllBytes(kept + "-wal"));
        var error = Assert.Single(_recorder.Lines(LogLevel.Error));
        Assert.Contains(path + " is not a readable store", error);
        Assert.Contains("kept it as " + kept, error);

        using var reopened = Open(path);
        Assert.Equal(500, reopened.GetInt("TotalEarning"));
        // Still the one error from the first opening: the replacement is a readable store and
        // opens without a complaint.
        Assert.Single(_recorder.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        var path = _directory.File("prefs.db");
        File.WriteAllText(path, "first");
        Open(path).Dispose();
        // Overwrites the fresh store that the first opening left at the path. With the clock
        // stopped, the second file would get the same name as the first, so it takes the suffix
        // -2.
        File.WriteAllText(path, "second");
        Open(path).Dispose();

        Assert.Equal("first", File.ReadAllText($"{path}.corrupt-{Stamp}"));
        Assert.Equal("second", File.ReadAllText($"{path}.corrupt-{Stamp}-2"));
        Assert.Contains($"kept it as {path}.corrupt-{Stamp}-2", _recorder.Lines(LogLevel.Error).Last());
    }

    // Each fixture prepares a place that cannot hold a store and returns the path to open.
    private static readonly Dictionary<string, Func<TempDirectory, string>> Unwritable = new()
    {
        ["the folder is a file"] = d =>
        {
            // A plain file stands where a folder is needed, so no folder can be made below it.
            File.WriteAllText(d.File("file"), "");
            return d.File("file", "BayDriver", "prefs.db");
        },
        ["the path is a folder"] = d => Directory.CreateDirectory(d.File("prefs.db")).FullName,
        ["under /proc"] = _ => "/proc/baydriver-test/prefs.db",
        ["a read-only folder"] = d => ReadOnlyFolder(d, withStore: false),
        ["a read-only folder holding a store"] = d => ReadOnlyFolder(d, withStore: true),
        ["a read-only file"] = d =>
        {
            var path = d.File("prefs.db");
            // The store has to be written before the file loses its write permission.
            WriteStore(path);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead);
            return path;
        },
    };

    // Permissions do not stop root: those cases run only as a normal user.
    private static readonly string[] NeedsPermissions = ["a read-only folder", "a read-only folder holding a store", "a read-only file"];

    /// <summary>
    /// Off Linux the list is empty. On Linux as root it drops the three permission cases and keeps
    /// the others, such as a path under /proc.
    /// </summary>
    public static TheoryData<string> UnwritableNames => [.. Unwritable.Keys.Where(name =>
        OperatingSystem.IsLinux() && !(Environment.IsPrivilegedProcess && NeedsPermissions.Contains(name)))];

    [Theory]
    [MemberData(nameof(UnwritableNames))]
    public void An_unwritable_location_is_a_clear_error_when_the_store_opens(string name)
    {
        var path = Unwritable[name](_directory);
        // Taken after the fixture has run, so it holds the prepared state and not an empty folder.
        var before = Snapshot();

        // The error has to come from the constructor, not from the first write, when a game would
        // already be running.
        var error = Assert.Throws<PrefsUnavailableException>(() => Open(path));

        Assert.Equal(path, error.Path);
        Assert.StartsWith($"cannot use the preferences store at {path}: ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        // A refused opening must neither leave new files or folders behind nor alter the ones
        // there.
        Assert.Equal(before, Snapshot());
        Assert.Empty(_recorder.Entries);
    }

    /// <summary>
    /// The second case compares only as far as "bad", which leaves open how the message shows the
    /// NUL.
    /// </summary>
    [Theory]
    [InlineData("", "cannot use the preferences store at \"\": the path is empty")]
    [InlineData("bad\0name", "cannot use the preferences store at bad")]
    public void A_path_that_cannot_name_a_file_is_a_clear_error(string path, string start)
    {
        var error = Assert.Throws<PrefsUnavailableException>(() => Open(path));
        Assert.StartsWith(start, error.Message);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_stays_visible()
    {
        var path = _directory.File("prefs.db");
        // The blocked write waits for the lock until this timeout runs out; one second keeps the
        // test short.
        using var store = new SqlitePrefsStore(path, _log, null, lockTimeoutSeconds: 1);
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var transaction = other.BeginTransaction(deferred: false); // holds the write lock
            // Fails inside the store but does not throw. The other transaction is never committed,
            // so leaving the block rolls it back and frees the lock.
            store.SetInt("TotalEarning", 700);
        }

        // The value is served from memory although the file does not have it.
        Assert.Equal(700, store.GetInt("TotalEarning"));
        Assert.Equal(1, store.FailedWrites);
        var error = Assert.Single(_recorder.Lines(LogLevel.Error));
        Assert.StartsWith($"preferences: could not save TotalEarning to {path}: ", error);

        // With the lock gone the next write goes through, so one failure does not stop the store
        // from saving.
        store.SetInt("TotalEarning", 800);
        store.Dispose();
        using var reopened = Open(path);
        Assert.Equal(800, reopened.GetInt("TotalEarning"));
    }

    [Fact]
    public void Disposing_closes_the_file()
    {
        var path = _directory.File("prefs.db");
        var store = Open(path);
        store.SetInt("a", 1);
        store.Dispose();

        // The last connection's close folds the log back into the file and removes it.
        Assert.False(File.Exists(path + "-wal"));
        // After Dispose a write throws, while a read still answers from memory, and the refused 2
        // has not replaced the 1.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        Assert.Equal(1, store.GetInt("a"));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins and needs no HOME. When it is null, empty or relative, the
    /// path falls back to .local/share under HOME.
    /// </summary>
    public static TheoryData<string?, string?, string> DefaultPaths => new()
    {
        { "/x/data", "/home/p", "/x/data/BayDriver/prefs.db" },
        { null, "/home/p", "/home/p/.local/share/BayDriver/prefs.db" },
        { "", "/home/p", "/home/p/.local/share/BayDriver/prefs.db" },
        { "relative/data", "/home/p", "/home/p/.local/share/BayDriver/prefs.db" },
        { "/x/data", null, "/x/data/BayDriver/prefs.db" },
    };

    [Theory]
    [MemberData(nameof(DefaultPaths))]
    public void The_default_path_follows_the_xdg_rules(string? dataHome, string? home, string expected)
    {
        // The variables are handed in through a lookup, so the test neither reads nor changes the
        // real environment.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };
        Assert.Equal(expected, SqlitePrefsStore.DefaultPath(k => environment.GetValueOrDefault(k), xdg: true));
    }

    [Fact]
    public void Without_any_data_directory_the_default_path_is_a_clear_error()
    {
        // With each lookup null there is no folder to build on, and the message has to name the
        // option that gives a path directly.
        var error = Assert.Throws<PrefsUnavailableException>(() => SqlitePrefsStore.DefaultPath(_ => null, xdg: true));
        Assert.Contains("--prefs PATH", error.Message);
    }

    // Every file and folder with its content; SQLite's -wal and -shm files and the lock file may come and go.
    private string[] Snapshot() =>
        [.. Directory.EnumerateFileSystemEntries(_directory.Path, "*", SearchOption.AllDirectories)
            .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal) && !p.EndsWith(".lock", StringComparison.Ordinal))
            .Select(p => File.Exists(p) ? $"{p} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))}" : p)
            .Order()];

    private static string ReadOnlyFolder(TempDirectory d, bool withStore)
    {
        var folder = Directory.CreateDirectory(d.File("locked")).FullName;
        var path = Path.Combine(folder, "prefs.db");
        if (withStore)
            WriteStore(path);
        // Comes last, since WriteStore could not create its file afterwards. The execute bit stays
        // so that entries in the folder can still be reached.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// The 200 values of 40 characters make 8000 characters, more than one 4096-byte page, so
    /// damage beyond page 1 hits real content. A separate Log keeps this preparation out of
    /// _recorder, and disposing the store folds its log into the file.
    /// </summary>
    private static void WriteStore(string path)
    {
        using var store = new SqlitePrefsStore(path, new Log());
        for (var i = 0; i < 200; i++)
            store.SetString("key" + i, new string('v', 40));
    }

    /// <summary>
    /// Goes round the store to make databases it would not write itself. Without pooling the file
    /// is really closed on return, so a fixture or test can then read, overwrite or move it.
    /// </summary>
    private static void RawSql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
