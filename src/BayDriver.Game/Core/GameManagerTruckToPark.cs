namespace BayDriver.Game.Core;

/// <summary>
/// The truck-to-park level controller: the player drives the chosen vehicle into one bay
/// (<see cref="TruckPark"/>), which ends the level by setting <see cref="LevelController.GameOver"/>
/// through <see cref="instance"/>. No cars to park, no bay list, no ramps, no ads.
/// </summary>
public class GameManagerTruckToPark : LevelController
{
    public static GameManagerTruckToPark? instance;

    protected override void OnCreate() => instance = this;

    /// <summary>The chosen truck shown and the spawner put on it, at the load, so the level's frames build nothing of it.</summary>
    protected override void OnSceneReady()
    {
        base.OnSceneReady();
        ChooseVehicle();
        // From here the spawner moves with the vehicle; there is no per-frame follow in this mode.
        itsSpawner.SetParent(selectedcar, keepWorldPose: true);
        itsSpawner.Transform.Position = selectedcar!.Transform.Position;
        Progress.ResetLevelCash(Prefs);
    }

    protected override void OnFirstFrame()
    {
        StartClockAndMusic();
        Time.TimeScale = SceneFlow.NormalTimeScale;
    }

    protected override void OnUpdate() => GamePlayTruckPark();

    /// <summary>
    /// The completion branch reads <see cref="LevelController.GameOver"/> itself, so once the level
    /// has ended for any reason it runs again every frame; after a time-out the time-out branch
    /// follows it and the stored outcome stays "TimeUp".
    /// </summary>
    public void GamePlayTruckPark()
    {
        if (levelTime <= 0f || GameOver)
        {
            Log.Info("TIME");
            rcc.SetActive(false);
            LevelComplete();
        }
        Countdown();
    }

    protected override void TimeRanOut()
    {
        Log.Info("TIME OVER");
        base.TimeRanOut();
    }
}
