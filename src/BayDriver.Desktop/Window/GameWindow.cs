using System.Diagnostics;
using BayDriver.Desktop.Audio;
using BayDriver.Desktop.Hosting;
using BayDriver.Desktop.Input;
using BayDriver.Desktop.Rendering;
using BayDriver.Desktop.Scripting;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Platform;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Replays;
using BayDriver.Packages.Vehicles;
using Raylib_cs;

namespace BayDriver.Desktop.Window;

/// <summary>
/// The one native window of the process (raylib allows one) and everything drawn into it. A
/// frame: window state → screen size and application state, input → the engine's model, the
/// script's step, the engine's update, then 3D, widgets, the immediate-mode GUI, the overlay,
/// and pending screenshots of the finished frame. Tests keep one open and run frames of
/// engines of their own. Ending a run calls no quit hooks: the program does that once, for every
/// way a run ends.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "BayDriver";

    private static bool s_open;

    private readonly Log _log;
    private readonly TextRenderer _text;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly MinimapRenderer _minimap;
    private readonly OverlayRenderer _overlays;
    private AudioBackend _audio;
    private readonly FrameStats _stats = new();
    private readonly List<string> _pendingShots = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Gui? _gui;
    private UiRenderer? _stageUi;
    private UiRenderer? _overlayUi;
    private MinimapRenderer? _stageMinimap;
    private GameEngine? _guiEngine;
    private GameEngine? _followed;
    private readonly Action<Scene> _sceneLoaded;
    private long _readyBytes;
    private bool _background;
    private bool _fullscreen;
    private bool _disposed;
    private bool _lostLogged;

    /// <param name="scene">Gives the 3D renderer to draw with, made elsewhere (it touches no GPU until it draws), once the window is open; a new one when null.</param>
    /// <param name="text">Gives the text renderer, made elsewhere (it touches no GPU until it draws), once the window is open; a new one when null.</param>
    public GameWindow(WindowSettings settings, Log log, Func<SceneRenderer>? scene = null, Func<TextRenderer>? text = null)
    {
        if (s_open) throw new InvalidOperationException("A window is already open; raylib allows one per process.");
        _log = log;
        _sceneLoaded = OnSceneLoaded;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Minimised, raylib would wait for events and stop the loop (the clock, --max-seconds, the
        // game's own timers); the frame loop sleeps instead (see RunFrame).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (settings.FpsCap is null) flags |= ConfigFlags.VSyncHint;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (settings.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        // The display stays held until GLFW has its own connection (see DisplayProbe).
        if (!DisplayProbe.HoldDisplay()) throw new WindowUnavailableException("the display refused every connection");
        try
        {
            WindowStart.Open(settings.Width, settings.Height, Title, log);
        }
        finally
        {
            DisplayProbe.ReleaseDisplay();
        }
        // GLFW can fail to open a display that the probe opened a moment before (a server
        // starting or refusing clients): that is "no display", not a crash.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("GLFW could not open a window on the display");
        s_open = true;
        XConnectionWatch.Install();
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        if (settings.FpsCap is int cap) Raylib.SetTargetFPS(Math.Max(0, cap));
        try
        {
            _text = text?.Invoke() ?? new TextRenderer(log);
            _scene = scene?.Invoke() ?? new SceneRenderer();
            _scene.MsaaActive = settings.Msaa;
            _ui = new UiRenderer(_text);
            _minimap = new MinimapRenderer(_text);
            _overlays = new OverlayRenderer(_text);
            // A window opened ahead gets the sound device, opened meanwhile elsewhere, when taken over.
            _audio = settings.OpenAudio ? new AudioBackend(log) : AudioBackend.Silent(log);
        }
        catch
        {
            // A renderer handed in belongs to whoever made it (and may be in use on its thread).
            if (scene is null) _scene?.Dispose();
            _text?.Dispose();
            Raylib.CloseWindow();
            s_open = false;
            throw;
        }
    }

    public WindowInput Input { get; } = new();

    public SceneRenderer SceneRenderer => _scene;

    /// <summary>Every frame's time instead of the one measured (benchmarks that want the headless clock's frames); null measures.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>
    /// Bytes the frame thread allocated in the engine's part of the last frame (its update and the
    /// GUI pass's hooks, what a headless frame runs too), so benchmarks can tell the window's own apart.
    /// </summary>
    public long LastEngineBytes { get; private set; }

    /// <summary>False leaves the widgets and the GUI undrawn (benchmarks measure the 3D alone); the GUI pass still runs.</summary>
    public bool DrawWidgets { get; set; } = true;

    /// <summary>False draws every widget every frame, a full-screen shade too, instead of keeping settled widgets (and the minimap's card) as pixels and laying the shade over the 3D (benchmarks and tests compare the two).</summary>
    public bool CachePanels
    {
        get => _ui.CachingPanels;
        set => _ui.CachingPanels = _minimap.Keeping = value;
    }
    public TextRenderer Text => _text;
    public AudioBackend Audio => _audio;
    public FrameStats Stats => _stats;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Shows a window that was opened hidden.</summary>
    public void Show()
    {
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Hides the window (the run is over and it is about to close); nothing when it is gone already.</summary>
    public void Hide()
    {
        if (!XConnectionWatch.WindowLost && !Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.SetWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Takes the sound device opened for this window elsewhere (before the first frame, in place of the silent one).</summary>
    public void UseAudio(AudioBackend audio)
    {
        _audio.Dispose();
        _audio = audio;
    }

    /// <summary>Saves the next finished frame at <paramref name="path"/> (PNG); false when the folder cannot be made.</summary>
    public bool RequestScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _pendingShots.Add(full);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Cannot save a screenshot at \"{path}\": {ex.Message}");
            return false;
        }
    }

    /// <summary>Runs one frame; returns the process exit code once the run should end, else null.</summary>
    public int? RunFrame(GameEngine engine, ScriptRunner? script = null)
    {
        // The script's click, the frame and the GUI pass save their store writes together.
        engine.Prefs.BeginFrame();
        try
        {
            return RunFrameInside(engine, script);
        }
        finally
        {
            engine.Prefs.EndFrame();
        }
    }

    private int? RunFrameInside(GameEngine engine, ScriptRunner? script)
    {
        if (Raylib.WindowShouldClose() || LostWindow()) return ExitCodes.Done;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        engine.App.ScreenWidth = width;
        engine.App.ScreenHeight = height;
        Follow(engine);
        UpdateApplicationState(engine);
        Input.Poll(engine.Input, DriveKeys.For(engine).Camera);
        HandleHotkeys(engine);

        // A script that ends still gets this frame drawn, so a screenshot it asked for is saved.
        int? exit = null;
        if (script is not null)
        {
            var status = script.Tick(engine);
            if (status.State == ScriptState.Done) exit = ExitCodes.Done;
            else if (status.State == ScriptState.Failed) exit = status.ExitCode;
        }
        if (exit is null && engine.App.QuitRequested) exit = ExitCodes.Done;
        float dt = FixedFrameTime ?? Raylib.GetFrameTime();
        long engineBytes = 0;
        if (exit is null)
        {
            // A load inside the update gets the window ready for its scene: those bytes are the window's.
            _readyBytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Update(dt);
            engineBytes = GC.GetAllocatedBytesForCurrentThread() - before - _readyBytes;
            if (engine.App.QuitRequested) exit = ExitCodes.Done;
        }
        _audio.Update(engine);
        ApplyDisplay(engine);

        long drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        // A full-screen shade among the widgets is laid over the 3D by its last pass, which leaves
        // out what an opaque panel will cover.
        _scene.ScreenShade = DrawWidgets && CachePanels ? _ui.Prepare(engine) : null;
        _scene.ScreenCover = DrawWidgets && CachePanels ? _ui.Cover : null;
        _scene.Draw(engine, width, height);
        // Every 2D layer in one pass: the widgets, the GUI, the overlays and the stats go out as one batch.
        Painter2D.Begin();
        if (DrawWidgets)
        {
            _ui.Draw(engine, shadeLaid: _scene.ScreenShade is not null && _scene.DrewSmoothed);
            _minimap.Draw(engine);
        }
        var gui = GuiFor(engine);
        long guiBefore = GC.GetAllocatedBytesForCurrentThread();
        engine.RunGui(gui);
        LastEngineBytes = engineBytes + GC.GetAllocatedBytesForCurrentThread() - guiBefore;
        if (DrawWidgets) _ui.DrawGui(gui, engine.Ui.Scale);
        _overlays.Draw(engine);
        _stats.Draw(_text, engine.Ui.Scale);
        Painter2D.End();
        double drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        bool shotsSaved = SavePendingScreenshots();
        Raylib.EndDrawing();
        if (FirstPresentMark.Pending) FirstPresentMark.Write();
        _text.EndFrame();
        _stats.Add(dt, engine.LastUpdateMilliseconds, drawMs);
        _scene.ReportFrame(dt);
        // Minimised, nothing is seen and vsync may not hold the loop back: do not spin a core.
        if (Raylib.IsWindowMinimized()) Thread.Sleep(50);

        // The script was told the screenshot would be saved; a failed write (logged) ends it as a failed step.
        if (!shotsSaved && script is not null && exit is null or ExitCodes.Done) exit = ExitCodes.ScriptStepFailed;
        return exit;
    }

    // A window destroyed from outside ends the run as if the player had closed it.
    private bool LostWindow()
    {
        if (!XConnectionWatch.WindowLost) return false;
        if (!_lostLogged) _log.Info($"The window went away ({XConnectionWatch.LastError}); the run ends.");
        _lostLogged = true;
        return true;
    }

    /// <summary>
    /// One frame of watching a replay: the window's input and a script's commands go to the
    /// replay's controls only, the game's own engine (if any) runs on without input so its waits go
    /// on, the playback advances, and the playback and its controls are drawn. Returns an exit code once
    /// the run should end, else null; the caller sees <see cref="ReplayTheatre.Done"/> itself.
    /// </summary>
    public int? RunTheatreFrame(ReplayTheatre theatre, GameEngine? game, ScriptRunner? script)
    {
        if (Raylib.WindowShouldClose() || LostWindow()) return ExitCodes.Done;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var stage = theatre.Player.Engine;
        foreach (var e in (ReadOnlySpan<GameEngine?>)[theatre.Overlay, stage, game])
        {
            if (e is null) continue;
            e.App.ScreenWidth = width;
            e.App.ScreenHeight = height;
        }
        Input.Poll(theatre.Overlay.Input);
        HandleHotkeys();
        theatre.Zoom(Raylib.GetMouseWheelMove());
        int? exit = null;
        float dt = Raylib.GetFrameTime();
        // A script talks to the replay's controls while it plays (click ReplayCamera, wait 2).
        if (script is not null)
        {
            var status = script.Tick(theatre.Overlay);
            if (status.State == ScriptState.Done) exit = ExitCodes.Done;
            else if (status.State == ScriptState.Failed) exit = status.ExitCode;
        }
        if (game is not null && exit is null)
        {
            game.Input.ReleaseAll();
            game.Update(dt);
            if (game.App.QuitRequested) exit = ExitCodes.Done;
        }
        long start = Stopwatch.GetTimestamp();
        if (exit is null) theatre.Advance(dt);
        double updateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _audio.Update(stage);

        long drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _scene.ScreenShade = null;
        _scene.ScreenCover = null;
        _scene.Draw(stage, width, height);
        Painter2D.Begin();
        (_stageUi ??= new UiRenderer(_text)).Draw(stage);
        (_stageMinimap ??= new MinimapRenderer(_text)).Draw(stage);
        (_overlayUi ??= new UiRenderer(_text)).Draw(theatre.Overlay);
        _stats.Draw(_text, stage.Ui.Scale);
        Painter2D.End();
        double drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        bool shotsSaved = SavePendingScreenshots();
        Raylib.EndDrawing();
        _text.EndFrame();
        _stats.Add(dt, updateMs, drawMs);
        if (Raylib.IsWindowMinimized()) Thread.Sleep(50);
        if (!shotsSaved && script is not null && exit is null or ExitCodes.Done) exit = ExitCodes.ScriptStepFailed;
        return exit;
    }

    /// <summary>
    /// Has the window get each scene of <paramref name="engine"/> ready as it loads (see
    /// <see cref="GetReady"/>), the one active now included; a frame of the engine does it itself,
    /// a caller that loads outside frames does it first. One engine at a time.
    /// </summary>
    public void Follow(GameEngine engine)
    {
        if (_followed == engine) return;
        if (_followed is not null) _followed.SceneLoaded -= _sceneLoaded;
        _followed = engine;
        engine.SceneLoaded += _sceneLoaded;
        engine.App.ScreenWidth = Raylib.GetScreenWidth();
        engine.App.ScreenHeight = Raylib.GetScreenHeight();
        GuiFor(engine);
        if (engine.ActiveScene is { } scene) GetReady(engine, scene);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_followed is not { } engine) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        GetReady(engine, scene);
        _readyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// What the window's first frame of a scene would do, done at its load: its shapes, scenery,
    /// meshes, widgets' atlases and minimaps, and room for the scene the engine prepared to follow
    /// it, so that no frame of the scene, nor the switch to the next, makes anything in the window.
    /// </summary>
    private void GetReady(GameEngine engine, Scene scene)
    {
        var next = engine.PreparedScene;
        _scene.GetReady(scene, next);
        _ui.GetReady(scene, next, engine.Ui.Scale);
        _minimap.GetReady(scene, next, engine.Ui.Scale);
    }

    /// <summary>The GUI surface for an engine (one per engine; tests run several engines in one window).</summary>
    public Gui GuiFor(GameEngine engine)
    {
        if (_guiEngine != engine || _gui is null)
        {
            _gui = new Gui(engine.Input);
            _guiEngine = engine;
        }
        return _gui;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_followed is not null) _followed.SceneLoaded -= _sceneLoaded;
        // GPU and audio resources go before the context they live in.
        _audio.Dispose();
        _scene.Dispose();
        _ui.Dispose();
        _stageUi?.Dispose(); // the replay viewer's cached panels are textures too
        _overlayUi?.Dispose();
        _minimap.Dispose(); // and the minimaps' kept still shapes
        _stageMinimap?.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
        s_open = false;
    }

    private void UpdateApplicationState(GameEngine engine)
    {
        bool background = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || !Raylib.IsWindowFocused();
        if (background == _background && engine.App.State == (background ? ApplicationState.Background : ApplicationState.Foreground)) return;
        _background = background;
        if (background) engine.Input.ReleaseAll();
        engine.App.SetState(background ? ApplicationState.Background : ApplicationState.Foreground);
    }

    /// <summary>The player's display options, as the game last set them: the look at once, fullscreen when it changed.</summary>
    private void ApplyDisplay(GameEngine engine)
    {
        var display = DisplayOptions.For(engine);
        _scene.Shadows = display.Shadows;
        _scene.AntiAliasing = display.AntiAliasing;
        if (display.Fullscreen == _fullscreen) return;
        _fullscreen = display.Fullscreen;
        Raylib.ToggleBorderlessWindowed();
    }

    private void HandleHotkeys(GameEngine? engine = null)
    {
        // With a game the option flips, and with it the player's setting; the window follows after
        // the frame's update. Without one (a replay) the window flips at once.
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            if (engine is null)
            {
                Raylib.ToggleBorderlessWindowed();
                _fullscreen = !_fullscreen;
            }
            else
            {
                var display = DisplayOptions.For(engine);
                display.Fullscreen = !display.Fullscreen;
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _stats.Visible = !_stats.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var path = ScreenshotFolder.NewFilePath(ScreenshotFolder.Resolve(), DateTime.Now, File.Exists);
            if (RequestScreenshot(path)) _log.Info($"Screenshot: {path}");
        }
    }

    /// <summary>Writes the finished frame to every requested path; false when one failed.</summary>
    private bool SavePendingScreenshots()
    {
        if (_pendingShots.Count == 0) return true;
        // TakeScreenshot would miss unflushed geometry and ignore the folder.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = true;
        foreach (var path in _pendingShots)
        {
            if (!Raylib.ExportImage(image, path))
            {
                _log.Error($"Could not write the screenshot \"{path}\".");
                ok = false;
            }
        }
        Raylib.UnloadImage(image);
        _pendingShots.Clear();
        return ok;
    }
}
