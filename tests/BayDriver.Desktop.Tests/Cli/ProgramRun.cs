namespace BayDriver.Desktop.Tests.Cli;

/// <summary>Runs the program in-process on the game's own build, capturing what it prints.</summary>
internal static class ProgramRun
{
    public static (int Code, string Output, string Error) Game(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
