using System.Runtime.ExceptionServices;
using BayDriver.Desktop.Audio;
using BayDriver.Desktop.Rendering;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Desktop.Window;

/// <summary>
/// The game's window opened ahead, hidden, on a thread of its own, from the program's first line
/// on, while the program reads its options, opens the preferences and builds the first scene:
/// raylib's InitWindow alone takes about as long as all of that. The sound device opens on another
/// thread meanwhile (<see cref="OpenAudio"/>). The frame loop's thread then takes the window over
/// (<see cref="Take"/>): the GL context moves to it and the window is shown. A run that ends before
/// that (bad options, another game on the preferences, a bad file, an unknown scene) closes the
/// window unseen (<see cref="Abandon"/>). Where the context cannot move (no GLX), the window is
/// closed on its thread and the frame loop's thread opens one itself, as it does with no display.
/// </summary>
internal sealed class EarlyWindow
{
    private readonly Log _log;
    private readonly int? _fpsCap;
    private readonly HeldLines _held = new();
    private readonly Lock _rendererGate = new();
    private SceneRenderer? _renderer;
    private TextRenderer? _text;
    private readonly ManualResetEventSlim _opened = new();
    private GameWindow? _window;
    private GlxContext.Handle _context;
    private ExceptionDispatchInfo? _error;
    private Task<AudioBackend>? _audio;
    private volatile bool _failed;
    private volatile bool _takeWanted;
    private bool _done;

    private EarlyWindow(Log log, int? fpsCap)
    {
        _log = log;
        _fpsCap = fpsCap;
    }

    /// <summary>
    /// Starts opening the window; null where it cannot be opened ahead (only X11 windows can). What
    /// the opening logs is held until <see cref="LogReady"/>, when the log's sinks are there.
    /// </summary>
    public static EarlyWindow? Begin(Log log, int? fpsCap = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var early = new EarlyWindow(log, fpsCap);
        log.AddSink(early._held);
        new Thread(early.Open) { IsBackground = true, Name = "Window opening" }.Start();
        return early;
    }

    /// <summary>
    /// Whether a command line asks for the game in a window with nothing that changes how the
    /// window opens (<c>--fps-cap</c>): no sub-command, no help, no headless run, no replay. A line
    /// it cannot tell about answers false, and the program opens the window after reading it.
    /// </summary>
    public static bool SuitsCommandLine(string[] args)
    {
        foreach (var a in args)
        {
            if (a is "prefs" or "--headless" or "--help" or "-h" or "-?" or "/h" or "/?" or "--version") return false;
            if (a.StartsWith("--replay", StringComparison.Ordinal) || a.StartsWith("--fps-cap", StringComparison.Ordinal) || a.StartsWith('@')) return false;
        }
        return true;
    }

    /// <summary>The log's sinks are set up: the lines held so far go to them, and later ones straight there.</summary>
    public void LogReady() => _held.Release(_log);

    /// <summary>Opens the sound device on a worker thread, once the run is sure to go ahead (not when the display was found missing).</summary>
    public void OpenAudio()
    {
        if (_opened.IsSet && _window is null) return;
        _audio ??= Task.Run(() => new AudioBackend(_log));
    }

    /// <summary>
    /// The window's 3D renderer, made by whichever thread first wants it (the window's once the
    /// window is open, or the one that built the scene), not before the window's thread starts.
    /// </summary>
    private SceneRenderer Renderer
    {
        get
        {
            lock (_rendererGate) return _renderer ??= new SceneRenderer();
        }
    }

    /// <summary>The window's text renderer, made like <see cref="Renderer"/> (it reads the font files and touches no GPU until it draws).</summary>
    private TextRenderer Text
    {
        get
        {
            lock (_rendererGate) return _text ??= new TextRenderer(_log);
        }
    }

    /// <summary>Whether <see cref="Take"/> or <see cref="Abandon"/> was called.</summary>
    public bool Settled => _done;

