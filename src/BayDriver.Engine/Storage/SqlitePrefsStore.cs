using System.Globalization;
using BayDriver.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace BayDriver.Engine.Storage;

/// <summary>
/// The preferences store on disk: a SQLite file with one row per key, holding its type and value.
/// Reads come from memory. The writes of a frame are saved after its end in one transaction that
/// holds only the keys whose value changed: the frame copies them into a buffer made ahead and
/// the store's writer thread commits it, so the frame neither allocates nor waits on the disk
/// (a frame that writes waits only for the commit of the frame before it, so the file is at most
/// one frame behind). A write outside a frame is saved before the call returns (write-ahead log,
/// synchronous FULL). A crash or a killed process loses at most the frame it was in and the one
/// being committed, and never half of one.
/// <para>
/// One game at a time: the store holds the lock file beside it (<see cref="StoreLock"/>) while
/// it is open, and a second store on the same file fails with <see cref="PrefsInUseException"/>.
/// A write-ahead log beside the file that the lock file does not name as the store's own (left
/// by another copy of the file) is kept aside like an unreadable file, never replayed.
/// </para>
/// <para>
/// Opening never loses a file: one that is not a readable store (not SQLite, damaged, or another
/// program's schema) is renamed to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> beside itself, the log
/// says where it went, and the store starts empty. A location that cannot be written throws
/// <see cref="PrefsUnavailableException"/> from the constructor.
/// </para>
/// </summary>
public sealed class SqlitePrefsStore : PrefsStore, IDisposable
{
    private const string AppFolder = "BayDriver";
    private const string FileName = "prefs.db";

    // "BDrv": marks the file as ours, so another program's SQLite file is never read as prefs.
    private const int ApplicationId = 0x42447276;
    private const int SchemaVersion = 1;

    // Compared verbatim with the schema read back from the file.
    private const string CreateTable =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value ANY NOT NULL, " +
        "CHECK ((kind = 'int' AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647) " +
        "OR (kind = 'string' AND typeof(value) = 'text'))) STRICT";

    // SQLite's primary result codes (the low byte of any extended code) that mean "this file is
    // not a readable database".
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    // SQLite's write-ahead log header: magic, version, page size, checkpoint count, two salts.
    private const int WalHeaderLength = 32;
    private const int WalSaltOffset = 16;

    // The log is folded back into the file once it grows past this (a frame's commit is a few pages).
    private const long WalCheckpointBytes = 4 << 20;

    private readonly Log _log;
    private readonly int _lockTimeoutSeconds;
    private readonly TimeProvider _time;
    private readonly PrefsCache _cache = new();
    // What the file holds, as of the last save; a save writes the keys that differ from it.
    private readonly PrefsCache _stored = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    // Keys of a save that failed: written again with the next save whatever the diff says.
    private readonly HashSet<string> _forced = new(StringComparer.Ordinal);
    // The one save being committed by the writer, or free; filled only while the writer is idle.
    private readonly Batch _batch = new();
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    // Guarded by _gate: the batch handed to the writer, the last one it finished and not
    // looked at yet, a fold's failure to log, and the writer's end.
    private Batch? _pending;
    private Batch? _finished;
    private string? _foldError;
    private bool _stopping;
    private Thread? _writer;
    // Every write, counted: a failed save stops the retries only until the next write.
    private int _writes;
    private int _saves;
    private readonly StoreLock _lock;
    private readonly SqliteConnection _connection;
    private bool _saveFailed;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private bool _disposed;

    /// <summary>Opens (creating when needed) the store at <paramref name="path"/>, or at
    /// <see cref="DefaultPath()"/> when it is null.</summary>
    /// <exception cref="PrefsUnavailableException">The location cannot be read and written.</exception>
    public SqlitePrefsStore(string? path, Log log, TimeProvider? time = null)
        : this(path, log, time, lockTimeoutSeconds: 5)
    {
    }

