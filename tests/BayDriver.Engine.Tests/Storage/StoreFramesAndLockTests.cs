/*
 * Runs SqlitePrefsStore against real files in a temporary directory. xUnit builds a new instance
 * of the class for each test, so no directory, log or recorder is shared between tests. The usual
 * path is to write through a store, call Flush so the background writer catches up, then read the
 * file back with OnDisk and compare it with what the store answers from memory. Tests about
 * contention open a second SQLite connection to hold a lock or a snapshot while the store works.
 * Stores must be closed before Dispose deletes the directory, which the using declarations inside
 * the tests ensure.
 */
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;

namespace BayDriver.Engine.Tests.Storage;

/// <summary>Saving a frame's writes together, one game per store, and the files beside a store.</summary>
public sealed class StoreFramesAndLockTests : IDisposable
{
    /// <summary>
    /// Fixed so that the time stamp in the name of a log kept aside can be written out literally in
    /// the expected path and message.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 14, 9, 26, 53, TimeSpan.Zero);

    private readonly TempDirectory _directory = new();
    private readonly LogRecorder _recorder = new();
    private readonly Log _log = new();

    public StoreFramesAndLockTests() => _log.AddSink(_recorder);

    public void Dispose() => _directory.Dispose();

    private string StorePath => _directory.File("prefs.db");

    /// <summary>
    /// Builds a new store on the same path at each call, so a test must dispose one before it can
    /// open the next; Assert.Throws also takes it as a delegate.
    /// </summary>
    private SqlitePrefsStore Open() => new(StorePath, _log, new FixedTimeProvider(Now));

    /// <summary>
    /// Reads the file rather than a store's memory, so it shows what has been committed, even while
    /// a store is open. The dictionary makes comparisons independent of row order.
    /// </summary>
    private Dictionary<string, object> OnDisk() => SqlitePrefsStore.ReadAll(StorePath).ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void A_frame_saves_its_changed_keys_together_when_it_ends_and_reads_see_writes_at_once()
    {
        using var store = Open();
        store.SetInt("TotalEarning", 1000);
        // Baseline taken after the write outside a frame, so the later check counts the frame's
        // own save.
        int saves = store.Saves;

        store.BeginFrame();
        store.SetInt("TotalEarning", 0);
        store.SetInt("car1", 1);
        store.SetString("GameOver", "Completed");
        store.SetString("GameOver", "TimeUp");
        Assert.Equal((0, 1, "TimeUp"), (store.GetInt("TotalEarning"), store.GetInt("car1"), store.GetString("GameOver")));
        // Inside the frame the store already answers 0, yet the file still holds 1000: nothing is
        // written before the frame ends.
        Assert.Equal(new Dictionary<string, object> { ["TotalEarning"] = 1000 }, OnDisk());
        store.EndFrame();
        store.Flush();

        // Four sets, two of them to the same key, add up to one save, and the last value of
        // GameOver wins.
        Assert.Equal(saves + 1, store.Saves);
        Assert.Equal(new Dictionary<string, object> { ["GameOver"] = "TimeUp", ["TotalEarning"] = 0, ["car1"] = 1 }, OnDisk());
    }

    [Fact]
    public void A_frame_end_hands_its_save_to_the_writer_without_garbage_or_waiting_for_the_disk()
    {
        using var store = Open();
        // Room for the keys and three warm-up frames come first, so that one-time allocations fall
        // outside the measured frame. Frame 3 is odd, which leaves a = 3 and TimeUp on disk.
        store.Reserve(4);
        for (int frame = 1; frame <= 3; frame++)
        {
            store.BeginFrame();
            store.SetInt("a", frame);
            store.SetString("GameOver", frame % 2 == 0 ? "Completed" : "TimeUp");
            store.EndFrame();
        }
        store.Flush();
        int saves = store.Saves;

        long used;
        // Pooling is off so that disposing the connection really closes its file handle.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            // Holds the write lock: a save made in the frame would wait for it.
            using var transaction = other.BeginTransaction(deferred: false);
            // The counter covers the current thread alone, so what the writer thread allocates is
            // not measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.BeginFrame();
            store.SetInt("a", 4);
            store.SetString("GameOver", "Completed");
            // A key the warm-up never wrote, so adding an entry must be free of garbage too, not
            // just replacing one.
            store.SetInt("b", 4);
            store.EndFrame();
            used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((4, 4), (store.GetInt("a"), store.GetInt("b")));
            // The frame has ended and memory has its values, but the file still shows frame 3
            // because the lock keeps the writer out.
            Assert.Equal(new Dictionary<string, object> { ["GameOver"] = "TimeUp", ["a"] = 3 }, OnDisk());
        }

