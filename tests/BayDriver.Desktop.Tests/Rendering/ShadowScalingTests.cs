namespace BayDriver.Desktop.Tests.Rendering;

/// <summary>The sun's shadow map scales itself down on a machine that cannot hold the frame rate, once, and no further.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowScalingTests(WindowFixture fixture)
{
    [WindowFact]
    public void Slow_frames_halve_the_shadow_map_once_and_fast_ones_keep_it()
    {
        var window = fixture.Open;
        var renderer = window.SceneRenderer;
        using var engine = fixture.NewEngine(WindowTestScenes.Basic);
        renderer.ShadowMapResolution = 2048;
        renderer.AdaptiveShadows = true;
        try
        {
            window.RunFrame(engine);
            Assert.True(renderer.DrewShadowMap);

            for (int i = 0; i < 240; i++) renderer.ReportFrame(1f / 60f);
            Assert.Equal(2048, renderer.ShadowMapResolution);
            // A hitch now and then is not a slow machine.
            for (int i = 0; i < 240; i++) renderer.ReportFrame(i % 4 == 0 ? 0.05f : 1f / 60f);
            Assert.Equal(2048, renderer.ShadowMapResolution);

            for (int i = 0; i < 120; i++) renderer.ReportFrame(0.04f);
            Assert.Equal(1024, renderer.ShadowMapResolution);
            window.RunFrame(engine);
            for (int i = 0; i < 480; i++) renderer.ReportFrame(0.04f);
            Assert.Equal(1024, renderer.ShadowMapResolution);
        }
        finally
        {
            renderer.ShadowMapResolution = 2048;
        }
    }
}