    /// <param name="lockTimeoutSeconds">How long a write waits for a lock that another process
    /// holds on the file before it fails.</param>
    internal SqlitePrefsStore(string? path, Log log, TimeProvider? time, int lockTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _lockTimeoutSeconds = lockTimeoutSeconds;
        _time = time ?? TimeProvider.System;
        Path = FullPath(path ?? DefaultPath());

        RefuseOddFiles(Path);
        PrepareLocation(Path);
        _lock = StoreLock.Acquire(Path);
        SqliteConnection? connection = null;
        try
        {
            KeepForeignLogAside();
            connection = TryOpen(out var unreadable);
            if (connection is null)
            {
                var keptAs = MoveAside(Path, _time.GetLocalNow());
                _log.Error($"preferences: {Path} is not a readable store ({unreadable}); " +
                    $"kept it as {keptAs} and started from defaults");
                PrepareLocation(Path);
                connection = TryOpen(out unreadable)
                    ?? throw new PrefsUnavailableException(Path, "a new store is unreadable: " + unreadable);
            }

            _connection = connection;
            Checkpoint(reopen: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The disk filled or the lock file could not be written while opening.
            connection?.Dispose();
            _lock.Dispose();
            throw new PrefsUnavailableException(Path, OneLine(e.Message), e);
        }
        catch
        {
            connection?.Dispose();
            _lock.Dispose();
            throw;
        }

        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        // Made now, so the first wait in a frame creates nothing.
        _ = _idle.WaitHandle;
        _ = _wake.WaitHandle;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
        _writer.Start();
    }

    /// <summary>
    /// Every key of the store at <paramref name="path"/> (the default path when null), read
    /// without changing, renaming or creating any file: a missing file reads empty; a file that
    /// is not a readable store, or a log beside it that is not its own, is an error. Works while
    /// a game has the store open, and then sees what the game has saved.
    /// </summary>
    /// <exception cref="PrefsUnavailableException">The file cannot be read as a store.</exception>
    public static IReadOnlyList<(string Key, object Value)> ReadAll(string? path)
    {
        var full = FullPath(path ?? DefaultPath());
        if (Directory.Exists(full))
            throw new PrefsUnavailableException(full, "it is a directory");
        RefuseOddFiles(full);
        if (!File.Exists(full))
            return [];
        var unreadable = CheckHeader(full);
        if (unreadable.Length > 0)
            throw new PrefsUnavailableException(full, $"it is not a readable store ({unreadable}); the game would keep it aside and start afresh");
        if (new FileInfo(full).Length == 0)
            return [];

        bool live = StoreLock.IsHeld(full);
        if (!live && IsForeignLog(full, StoreLock.Peek(full)))
            throw new PrefsUnavailableException(full, $"{full}-wal was not written by this store; the game keeps it aside when it next opens the store");
        bool hasLog = File.Exists(full + "-wal") && new FileInfo(full + "-wal").Length > WalHeaderLength;
        // With no log to read, an immutable open makes no -wal or -shm beside the file.
        var source = live || hasLog ? full : new Uri(full).AbsoluteUri + "?immutable=1";
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        var cache = new PrefsCache();
        try
        {
            connection.Open();
            unreadable = Check(connection, out var fresh);
            if (unreadable.Length == 0 && !fresh)
                unreadable = ReadRows(connection, cache);
        }
        catch (SqliteException e)
        {
            unreadable = OneLine(e.Message);
        }
        if (unreadable.Length > 0)
            throw new PrefsUnavailableException(full, $"it is not a readable store ({unreadable})");
        return cache.All();
    }

    /// <summary>
    /// Runs the open path's statements on a database in memory, touching no file: the SQLite
    /// library gets loaded and the code that drives it compiled, so an open that follows (on any
    /// thread) finds them ready. The program starts this on a worker at its first line, while it
    /// reads its options. Never throws.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = ":memory:",
                Pooling = false,
            }.ToString());
            connection.Open();
            SetCheckpointOnClose(connection, false);
            _ = Check(connection, out _);
            _ = Scalar(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            _ = SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main");
            using (var transaction = connection.BeginTransaction())
            {
                Execute(connection, CreateTable, transaction);
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
                insert.Parameters.Add("$key", SqliteType.Text).Value = "warm";
                insert.Parameters.Add("$kind", SqliteType.Text).Value = "int";
                insert.Parameters.Add("$value", SqliteType.Integer).Value = 1;
                insert.ExecuteNonQuery();
                transaction.Commit();
            }
            _ = ReadRows(connection, new PrefsCache());
        }
        catch (Exception)
        {
            // Only a head start: the real open says what is wrong.
        }
    }

    /// <summary>The full path of the store's file.</summary>
    public string Path { get; }

    /// <summary>How many writes could not be saved (each one logged); their values stay visible
    /// until the process ends.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>How many transactions saved something (for tests; <see cref="Flush"/> first).</summary>
    internal int Saves => Volatile.Read(ref _saves);

    /// <summary>How many saves were handed to the writer (for the benchmarks: the frames that save).</summary>
    internal int SavesHanded { get; private set; }

    /// <summary>Waits until the writer has committed every save handed to it, and logs what
    /// failed (for tests that read the file right after a frame).</summary>
    internal void Flush()
    {
        _idle.Wait();
        Collect();
    }

    /// <summary>
    /// Where progress is kept when no path is given: <c>$XDG_DATA_HOME/BayDriver/prefs.db</c>
    /// (<c>~/.local/share/BayDriver/prefs.db</c> when XDG_DATA_HOME is unset) on Linux, and
    /// the local application data folder's <c>BayDriver/prefs.db</c> elsewhere.
    /// </summary>
    /// <exception cref="PrefsUnavailableException">There is no user data directory.</exception>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string DefaultPath(Func<string, string?> environment, bool xdg)
    {
        string? root;
        if (xdg)
        {
            // The XDG base directory rules ignore a relative XDG_DATA_HOME.
            root = environment("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
            {
                var home = environment("HOME");
                root = string.IsNullOrEmpty(home) ? null : System.IO.Path.Combine(home, ".local", "share");
            }
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        if (string.IsNullOrEmpty(root))
            throw new PrefsUnavailableException("(no user data directory)",
                "neither XDG_DATA_HOME nor HOME is set; pass --prefs PATH");
        return System.IO.Path.Combine(root, AppFolder, FileName);
    }

    private static string FullPath(string path)
    {
        if (path.Length == 0)
            throw new PrefsUnavailableException("\"\"", "the path is empty");
        try
        {
            return System.IO.Path.GetFullPath(path);
        }
        catch (ArgumentException e)
        {
            throw new PrefsUnavailableException(path, e.Message, e);
        }
    }

    public override int GetInt(string key) => _cache.GetInt(key);

    public override string GetString(string key) => _cache.GetString(key);

    public override void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cache.SetInt(key, value);
        Changed(key);
    }

    public override void SetString(string key, string value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cache.SetString(key, value);
        Changed(key);
    }

    public override IReadOnlyList<(string Key, object Value)> All() => _cache.All();

    public override void Reserve(int keys)
    {
        _cache.Reserve(keys);
        _stored.Reserve(keys);
        _dirty.EnsureCapacity(_dirty.Count + Math.Max(0, keys));
        // The batch may have to hold every key at once (a reset deletes them all).
        if (_disposed) return;
        _idle.Wait();
        _batch.Ensure(_cache.Count + _stored.Count + Math.Max(0, keys));
    }

    public override bool Delete(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var removed = _cache.Remove(key);
        Changed(key);
        return removed;
    }

    public override void Reset()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cache.Clear();
        foreach (var key in _stored.Keys)
            _dirty.Add(key);
        _saveFailed = false;
        _writes++;
        if (!InFrame) SaveNow(wait: true);
    }

    /// <summary>Saves what is not saved yet, folds the log into the file and closes it; the
    /// store cannot be written after this.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        // A frame's save still with the writer, then whatever is left (a failed save once more).
        Flush();
        _saveFailed = false;
        SaveNow(wait: true);
        _disposed = true;
        lock (_gate)
        {
            _stopping = true;
            _wake.Set();
        }
        _writer?.Join();
        _writer = null;
        Collect();
        try
        {
            Checkpoint(reopen: false);
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            // The log stays beside the file, named as its own; the next open replays it.
            _log.Error($"preferences: could not fold the log into {Path}: {OneLine(e.Message)}");
        }
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
        _lock.Dispose();
        _wake.Dispose();
        _idle.Dispose();
    }

    /// <summary>What the lock file says now (for tests).</summary>
    internal string? LockRecord => _lock.Owner?.ToString();

    /// <summary>One connection pragma as SQLite reports it (for tests).</summary>
    internal string Pragma(string name)
    {
        Flush();
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private void Changed(string key)
    {
        _dirty.Add(key);
        _saveFailed = false;
        _writes++;
        if (!InFrame) SaveNow(wait: true);
    }

    /// <summary>The frame's end: its changes go to the writer, and the frame goes on.</summary>
    protected override void Save() => SaveNow(wait: false);

    /// <summary>
    /// One transaction with every key written since the last save whose value differs from the
    /// file's, copied into the batch and handed to the writer; <paramref name="wait"/> waits for
    /// its commit. Only one save is in the writer's hands at a time: a save waits for the one
    /// before it. A save that fails (disk full, the file taken away) is logged once; its keys
    /// stay visible in memory and are tried again with the next write.
    /// </summary>
    private void SaveNow(bool wait)
    {
        if (_disposed)
            return;
        Collect();
        if (_dirty.Count == 0 || _saveFailed)
            return;
        // The batch is free once the writer is idle; what it finished may bring keys back.
        _idle.Wait();
        Collect();
        if (_dirty.Count == 0 || _saveFailed)
            return;

        var batch = _batch;
        batch.Count = 0;
        batch.Ensure(_dirty.Count);
        foreach (var key in _dirty)
        {
            bool has = _cache.TryGet(key, out var value);
            bool had = _stored.TryGet(key, out var old);
            if (has != had || (has && value != old) || (_forced.Count > 0 && _forced.Contains(key)))
                batch.Add(key, has, value);
        }
        _dirty.Clear();
        if (batch.Count == 0)
            return;
        _forced.Clear();

        // What the file will hold once the writer commits; a failure puts the keys back.
        for (int i = 0; i < batch.Count; i++)
        {
            if (batch.Present[i]) _stored.Set(batch.Keys[i], batch.Values[i]);
            else _stored.Remove(batch.Keys[i]);
        }
        batch.WritesAtStart = _writes;
        SavesHanded++;
        batch.Failure = null;
        lock (_gate)
        {
            _pending = batch;
            _idle.Reset();
            _wake.Set();
        }
        if (wait)
        {
            _idle.Wait();
            Collect();
        }
    }

    /// <summary>On the store's own thread: takes what the writer finished (a failed save's keys
    /// go back to be written again) and logs what went wrong there.</summary>
    private void Collect()
    {
        Batch? done;
        string? foldError;
        lock (_gate)
        {
            done = _finished;
            _finished = null;
            foldError = _foldError;
            _foldError = null;
        }
        if (foldError is not null)
            _log.Error(foldError);
        if (done?.Failure is not { } failure)
            return;

        FailedWrites++;
        var keys = new string[done.Count];
        for (int i = 0; i < done.Count; i++)
        {
            keys[i] = done.Keys[i];
            _dirty.Add(keys[i]);
            _forced.Add(keys[i]);
        }
        // Retried with the next write, not by every save that follows.
        if (_writes == done.WritesAtStart)
            _saveFailed = true;
        _log.Error($"preferences: could not save {string.Join(", ", keys)} to {Path}: {failure}");
    }

    private void WriterLoop()
    {
        while (true)
        {
            Batch? batch;
            lock (_gate)
            {
                batch = _pending;
                // Every hand-over and the stop set the event under the lock after changing the
                // state, so clearing it here, with nothing to do, loses no wake-up.
                if (batch is null)
                {
                    if (_stopping) return;
                    _wake.Reset();
                }
            }
            if (batch is null)
            {
                _wake.Wait();
                continue;
            }

            Commit(batch);
            lock (_gate)
            {
                _pending = null;
                _finished = batch;
                _idle.Set();
            }
        }
    }

    /// <summary>On the writer: the batch in one transaction, then a fold when the log has grown.</summary>
    private void Commit(Batch batch)
    {
        try
        {
            using (var transaction = _connection.BeginTransaction())
            {
                _upsert.Transaction = transaction;
                _delete.Transaction = transaction;
                for (int i = 0; i < batch.Count; i++)
                {
                    if (batch.Present[i])
                    {
                        var value = batch.Values[i];
                        _upsertKey.Value = batch.Keys[i];
                        _upsertKind.Value = value.Text is null ? "int" : "string";
                        _upsertValue.SqliteType = value.Text is null ? SqliteType.Integer : SqliteType.Text;
                        _upsertValue.Value = value.Boxed;
                        _upsert.ExecuteNonQuery();
                    }
                    else
                    {
                        _deleteKey.Value = batch.Keys[i];
                        _delete.ExecuteNonQuery();
                    }
                }
                transaction.Commit();
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong is reported on the store's thread; the writer goes on.
            batch.Failure = OneLine(e.Message);
            return;
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }

        Interlocked.Increment(ref _saves);
        AfterSave();
    }

    // A log grown large is folded into the file.
    private void AfterSave()
    {
        try
        {
            if (File.Exists(Path + "-wal") && new FileInfo(Path + "-wal").Length > WalCheckpointBytes)
                Checkpoint(reopen: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            lock (_gate)
                _foldError = $"preferences: could not fold the log into {Path}: {OneLine(e.Message)}";
        }
    }

    /// <summary>One save's keys with their values (absent: deleted), filled by the store's
    /// thread and committed by the writer; sized ahead (<see cref="Reserve"/>).</summary>
    private sealed class Batch
    {
        public string[] Keys = new string[16];
        public PrefValue[] Values = new PrefValue[16];
        public bool[] Present = new bool[16];
        public int Count;
        public int WritesAtStart;
        public string? Failure;

        public void Ensure(int count)
        {
            if (Keys.Length >= count) return;
            int size = Math.Max(count, Keys.Length * 2);
            Array.Resize(ref Keys, size);
            Array.Resize(ref Values, size);
            Array.Resize(ref Present, size);
        }

        public void Add(string key, bool present, PrefValue value)
        {
            Keys[Count] = key;
            Present[Count] = present;
            Values[Count] = value;
            Count++;
        }
    }

    /// <summary>
    /// Folds the log into the file and empties it, keeping the lock file's record true at every
    /// moment: while the file changes it names the log by its salt alone; once the fold is done,
    /// the file as the fold left it with whatever log is beside it (the old one, when a reader
    /// kept part of it from being folded, or the one SQLite starts with a salt of its own choosing
    /// at the next write); and after that first write (<paramref name="reopen"/>), the log's salt
    /// as well. A process killed at any moment leaves a log that the next open recognises as this
    /// store's. On close an emptied log is recorded as no log, and one a reader kept by its salt.
    /// </summary>
    private void Checkpoint(bool reopen)
    {
        var wal = Path + "-wal";
        if (ReadSalt(wal) is ulong salt)
            _lock.Write(new WalOwner(null, null, salt));
        Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        bool emptied = !File.Exists(wal) || Length(wal) == 0;
        if (!reopen)
        {
            // A log a reader kept from being emptied is folded again as the connection closes,
            // so it stays named by its salt alone.
            _lock.Write(emptied
                ? new WalOwner(Length(Path), Ticks(Path), null, NoLog: true)
                : new WalOwner(null, null, ReadSalt(wal)));
            return;
        }
        // Writing to the log leaves the file itself untouched, so it still names the log after
        // SQLite starts it afresh.
        _lock.Write(new WalOwner(Length(Path), Ticks(Path), null));
        Execute(_connection, $"PRAGMA user_version = {SchemaVersion}");
        AfterFoldWrite?.Invoke();
        _lock.Write(new WalOwner(Length(Path), Ticks(Path), ReadSalt(wal)));
    }

    /// <summary>Runs between the first write after a fold and the lock file naming the log's
    /// salt (for tests that stop the process there).</summary>
    internal Action? AfterFoldWrite { get; set; }

    private static long Length(string path) => new FileInfo(path).Length;

    private static long Ticks(string path) => File.GetLastWriteTimeUtc(path).Ticks;

    /// <summary>The salt of a log that holds at least its header, else null.</summary>
    private static ulong? ReadSalt(string wal)
    {
        Span<byte> header = stackalloc byte[WalHeaderLength];
        try
        {
            using var file = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(header[WalSaltOffset..]);
    }

    /// <summary>A log that holds frames and that the lock file does not name as this store's.
    /// (Null: the lock file names nothing, as an older game left it; the log is replayed.)</summary>
    private static bool IsForeignLog(string path, WalOwner? owner)
    {
        var wal = path + "-wal";
        if (!File.Exists(wal) || new FileInfo(wal).Length <= WalHeaderLength)
            return false;
        if (owner is null)
            return false;
        return !owner.Owns(Length(path), Ticks(path), ReadSalt(wal));
    }

    private void KeepForeignLogAside()
    {
        if (!IsForeignLog(Path, _lock.Owner))
        {
            if (File.Exists(Path + "-wal") && new FileInfo(Path + "-wal").Length > WalHeaderLength && _lock.Owner is null)
                _log.Info($"preferences: replayed the write-ahead log beside {Path}, which no lock file names");
            return;
        }
        var target = FreeAsideName(Path, _time.GetLocalNow());
        try
        {
            foreach (var side in (string[])["-wal", "-shm"])
            {
                if (File.Exists(Path + side))
                    File.Move(Path + side, target + side);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrefsUnavailableException(Path, $"the write-ahead log beside it is not its own and cannot be kept aside: {e.Message}", e);
        }
        _log.Error($"preferences: {Path}-wal was not written by this store (another copy of the file left it); " +
            $"kept it as {target}-wal, unapplied, and opened the store as it is");
    }

    /// <summary>A path that is not a regular file (a FIFO, a device) is refused before anything
    /// opens it: opening a FIFO waits for a writer. A read-only -shm left beside the file would
    /// make SQLite open the store read-only; it is named.</summary>
    private static void RefuseOddFiles(string path)
    {
        foreach (var candidate in (string[])[path, path + "-wal", path + "-shm"])
        {
            if (!FileKind.IsRegularOrMissing(candidate))
                throw new PrefsUnavailableException(path, $"{candidate} is not a regular file (a FIFO, a device or a socket)");
        }
        var shm = path + "-shm";
        if (File.Exists(shm) && !OperatingSystem.IsWindows() &&
            (File.GetUnixFileMode(shm) & UnixFileMode.UserWrite) == 0)
            throw new PrefsUnavailableException(path, $"{shm} is read-only; remove it (the game makes it anew) or make it writable");
    }

    /// <summary>Makes the directory (owner-only) and an empty file (owner-only) when missing, so
    /// SQLite never creates either with the process's default permissions.</summary>
    private static void PrepareLocation(string path)
    {
        try
        {
            if (Directory.Exists(path))
                throw new PrefsUnavailableException(path, "it is a directory");
            CreateFolders(System.IO.Path.GetDirectoryName(path)!);

            if (File.Exists(path))
                return;
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var created = new FileStream(path, options);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it first; SQLite opens it as it is.
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrefsUnavailableException(path, e.Message, e);
        }
    }

    /// <summary>Makes every missing folder on the way owner-only, as the XDG rules ask (.NET
    /// would give that mode to the last one only).</summary>
    private static void CreateFolders(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
            return;
        }

        var missing = new Stack<string>();
        for (var d = directory; d is not null && !Directory.Exists(d); d = System.IO.Path.GetDirectoryName(d))
            missing.Push(d);
        while (missing.TryPop(out var d))
            Directory.CreateDirectory(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Opens, checks and loads the file into the cache. Null (with the reason) when the
    /// file is not a readable store; throws when it cannot be used for another reason.</summary>
    private SqliteConnection? TryOpen(out string unreadable)
    {
        // Garbage is recognised before SQLite opens it: SQLite would tidy away a log file beside
        // it (a -wal it cannot use), and that file is part of what is kept.
        unreadable = CheckHeader(Path);
        if (unreadable.Length > 0)
            return null;

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWrite,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = _lockTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            // Until the file is known to be ours, closing must not fold its log into it.
            SetCheckpointOnClose(connection, false);
            unreadable = Check(connection, out var fresh);
            if (unreadable.Length > 0)
            {
                connection.Dispose();
                return null;
            }

            if (Scalar(connection, "PRAGMA journal_mode = WAL") is not "wal")
                throw new PrefsUnavailableException(Path, "cannot switch it to write-ahead logging");
            Execute(connection, "PRAGMA synchronous = FULL");
            // The store folds the log itself (see Checkpoint), so it always knows whose log it is.
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new PrefsUnavailableException(Path, "the file is read-only");

            if (fresh)
            {
                using var transaction = connection.BeginTransaction();
                Execute(connection, CreateTable, transaction);
                Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
                transaction.Commit();
            }
            else
            {
                // A write at open: a file or directory that refuses writes fails here, not at
                // the first thing the game saves.
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
            }

            unreadable = Load(connection);
            if (unreadable.Length > 0)
            {
                connection.Dispose();
                return null;
            }

            SetCheckpointOnClose(connection, true);
            return connection;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            _cache.Clear();
            unreadable = OneLine(e.Message);
            return null;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new PrefsUnavailableException(Path, OneLine(e.Message), e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string CheckHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[16];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
                return "";
            // 100 bytes is SQLite's smallest possible header.
            if (file.Length < 100 || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return "too short for a database";
            return header.SequenceEqual(magic) ? "" : "not a SQLite database";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrefsUnavailableException(path, e.Message, e);
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool on) =>
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);

    /// <summary>Empty when the file is a store of ours (or an empty database, then
    /// <paramref name="fresh"/>); else why not.</summary>
    private static string Check(SqliteConnection connection, out bool fresh)
    {
        fresh = false;
        var integrity = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
        if (integrity != "ok")
            return "integrity check: " + OneLine(integrity ?? "no answer");

        var applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = new List<(string Type, string Name, string? Sql)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name, sql FROM sqlite_schema ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                objects.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        }

        if (objects.Count == 0 && applicationId == 0 && version == 0)
        {
            fresh = true;
            return "";
        }

        if (applicationId != ApplicationId)
            return "it is not a BayDriver preferences file";
        if (version != SchemaVersion)
            return $"unknown schema version {version}";
        // Besides our table only the index SQLite makes for its primary key (which has no SQL).
        var ours = objects.Count(o => o.Type == "table" && o.Name == "prefs" && o.Sql == CreateTable);
        var automatic = objects.Count(o => o.Type == "index" && o.Sql is null);
        if (ours != 1 || ours + automatic != objects.Count)
            return "unexpected schema";
        return "";
    }

    private string Load(SqliteConnection connection)
    {
        var problem = ReadRows(connection, _cache);
        _stored.Clear();
        foreach (var (key, value) in _cache.All())
            _stored.Set(key, value is int n ? PrefValue.Of(n) : PrefValue.Of((string)value));
        return problem;
    }

    private static string ReadRows(SqliteConnection connection, PrefsCache cache)
    {
        cache.Clear();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetString(1);
            var value = reader.GetValue(2);
            if (kind == "int" && value is long number && number is >= int.MinValue and <= int.MaxValue)
                cache.SetInt(key, (int)number);
            else if (kind == "string" && value is string text)
                cache.SetString(key, text);
            else
                return $"key {key} holds a {kind} row that does not fit";
        }

        return "";
    }

    /// <summary>Renames the file (and its log files) to NAME.corrupt-STAMP, never over another
    /// file; returns the new name.</summary>
    private static string MoveAside(string path, DateTimeOffset now)
    {
        var target = FreeAsideName(path, now);
        try
        {
            File.Move(path, target);
            // A write-ahead log left beside a new file would be replayed into it.
            foreach (var side in SideFiles)
            {
                if (File.Exists(path + side))
                    File.Move(path + side, target + side);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrefsUnavailableException(path, "it is unreadable and cannot be kept aside: " + e.Message, e);
        }

        return target;
    }

    private static string FreeAsideName(string path, DateTimeOffset now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target) || SideFiles.Any(s => File.Exists(target + s)); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        return target;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