    private void Open()
    {
        // raylib goes on into a crash after these failures: the thread stays here, and the frame
        // loop's thread ends the run as after any window that cannot open.
        WindowStart.StopThread = _ =>
        {
            _failed = true;
            _opened.Set();
            Thread.Sleep(Timeout.Infinite);
        };
        try
        {
            // No display: nothing opens here, and the frame loop's thread says so.
            if (!DisplayProbe.HasDisplay()) return;
            var window = new GameWindow(WindowSettings.From(_fpsCap) with { Hidden = true, OpenAudio = false }, _log, () => Renderer, () => Text);
            // While the game is still being built, the first frame's GPU resources are made here;
            // each step is work that frame would do, so one under way when the game is ready costs nothing extra.
            for (int step = 0; !_takeWanted && window.SceneRenderer.Prepare(step, window.Width, window.Height); step++)
            {
            }
            if (GlxContext.Release(out _context)) _window = window;
            else window.Dispose();
        }
        catch (Exception e)
        {
            _error = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            WindowStart.StopThread = null;
            _opened.Set();
        }
    }

    /// <summary>
    /// Waits for the window and makes it the calling thread's, with its sound, shown. Null when
    /// there was no display or it was made where its context cannot move (open one here instead);
    /// <paramref name="failed"/> when the platform could not give a window at all (raylib said so;
    /// the run ends as with no display). Throws what opening threw
    /// (<see cref="WindowUnavailableException"/>).
    /// </summary>
    /// <param name="scene">The scene the first frame draws: its shapes are gathered and its scenery
    /// baked here, on the calling thread, while the window may still be opening, and the glyphs of
    /// its widgets' faces start being drawn on workers.</param>
    /// <param name="next">The scene prepared to follow it, whose faces are made at the first frame too.</param>
    public GameWindow? Take(out bool failed, Scene? scene = null, Scene? next = null)
    {
        // The window's thread never touches the scene's part of the renderer before it is taken.
        if (!_done && scene is not null)
        {
            Renderer.PrepareScene(scene);
            // At the scale of the window's size as it opens; a window that opens otherwise makes its faces at the first frame.
            float scale = new WindowSettings().Height / UiSystem.ReferenceHeight;
            UiRenderer.WarmFaces(Text, scene, scale);
            if (next is not null && next != scene) UiRenderer.WarmFaces(Text, next, scale);
        }
        var window = Wait(out failed);
        var audio = _audio;
        _audio = null;
        if (window is null)
        {
            audio?.Result.Dispose();
            return null;
        }
        if (audio is not null) window.UseAudio(audio.Result);
        window.Show();
        return window;
    }

    /// <summary>Closes the window unseen (the run ended before its first frame).</summary>
    public void Abandon()
    {
        try
        {
            Wait(out _)?.Dispose();
        }
        catch (WindowUnavailableException)
        {
            // Nothing opened.
        }
        finally
        {
            if (_audio is { } audio) audio.Result.Dispose();
            _audio = null;
            _log.RemoveSink(_held);
        }
    }

    private GameWindow? Wait(out bool failed)
    {
        if (_done) throw new InvalidOperationException("The window opened ahead was already taken.");
        _done = true;
        _takeWanted = true;
        _opened.Wait();
        failed = _failed;
        if (failed) return null;
        _error?.Throw();
        if (_window is null) return null;
        // Current nowhere, the window can neither be drawn into nor closed: the process's end takes it.
        if (!GlxContext.MakeCurrent(_context)) throw new WindowUnavailableException("its OpenGL context could not be moved to the frame loop");
        return _window;
    }

    /// <summary>Log lines written before the log's sinks are set up, handed on once they are.</summary>
    private sealed class HeldLines : ILogSink
    {
        private readonly Lock _gate = new();
        private List<LogEntry>? _lines = [];
        private Log? _to;

        public void Write(in LogEntry entry)
        {
            lock (_gate)
            {
                if (_lines is not null)
                {
                    _lines.Add(entry);
                    return;
                }
            }
            // A line that was on its way here while the lines were handed on.
            _to?.Write(entry);
        }

        public void Release(Log log)
        {
            List<LogEntry>? lines;
            lock (_gate)
            {
                if (_lines is null) return;
                log.RemoveSink(this);
                _to = log;
                lines = _lines;
                _lines = null;
            }
            foreach (var line in lines) log.Write(line);
        }
    }
}
