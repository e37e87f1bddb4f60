using BayDriver.Engine.Scenes;
using BayDriver.Game.Ads;

namespace BayDriver.Game.Core;

/// <summary>
/// The car-to-truck loading controller: the car-to-park controller with ads, a longer default
/// time limit, the spawner on the newest active car and the results scene loaded at once. Its
/// bays (<see cref="CarParking"/>) and the chase camera read <see cref="LevelController.carNumParked"/>
/// through <see cref="instance"/>.
/// </summary>
public class GameManagerCarToTruck : CarLevelController
{
    public static GameManagerCarToTruck? instance;

    public GameManagerCarToTruck() => levelTime = 250f;

    protected override float MenuDelay => 2f;

    protected override void OnCreate()
    {
        AdManager.Instance?.RequestBannerAdGamePlay();
        instance = this;
    }

    protected override void AfterLevelRead() => Log.Info($"LEVEL: {Progress.GetLevel(Prefs)}");

    /// <summary>Parked cars stay active and cars are activated in order, so this is the newest car.</summary>
    protected override bool HoldsSpawner(SceneObject car) => car.ActiveInHierarchy;

    protected override void AllBaysFilled()
    {
        rcc.SetActive(false);
        LevelComplete();
    }

    // No wait: the results scene is requested in the frame the level ends, and the scene change
    // before the next frame keeps the un-latched end from running twice.
    protected override void EndLevel(string outcome)
    {
        AdManager.Instance?.ShowInterstitial();
        SaveEnd(outcome);
        Scenes.Load(SceneFlow.Results);
    }

    protected override void ButtonInterstitial() => AdManager.Instance?.ShowInterstitial();
}
