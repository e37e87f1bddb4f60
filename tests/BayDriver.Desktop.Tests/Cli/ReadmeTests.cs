using System.Reflection;
using System.Text.RegularExpressions;
using BayDriver.Desktop.Hosting;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>The README says what the program does: the same options as --help, every exit code.</summary>
public sealed partial class ReadmeTests
{
    private static readonly string Readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "README.md"));

    /// <summary>The lines of a "## TITLE" section, up to the next one.</summary>
    private static string Section(string title)
    {
        var start = Readme.IndexOf("\n## " + title + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"the README has no section \"{title}\"");
        var end = Readme.IndexOf("\n## ", start + 4, StringComparison.Ordinal);
        return end < 0 ? Readme[start..] : Readme[start..end];
    }

    [Fact]
    public void Help_and_the_readme_list_the_same_options()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, new StringWriter()));
        var help = HelpOption().Matches(output.ToString()).Select(m => m.Groups[1].Value)
            .Where(o => o is not "--help" and not "--version").Order().ToList();
        var readme = TableOption().Matches(Section("Options")).Select(m => m.Groups[1].Value).Order().ToList();

        Assert.NotEmpty(help);
        Assert.Equal(help, readme);
    }

    [Fact]
    public void The_readme_explains_every_exit_code()
    {
        var codes = typeof(ExitCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (int)f.GetRawConstantValue()!).Distinct().Order().ToList();
        var explained = TableCode().Matches(Section("Exit codes")).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Order().ToList();

        Assert.Equal(codes, explained);
    }

    // "  --dt <S>   Seconds per frame…" and "  -?, -h, --help   …" in the help's option list.
    [GeneratedRegex(@"^\s{2}(?:-\S+, )*(--[a-z][a-z-]*)", RegexOptions.Multiline)]
    private static partial Regex HelpOption();

    // "| `--dt S` | …" in the README's option table.
    [GeneratedRegex(@"^\| `(--[a-z][a-z-]*)", RegexOptions.Multiline)]
    private static partial Regex TableOption();

    [GeneratedRegex(@"^\| (\d+) \|", RegexOptions.Multiline)]
    private static partial Regex TableCode();
}
