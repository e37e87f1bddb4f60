using BayDriver.Engine;
using BayDriver.Engine.UI;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Desktop.Scripting;

/// <summary>
/// Plays a script, one command a line, against an engine: the host calls <see cref="Tick"/> once
/// a frame before the engine's update. A tick runs commands one after another until one has to
/// wait for later frames (a wait, a scene still loading, the release of a pressed key).
/// The first tick checks what only the running program knows (the build's scenes, whether there
/// is a window for screenshots) before any command runs.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Time scales at or below this count as paused: a <c>wait</c> then counts real frame time.</summary>
    internal const float PausedScale = 0.01f;

    /// <summary>Unscaled seconds a <c>wait-scene</c> waits when its line names no timeout.</summary>
    public const float DefaultSceneTimeout = 30f;

    private readonly List<ScriptCommand> _commands;
    private int _next;
    private bool _checked;
    private bool _started;          // the current command has begun waiting
    private GameEngine? _lastEngine;
    private double _until;          // game time (wait) or unscaled time (wait-scene) it waits for
    private Engine.Input.Key? _releaseNextTick;
    private readonly List<Engine.Input.Key> _held = [];

    public ScriptRunner(IEnumerable<ScriptCommand> commands) => _commands = [.. commands];

    /// <summary>Reads and checks a script file; a missing file or a bad line throws <see cref="ScriptException"/>.</summary>
    public static ScriptRunner Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"cannot read the script {path}: {ex.Message}", ex);
        }
        return Parse(text);
    }

    public static ScriptRunner Parse(string text) => new(ScriptParser.Parse(text));

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>Saves a screenshot to a path after the frame is fully drawn; null where there is no window.</summary>
    public Func<string, bool>? ScreenshotHandler { get; set; }

    /// <summary>The immediate-mode GUI whose buttons <c>click</c> may press; the engine's headless GUI when null.</summary>
    public Gui? Gui { get; set; }

    /// <summary>Where the script stands after the last tick.</summary>
    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;

    /// <summary>The line of the command running now (0 before the first and after the last).</summary>
    public int CurrentLine => _next < _commands.Count ? _commands[_next].Line : 0;

    public ScriptStatus Tick(GameEngine engine)
    {
        if (Status.State != ScriptState.Running) return Status;
        if (!_checked)
        {
            _checked = true;
            var problem = Check(engine);
            if (problem is not null) return Status = problem.Value;
        }
        // A wait that began against another engine (the game's, before a replay took over, or the
        // other way round) starts again on this one's clock.
        if (engine != _lastEngine)
        {
            _lastEngine = engine;
            _started = false;
        }
        if (_releaseNextTick is { } key)
        {
            engine.Input.SetKey(key, false);
            _releaseNextTick = null;
        }
        // A window host copies the real keyboard into the model before every tick, which would
        // let go of a key the script holds after one frame; the script's keys stay down on top.
        foreach (var k in _held) engine.Input.SetKey(k, true);
        while (_next < _commands.Count)
        {
            var command = _commands[_next];
            var step = Step(engine, command);
            if (step is { } stop)
            {
                if (stop.State != ScriptState.Running) return Status = stop;
                return Status;
            }
            _next++;
            _started = false;
            // A pressed key is released at the start of the next tick; nothing else runs in between.
            if (_releaseNextTick is not null) return Status;
            // The shot is this tick's frame: a click on the next line must not show in it.
            if (command.Verb == ScriptVerb.Screenshot) return Status;
        }
        return Status = ScriptStatus.Done;
    }

    /// <summary>
    /// Stops a running script as timed out (the host's time limit ended first), naming the line
    /// it was on; exit code 3.
    /// </summary>
    public void TimeOut(string problem)
    {
        if (Status.State != ScriptState.Running) return;
        var line = CurrentLine;
        _next = _commands.Count;
        Status = new ScriptStatus(ScriptState.Failed, 3, line > 0 ? $"script line {line}: {problem}" : $"script: {problem}");
    }

    /// <summary>Runs one command; null when it is finished, else what to report now.</summary>
    private ScriptStatus? Step(GameEngine engine, ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                if (!_started)
                {
                    _started = true;
                    _until = engine.Clock.Time + c.Seconds;
                }
                // Game time hardly moves while the game is paused (a wait would outlast any
                // window run); then real frame time counts toward the wait as well.
                else if (engine.Clock.TimeScale <= PausedScale)
                {
                    _until -= engine.Clock.UnscaledDeltaTime;
                }
                // Frames are floats summed into a double clock; a microsecond short is there.
                return engine.Clock.Time + 1e-6 >= _until ? null : ScriptStatus.Running;

            case ScriptVerb.WaitScene:
                if (!_started)
                {
                    _started = true;
                    _until = engine.Clock.UnscaledTime + c.Seconds;
                }
                if (engine.Scenes.ActiveSceneName == c.Text) return null;
                if (engine.Clock.UnscaledTime >= _until)
                    return Fail(c, 3, $"scene \"{c.Text}\" was not active within {c.Seconds:0.###} s (the active scene is \"{engine.Scenes.ActiveSceneName}\")");
                return ScriptStatus.Running;

            case ScriptVerb.Click:
                return Click(engine, c);

            case ScriptVerb.KeyDown:
                engine.Input.SetKey(c.Key, true);
                if (!_held.Contains(c.Key)) _held.Add(c.Key);
                return null;

            case ScriptVerb.KeyUp:
                engine.Input.SetKey(c.Key, false);
                _held.Remove(c.Key);
                return null;

            case ScriptVerb.KeyPress:
                engine.Input.SetKey(c.Key, true);
                _releaseNextTick = c.Key;
                return null;

            case ScriptVerb.Autopilot:
                engine.Services.GetOrAdd(() => new AutopilotOptions()).Enabled = c.On;
                return null;

            case ScriptVerb.Screenshot:
                if (ScreenshotHandler is null) return Fail(c, 2, NeedsWindow);
                return ScreenshotHandler(c.Text) ? null : Fail(c, 3, $"the screenshot could not be saved to {c.Text}");

            case ScriptVerb.Quit:
                engine.App.Quit();
                _next = _commands.Count;
                return ScriptStatus.Done;

            default:
                throw new InvalidOperationException($"Unhandled script verb {c.Verb}.");
        }
    }

    private const string NeedsWindow = "screenshot needs a window (run without --headless)";

    /// <summary>
    /// Presses a button as the pointer would, at its centre: an overlay's button (an ad's close
    /// button, a dialog's), a widget, or an immediate-mode GUI button. A button under an overlay
    /// or another widget is not pressed; the line fails naming what covers it.
    /// </summary>
    private ScriptStatus? Click(GameEngine engine, ScriptCommand c)
    {
        var overlayProblem = engine.Overlays.TryClick(c.Text, out bool onOverlay);
        if (onOverlay)
            return overlayProblem is null ? null : Fail(c, 3, $"button \"{c.Text}\" is not pressed: {overlayProblem}");

        if (engine.Ui.FindButton(c.Text) is { } button)
        {
            if (engine.Ui.CoverOf(button) is { } cover)
                return Fail(c, 3, $"button \"{c.Text}\" is not pressed: it is covered by {cover}");
            button.Click();
            return null;
        }
        var gui = Gui ?? engine.HeadlessGui;
        if (gui.LastButtons.Contains(c.Text))
        {
            var drawn = gui.Commands.FirstOrDefault(g => g.Kind == GuiCommandKind.Button && g.Text == c.Text);
            engine.Overlays.Layout();
            if (engine.Overlays.CoverAt(drawn.Rect.Center) is { } overlay)
                return Fail(c, 3, $"button \"{c.Text}\" is not pressed: it is covered by {overlay.Name}");
            // Pressed in the GUI pass of this frame.
            gui.QueueClick(c.Text);
            return null;
        }
        var live = engine.Ui.LiveButtons().ToList();
        var named = live.FirstOrDefault(b => b.Name == c.Text || UiSystem.Caption(b) == c.Text);
        if (named is not null)
            return Fail(c, 3, $"button \"{c.Text}\" is not interactable");
        var names = engine.Overlays.ButtonNames().Concat(live.Select(b => b.Name)).Concat(gui.LastButtons).Distinct().ToList();
        var list = names.Count == 0 ? "there are none" : "live buttons: " + string.Join(", ", names.Select(n => $"\"{n}\""));
        return Fail(c, 3, $"no button \"{c.Text}\" to click; {list}");
    }

    /// <summary>Resolves scene names against the build and refuses screenshots without a window.</summary>
    private ScriptStatus? Check(GameEngine engine)
    {
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            if (c.Verb == ScriptVerb.Screenshot && ScreenshotHandler is null)
                return Fail(c, 2, NeedsWindow);
            if (c.Verb != ScriptVerb.WaitScene) continue;
            if (float.IsNaN(c.Seconds))
            {
                // Unquoted: the whole text if it names a scene, else a scene followed by a timeout.
                var resolved = Resolve(engine, c);
                if (resolved is null)
                    return Fail(c, 2, $"no scene \"{c.Text}\" in this build; scenes: {KnownScenes(engine)}");
                _commands[i] = c = resolved;
            }
            else if (!engine.Scenes.Exists(c.Text))
            {
                return Fail(c, 2, $"no scene \"{c.Text}\" in this build; scenes: {KnownScenes(engine)}");
            }
        }
        return null;
    }

    private static ScriptCommand? Resolve(GameEngine engine, ScriptCommand c)
    {
        if (engine.Scenes.Exists(c.Text)) return c with { Seconds = DefaultSceneTimeout };
        int cut = c.Text.LastIndexOfAny([' ', '\t']);
        if (cut < 0) return null;
        var name = c.Text[..cut].TrimEnd();
        var last = c.Text[(cut + 1)..];
        if (!engine.Scenes.Exists(name)) return null;
        if (!float.TryParse(last, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var timeout)
            || !float.IsFinite(timeout) || timeout <= 0)
            return null;
        return c with { Text = name, Seconds = timeout };
    }

    private static string KnownScenes(GameEngine engine) =>
        engine.Scenes.Count == 0 ? "(none)" : string.Join(", ", engine.Scenes.Names.Select(n => $"\"{n}\""));

    private ScriptStatus Fail(ScriptCommand c, int exitCode, string problem)
    {
        _next = _commands.Count;
        return new ScriptStatus(ScriptState.Failed, exitCode, $"script line {c.Line}: {problem}");
    }
}
