/*
 * Tests host parts by handing them what they would otherwise ask the machine for: the display
 * check, environment, file contents, existing paths and the time come in as lambdas or plain
 * values. The key map and the synthesized clips are checked as whole sets, without opening a
 * keyboard or sound device. The tests that depend on Linux return early elsewhere, which counts as
 * a pass.
 */
using BayDriver.Desktop.Audio;
using BayDriver.Desktop.Hosting;
using BayDriver.Desktop.Input;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Input;

namespace BayDriver.Desktop.Tests;

/// <summary>
/// The window host's parts that need no window: the display check, key map, screenshot folder,
/// sounds. In the window's collection all the same: Xlib calls on other threads while the
/// window's thread talks to the X server are not safe.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHostTests
{
    [Fact]
    public void WithoutDisplayExitsFourWithOneLinePointingAtHeadless()
    {
        using var engine = new GameEngine();
        var errors = new StringWriter();
        // The display check passed in says no, so the run must end with exit 4 even on a machine
        // that has a display.
        int code = WindowHost.Run(engine, new HostOptions(), null, () => false, errors);
        Assert.Equal(4, code);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void DisplayCheckSaysNoForADisplayThatIsNotThere()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(DisplayProbe.HasDisplay(":4711"));
    }

    [Fact]
    public void EveryKeyMapsToTheRaylibKeyOfTheSameName()
    {
        var keys = KeyMap.All.Select(p => p.Key).ToList();
        // Both sides are sorted, so a missing key, an extra one or one listed twice breaks the
        // equality; None is the one key left out.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).OrderBy(k => k), keys.OrderBy(k => k));
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var (key, code) in KeyMap.All)
        {
            var name = key.ToString();
            // Digit keys are named differently on the two sides: Digit7 ends in '7', '7' - '0' is
            // 7, and digits[7] gives Seven.
            var expected = name.StartsWith("Digit", StringComparison.Ordinal) ? digits[name[^1] - '0'] : name;
            Assert.Equal(expected, code.ToString());
        }
    }

    /// <summary>
    /// Each row leaves another source to decide. In the fourth the file names /home/u/Gone, which
    /// is not among the existing folders, so Pictures under the home folder is chosen; in the last
    /// nothing exists and the working folder remains.
    /// </summary>
    public static TheoryData<string?, string?, string[], string> Folders => new()
    {
        // XDG_PICTURES_DIR, user-dirs.dirs content, existing folders → chosen folder
        { "/pics", null, ["/pics"], "/pics" },
        { "$HOME/Bilder", null, ["/home/u/Bilder"], "/home/u/Bilder" },
        { null, "# comment\nXDG_PICTURES_DIR=\"$HOME/Fotos\"\n", ["/home/u/Fotos", "/home/u/Pictures"], "/home/u/Fotos" },
        { null, "XDG_PICTURES_DIR=\"$HOME/Gone\"\n", ["/home/u/Pictures"], "/home/u/Pictures" },
        { null, null, [], "/work" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void ScreenshotsGoToThePicturesFolderElseTheWorkingFolder(string? xdgEnv, string? userDirs, string[] existing, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both lambdas answer for one exact name and give null for the rest, so a lookup under
        // another variable or path makes a row fail.
        string? Env(string name) => name == "XDG_PICTURES_DIR" ? xdgEnv : null;
        string? Read(string path) => path == "/home/u/.config/user-dirs.dirs" ? userDirs : null;
        Assert.Equal(expected, ScreenshotFolder.Resolve(Env, "/home/u", Read, existing.Contains, "/work"));
    }

    [Fact]
    public void ScreenshotNamesNeverOverwrite()
    {
        var now = new DateTime(2025, 3, 4, 5, 6, 7);
        // The plain name and -2 are both taken, so the search has to go on to -3; numbering starts
        // at 2.
        var taken = new HashSet<string> { Path.Combine("/p", "baydriver-20250304-050607.png"), Path.Combine("/p", "baydriver-20250304-050607-2.png") };
        Assert.Equal(Path.Combine("/p", "baydriver-20250304-050607-3.png"), ScreenshotFolder.NewFilePath("/p", now, taken.Contains));
    }

    [Fact]
    public void SynthesizedClipsAreAudibleUnclippedAndLoopsHaveNoSeam()
    {
        foreach (var (name, samples, loops) in new[] { ("music", Synth.Music(), true), ("engine", Synth.EngineHum(), true), ("click", Synth.Click(), false) })
        {
            float peak = samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            // One loud sample amid silence would satisfy the peak check, so the root mean square
            // looks at the clip as a whole.
            double rms = Math.Sqrt(samples.Average(s => (double)s * s));
            Assert.True(rms > 0.02, $"{name} is nearly silent");
            if (!loops)
            {
                // SampleRate / 5 samples last a fifth of a second.
                Assert.True(samples.Length < Synth.SampleRate / 5, $"{name} is too long for a click");
                continue;
            }
            // The jump from the last sample back to the first is no bigger than the clip's usual step.
            float maxStep = 0;
            for (int i = 1; i < samples.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(samples[i] - samples[i - 1]));
            // If neighbouring samples differ by at most 0.05, a jump of 0.2 from the last to the
            // first would be heard at each repeat, and fails here.
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= maxStep, $"{name} clicks at its loop point");
        }
    }
}
