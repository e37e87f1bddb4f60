/*
 * Starts PrefsChild.dll as a separate dotnet process that writes to a SQLite store, lets it die or
 * kills it, then opens the same file here and checks what survived. RunChild covers one batch of
 * writes, acknowledged by a line on standard output; RunFramesChild kills a child that keeps
 * saving numbered frames. Both wait for the child to exit before returning, because the test
 * cannot open the file while another store has it.
 */
using System.Diagnostics;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;

namespace BayDriver.Engine.Tests.Storage;

/// <summary>A process that writes and then dies without closing anything loses none of it.</summary>
public sealed class PrefsDurabilityTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Theory]
    [InlineData("fail-fast")]
    [InlineData("killed")]
    public void Writes_survive_the_death_of_the_writing_process(string death)
    {
        var path = _directory.File("prefs.db");
        // Seeded and closed before the child starts. The child then has to replace one integer,
        // turn GameOver from an integer into text and add car3.
        using (var before = new SqlitePrefsStore(path, new Log()))
        {
            before.SetInt("TotalEarning", 200);
            before.SetInt("GameOver", 1);
        }

        var exitCode = RunChild(path, death, "TotalEarning=700", "GameOver=Completed", "car3=1");

        // Zero would mean the child ended normally, and the case would prove nothing about sudden
        // death.
        Assert.NotEqual(0, exitCode);
        // Nothing folded the log back into the file: the values live only in the write-ahead log.
        Assert.True(new FileInfo(path + "-wal").Length > 0);
        var recorder = new LogRecorder();
        var log = new Log();
        log.AddSink(recorder);
        using var after = new SqlitePrefsStore(path, log);
        // Keys come back in ordinal order, so capitals precede car3.
        Assert.Equal([("GameOver", "Completed"), ("TotalEarning", 700), ("car3", 1)], after.All());
        Assert.Empty(recorder.Entries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(80)]
    [InlineData(150)]
    [InlineData(300)]
    public void A_process_killed_between_frames_or_in_one_keeps_whole_frames_and_every_saved_one(int killAfterMs)
    {
        var path = _directory.File("prefs.db");
        int lastSaved = RunFramesChild(path, killAfterMs);

        using var after = new SqlitePrefsStore(path, new Log());
        int a = after.GetInt("a");
        // The child can die after saving a frame but before printing its number. If the last line
        // read is 41 and frame 42 was saved, a is 42: that passes, provided b and between also say
        // 42.
        Assert.True(a >= lastSaved, $"frame {lastSaved} was saved, the store holds {a}");
        Assert.Equal(a, after.GetInt("b"));
        // With a at 0 no frame reached the disk, so between is missing and reads as empty.
        Assert.Equal(a == 0 ? "" : $"frame {a}", after.GetString("between"));
    }

    /// <summary>Runs the child in its frames mode, kills it the given time after it started
    /// writing, and returns the last frame it said was saved.</summary>
    private static int RunFramesChild(string path, int killAfterMs)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PrefsChild.dll");
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in (string[])[child, path, "frames"])
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Standard error is drained and dropped; a full pipe could block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            // Read asynchronously so that the wait has a limit. This first line only says the
            // child has started and is not counted as a saved frame.
            var said = process.StandardOutput.ReadLineAsync();
            Assert.True(said.Wait(TimeSpan.FromSeconds(60)), "the child never started");
            Thread.Sleep(killAfterMs);
            process.Kill(entireProcessTree: true);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the child did not die");
            // Every number printed was saved before it was printed.
            int lastSaved = 0;
            // Lines printed before the kill are still in the pipe. Reading ends at null, and
            // lastSaved stays 0 if none followed the first.
            while (process.StandardOutput.ReadLine() is { } line)
                lastSaved = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            return lastSaved;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private static int RunChild(string path, string death, params string[] pairs)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "PrefsChild.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // For "killed" the child is told to hang, so it is still alive when the kill comes;
        // "fail-fast" is passed on unchanged and the child ends itself.
        foreach (var argument in (string[])[child, path, death == "killed" ? "hang" : death, .. pairs])
            start.ArgumentList.Add(argument);

        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            var said = process.StandardOutput.ReadLineAsync();
            Assert.True(said.Wait(TimeSpan.FromSeconds(60)), "the child never said it had written");
            Assert.Equal("written", said.Result);
            if (death == "killed")
                process.Kill(entireProcessTree: true);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the child did not die");
            return process.ExitCode;
        }
        finally
        {
            // Reached with a live child only when a check above failed; it must not outlive the
            // test.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    private static string DotnetHost()
    {
        // Tries the host named by the environment if that file exists, then this process if it is
        // itself dotnet, and last leaves the search to the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
