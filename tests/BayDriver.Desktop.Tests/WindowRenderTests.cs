/*
 * Drives one shared window with small test scenes, and once with a real level, and checks what
 * comes out: pixels of saved screenshots, input sent through the X server, application states and
 * the renderer's counters. A test sets up an engine, advances it one RunFrame at a time, where
 * null means the run goes on, and then inspects the result. A screenshot is only requested at
 * first; the next frame writes it, so a frame must run before the file is loaded. Input arrives
 * when the X server delivers it, so the input tests run frames until the engine reports it. The
 * window outlives each test, so size, frame time and panel caching are put back in finally blocks.
 */
using System.Numerics;
using BayDriver.Desktop.Rendering;
using BayDriver.Engine;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Input;
using BayDriver.Engine.Platform;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Storage;
using BayDriver.Engine.UI;
using BayDriver.Game;
using BayDriver.Game.Aids;
using BayDriver.Game.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = BayDriver.Engine.UI.Image;

namespace BayDriver.Desktop.Tests;

/// <summary>What the window draws and what reaches the engine through it, checked on real frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRenderTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's shots.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("baydriver-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TestSceneDrawsLitBoxTextAndHalfFilledGauge()
    {
        var window = fixture.Open;
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        for (int i = 0; i < 3; i++) window.RunFrame(engine);
        // Nothing here creates the "sub" folder: taking the shot has to, or no image loads and the
        // size check fails.
        var shot = Path.Combine(_dir, "sub", "basic.png");
        Assert.True(window.RequestScreenshot(shot));
        Assert.Null(window.RunFrame(engine));

        // With the variable set, a copy is kept for a person to look at; the temporary folder goes
        // when the test ends.
        if (Environment.GetEnvironmentVariable("BAYDRIVER_DEMO_DIR") is string keep) File.Copy(shot, Path.Combine(keep, "basic.png"), true);
        // The pixels lie in raylib's unmanaged memory, which the garbage collector does not free,
        // hence the unload in the finally block.
        var img = Raylib.LoadImage(shot);
        try
        {
            // The fixed coordinates below, and Project, hold only for a picture of exactly this
            // size.
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // The box: straight ahead and red; its lit top face differs from its front face.
            var centre = Raylib.GetImageColor(img, 640, 360);
            // Ratios instead of an exact colour leave room for lighting: (180, 60, 50) passes,
            // (180, 100, 50) does not, as 180 is not above 200.
            Assert.True(centre.R > 110 && centre.R > 2 * centre.G && centre.R > 2 * centre.B, $"box centre {centre}");
            // Screen y grows downwards, so the added 6 samples a little below the projected point.
            var top = At(img, Project(WindowTestScenes.BoxCentre + new Vector3(0, 0.8f, 0)) + new Vector2(0, 6));
            var front = At(img, Project(WindowTestScenes.BoxCentre + new Vector3(0, -0.4f, -0.8f)));
            Assert.True(top.R > 2 * top.G && front.R > 2 * front.G, $"top {top}, front {front}");
            Assert.True(Math.Abs(top.R - front.R) > 15, $"faces lit alike: top {top}, front {front}");
            // The blue box is drawn where its body says, not where its object stands.
            var blue = At(img, Project(new Vector3(-2.6f, 0.5f, 0)));
            Assert.True(blue.B > 2 * blue.R && blue.B > 90, $"interpolated body {blue}");
            // Grey ground below, sky above.
            var ground = Raylib.GetImageColor(img, 640, 700);
            Assert.True(Math.Abs(ground.R - ground.G) < 20 && Math.Abs(ground.G - ground.B) < 20 && ground.R > 60, $"ground {ground}");
            var sky = Raylib.GetImageColor(img, 640, 150);
            Assert.True(sky.B > sky.R && sky.B > 180, $"sky {sky}");

            // Text: the label's box holds near-black glyph pixels on the white panel, and white between them.
            var label = Rect(engine, "Title");
            // Blended glyph edges, between the two limits, count as neither dark nor light.
            int dark = 0, light = 0;
            for (int y = (int)label.Y; y < (int)label.Bottom; y++)
                for (int x = (int)label.X; x < (int)label.Right; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R < 40 && c.G < 40 && c.B < 40) dark++;
                    else if (c.R > 240 && c.G > 240 && c.B > 240) light++;
                }
            Assert.True(dark > 600, $"only {dark} text pixels");
            Assert.True(light > dark, $"text {dark} vs panel {light}");

            // The gauge: filled clockwise from the top, so its right half is green, its left half track.
            var gauge = Rect(engine, "Gauge");
            // Both samples lie a quarter of the width from the centre, halfway out to the edge: on
            // a gauge 120 wide, 30 to either side. A fill running the other way round would swap
            // them and fail both checks.
            var filled = At(img, gauge.Center + new Vector2(gauge.Width / 4, 0));
            var empty = At(img, gauge.Center - new Vector2(gauge.Width / 4, 0));
            Assert.True(filled.G > 150 && filled.R < 100, $"filled half {filled}");
            Assert.True(empty.G < 60 && empty.R < 60, $"empty half {empty}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void CameraMountedOnABodyLooksFromTheBodysDrawnPose()
    {
        using var engine = fixture.NewEngine(WindowTestScenes.Mounted);
        Frames(engine, 2);
        var shot = Path.Combine(_dir, "mounted.png");
        fixture.Open.RequestScreenshot(shot);
        Frames(engine, 1);
        var img = Raylib.LoadImage(shot);
        try
        {
            // The centre pixel lies on the camera's axis, so red there means the camera is aimed
            // at the box.
            var centre = Raylib.GetImageColor(img, 640, 360);
            Assert.True(centre.R > 110 && centre.R > 2 * centre.G, $"box centre {centre}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void ClickOnButtonReachesHandlerAlsoAfterResize()
    {
        Assert.True(WindowXTest.Available, "the X server has no XTEST extension");
        var window = fixture.Open;
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        var button = Find<Button>(engine, "GoButton");
        int clicks = 0;
        button.AddClickHandler(() => clicks++);
        window.RunFrame(engine);

        var before = engine.Ui.ScreenRect(button);
        Click(engine, before.Center, "button");
        Assert.Equal(1, clicks);

        try
        {
            // A narrower, shorter window at a ratio unlike the canvas: the button moves and shrinks.
            fixture.ResizeTo(engine, 1000, 600);
            // The rectangle is read again because clicks are given in window pixels. Had it not
            // changed, the next click would prove nothing about resizing.
            var after = engine.Ui.ScreenRect(button);
            Assert.NotEqual(before, after);
            Click(engine, after.Center);
            Assert.Equal(2, clicks);
            // This point is 30 pixels left of the button's new edge, at its height. The count must
            // stay at 2: a miss may not reach the handler.
            Click(engine, new Vector2(after.X - 30, after.Center.Y));
            Assert.Equal(2, clicks);
        }
        finally
        {
            // Other tests sample fixed pixels of a 1280 × 720 window, so the size goes back even
            // after a failure.
            fixture.ResizeTo(engine, 1280, 720);
        }
    }

    [WindowFact]
    public void KeysReachTheInputModelAlsoWhenTappedWithinAFrame()
    {
        Assert.True(WindowXTest.Available, "the X server has no XTEST extension");
        var window = fixture.Open;
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        var recorder = Find<WindowTestKeyRecorder>(engine, "Keys");
        var size = new Vector2(window.Width, window.Height);
        // XTEST keys go where the server's keyboard focus is, which can depend on the pointer, so
        // the pointer is first put over the window.
        MovePointer(size / 2);
        // Each X key is paired with the engine key it must become. The order counts: the list
        // compared at the end repeats it.
        var keys = new[] { (WindowXTest.Escape, Key.Escape), (WindowXTest.Return, Key.Enter), (WindowXTest.Up, Key.Up), (WindowXTest.Down, Key.Down), (WindowXTest.Left, Key.Left), (WindowXTest.Right, Key.Right) };
        foreach (var (sym, key) in keys)
        {
            int pressed = recorder.Pressed.Count;
            WindowXTest.Key(sym, true);
            // Waits for both views of a press: the recorded event and the held state. The release
            // is awaited below as well, so no two keys overlap.
            fixture.FramesUntil(engine, () => recorder.Pressed.Count > pressed && engine.Input.GetKey(key));
            WindowXTest.Key(sym, false);
            fixture.FramesUntil(engine, () => !engine.Input.GetKey(key));
        }
        // A tap shorter than a frame: down and up reach the X server before the window polls again.
        WindowXTest.Key(WindowXTest.Escape, true);
        WindowXTest.Key(WindowXTest.Escape, false);
        WindowXTest.Sync();
        // The six keys above are already recorded, so this waits for the seventh press, the tap.
        fixture.FramesUntil(engine, () => recorder.Pressed.Count > keys.Length);
        // One more frame gives a tap counted twice the chance to show up as an eighth entry, which
        // the exact comparison would reject.
        Frames(engine, 1);
        Assert.Equal([Key.Escape, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.Escape], recorder.Pressed);
        // Escape is the game's: the window stays open.
        Assert.Null(window.RunFrame(engine));
    }

    [WindowFact]
    public void FocusLossReportsBackgroundAndRegainReportsForeground()
    {
        Assert.True(WindowXTest.Available, "the X server has no XTEST extension");
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        var states = new List<ApplicationState>();
        // Subscribed before the first frames, so a state change without any loss of focus would
        // also land in the list and fail the last check.
        engine.App.StateChanged += states.Add;
        Frames(engine, 2);
        var other = WindowXTest.FocusAnotherWindow();
        try
        {
            fixture.FramesUntil(engine, () => engine.App.State == ApplicationState.Background);
            Assert.Equal(ApplicationState.Background, engine.App.State);
        }
        finally
        {
            // Focus is taken back even when the wait above failed, as other tests send their keys
            // to this window.
            Raylib.SetWindowFocused();
            WindowXTest.DestroyWindow(other);
        }
        fixture.FramesUntil(engine, () => engine.App.State == ApplicationState.Foreground);
        Assert.Equal([ApplicationState.Background, ApplicationState.Foreground], states);
    }

    [WindowFact]
    public void GameQuitEndsTheRunWithZeroLeavingQuitHooksToTheProgram()
    {
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        var hooks = engine.ActiveScene!.CreateObject("Quit Watch").AddComponent(new WindowTestQuitWatch());
        Frames(engine, 1);
        engine.App.Quit();
        // After Quit the frame returns the exit code in place of null, which is why this calls
        // RunFrame directly: Frames would fail on it.
        Assert.Equal(0, fixture.Open.RunFrame(engine));
        // RunFrame only reports the end; calling the quit hooks is left to whoever runs the
        // window.
        Assert.Equal(0, hooks.Quits);
    }

    [WindowFact]
    public void WithoutSoundDeviceTheGameRunsSilentAndSaysSoOnce()
    {
        var window = fixture.Open;
        using var engine = fixture.NewEngine(WindowTestScenes.Demo);
        Frames(engine, 10);
        // The clips are made on a worker thread; the music's voice comes once they are there.
        fixture.FramesUntil(engine, () => !window.Audio.IsReady || window.Audio.SoundsReady);
        Frames(engine, 1);
        var music = Find<AudioSource>(engine, "Music");
        // Holds with or without a sound device: the game's source counts as playing even when no
        // voice sounds.
        Assert.True(music.IsPlaying);
        // The test takes either branch, depending on the machine: with a device the message must
        // be absent, without one it must appear exactly once.
        var said = fixture.Recorder.Entries.Count(e => e.Text.StartsWith("No sound device", StringComparison.Ordinal));
        if (window.Audio.IsReady)
        {
            Assert.Equal(0, said);
            Assert.True(window.Audio.ActiveVoices >= 1);
        }
        else
        {
            Assert.Equal(1, said);
            Assert.Equal(0, window.Audio.ActiveVoices);
        }
    }

    [WindowFact]
    public void SceneryIsRebakedOnlyWhenItsStaticShapesChange()
    {
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        Frames(engine, 1);
        var renderer = fixture.Open.SceneRenderer;
        // The renderer is shared and its counter runs on across tests, so only the difference from
        // this value means anything.
        int bakes = renderer.Bakes;
        // A moving object arriving and leaving changes the structure, not the scenery.
        var visitor = engine.ActiveScene!.CreateObject("Visitor");
        Shape.Add(visitor, ShapeKind.Sphere, Vector3.One, BayDriver.Engine.Mathematics.Color.Yellow);
        Frames(engine, 1);
        visitor.Destroy();
        Frames(engine, 1);
        Assert.Equal(bakes, renderer.Bakes);
        // Hiding a static part does.
        engine.ActiveScene.Find("Ground")!.SetActive(false);
        Frames(engine, 1);
        Assert.Equal(bakes + 1, renderer.Bakes);
        // The ground was the only static shape showing, so the new bake is empty.
        Assert.Equal(0, renderer.BakedVertices);
    }

    [WindowFact]
    public void LongLabelTextWrapsAtSpacesWithinItsWidth()
    {
        var text = fixture.Open.Text;
        var face = text.Face(24, false);
        const string sentence = "Park every car in its bay before the clock runs out, then drive the truck home.";
        var wrapped = text.Wrap(sentence, face, 300).ToString();
        var lines = wrapped.Split('\n');
        Assert.True(lines.Length >= 3, wrapped);
        Assert.All(lines, l => Assert.True(text.Measure(l, face).X <= 300, $"\"{l}\" is wider than 300 px"));
        // Turning the breaks back into spaces must restore the sentence: each break replaces
        // exactly one space, and no word is lost or split.
        Assert.Equal(sentence, wrapped.Replace('\n', ' '));
        Assert.Equal("Short", text.Wrap("Short", face, 300).ToString());
    }

    [WindowFact]
    public void DemoSceneRunsWithAllWidgetsAndReportsFrameRate()
    {
        var window = fixture.Open;
        using var engine = fixture.NewEngine(WindowTestScenes.Demo);
        window.Stats.Visible = true;
        Frames(engine, 5);
        int frames = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Runs for a fixed time, not a fixed number of frames: 90 frames in 1.5 s would be written
        // as 60.0 fps.
        while (sw.Elapsed.TotalSeconds < 1.5) { window.RunFrame(engine); frames++; }
        // How fast it draws is a figure to read (the benchmarks measure it), not a test: a busy
        // machine draws slowly.
        double fps = frames / sw.Elapsed.TotalSeconds;
        var dir = Environment.GetEnvironmentVariable("BAYDRIVER_DEMO_DIR") ?? _dir;
        var shot = Path.Combine(dir, "demo.png");
        window.RequestScreenshot(shot);
        window.RunFrame(engine);
        // Switched off only after the frame that took the shot, so the figures are in this picture
        // but not in later tests' pictures.
        window.Stats.Visible = false;
        // Appends, so in a kept folder the figures of successive runs collect in one file.
        File.AppendAllText(Path.Combine(dir, "demo-fps.txt"),
            $"{fps:F1} fps, {window.SceneRenderer.BakedMeshes} baked meshes ({window.SceneRenderer.BakedVertices} vertices), {window.SceneRenderer.DynamicShapes} moving shapes\n");
        Assert.True(File.Exists(shot));
        Assert.True(frames > 0 && window.SceneRenderer.BakedMeshes >= 1 && window.SceneRenderer.DynamicShapes >= 20);
    }

    [WindowFact]
    public void The_minimaps_kept_card_and_rim_look_as_drawn_afresh_also_after_a_resize()
    {
        var window = fixture.Open;
        using var engine = new GameEngine(new MemoryPrefsStore(), fixture.Log);
        GameBuild.Register(engine);
        window.Follow(engine);
        engine.LoadImmediately(SceneFlow.LevelScene(1));
        // Frames short enough that the active bay's pulse does not change between the two shots.
        window.FixedFrameTime = 1e-4f;
        try
        {
            Compare("kept-1280");
            fixture.ResizeTo(engine, 1000, 600);
            Compare("kept-1000");
        }
        finally
        {
            window.FixedFrameTime = null;
            // Compare may fail while caching is off, so it is switched on again here too.
            window.CachePanels = true;
            fixture.ResizeTo(engine, 1280, 720);
        }

        // Shoots the same panel in two successive frames, first with caching on and then off, and
        // compares the pixels around the minimap.
        void Compare(string name)
        {
            Frames(engine, 3);
            // Single throws unless exactly one minimap is live, so the rectangle cannot come from
            // the wrong one.
            var map = engine.ActiveScene!.FindObjectsOfType<Minimap>().Single(m => m.IsLive);
            var r = engine.Ui.ScreenRect(map);
            string kept = Path.Combine(_dir, name + ".png"), afresh = Path.Combine(_dir, name + "-afresh.png");
            window.RequestScreenshot(kept);
            Frames(engine, 1);
            window.CachePanels = false;
            window.RequestScreenshot(afresh);
            Frames(engine, 1);
            window.CachePanels = true;
            var a = Raylib.LoadImage(kept);
            var b = Raylib.LoadImage(afresh);
            try
            {
                int differ = 0, card = 0, area = 0;
                // The card, its shadow below and its fringe.
                for (int y = (int)r.Y - 2; y < (int)(r.Bottom + 8); y++)
                    for (int x = (int)r.X - 2; x < (int)(r.Right + 2); x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        area++;
                        // The largest difference of the three channels decides: (30, 40, 50)
                        // against (33, 47, 50) gives 7 and counts, while 6 is still tolerated.
                        if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 6) differ++;
                        if (p.R < 50 && p.G < 60 && p.B < 70) card++;
                    }
                // Guards the comparison itself: two shots without a card would match perfectly.
                Assert.True(card > area / 3, $"{name}: only {card} of {area} pixels look like the dark card");
                // Allows just under half a percent: of 40,000 pixels, at most 199 may differ.
                Assert.True(differ < area / 200, $"{name}: {differ} of {area} pixels differ from the card drawn afresh");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
    }

    private static RectF Rect(GameEngine engine, string name) => engine.Ui.ScreenRect(Find<UiElement>(engine, name));

    /// <summary>
    /// An object without the component throws with the object's name, so a changed test scene is
    /// easy to trace.
    /// </summary>
    private static T Find<T>(GameEngine engine, string name) where T : class =>
        engine.ActiveScene!.Find(name)!.GetComponent<T>() ?? throw new InvalidOperationException(name);

    /// <summary>
    /// The cast drops the fraction: 12.9 reads pixel 12.
    /// </summary>
    private static Color At(Raylib_cs.Image img, Vector2 p) => Raylib.GetImageColor(img, (int)p.X, (int)p.Y);

    /// <summary>Where an engine world point lands on the 1280 × 720 screen through the test scene's camera.</summary>
    private static Vector2 Project(Vector3 world)
    {
        // The camera's position, its target and the point itself all go through the renderer's
        // Mirror; leaving one out would put the result on the wrong side of the screen.
        var cam = new Camera3D
        {
            Position = SceneRenderer.Mirror(WindowTestScenes.CameraPosition),
            Target = SceneRenderer.Mirror(WindowTestScenes.BoxCentre),
            Up = Vector3.UnitY,
            FovY = 60,
            Projection = CameraProjection.Perspective,
        };
        return Raylib.GetWorldToScreenEx(SceneRenderer.Mirror(world), cam, 1280, 720);
    }

    private void Frames(GameEngine engine, int n)
    {
        // A frame that returns an exit code fails the test at once, not at some later check.
        for (int i = 0; i < n; i++) Assert.Null(fixture.Open.RunFrame(engine));
    }

    private static void MovePointer(Vector2 windowPoint)
    {
        // XTEST moves in screen coordinates, so the window's origin is added: with the window at
        // (100, 50), the point (640, 360) becomes (740, 410).
        var origin = Raylib.GetWindowPosition();
        WindowXTest.MoveTo((int)(origin.X + windowPoint.X), (int)(origin.Y + windowPoint.Y));
    }

    /// <summary>Moves there, presses, releases; with BAYDRIVER_DEMO_DIR set, keeps the hover and pressed frames to look at.</summary>
    private void Click(GameEngine engine, Vector2 windowPoint, string? keepAs = null)
    {
        // Shots are kept only when the caller gives a name and the variable is set.
        var keep = keepAs is null ? null : Environment.GetEnvironmentVariable("BAYDRIVER_DEMO_DIR");
        // Each step waits until the window has seen it: the X server delivers when it gets its turn.
        MovePointer(windowPoint);
        // MovePointer cuts off fractions, losing under 1 pixel on each axis and so under 1.42 in
        // distance, which the limit of 1.5 allows for.
        Assert.True(fixture.FramesUntil(engine, () => Vector2.Distance(engine.Input.PointerPosition, windowPoint) < 1.5f),
            $"the pointer reached {engine.Input.PointerPosition}, not {windowPoint}");
        Frames(engine, 1);
        // The shot is written by the frame that follows, while the pointer rests on the spot and
        // before the button goes down.
        if (keep is not null) fixture.Open.RequestScreenshot(Path.Combine(keep, keepAs + "-hover.png"));
        Frames(engine, 1);
        WindowXTest.Button(true);
        Assert.True(fixture.FramesUntil(engine, () => engine.Input.PointerHeld), "the press never reached the window");
        Frames(engine, 1);
        if (keep is not null) fixture.Open.RequestScreenshot(Path.Combine(keep, keepAs + "-pressed.png"));
        Frames(engine, 1);
        WindowXTest.Button(false);
        Assert.True(fixture.FramesUntil(engine, () => !engine.Input.PointerHeld), "the release never reached the window");
        // One frame more after the release is seen, so the handler has had its turn before the
        // caller reads its count.
        Frames(engine, 1);
    }
}
