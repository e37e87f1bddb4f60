using System.Globalization;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Input;
using BayDriver.Engine.UI;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Desktop.Hosting;

/// <summary>
/// <c>--monkey SEED</c>: a tester that never tires. Every frame it may press or let go of a
/// random key, click a random live button, turn the autopilot on or off for a spell, or (now and
/// then, and whenever a scene holds it long) jump to a random scene of the build, so every scene
/// is visited. After every frame it checks what must always hold:
/// <list type="bullet">
/// <item>"TotalEarning" is never negative;</item>
/// <item>"UnlockedLevel" never falls;</item>
/// <item>"GameOver" and "Time" change only together with a level end (a settlement left due);</item>
/// <item>no component failed (its error in the log).</item>
/// </list>
/// The same seed makes the same choices. It opens no browser and never presses Quit.
/// </summary>
internal sealed class Monkey : ILogSink
{
    private static readonly Key[] Keys =
        [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter, Key.Escape, Key.C, Key.Tab, Key.LeftShift];

    // Seconds (real, so a paused level cannot hold it) a scene may hold the monkey before it
    // jumps elsewhere: long enough for the autopilot to finish a level.
    private const double LongestStay = 120;

    private readonly Random _random;
    private readonly List<Button> _buttons = [];
    private readonly HashSet<string> _scenesSeen = new(StringComparer.Ordinal);
    private readonly List<Key> _held = [];
    private GameEngine? _engine;
    private double _sceneSince;
    private double _spellUntil = double.NegativeInfinity;
    private int _unlocked;
    private string _gameOver = "";
    private int _time;
    private int _due;

