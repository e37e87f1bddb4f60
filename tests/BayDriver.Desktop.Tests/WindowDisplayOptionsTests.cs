/*
 * Sets the engine's display options, runs one frame and compares the renderer's switches with
 * them, for three combinations in a row on the one shared window.
 */
using BayDriver.Engine.Rendering;

namespace BayDriver.Desktop.Tests;

/// <summary>The player's display options reach the window on its next frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowDisplayOptionsTests(WindowFixture fixture)
{
    [WindowFact]
    public void Shadows_and_anti_aliasing_follow_the_engines_options_every_frame()
    {
        var window = fixture.Open;
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        var display = DisplayOptions.For(engine);
        // The renderer outlives this test, so the last pair leaves both switches on for the tests
        // that follow.
        foreach (var (shadows, smoothing) in new[] { (false, true), (true, false), (true, true) })
        {
            display.Shadows = shadows;
            display.AntiAliasing = smoothing;
            window.RunFrame(engine);
            Assert.Equal((shadows, smoothing), (window.SceneRenderer.Shadows, window.SceneRenderer.AntiAliasing));
        }
    }
}
