/*
 * Tests the log sink that writes to a file: line format and immediate writing, failure on opening,
 * writes after disposal, a full device and rotation by size. Each test works in a temporary folder
 * of its own, except the full-device test, which writes to /dev/full.
 */
using BayDriver.Engine.Diagnostics;

namespace BayDriver.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The sink still holds the file open for writing, so the reader must allow shared writes or
    /// the open can fail.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Lines_are_appended_with_a_timestamp_and_level_and_are_on_disk_as_soon_as_written()
    {
        var path = Path.Combine(_dir, "logs", "run.log");
        var at = new DateTimeOffset(2025, 5, 1, 14, 3, 7, 250, TimeSpan.FromHours(2));
        // The first sink is closed before the second opens the same path, so the expected text
        // also proves that reopening appends.
        using (var first = new FileLogSink(path, () => at))
            first.Write(new LogEntry(LogLevel.Info, "Level: 3"));

        using var sink = new FileLogSink(path, () => at.AddSeconds(1));
        var log = new Log();
        log.AddSink(sink);
        log.Error("Interstitial ad failed to load");
        // Read while the sink is still open: nothing waits in a buffer.
        Assert.Equal(
            "2025-05-01T14:03:07.250+02:00 info  Level: 3\n" +
            "2025-05-01T14:03:08.250+02:00 error Interstitial ad failed to load\n",
            ReadShared(path).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_file_that_cannot_be_created_fails_when_the_sink_opens()
    {
        // A plain file stands where the sink needs a folder, so the folder cannot be created.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        Assert.ThrowsAny<IOException>(() => new FileLogSink(Path.Combine(blocker, "run.log")));
    }

    [Fact]
    public void A_disposed_sink_ignores_further_lines()
    {
        var path = Path.Combine(_dir, "run.log");
        var sink = new FileLogSink(path);
        sink.Dispose();
        sink.Write(new LogEntry(LogLevel.Info, "late"));
        Assert.Equal("", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_device_is_reported_once_and_never_throws()
    {
        // Writes to this Linux device fail for lack of space; where it does not exist, the test
        // passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        var failures = new StringWriter { NewLine = "\n" };
        var sink = new FileLogSink("/dev/full", failures: failures);
        var log = new Log();
        log.AddSink(sink);

        for (int i = 0; i < 3; i++) log.Info("PLAYER FOUND!!!");
        sink.Dispose();

        var line = Assert.Single(failures.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("baydriver: cannot write the log file /dev/full: ", line);
        Assert.EndsWith("; the game goes on without it", line);
    }

    [Fact]
    public void A_rotated_log_keeps_three_old_files_and_never_grows_far_past_its_size()
    {
        var path = Path.Combine(_dir, "baydriver.log");
        File.WriteAllText(path, new string('x', 300));
        // A file already past the size is put aside when the sink opens.
        new FileLogSink(path, rotateAtBytes: 200).Dispose();
        Assert.Equal(new string('x', 300), File.ReadAllText(path + ".1"));

        using (var sink = new FileLogSink(path, rotateAtBytes: 200))
        {
            // Each line takes about 65 bytes, so 40 lines overflow 200 bytes often enough to push
            // out the oldest files. The 80 spare bytes below leave room for one line past the
            // limit.
            for (int i = 0; i < 40; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i} " + new string('y', 20)));
        }

        Assert.False(File.Exists(path + ".4"));
        foreach (var file in (string[])[path, path + ".1", path + ".2", path + ".3"])
            Assert.InRange(new FileInfo(file).Length, 1, 200 + 80);
        // The newest line must be in the current file, not in a rotated one.
        Assert.EndsWith("line 39 " + new string('y', 20), File.ReadAllText(path).TrimEnd());
    }
}