        // The other transaction has been disposed by now, so the writer can take the lock and
        // Flush can see the save through.
        store.Flush();
        Assert.Equal(0, used);
        Assert.Equal(saves + 1, store.Saves);
        Assert.Equal(new Dictionary<string, object> { ["GameOver"] = "Completed", ["a"] = 4, ["b"] = 4 }, OnDisk());
        Assert.Empty(_recorder.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_frame_whose_save_fails_is_logged_once_and_its_keys_go_with_the_next_write()
    {
        // A one-second lock timeout makes the save give up soon while the other connection holds
        // the write lock.
        using var store = new SqlitePrefsStore(StorePath, _log, new FixedTimeProvider(Now), lockTimeoutSeconds: 1);
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var transaction = other.BeginTransaction(deferred: false);
            store.BeginFrame();
            store.SetInt("TotalEarning", 700);
            store.SetString("GameOver", "Completed");
            store.EndFrame();
            // Waits for the attempt to fail while the lock is still held; releasing the lock
            // earlier could let the save succeed.
            store.Flush();
            // Frames that write nothing do not try again.
            for (int frame = 0; frame < 3; frame++)
            {
                store.BeginFrame();
                store.EndFrame();
            }
            // A second flush under the same lock: had the empty frames queued another attempt, it
            // would raise FailedWrites above 1.
            store.Flush();
        }

        Assert.Equal(1, store.FailedWrites);
        var error = Assert.Single(_recorder.Lines(LogLevel.Error));
        Assert.StartsWith($"preferences: could not save TotalEarning, GameOver to {StorePath}: ", error);
        // A failed save loses nothing in memory; the file stays empty until a later write
        // succeeds.
        Assert.Equal((700, "Completed"), (store.GetInt("TotalEarning"), store.GetString("GameOver")));
        Assert.Empty(OnDisk());

        // This frame sets Level alone, yet all three keys reach the file, because the unsaved ones
        // travel with the next save.
        store.BeginFrame();
        store.SetInt("Level", 3);
        store.EndFrame();
        store.Flush();
        Assert.Equal(new Dictionary<string, object> { ["GameOver"] = "Completed", ["Level"] = 3, ["TotalEarning"] = 700 }, OnDisk());
        Assert.Single(_recorder.Lines(LogLevel.Error));
    }

    [Fact]
    public void Values_that_end_a_frame_as_they_began_it_and_repeated_writes_save_nothing()
    {
        using var store = Open();
        store.SetString("GameOver", "TimeUp");
        int saves = store.Saves;

        // The end delay of a level alternating the outcome every frame.
        for (int frame = 0; frame < 50; frame++)
        {
            store.BeginFrame();
            store.SetString("GameOver", "Completed");
            store.SetString("GameOver", "TimeUp");
            store.EndFrame();
        }
        // The same value written outside a frame is also dropped, since it matches what is stored.
        store.SetString("GameOver", "TimeUp");
        store.BeginFrame();
        // Level did not exist before the frame, so setting and then deleting it leaves no net
        // change to save.
        store.SetInt("Level", 3);
        store.Delete("Level");
        store.EndFrame();
        store.Flush();

        Assert.Equal(saves, store.Saves);
    }

    [Fact]
    public void Frames_nest_and_a_delete_or_reset_in_a_frame_is_saved_with_it()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.BeginFrame();
        store.BeginFrame();
        store.Delete("a");
        store.EndFrame();
        // Ending the inner frame saves nothing: a is still on disk, and only the outer EndFrame
        // commits.
        Assert.Equal(2, OnDisk().Count);
        store.Reset();
        // Set after the reset, so c survives it while a and b go.
        store.SetInt("c", 3);
        store.EndFrame();
        store.Flush();

