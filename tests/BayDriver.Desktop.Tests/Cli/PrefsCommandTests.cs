/*
 * Exercises the prefs verbs list, get, set and reset by calling PrefsCommand.Run directly and
 * comparing exit code, output and error text. Run works on prefs.db in a temporary folder, while
 * RunAt takes any path, for the cases where the location itself matters. Commands in one test
 * build on each other only through the store at that path. Tests of reads and refusals also
 * inspect the folder, with File.Exists or Listing, to see that nothing was created or changed. A
 * store opened directly plays the part of a running game.
 */
using BayDriver.Desktop.Cli;

namespace BayDriver.Desktop.Tests.Cli;

public sealed class PrefsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row starts with an empty
    /// folder and no store.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("baydriver-cli-").FullName;

    private string PrefsPath => Path.Combine(_directory, "prefs.db");

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private static (int Code, string Output, string Error) RunAt(string? prefsPath, params string[] verbArgs)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = PrefsCommand.Run(verbArgs, prefsPath, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private (int Code, string Output, string Error) Run(params string[] verbArgs) => RunAt(PrefsPath, verbArgs);

    // Each case: the commands run first (each must succeed silently), then one whose output counts.
    public static TheoryData<string, string[][], string[], string> Sessions => new()
    {
        { "an integer round trip", [["set", "TotalEarning", "700"]], ["get", "TotalEarning"], "700\n" },
        { "a string round trip", [["set", "GameOver", "Completed"]], ["get", "GameOver"], "Completed\n" },
        { "a missing key prints 0", [], ["get", "TotalEarning"], "0\n" },
        { "a string key set to a number becomes an integer", [["set", "k", "x"], ["set", "k", "-5"]], ["list"], "k=-5\n" },
        {
            "only whole 32-bit numbers are integers",
            [["set", "big", "2147483648"], ["set", "min", "-2147483648"], ["set", "mixed", "12abc"],
             ["set", "spaced", " 7"], ["set", "empty", ""], ["set", "decimal", "1.5"]],
            ["list"],
            "big=2147483648\ndecimal=1.5\nempty=\nmin=-2147483648\nmixed=12abc\nspaced= 7\n"
        },
        {
            "list is sorted by key, ordinal",
            [["set", "car2", "1"], ["set", "car10", "1"], ["set", "B", "b"], ["set", "a", "x"], ["set", "car0", "1"]],
            ["list"],
            "B=b\na=x\ncar0=1\ncar10=1\ncar2=1\n"
        },
        { "list of an empty store prints nothing", [], ["list"], "" },
        { "reset empties the store", [["set", "a", "1"], ["set", "b", "two"], ["reset"]], ["list"], "" },
        { "keys with spaces and equals signs", [["set", "lvl 1", "a=b"]], ["get", "lvl 1"], "a=b\n" },
    };

    /// <summary>
    /// The ordinal cases compare character codes, not numbers: "B" (66) comes before "a" (97), and
    /// "car10" before "car2" because '1' is below '2' at the fourth character. In the integer case
    /// 2147483648 is one above the largest 32-bit value, while -2147483648 is exactly the smallest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sessions))]
    public void Commands_act_on_the_store_at_the_given_path(string name, string[][] before, string[] last, string expected)
    {
        _ = name; // only names the case in the test list
        // A setup command that prints anything or fails stops the case here, so the final
        // comparison is never made on a half-prepared store. With no setup commands the last one
        // runs while the store file does not exist yet.
        foreach (var command in before)
            Assert.Equal((0, "", ""), Run(command));

        Assert.Equal((0, expected, ""), Run(last));
    }

    [Theory]
    [InlineData(new string[0], "prefs: missing verb; expected list, get KEY, set KEY VALUE or reset")]
    [InlineData(new[] { "frob" }, "prefs: unknown verb 'frob'; expected list, get KEY, set KEY VALUE or reset")]
    [InlineData(new[] { "get" }, "prefs get: expected 'get KEY', got 0 argument(s)")]
    [InlineData(new[] { "get", "a", "b" }, "prefs get: expected 'get KEY', got 2 argument(s)")]
    [InlineData(new[] { "set", "a" }, "prefs set: expected 'set KEY VALUE', got 1 argument(s)")]
    [InlineData(new[] { "set", "a", "1", "2" }, "prefs set: expected 'set KEY VALUE', got 3 argument(s)")]
    [InlineData(new[] { "list", "all" }, "prefs list: expected 'list', got 1 argument(s)")]
    [InlineData(new[] { "reset", "now" }, "prefs reset: expected 'reset', got 1 argument(s)")]
    [InlineData(new[] { "LIST" }, "prefs: unknown verb 'LIST'; expected list, get KEY, set KEY VALUE or reset")]
    public void A_bad_verb_or_arity_is_one_line_and_exit_code_2_and_touches_no_file(string[] verbArgs, string message)
    {
        Assert.Equal((2, "", message + "\n"), Run(verbArgs));
        // The folder began empty, so a missing file shows that the arguments were checked before a
        // store was created.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void An_unusable_location_is_one_line_and_exit_code_1()
    {
        File.WriteAllText(Path.Combine(_directory, "file"), "");
        // The parent of this path is a plain file, so no folder can be made there and the store
        // cannot be opened or created.
        var path = Path.Combine(_directory, "file", "prefs.db");

        var (code, output, error) = RunAt(path, "set", "TotalEarning", "700");

        Assert.Equal(1, code);
        Assert.Equal("", output);
        // Only the start is compared; the reason after the colon is left open, and the next check
        // still holds it to one line.
        Assert.StartsWith($"cannot use the preferences store at {path}: ", error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("list")]
    [InlineData("get")]
    public void Reading_an_unreadable_file_is_one_line_and_exit_1_and_leaves_every_file_as_it_was(string verb)
    {
        // Plain text is not a SQLite database, so the file exists and can be read but is no store.
        File.WriteAllText(PrefsPath, "TotalEarning=700\n");
        var before = Listing();

        var (code, output, error) = verb == "list" ? Run("list") : Run("get", "TotalEarning");

        Assert.Equal((1, ""), (code, output));
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"cannot use the preferences store at {PrefsPath}: it is not a readable store", line);
        // Listing hashes the contents, so a rewritten file of the same name and size would show up
        // as well as a new one beside it.
        Assert.Equal(before, Listing());
    }

    [Fact]
    public void Reading_a_store_creates_no_file_beside_it()
    {
        Assert.Equal((0, "", ""), Run("set", "TotalEarning", "700"));
        var before = Listing();
        Assert.Equal((0, "TotalEarning=700\n", ""), Run("list"));
        // Reading a store that does not exist answers 0 like a missing key. The path lies in the
        // listed folder, so a file created by the read would change the listing.
        Assert.Equal((0, "0\n", ""), RunAt(Path.Combine(_directory, "missing.db"), "get", "Level"));
        Assert.Equal(before, Listing());
    }

    [Theory]
    [InlineData("list")]
    [InlineData("set")]
    public void A_fifo_is_refused_with_one_line_instead_of_waiting_for_a_writer(string verb)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Waiting for mkfifo to exit makes sure the pipe exists before the command meets it.
        // Opening a FIFO for reading normally blocks until a writer comes, so a command that
        // simply opened it would hang the test.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", PrefsPath)) mkfifo.WaitForExit();

        var (code, _, error) = verb == "list" ? Run("list") : Run("set", "a", "1");

        Assert.Equal(1, code);
        Assert.Equal($"cannot use the preferences store at {PrefsPath}: {PrefsPath} is not a regular file (a FIFO, a device or a socket)\n", error);
    }

    [Fact]
    public void While_a_game_holds_the_store_reads_work_and_writes_are_refused()
    {
        Assert.Equal((0, "", ""), Run("set", "TotalEarning", "700"));
        // The block ends before the final list, so that the last check runs with the game's store
        // closed.
        using (var game = new Engine.Storage.SqlitePrefsStore(PrefsPath, new Engine.Diagnostics.Log()))
        {
            game.SetInt("UnlockedLevel", 4);

            // The level was set through the store that is still open, so this also checks that
            // another reader sees the game's writes while it runs.
            Assert.Equal((0, "TotalEarning=700\nUnlockedLevel=4\n", ""), Run("list"));
            Assert.Equal((0, "4\n", ""), Run("get", "UnlockedLevel"));
            foreach (var write in (string[][])[["set", "TotalEarning", "9999"], ["reset"]])
            {
                var (code, output, error) = Run(write);
                Assert.Equal((1, ""), (code, output));
                Assert.Equal($"prefs {write[0]}: the game is running with {PrefsPath}; close it first, or it would write over the change\n", error);
            }
        }

        // Still 700 and 4: neither the refused set to 9999 nor the refused reset took effect, then
        // or on closing.
        Assert.Equal((0, "TotalEarning=700\nUnlockedLevel=4\n", ""), Run("list"));
    }

    // Every entry of the folder with its content.
    private string[] Listing() =>
        [.. Directory.EnumerateFileSystemEntries(_directory).Order()
            .Select(p => File.Exists(p) ? $"{p} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))}" : p)];
}
