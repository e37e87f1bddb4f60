using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Core;

/// <summary>
/// The two modes with a row of cars and a row of bays (car-to-park and car-to-truck): the start
/// sequence with the cars, bays, spawn poses and ramps, and the per-frame ramp switch, completion
/// test and countdown. The modes differ in the hooks below.
/// </summary>
public abstract class CarLevelController : LevelController
{
    /// <summary>The bays in filling order; its length is the number of cars to park.</summary>
    public SceneObject[] parkingPoints = [];

    /// <summary>The cars to park, in order; each carries a <see cref="CarFollow"/> and a vehicle controller.</summary>
    public SceneObject[] otherCars = [];

    /// <summary>Start poses: entry i places <see cref="otherCars"/> entry i.</summary>
    public SceneObject[] spawnpoints = [];

    private SceneObject upramp = null!;
    private SceneObject downRamp = null!;

    /// <summary>
    /// The start sequence's changes to the level's objects, at the load: which car leads, which
    /// bay shows, the cars at their spawn poses, the chosen vehicle shown and the ramps set, so
    /// the level's bodies go into the physics world as the load ends and its frames build none.
    /// The cars get their physics bodies and shapes then too, the next ones though hidden, and
    /// their controllers their lists, so that the frame that shows one builds none.
    /// </summary>
    protected override void OnSceneReady()
    {
        base.OnSceneReady();
        foreach (var c in otherCars)
        {
            Scene.Physics.PrepareToShow(c);
            if (!c.ActiveInHierarchy) c.GetComponent<VehicleController>()?.PrepareToShow();
        }
        AfterLevelRead();
        SetOtherCars();
        SetParkingPoints();
        SetSpawnPoints();
        ChooseVehicle();
        Progress.ResetLevelCash(Prefs);
        // Lookups by tag see active objects only, so both ramps must be active when the scene loads.
        upramp = FindRamp(Tags.UpRamp);
        downRamp = FindRamp(Tags.DownRamp);
        upramp.SetActive(false);
        downRamp.SetActive(true);
        // The hidden ramp's shapes are made with the carrier's, not in the frame that shows it.
        Scene.Physics.PrepareToShow(upramp);
    }

    protected override void OnFirstFrame()
    {
        StartClockAndMusic();
        Time.TimeScale = SceneFlow.NormalTimeScale;
    }

    protected override void OnUpdate()
    {
        GamePlayCarPark();
        FollowWithSpawner();
    }

    /// <summary>Ramp switch, completion test, countdown — in that order, every frame until the scene changes.</summary>
    public void GamePlayCarPark()
    {
        // From the second filled bay on; it runs every frame while it holds and nothing switches back.
        if (carNumParked > 1)
        {
            upramp.SetActive(true);
            downRamp.SetActive(false);
        }
        if (carNumParked == parkingPoints.Length) AllBaysFilled();
        Countdown();
    }

    /// <summary>Step after reading the saved level in the start sequence; nothing by default.</summary>
    protected virtual void AfterLevelRead() { }

    /// <summary>The completion test held; the level ends as won (again every frame while it holds).</summary>
    protected virtual void AllBaysFilled() => LevelComplete();

    /// <summary>Whether <paramref name="car"/> is the one the traffic spawner rides on.</summary>
    protected abstract bool HoldsSpawner(SceneObject car);

    // The last car in array order that passes the test ends the frame holding the spawner. Only
    // that car is parented: handing the spawner through every earlier one as well changes nothing
    // anyone sees, but each re-parenting reshapes the scene, and with two cars passing it did so
    // twice a frame.
    private void FollowWithSpawner()
    {
        SceneObject? holder = null;
        foreach (var c in otherCars)
            if (HoldsSpawner(c)) holder = c;
        if (holder is null) return;
        itsSpawner.SetParent(holder, keepWorldPose: true);
        itsSpawner.Transform.Position = holder.Transform.Position;
    }

    private SceneObject FindRamp(string tag) =>
        Scene.FindWithTag(tag) ?? throw new InvalidOperationException(
            $"{GetType().Name}: no active object tagged \"{tag}\" when the level starts; both ramps must be active in the scene.");

    private void SetOtherCars()
    {
        foreach (var c in otherCars) c.GetComponent<CarFollow>()!.isFollow = false;
        otherCars[0].GetComponent<CarFollow>()!.isFollow = true;
    }

    private void SetParkingPoints()
    {
        foreach (var p in parkingPoints) p.SetActive(false);
        parkingPoints[0].SetActive(true);
    }

    // Cars past the end of the spawn points keep the poses the scene gave them.
    private void SetSpawnPoints()
    {
        for (int i = 0; i < spawnpoints.Length; i++)
        {
            otherCars[i].Transform.Position = spawnpoints[i].Transform.Position;
            otherCars[i].Transform.Rotation = spawnpoints[i].Transform.Rotation;
        }
    }
}