        Assert.Equal(new Dictionary<string, object> { ["c"] = 3 }, OnDisk());
    }

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_until_the_first_closes()
    {
        // Not a using declaration, because the test closes this store midway to free the file for
        // the second one.
        var first = Open();
        first.SetInt("UnlockedLevel", 4);

        var refused = Assert.Throws<PrefsInUseException>(Open);
        Assert.Equal($"the game is already running with the preferences file {StorePath}", refused.Message);
        // The refused attempt must leave the first store working.
        Assert.Equal(4, first.GetInt("UnlockedLevel"));

        first.Dispose();
        using var second = Open();
        Assert.Equal(4, second.GetInt("UnlockedLevel"));
    }

    [Fact]
    public void A_write_ahead_log_from_another_copy_of_the_store_is_kept_aside_not_replayed()
    {
        using (var own = Open())
            own.SetInt("TotalEarning", 700);
        // Another store's live log, copied in beside this one.
        var otherPath = _directory.File("other.db");
        // The copy is made while this store is open, since SQLite normally folds and deletes the
        // log when its last connection closes. File.Copy does not overwrite, so it also relies on
        // the first store having left no log behind.
        using (var other = new SqlitePrefsStore(otherPath, new Log()))
        {
            other.SetInt("TotalEarning", 99999);
            other.SetInt("UnlockedLevel", 16);
            File.Copy(otherPath + "-wal", StorePath + "-wal");
        }
        var foreign = File.ReadAllBytes(StorePath + "-wal");

        using (var store = Open())
        {
            // Replaying the foreign log would have shown 99999 and an UnlockedLevel key.
            Assert.Equal([("TotalEarning", 700)], store.All());
            var kept = $"{StorePath}.corrupt-20250314-092653-wal";
            Assert.Equal(foreign, File.ReadAllBytes(kept));
            var error = Assert.Single(_recorder.Lines(LogLevel.Error));
            Assert.Equal($"preferences: {StorePath}-wal was not written by this store (another copy of the file left it); " +
                $"kept it as {StorePath}.corrupt-20250314-092653-wal, unapplied, and opened the store as it is", error);
        }
    }

    /// <summary>
    /// Both cases copy the files from within the store's hook and then open the copy; they differ
    /// in whether a reader's snapshot is open during the fold.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_process_killed_as_the_log_starts_afresh_after_a_fold_keeps_every_saved_frame(bool reading)
    {
        // The disk as a kill -9 leaves it: the file, its log and the lock file, copied the moment
        // after the first write that follows the fold of a large log.
        var killed = _directory.File("killed");
        Directory.CreateDirectory(killed);
        var copy = System.IO.Path.Combine(killed, "prefs.db");
        // 5 << 20 is 5,242,880 characters, enough for one frame to make the store fold its log;
        // the File.Exists check below confirms that the hook ran.
        var big = new string('x', 5 << 20);
        using (var store = new SqlitePrefsStore(StorePath, _log, new FixedTimeProvider(Now), lockTimeoutSeconds: 0))
        {
            store.SetInt("TotalEarning", 100);
            // `prefs list` reading while the game plays keeps the frames after its snapshot out
            // of the fold.
            using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
            using var snapshot = reader.CreateCommand();
            if (reading)
            {
                reader.Open();
                // BEGIN alone takes no snapshot in SQLite; the SELECT after it does, and the
                // transaction stays open past the frame.
                snapshot.CommandText = "BEGIN; SELECT count(*) FROM prefs";
                snapshot.ExecuteScalar();
            }
            store.AfterFoldWrite = () =>
            {
                foreach (var name in (string[])["prefs.db", "prefs.db-wal"])
                    File.Copy(_directory.File(name), System.IO.Path.Combine(killed, name));
                // The lock file is held exclusively; what it says is what the store last wrote.
                File.WriteAllText(copy + ".lock", store.LockRecord + "\n");
            };
            store.BeginFrame();
            store.SetString("Blob", big);
            store.SetInt("TotalEarning", 900);
            store.EndFrame();
            store.Flush();
            Assert.True(File.Exists(copy), "the large frame did not fold the log");
        }
        // Drops what the first store logged, so the final check covers just the opening of the
        // copy.
        _recorder.Entries.Clear();

        var expected = new Dictionary<string, object> { ["Blob"] = big, ["TotalEarning"] = 900 };
        Assert.Equal(expected, SqlitePrefsStore.ReadAll(copy).ToDictionary(p => p.Key, p => p.Value));
        using (var after = new SqlitePrefsStore(copy, _log))
            Assert.Equal(expected, after.All().ToDictionary(p => p.Key, p => p.Value));
        Assert.Empty(_recorder.Entries);
    }

    [Fact]
    public void A_game_closing_while_a_reader_holds_the_log_leaves_it_named_as_its_own()
    {
        // Declared outside the store's block so that it outlives the store, but opened only once
        // the store has created the file, which a read-only connection cannot do.
        using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        using (var store = new SqlitePrefsStore(StorePath, _log, new FixedTimeProvider(Now), lockTimeoutSeconds: 0))
        {
            store.SetInt("TotalEarning", 100);
            reader.Open();
            using var snapshot = reader.CreateCommand();
            snapshot.CommandText = "BEGIN; SELECT count(*) FROM prefs";
            snapshot.ExecuteScalar();
            // Written after the reader's snapshot, so this value is still in the log when the
            // store closes.
            store.SetInt("TotalEarning", 900);
        }
        reader.Dispose();

        Assert.Equal(new Dictionary<string, object> { ["TotalEarning"] = 900 }, OnDisk());
        using (var after = Open())
            Assert.Equal(900, after.GetInt("TotalEarning"));
        // Had the leftover log been taken for a foreign one, opening would have logged an error
        // and 900 would be missing.
        Assert.Empty(_recorder.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_read_only_shared_memory_file_is_named_in_the_error()
    {
        using (var store = Open()) store.SetInt("a", 1);
        // Unix file modes cannot be set on Windows, so the rest does not run there.
        if (OperatingSystem.IsWindows()) return;
        var shm = StorePath + "-shm";
        File.WriteAllBytes(shm, new byte[32768]);
        File.SetUnixFileMode(shm, UnixFileMode.UserRead);

        var error = Assert.Throws<PrefsUnavailableException>(Open);

        Assert.Equal($"cannot use the preferences store at {StorePath}: {shm} is read-only; remove it (the game makes it anew) or make it writable", error.Message);
    }

    [Fact]
    public void A_path_that_is_not_a_regular_file_is_refused_without_opening_it()
    {
        var error = Assert.Throws<PrefsUnavailableException>(() => new SqlitePrefsStore("/dev/null", _log));
        Assert.Equal("cannot use the preferences store at /dev/null: /dev/null is not a regular file (a FIFO, a device or a socket)", error.Message);
    }
}
