/*
 * Runs the whole program in-process through Program.Run and checks its exit codes, its one-line
 * error messages and what it leaves on disk. Run supplies TestBuild unless a test passes its own
 * build, and Script writes the text of a script into the test's temporary folder. Most tests name
 * their own store with --prefs, so that a later run, or a look at the folder, can tell what an
 * earlier run did. The culture test also changes process-wide settings and puts them back itself.
 */
using BayDriver.Desktop.Hosting;

namespace BayDriver.Desktop.Tests.Cli;

/// <summary>The program in-process; the build is <see cref="TestBuild"/> unless a test says otherwise.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-program-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.db");

    private static (int Code, string Output, string Error) Run(string[] args, Func<Engine.GameEngine, string>? build = null)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, output, error, build ?? TestBuild.Register);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each call overwrites the same script.txt, so a test can have only one script at a time.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The --dt rows cover different failures: "fast" is no number, 0.6 and 1e-30 lie outside the
    /// range, and NaN is false in every ordered comparison, so a check that only rejects values
    /// below or above the bounds would let it pass.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "baydriver: Unrecognized command or argument '--bogus'. (see --help)")]
    [InlineData(new[] { "--headless", "extra" }, "baydriver: Unrecognized command or argument 'extra'. (see --help)")]
    [InlineData(new[] { "--dt" }, "baydriver: Required argument missing for option: '--dt'. (see --help)")]
    [InlineData(new[] { "--dt", "fast" }, "baydriver: --dt needs seconds from 0.0001 to 0.5, not 'fast'")]
    [InlineData(new[] { "--dt", "0.6" }, "baydriver: --dt needs seconds from 0.0001 to 0.5, not '0.6'")]
    [InlineData(new[] { "--dt", "1e-30" }, "baydriver: --dt needs seconds from 0.0001 to 0.5, not '1e-30'")]
    [InlineData(new[] { "--dt", "NaN" }, "baydriver: --dt needs seconds from 0.0001 to 0.5, not 'NaN'")]
    [InlineData(new[] { "--max-seconds", "-3" }, "baydriver: --max-seconds needs seconds above 0, not '-3'")]
    [InlineData(new[] { "--fps-cap", "0" }, "baydriver: --fps-cap needs a whole number of frames a second above 0, not '0'")]
    [InlineData(new[] { "--ads", "fill=2" }, "baydriver: --ads fill needs a share from 0 to 1, not '2'")]
    [InlineData(new[] { "--ads", "fill=0.8,speed=3" }, "baydriver: --ads has no setting 'speed'; the settings are fill, latency, seed, consent, init, autoclose, none")]
    [InlineData(new[] { "--ads", "consent=maybe" }, "baydriver: --ads consent needs required, not-required or error, not 'maybe'")]
    [InlineData(new[] { "--ads", "init=ok,init=fail" }, "baydriver: --ads gives 'init' twice")]
    [InlineData(new[] { "--ads", "seed=x" }, "baydriver: --ads seed needs a whole number, not 'x'")]
    [InlineData(new[] { "--ads", "latency" }, "baydriver: --ads 'latency' needs a value (latency=…)")]
    [InlineData(new[] { "--ads", "autoclose=0" }, "baydriver: --ads autoclose needs seconds above 0, not '0'")]
    [InlineData(new[] { "--headless", "--scene", "Options" }, "baydriver: unknown scene \"Options\"; the scenes are \"Splash\", \"MainMenu\", \"lvl 1\"")]
    public void Bad_arguments_exit_2_with_one_line_naming_the_problem(string[] args, string message)
    {
        // The store option goes in front so that the arguments under test end the command line,
        // and a lone --dt has nothing after it that could be taken as its value.
        var (code, output, error) = Run(["--prefs", PrefsPath, .. args]);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal(message + "\n", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_bad_script_line_stops_the_run_before_the_preferences_are_opened()
    {
        var script = Script("wait-scene MainMenu\nclik PlayButton\n");
        var (code, _, error) = Run(["--headless", "--script", script, "--prefs", PrefsPath]);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal("baydriver: script line 2: unknown command 'clik'; expected wait, wait-scene, click, key, autopilot, screenshot or quit\n", error);
        // No store file means that the script was checked in full before the preferences were
        // opened.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_headless_script_run_plays_the_game_and_keeps_the_progress_in_the_named_store()
    {
        var script = Script("wait-scene MainMenu\nclick Play\nwait-scene lvl 1\nquit\n");
        // The logs folder does not exist yet; reading the log at the end works only if the run
        // created it.
        var log = Path.Combine(_dir, "logs", "run.log");
        var (code, _, error) = Run(["--headless", "--dt", "0.02", "--script", script, "--prefs", PrefsPath, "--log", log, "--autoplay"],
            engine =>
            {
                var first = TestBuild.Register(engine);
                // The handler overwrites "Last" at every scene load, so after the run it holds the
                // last scene reached, "lvl 1".
                engine.SceneLoaded += s => { engine.Prefs.SetString("Last", s.Name); engine.Log.Info("loaded " + s.Name); };
                return first;
            });
        Assert.Equal("", error);
        Assert.Equal(ExitCodes.Done, code);
        // The value is read back by a second run of the program, which shows that the progress
        // reached the file and not just the first engine.
        var (_, last, _) = Run(["prefs", "get", "Last", "--prefs", PrefsPath]);
        Assert.Equal("lvl 1\n", last);
        Assert.Contains(" info  loaded MainMenu", File.ReadAllText(log));
    }

    [Fact]
    public void A_failing_script_step_prints_its_line_and_exits_3()
    {
        // The quotes keep the space inside the scene name and set it apart from the 0.5 second
        // limit. Nothing in the script leaves the first scene, so the limit runs out.
        var script = Script("wait-scene \"lvl 1\" 0.5\n");
        var (code, _, error) = Run(["--headless", "--script", script, "--prefs", PrefsPath]);
        Assert.Equal(ExitCodes.ScriptStepFailed, code);
        Assert.Equal("baydriver: script line 1: scene \"lvl 1\" was not active within 0.5 s (the active scene is \"Splash\")\n", error);
    }

    [Fact]
    public void A_preferences_file_that_cannot_be_used_exits_2_with_one_line()
    {
        var blocker = Path.Combine(_dir, "file");
        // An ordinary file stands where the store's folder would have to be, so the store cannot
        // be created.
        File.WriteAllText(blocker, "");
        var (code, _, error) = Run(["--headless", "--max-seconds", "1", "--prefs", Path.Combine(blocker, "prefs.db")]);
        // When starting the game, an unusable store counts as a bad argument; the prefs command
        // reports the same trouble with exit code 1.
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.StartsWith($"baydriver: cannot use the preferences store at {Path.Combine(blocker, "prefs.db")}", error);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_second_game_on_a_store_in_use_exits_1_with_one_line_and_leaves_it_alone()
    {
        // This open store stands for the first game. It stays open until the method ends, and is
        // closed before Dispose deletes the folder.
        using var running = new Engine.Storage.SqlitePrefsStore(PrefsPath, new Engine.Diagnostics.Log());
        running.SetInt("UnlockedLevel", 4);

        var (code, output, error) = Run(["--headless", "--max-seconds", "1", "--prefs", PrefsPath]);

        Assert.Equal((ExitCodes.Failed, ""), (code, output));
        Assert.Equal($"baydriver: the game is already running with the preferences file {PrefsPath}; close it first, or pass another --prefs PATH\n", error);
        // The level set before the refused start still reads 4 through the first store.
        Assert.Equal(4, running.GetInt("UnlockedLevel"));
    }

    /// <summary>On a machine whose culture writes decimal commas, the game's numbers still read "0.4", on its own threads too.</summary>
    [Fact]
    public void A_comma_culture_machine_formats_numbers_with_a_point_on_every_thread()
    {
        var (culture, ui) = (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture);
        try
        {
            // The build runs without culture data, so the comma culture is made by hand.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            // The default applies to threads that have no culture of their own, so the machine's
            // setting is imitated beyond this thread.
            System.Globalization.CultureInfo.DefaultThreadCurrentCulture = comma;
            // Proves that the comma culture is in force before the run; without this the later
            // checks could pass without the program doing anything.
            Assert.Equal("0,4", 0.4f.ToString("0.0"));

            var (code, _, _) = Run(["--headless", "--max-seconds", "0.1", "--prefs", PrefsPath]);

            Assert.Equal(ExitCodes.Done, code);
            // Interpolation uses the current culture, so the point appears only if the run
            // replaced the comma culture on the calling thread.
            Assert.Equal("0.4 m", $"{0.4f:0.0} m");
            // The same check on a thread started after the run; Join makes sure that r is filled
            // before it is returned.
            Assert.Equal("0.4 m", new Func<string>(() => { string r = ""; var t = new Thread(() => r = $"{0.4f:0.0} m"); t.Start(); t.Join(); return r; })());
        }
        finally
        {
            // These defaults belong to the whole process, so leaving them set would affect tests
            // that run later. Null gives new threads the system's culture again.
            System.Globalization.CultureInfo.DefaultThreadCurrentCulture = null;
            System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = null;
            (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture) = (culture, ui);
        }
    }

    [Fact]
    public void An_empty_preferences_path_is_refused_rather_than_read_as_the_default()
    {
        // An empty argument is still a given one, and must not be treated like a missing --prefs,
        // which would select the default store.
        var (code, _, error) = Run(["--headless", "--max-seconds", "1", "--prefs", ""]);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal("baydriver: cannot use the preferences store at \"\": the path is empty\n", error);
    }

    [Fact]
    public void A_build_without_scenes_and_the_missing_window_are_reported_clearly()
    {
        // The build registers nothing and returns an empty scene name. Without --scene that is a
        // failure of the build; with --scene, as below, the named scene is refused first, as a bad
        // argument.
        var (code, _, error) = Run(["--headless", "--prefs", PrefsPath], _ => "");
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Equal("baydriver: this build registers no scenes; there is nothing to run\n", error);

        (code, _, error) = Run(["--headless", "--scene", "MainMenu", "--prefs", PrefsPath], _ => "");
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal("baydriver: unknown scene \"MainMenu\"; this build registers none\n", error);
    }
}
