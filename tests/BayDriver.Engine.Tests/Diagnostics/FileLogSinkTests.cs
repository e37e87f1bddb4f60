using BayDriver.Engine.Diagnostics;

namespace BayDriver.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
}
