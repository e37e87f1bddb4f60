/*
 * Runs scripted sessions through the window host and judges them from outside: by the exit code,
 * by a click counter in the scene and by pixels of the PNG that the script saved. Two tests hand
 * the fixture's open window to RunIn, while the one that goes through Program.Run does so inside
 * WithoutWindow, as the program opens a window of its own. The test class owns a temp folder for
 * scripts, prefs and pictures, which Dispose deletes.
 */
using BayDriver.Desktop.Hosting;
using BayDriver.Desktop.Scripting;
using Raylib_cs;

namespace BayDriver.Desktop.Tests;

/// <summary>The window host's loop with a script, in the shared window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHostRunTests(WindowFixture fixture) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ScriptClicksImmediateButtonAndSavesScreenshotOfTheDrawnFrame()
    {
        using var engine = fixture.NewEngine(WindowTestScenes.Demo);
        var gui = engine.ActiveScene!.Find("Gui")!.GetComponent<WindowTestGui>()!;
        // The shots folder does not exist yet and the file name holds a space, so the run also
        // covers making the folder and reading a quoted path.
        var shot = Path.Combine(_dir, "shots", "after click.png");
        var script = ScriptRunner.Parse($"wait 0.1\nclick Immediate\nwait 0.1\nscreenshot \"{shot}\"\n");

        int code = WindowHost.RunIn(fixture.Open, engine, new HostOptions { MaxSeconds = 20 }, script);

        Assert.Equal(0, code);
        Assert.Equal(1, gui.Clicks);
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // The status panel's dark slate stands in the top-left: the UI was drawn before the save.
            var panel = Raylib.GetImageColor(img, 30, 160);
            Assert.True(panel.R < 90 && panel.B < 110, $"panel {panel}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void ProgramOpensTheWindowAndAScriptedRunWritesItsScreenshot()
    {
        var shot = Path.Combine(_dir, "program.png");
        var script = Path.Combine(_dir, "run.txt");
        File.WriteAllText(script, $"wait 0.2\nscreenshot \"{shot}\"\nquit\n");
        var output = new StringWriter();
        var errors = new StringWriter();
        // No run is expected to give -1, so a callback that never assigned the code fails at the
        // exit check.
        int code = -1;
        fixture.WithoutWindow(() => code = Program.Run(
            ["--scene", WindowTestScenes.Basic, "--script", script, "--prefs", Path.Combine(_dir, "prefs.db"), "--max-seconds", "30"],
            output, errors, engine =>
            {
                WindowTestScenes.Register(engine);
                return WindowTestScenes.Basic;
            }));
        Assert.True(code == 0, $"exit {code}: {errors}");
        var img = Raylib.LoadImage(shot);
        try
        {
            var box = Raylib.GetImageColor(img, 640, 360);
            // Red must also be more than twice green: (150, 60) passes, (150, 80) does not, as 150
            // is below 160.
            Assert.True(box.R > 110 && box.R > 2 * box.G, $"box {box}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void ScriptStillWaitingWhenTimeRunsOutFailsAsTimedOut()
    {
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        var script = ScriptRunner.Parse("wait 100\n");
        // The script wants 100 s and the host stops after 0.2 s, so the limit strikes inside the
        // wait step; that has to count as a failed step, not as a normal end.
        int code = WindowHost.RunIn(fixture.Open, engine, new HostOptions { MaxSeconds = 0.2f }, script);
        Assert.Equal(ExitCodes.ScriptStepFailed, code);
        Assert.Contains("--max-seconds", script.Status.Message);
    }
}
