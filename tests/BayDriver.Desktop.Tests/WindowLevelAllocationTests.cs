using BayDriver.Engine;
using BayDriver.Engine.Storage;
using BayDriver.Game;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Desktop.Tests;

/// <summary>
/// A level's window frames on the autopilot, from its first through the first bay filled (the
/// tree changing under the widgets, the spawner moving to the next car), allocate nothing on the
/// frame thread: neither the window's drawing, widgets and GUI nor the engine's frame. Coarse
/// frames keep it short; `window-alloc` in the benchmarks counts every level whole at 1/60 s.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLevelAllocationTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_car_levels_frames_through_its_first_bay_allocate_nothing()
    {
        var window = fixture.Open;
        var log = new Engine.Diagnostics.Log();
        bool adaptive = window.SceneRenderer.AdaptiveShadows;
        window.SceneRenderer.AdaptiveShadows = false;
        window.FixedFrameTime = 1f / 20f;
        try
        {
            // The window's first frames of a process (its shaders' first use and the like) are the menu's in the game.
            using (var menu = new GameEngine(new MemoryPrefsStore(), log))
            {
                GameBuild.Register(menu);
                window.Follow(menu);
                menu.LoadImmediately(SceneFlow.MainMenu);
                for (int i = 0; i < 5; i++) window.RunFrame(menu);
            }
            using var engine = new GameEngine(new MemoryPrefsStore(), log);
            engine.Services.Set(new AutopilotOptions { Enabled = true });
            GameBuild.Register(engine);
            window.Follow(engine);
            engine.LoadImmediately(SceneFlow.LevelScene(1));
            var level = GameManagerCarToPark.instance!;
            var allocating = new List<string>();
            int frame = 0, parkedAt = -1;
            // A few frames past the first bay filled: the next car's turn and its first frames.
            for (; frame < 20 * 40 && (parkedAt < 0 || frame < parkedAt + 10); frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Assert.Null(window.RunFrame(engine));
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (used != 0) allocating.Add($"#{frame} {used - window.LastEngineBytes} B the window's, {window.LastEngineBytes} B the engine's");
                if (parkedAt < 0 && level.carNumParked > 0) parkedAt = frame;
            }
            Assert.True(parkedAt > 0, "the autopilot filled no bay");
            Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        }
        finally
        {
            window.FixedFrameTime = null;
            window.SceneRenderer.AdaptiveShadows = adaptive;
        }
    }
}