    public Monkey(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>The first broken invariant, or null while all hold.</summary>
    public string? Broken { get; private set; }

    public long Frames { get; private set; }
    public int KeyPresses { get; private set; }
    public int Clicks { get; private set; }
    public int AutopilotSpells { get; private set; }
    public int SceneJumps { get; private set; }
    public int LevelEnds { get; private set; }
    public int QuitsRefused { get; private set; }

    /// <summary>Hooks the monkey onto the engine: it acts at the start of each frame and checks the frame before.</summary>
    public void Attach(GameEngine engine)
    {
        _engine = engine;
        engine.Log.AddSink(this);
        engine.FrameStarted += OnFrame;
        // The game's own Quit button (reached by keys too) would end the soak early.
        engine.App.QuitVeto = () =>
        {
            if (Broken is not null) return false;
            QuitsRefused++;
            return true;
        };
        engine.SceneLoaded += scene =>
        {
            _scenesSeen.Add(scene.Name);
            _sceneSince = engine.Clock.UnscaledTime;
        };
        if (engine.ActiveScene is { } first) _scenesSeen.Add(first.Name);
        Remember(engine);
    }

    /// <summary>Checks the last frame; call once when the run is over.</summary>
    public void Finish()
    {
        if (_engine is not null) Check(_engine);
    }

    /// <summary>The line a run ends with.</summary>
    public string Summary()
    {
        var counts = string.Create(CultureInfo.InvariantCulture,
            $"{Frames} frames, {KeyPresses} key presses, {Clicks} clicks, {AutopilotSpells} autopilot spells, {SceneJumps} scene jumps, {_scenesSeen.Count} of {_engine?.Scenes.Count ?? 0} scenes seen, {LevelEnds} level ends, {QuitsRefused} quits refused");
        return Broken is null
            ? $"baydriver: monkey {Seed.ToString(CultureInfo.InvariantCulture)}: {counts}; every invariant held"
            : $"baydriver: monkey {Seed.ToString(CultureInfo.InvariantCulture)} broke an invariant: {Broken} ({counts}); replay with --monkey {Seed.ToString(CultureInfo.InvariantCulture)}";
    }

    void ILogSink.Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Error || Broken is not null) return;
        // The engine's own words for a component that threw (see GameEngine.ReportFailure).
        if (entry.Text.Contains(" failed in ", StringComparison.Ordinal) || entry.Text.StartsWith("Queued action failed", StringComparison.Ordinal))
            Fail("a component failed: " + FirstLine(entry.Text));
    }

    private void OnFrame(GameEngine engine)
    {
        if (Frames > 0) Check(engine);
        Frames++;
        if (Broken is not null)
        {
            engine.App.Quit();
            return;
        }
        // Links would open the player's browser.
        engine.App.Opener = null;
        Act(engine);
    }

    private void Act(GameEngine engine)
    {
        var autopilot = engine.Services.GetOrAdd(() => new AutopilotOptions());
        bool spell = engine.Clock.Time < _spellUntil;
        if (autopilot.Enabled && !spell) autopilot.Enabled = false;
        int roll = _random.Next(10000);
        // During a spell the autopilot drives and the monkey mostly watches.
        if (spell) roll = roll < 100 ? roll : 10000;
        if (engine.Clock.UnscaledTime - _sceneSince > LongestStay)
        {
            JumpToAScene(engine);
        }
        else if (roll < 600)
        {
            var key = Keys[_random.Next(Keys.Length)];
            bool down = !_held.Contains(key);
            engine.Input.SetKey(key, down);
            if (down)
            {
                _held.Add(key);
                KeyPresses++;
            }
            else
            {
                _held.Remove(key);
            }
        }
        else if (roll < 900)
        {
            ClickSomething(engine);
        }
        else if (roll < 930)
        {
            // A spell of 20 to 90 seconds of game time, on a level that is not paused, hands off the keys.
            _spellUntil = engine.Clock.Time + 20 + _random.NextDouble() * 70;
            autopilot.Enabled = true;
            AutopilotSpells++;
            foreach (var key in _held) engine.Input.SetKey(key, false);
            _held.Clear();
            engine.Ui.ClickByName("Resume_Fun");
        }
        else if (roll < 940)
        {
            JumpToAScene(engine);
        }
        // Held keys are held in the engine's model until let go.
        foreach (var key in _held) engine.Input.SetKey(key, true);
    }

    // Scenes not seen yet first, so a run visits every one.
    private void JumpToAScene(GameEngine engine)
    {
        var names = engine.Scenes.Names;
        var unseen = names.Where(n => !_scenesSeen.Contains(n)).ToList();
        var pool = unseen.Count > 0 ? unseen : names;
        if (pool.Count == 0) return;
        var name = pool[_random.Next(pool.Count)];
        // As --scene does: a level started directly is the level being played.
        BayDriver.Game.GameBuild.PrepareStart(engine, name);
        if (!engine.Scenes.Load(name)) return;
        SceneJumps++;
        _sceneSince = engine.Clock.UnscaledTime;
    }

    private void ClickSomething(GameEngine engine)
    {
        var scene = engine.ActiveScene;
        if (scene is null) return;
        _buttons.Clear();
        scene.FindObjectsOfType(_buttons);
        _buttons.RemoveAll(b => !b.IsLive || !b.Interactable || b.Name == "Quit");
        if (_buttons.Count == 0) return;
        if (_buttons[_random.Next(_buttons.Count)].Click()) Clicks++;
    }

    private void Check(GameEngine engine)
    {
        if (Broken is not null) return;
        var prefs = engine.Prefs;
        int cash = prefs.GetInt("TotalEarning");
        int unlocked = prefs.GetInt("UnlockedLevel");
        string gameOver = prefs.GetString("GameOver");
        int time = prefs.GetInt("Time");
        if (cash < 0)
            Fail($"\"TotalEarning\" is negative ({cash.ToString(CultureInfo.InvariantCulture)})");
        else if (unlocked < _unlocked)
            Fail($"\"UnlockedLevel\" fell from {_unlocked.ToString(CultureInfo.InvariantCulture)} to {unlocked.ToString(CultureInfo.InvariantCulture)}");
        else if ((gameOver != _gameOver || time != _time) && (gameOver.Length == 0 || prefs.GetInt("SettlementDue") == 0))
            Fail($"\"GameOver\" and \"Time\" changed without a level end (\"{_gameOver}\", {_time.ToString(CultureInfo.InvariantCulture)} → \"{gameOver}\", {time.ToString(CultureInfo.InvariantCulture)})");
        int due = prefs.GetInt("SettlementDue");
        if (due != 0 && _due == 0) LevelEnds++;
        _due = due;
        Remember(engine);
    }

    private void Remember(GameEngine engine)
    {
        _unlocked = engine.Prefs.GetInt("UnlockedLevel");
        _gameOver = engine.Prefs.GetString("GameOver");
        _time = engine.Prefs.GetInt("Time");
    }

    private void Fail(string what)
    {
        Broken ??= $"{what}, at frame {Frames.ToString(CultureInfo.InvariantCulture)} in \"{_engine?.ActiveScene?.Name}\"";
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
