/*
 * Calls Program.Main with the console's writers swapped for string writers, so that argument
 * handling is checked from the real entry point. RunMain does the swap and restores the old
 * writers afterwards. Because the console is shared by the whole process, the class belongs to the
 * console collection, whose tests xUnit does not run in parallel with each other.
 */
namespace BayDriver.Desktop.Tests.Cli;

/// <summary>Through <see cref="Program.Main"/> and the real console, as a shell would run it.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ProgramMainTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-main-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Output, string Error) RunMain(params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // Tuple elements are evaluated from left to right, so Main has finished before the two
            // writers are read.
            return (Program.Main(args), output.ToString(), error.ToString());
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would print into these
            // discarded writers.
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Fact]
    public void Prefs_set_then_get_prints_the_value_with_the_same_store()
    {
        var prefs = Path.Combine(_dir, "prefs.db");
        Assert.Equal((0, "", ""), RunMain("prefs", "set", "TotalEarning", "700", "--prefs", prefs));
        Assert.Equal((0, "700\n", ""), RunMain("prefs", "get", "TotalEarning", "--prefs", prefs));
        // The option may come before the sub-command too.
        Assert.Equal((0, "TotalEarning=700\n", ""), RunMain("--prefs", prefs, "prefs", "list"));
    }

    [Fact]
    public void A_bad_option_exits_2()
    {
        var (code, output, error) = RunMain("--speed", "9");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal("baydriver: Unrecognized command or argument '--speed'. (see --help)\n", error);
    }
}
