using System.CommandLine;
using System.Globalization;
using System.Runtime.CompilerServices;
using BayDriver.Desktop.Cli;
using BayDriver.Desktop.Hosting;
using BayDriver.Desktop.Scripting;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;
using BayDriver.Game;
using BayDriver.Game.Replays;
using BayDriver.Packages.Ads;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Desktop;

/// <summary>
/// <code>
/// baydriver [--headless] [--dt S] [--scene NAME] [--prefs PATH] [--log PATH]
///           [--script FILE] [--autoplay] [--max-seconds S] [--ads SETTINGS] [--fps-cap N]
/// baydriver --replay FILE [--headless]
/// baydriver prefs list|get KEY|set KEY VALUE|reset [--prefs PATH]
/// </code>
/// Every problem with the command line, the script, the preferences or the log file is one line
/// on standard error and an exit code (<see cref="ExitCodes"/>), before a frame runs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // First, while this is the only thread that reads the native environment.
        ComposeTable.Skip();
        // A game in the window starts opening it now, hidden, before anything else: the window's
        // thread is the one the first frame waits for.
        var log = new Log();
        var early = EarlyWindow.SuitsCommandLine(args) ? EarlyWindow.Begin(log) : null;
        // The rest starts once that thread is inside InitWindow: its own managed start (the display
        // probe, the window's types) runs slower beside threads that load and compile, and what
        // follows here is shorter than InitWindow anyway.
        early?.WaitInitialising(TimeSpan.FromMilliseconds(50));
        PinCulture();
        // The preferences store's library loads and compiles on a worker while the options are read.
        new Thread(SqlitePrefsStore.WarmUp) { IsBackground = true, Name = "Preferences warm-up" }.Start();
        // So does the physics library's contact solver, which has no precompiled code.
        new Thread(BayDriver.Engine.Physics.PhysicsWarmUp.Run) { IsBackground = true, Name = "Physics warm-up" }.Start();
        return Run(args, Console.Out, Console.Error, log: log, early: early, openAhead: true);
    }

    /// <param name="build">Registers the scenes on the engine and returns the first scene's name
    /// (the game's build when null; tests bring their own).</param>
    /// <param name="log">The game's log (a new one when null); its sinks are added here.</param>
    /// <param name="early">The window, when it began opening before the command line was read.</param>
    /// <param name="openAhead">Whether the window may open while the preferences open and the first
    /// scene is built (the process's own run; a test's in-process runs open no window).</param>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<GameEngine, string>? build = null, Log? log = null, EarlyWindow? early = null, bool openAhead = false)
    {
        var window = new StrongBox<EarlyWindow?>(early);
        try
        {
            return Run(args, output, error, build, log ?? new Log(), window, openAhead);
        }
        finally
        {
            // A run that ended before its first frame closes the window unseen.
            if (window.Value is { Settled: false } opening) opening.Abandon();
        }
    }

    private static int Run(string[] args, TextWriter output, TextWriter error, Func<GameEngine, string>? build, Log log, StrongBox<EarlyWindow?> window, bool openAhead)
    {
        PinCulture();
        var cli = new CommandLine();
        cli.Root.SetAction(parse => RunGame(parse, cli, output, error, build, log, window, openAhead));
        cli.Prefs.SetAction(parse => PrefsCommand.Run(parse.GetValue(cli.PrefsWords) ?? [], parse.GetValue(cli.PrefsPath), output, error));
        var parsed = cli.Root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"baydriver: {parsed.Errors[0].Message} (see --help)");
            return ExitCodes.BadArguments;
        }
        // A failure inside the game is a crash with its stack trace, not a tidy line.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Every number the game shows or writes reads the same on any machine ("0.4 m", never "0,4 m"), on every thread the game starts as well.</summary>
    private static void PinCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    private static int RunGame(ParseResult parse, CommandLine cli, TextWriter output, TextWriter error, Func<GameEngine, string>? build, Log log, StrongBox<EarlyWindow?> window, bool openAhead)
    {
        var options = cli.ReadHostOptions(parse, out var problem);
        if (options is null)
        {
            error.WriteLine($"baydriver: {problem}");
            return ExitCodes.BadArguments;
        }

        // (An option written in a form the first look at the command line missed.)
        if ((options.Headless || options.ReplayPath is not null) && window.Value is { Settled: false } opened) opened.Abandon();
        if (options.ReplayPath is not null) return ReplayCommand.Run(options, output, error);

        // The script is read whole first: a bad line stops the run before anything opens.
        ScriptRunner? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = ScriptRunner.Load(options.ScriptPath);
            }
            catch (ScriptException ex)
            {
                error.WriteLine($"baydriver: {ex.Message}");
                return ExitCodes.BadArguments;
            }
        }

        // The console shows each error line once (repeats counted) unless --verbose asks for
        // every line; the log file has them all.
        QuietConsoleSink? quiet = null;
        if (options.Verbose)
        {
            log.AddSink(new ConsoleLogSink(output, error));
        }
        else
        {
            quiet = new QuietConsoleSink(error);
            log.AddSink(quiet);
            Audio.AudioBackend.QuietNativeErrors = true;
        }
        FileLogSink? fileLog = null;
        bool started = false;
        try
        {
            if (options.LogPath is null)
            {
                fileLog = OpenDefaultLog(error);
                if (fileLog is not null) log.AddSink(fileLog);
            }
            else
            {
                try
                {
                    fileLog = new FileLogSink(options.LogPath, failures: error);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    error.WriteLine($"baydriver: cannot write the log file {options.LogPath}: {ex.Message.ReplaceLineEndings(" ")}");
                    return ExitCodes.BadArguments;
                }
                log.AddSink(fileLog);
            }

            // The window opens (hidden) while the preferences open and the first scene is built.
            if (!options.Headless && openAhead) window.Value ??= EarlyWindow.Begin(log, options.FpsCap);
            window.Value?.LogReady();

            SqlitePrefsStore prefs;
            try
            {
                prefs = new SqlitePrefsStore(options.PrefsPath, log);
            }
            catch (PrefsInUseException ex)
            {
                error.WriteLine($"baydriver: {ex.Message}; close it first, or pass another --prefs PATH");
                return ExitCodes.Failed;
            }
            catch (PrefsUnavailableException ex)
            {
                error.WriteLine($"baydriver: {ex.Message}");
                return ExitCodes.BadArguments;
            }

            // The engine owns the store from here and closes it when disposed.
            using var engine = new GameEngine(prefs, log);
            return RunEngine(engine, options, script, window.Value, output, error, build, ref started);
        }
        finally
        {
            quiet?.Close();
            // Where the default log is; a --log PATH is where the caller said.
            if (started && quiet is not null && options.LogPath is null && fileLog is { Broken: false })
                output.WriteLine($"baydriver: the full log is in {fileLog.Path}");
            fileLog?.Dispose();
        }
    }

    /// <summary>The rotated log file in the user's state folder; null (said in one line) when it cannot be written.</summary>
    private static FileLogSink? OpenDefaultLog(TextWriter error)
    {
        string path;
        try
        {
            path = LogFiles.DefaultPath();
        }
        catch (InvalidOperationException)
        {
            // Without a user folder there is no path to name, so the run goes on with no log file
            // and no message.
            return null;
        }
        try
        {
            // RotateAtBytes is 1 << 20, or 1,048,576 bytes.
            return new FileLogSink(path, failures: error, rotateAtBytes: LogFiles.RotateAtBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"baydriver: cannot write the log file {path}: {ex.Message.ReplaceLineEndings(" ")}; the game goes on without it");
            return null;
        }
    }

    /// <param name="started">Set once a frame loop starts (a run that fails before says only why).</param>
    private static int RunEngine(GameEngine engine, HostOptions options, ScriptRunner? script, EarlyWindow? early, TextWriter output, TextWriter error, Func<GameEngine, string>? build, ref bool started)
    {
        string first;
        if (build is null)
        {
            GameBuild.Register(engine);
            first = GameBuild.FirstScene;
            var replays = engine.Prefs is SqlitePrefsStore store ? new ReplayLibrary(ReplayLibrary.BesidePrefs(store.Path)) : null;
            ReplayService.Attach(engine, replays);
            // A level end that the last run never brought to its results screen is paid now.
            BayDriver.Game.Core.Progress.SettleLeftOver(engine.Prefs, engine.Log);
        }
        else
        {
            first = build(engine);
        }
        if (options.Scene is { } named && !engine.Scenes.Exists(named))
        {
            var known = engine.Scenes.Count == 0
                ? "this build registers none"
                : "the scenes are " + string.Join(", ", engine.Scenes.Names.Select(n => $"\"{n}\""));
            error.WriteLine($"baydriver: unknown scene \"{named}\"; {known}");
            return ExitCodes.BadArguments;
        }
        if (engine.Scenes.Count == 0)
        {
            error.WriteLine("baydriver: this build registers no scenes; there is nothing to run");
            return ExitCodes.Failed;
        }
        // The build's own first scene, else whatever sits at build position 0.
        var scene = options.Scene ?? (first.Length > 0 ? first : engine.Scenes.Names[0]);
        if (!engine.Scenes.Exists(scene))
        {
            error.WriteLine($"baydriver: the build starts in \"{scene}\" but registers no scene of that name");
            return ExitCodes.Failed;
        }

        engine.Services.Set(new AutopilotOptions { Enabled = options.Autoplay });
        AdService.Install(engine, options.Ads);
        if (build is null) GameBuild.PrepareStart(engine, scene);
        // The run goes ahead: the sound device opens beside the window while the scene is built.
        early?.OpenAudio();
        engine.LoadImmediately(scene);
        Monkey? monkey = null;
        if (options.MonkeySeed is int seed)
        {
            monkey = new Monkey(seed);
            monkey.Attach(engine);
        }

        int code;
        started = true;
        bool quitHooksRan = false;
        try
        {
            code = options.Headless
                ? HeadlessHost.Run(engine, options, script)
                : WindowHost.Run(engine, options, script, early, closing: () =>
                {
                    quitHooksRan = true;
                    engine.Quit();
                    return CloseBeside(engine);
                });
        }
        finally
        {
            if (!quitHooksRan) engine.Quit();
        }
        if (script is { Status.State: ScriptState.Failed }) error.WriteLine($"baydriver: {script.Status.Message}");
        if (monkey is not null)
        {
            monkey.Finish();
            (monkey.Broken is null ? output : error).WriteLine(monkey.Summary());
            if (monkey.Broken is not null) return ExitCodes.InvariantBroken;
        }
        return code;
    }

    /// <summary>
    /// Closes the game (its scenes, then the preferences: the last save, the log folded into the
    /// file, synced) on a thread of its own while the window closes; the wait returned joins it,
    /// rethrowing what it threw. Every frame was saved as it ended, so a kill meanwhile loses
    /// nothing (see <see cref="SqlitePrefsStore"/>); the caller's own dispose of the engine then
    /// finds it closed.
    /// </summary>
    private static Action CloseBeside(GameEngine engine)
    {
        Exception? failed = null;
        var closer = new Thread(() =>
        {
            try
            {
                engine.Dispose();
            }
            catch (Exception e)
            {
                failed = e;
            }
        })
        { Name = "Closing the game" };
        closer.Start();
        return () =>
        {
            closer.Join();
            if (failed is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
        };
    }

    /// <summary>The options and sub-command, built once per run.</summary>
    private sealed class CommandLine
    {
        public readonly RootCommand Root = new("BayDriver: park the cars, load the truck, beat the clock.");
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, on a fixed frame duration." };
        /// <summary>
        /// The range in this text is typed by hand; keep it in step with MinDt and MaxDt, which do
        /// the checking.
        /// </summary>
        public readonly Option<string> Dt = new("--dt") { Description = "Seconds per frame in headless runs, 0.0001 to 0.5 (default 1/60; a frame past 1/3 s plays as 1/3 s).", HelpName = "S" };
        public readonly Option<string> Scene = new("--scene") { Description = "Start in this scene instead of the first one.", HelpName = "NAME" };
        /// <summary>
        /// Recursive lets the prefs sub-command accept the option as well, so both actions read the
        /// path from this one object.
        /// </summary>
        public readonly Option<string> PrefsPath = new("--prefs") { Description = "The preferences file to use instead of the one in the user's data folder.", HelpName = "PATH", Recursive = true };
        public readonly Option<string> LogPath = new("--log") { Description = "Append the whole log to this file instead of the default one (never rotated).", HelpName = "PATH" };
        public readonly Option<bool> Verbose = new("--verbose") { Description = "Print every log line on the console (info on standard output, errors on standard error)." };
        public readonly Option<string> Script = new("--script") { Description = "Play this script (one command a line).", HelpName = "FILE" };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the autopilot drive the player's vehicle." };
        public readonly Option<string> MaxSeconds = new("--max-seconds") { Description = "Stop after this many seconds: real time in the window, simulated time (frames times --dt) headless.", HelpName = "S" };
        public readonly Option<string> Ads = new("--ads") { Description = "Settings of the local test ad service: none, or key=value pairs of fill, latency, seed, consent, init, autoclose.", HelpName = "SETTINGS" };
        public readonly Option<string> Replay = new("--replay") { Description = "Play this replay: in the window to watch, or with --headless to check that it ends as recorded.", HelpName = "FILE" };
        /// <summary>
        /// The 60 seconds named here are applied in ReadHostOptions; change both together.
        /// </summary>
        public readonly Option<string> Monkey = new("--monkey") { Description = "Soak test: random keys, clicks, autopilot spells and scene jumps from this seed (a whole number), checking the saved progress after every frame; --max-seconds (default 60) long.", HelpName = "SEED" };
        public readonly Option<string> FpsCap = new("--fps-cap") { Description = "Cap the window's frame rate.", HelpName = "N" };
        public readonly Command Prefs = new("prefs", "Read or change the saved progress: list, get KEY, set KEY VALUE, reset.");
        /// <summary>
        /// Zero words are allowed, so a bare "baydriver prefs" reaches PrefsCommand with an empty
        /// list instead of failing in the parser.
        /// </summary>
        public readonly Argument<string[]> PrefsWords = new("words") { Arity = ArgumentArity.ZeroOrMore, HelpName = "list|get KEY|set KEY VALUE|reset" };

        /// <summary>
        /// An option declared above works only once it is added here; left out, it would be refused
        /// as unknown.
        /// </summary>
        public CommandLine()
        {
            // Numbers are read as strings and checked here, so every message names the option
            // and its range in the same words.
            Root.Options.Add(Headless);
            Root.Options.Add(Dt);
            Root.Options.Add(Scene);
            Root.Options.Add(PrefsPath);
            Root.Options.Add(LogPath);
            Root.Options.Add(Verbose);
            Root.Options.Add(Script);
            Root.Options.Add(Autoplay);
            Root.Options.Add(MaxSeconds);
            Root.Options.Add(Ads);
            Root.Options.Add(FpsCap);
            Root.Options.Add(Replay);
            Root.Options.Add(Monkey);
            Prefs.Arguments.Add(PrefsWords);
            Root.Subcommands.Add(Prefs);
        }

        /// <summary>
        /// Stops at the first value it refuses and returns null with the reason in problem; on
        /// success problem is empty.
        /// </summary>
        public HostOptions? ReadHostOptions(ParseResult parse, out string problem)
        {
            problem = "";
            // Keeps 1/60 when --dt is absent, because the && below then never calls TryRange,
            // which would overwrite it.
            float dt = 1f / 60f;
            if (parse.GetValue(Dt) is { } dtText && !TryRange(dtText, "--dt", MinDt, MaxDt, out dt, out problem))
                return null;
            float? maxSeconds = null;
            if (parse.GetValue(MaxSeconds) is { } maxText)
            {
                // Passing float.MaxValue means no upper limit, and makes TryPositive leave one out
                // of its message.
                if (!TryPositive(maxText, "--max-seconds", float.MaxValue, out var max, out problem)) return null;
                maxSeconds = max;
            }
            int? fpsCap = null;
            if (parse.GetValue(FpsCap) is { } capText)
            {
                // NumberStyles.None takes digits alone, so "+60", "-5" and " 60" fail, as does a
                // number too large for an int; "0" parses and is caught by the second test.
                if (!int.TryParse(capText, NumberStyles.None, CultureInfo.InvariantCulture, out var cap) || cap <= 0)
                {
                    problem = $"--fps-cap needs a whole number of frames a second above 0, not '{capText}'";
                    return null;
                }
                fpsCap = cap;
            }
            int? monkey = null;
            if (parse.GetValue(Monkey) is { } seedText)
            {
                // A leading sign is allowed because any int can seed the run: "-7" is accepted,
                // "1.5" is not.
                if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    problem = $"--monkey needs a whole number as its seed, not '{seedText}'";
                    return null;
                }
                if (parse.GetValue(Script) is not null)
                {
                    problem = "--monkey plays by itself; it cannot be used with --script";
                    return null;
                }
                monkey = seed;
                // A monkey run needs an end: it vetoes the game's own quits while its invariants
                // hold, and the headless loop without a script or a limit waits for a quit. A
                // limit given by the caller is kept, which is why --max-seconds is read first.
                maxSeconds ??= 60f;
            }
            var adsText = NonEmpty(parse.GetValue(Ads));
            AdPolicy ads;
            try
            {
                ads = adsText is null ? AdPolicy.Default : AdPolicy.Parse(adsText);
            }
            catch (FormatException ex)
            {
                problem = ex.Message;
                return null;
            }
            var scene = parse.GetValue(Scene);
            // Unlike an empty log, script or replay path, an empty scene name is refused instead
            // of being read as not given.
            if (scene is { Length: 0 })
            {
                problem = "--scene needs a scene name";
                return null;
            }
            return new HostOptions
            {
                Headless = parse.GetValue(Headless),
                Dt = dt,
                Scene = scene,
                // An empty path is refused by the store, as it is for prefs, not read as "the default".
                PrefsPath = parse.GetValue(PrefsPath),
                LogPath = NonEmpty(parse.GetValue(LogPath)),
                ScriptPath = NonEmpty(parse.GetValue(Script)),
                Autoplay = parse.GetValue(Autoplay),
                Verbose = parse.GetValue(Verbose),
                MaxSeconds = maxSeconds,
                AdsSettings = adsText,
                Ads = ads,
                FpsCap = fpsCap,
                ReplayPath = NonEmpty(parse.GetValue(Replay)),
                MonkeySeed = monkey,
            };
        }

        private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

        // A frame longer than the clock's clamp (1/3 s) plays as the clamp; below 0.1 ms a run of
        // any length takes forever.
        private const float MinDt = 0.0001f;
        private const float MaxDt = 0.5f;

        /// <summary>
        /// NaN fails both comparisons and infinity the upper one, so neither gets through. The
        /// invariant culture accepts "0.02" and "2e-2" but not "0,02".
        /// </summary>
        private static bool TryRange(string text, string option, float min, float max, out float value, out string problem)
        {
            problem = "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
                return true;
            // The lower bound needs four decimals: with three, 0.0001 would be shown as 0.
            problem = $"{option} needs seconds from {min.ToString("0.####", CultureInfo.InvariantCulture)} to {max.ToString("0.###", CultureInfo.InvariantCulture)}, not '{text}'";
            return false;
        }

        private static bool TryPositive(string text, string option, float max, out float value, out string problem)
        {
            problem = "";
            // A text such as "1e50" parses to infinity rather than failing, so the value must also
            // be finite; zero is refused as well.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0 && value <= max)
                return true;
            problem = max < float.MaxValue
                ? $"{option} needs seconds above 0 and at most {max.ToString("0.###", CultureInfo.InvariantCulture)}, not '{text}'"
                : $"{option} needs seconds above 0, not '{text}'";
            return false;
        }
    }
}
