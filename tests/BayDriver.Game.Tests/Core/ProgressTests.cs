using BayDriver.Engine.Storage;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Core;

public class ProgressTests
{
    [Theory]
    [InlineData(90f, 42.7f, 48)]
    [InlineData(90.9f, 0.99f, 90)]
    [InlineData(0f, 0f, 0)]
    [InlineData(250f, 249.98f, 1)]
    public void Seconds_used_truncate_each_time_before_subtracting(float levelTime, float left, int saved)
    {
        var prefs = new MemoryPrefsStore();
        Progress.SaveLevelEnd(prefs, Progress.Completed, levelTime, left);
        Assert.Equal(saved, prefs.GetInt("Time"));
        Assert.Equal("Completed", prefs.GetString("GameOver"));
    }

    [Fact]
    public void Keys_and_scene_names_are_spelled_as_stored()
    {
        var prefs = new MemoryPrefsStore();
        Progress.SetSelectedVehicle(prefs, 3);
        Progress.SetCar(prefs, 4, 1);
        Progress.SetConsent(prefs, true);
        Assert.Equal(3, prefs.GetInt("SlectedVehicle"));
        Assert.Equal(1, prefs.GetInt("car4"));
        Assert.Equal(1, prefs.GetInt("Consent"));
        Assert.Equal("lvl 12", SceneFlow.LevelScene(12));
        Assert.Equal("GameOver", SceneFlow.Results);
        Assert.Equal(0.0003f, SceneFlow.PausedTimeScale);
    }
}
