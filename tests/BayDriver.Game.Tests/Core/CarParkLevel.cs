using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Core;

/// <summary>
/// A car-to-park level: five selectable vehicles, a row of cars on spawn points (all active,
/// the first one player-controlled), one bay per car, both ramps. The fields point at the objects
/// of the last build (a restart builds anew).
/// </summary>
internal sealed class CarParkLevel
{
    public float LevelTime = 90f;
    public int CarCount = 3;
    public int SpawnPointCount = -1; // -1: one per car
    public bool DownRampActive = true;

    public GameManagerCarToPark Controller = null!;
    public SceneObject[] Cars = [];
    public SceneObject[] SpawnPoints = [];
    public Level3CarPark[] Bays = [];
    public SceneObject UpRamp = null!, DownRamp = null!;

    public static Vector3 BayPosition(int i) => new(10 * i, 0, 30);

    public void Build(Scene scene)
    {
        var level = new GameManagerCarToPark { levelTime = LevelTime };
        LevelParts.WireHud(scene, level);
        level.car = LevelParts.Vehicles(scene, player: false);
        Cars = new SceneObject[CarCount];
        for (int i = 0; i < CarCount; i++)
            Cars[i] = LevelParts.TurnCar(scene, "car " + i, new Vector3(100 + i, 0, 100), canControl: i == 0);
        int spawns = SpawnPointCount < 0 ? CarCount : SpawnPointCount;
        SpawnPoints = new SceneObject[spawns];
        for (int i = 0; i < spawns; i++)
        {
            SpawnPoints[i] = scene.CreateObject("spawn " + i);
            SpawnPoints[i].Transform.Position = new Vector3(10 * i, 0, 0);
            SpawnPoints[i].Transform.EulerAngles = new Vector3(0, 90, 0);
        }
        Bays = LevelParts.BayRow<Level3CarPark>(scene, "bay", Cars, BayPosition);
        foreach (var b in Bays) b.SceneObject.Tag = Tags.CheckPoint;
        UpRamp = scene.CreateObject("up ramp");
        UpRamp.Tag = Tags.UpRamp;
        DownRamp = scene.CreateObject("down ramp");
        DownRamp.Tag = Tags.DownRamp;
        DownRamp.SetActive(DownRampActive);
        level.otherCars = Cars;
        level.spawnpoints = SpawnPoints;
        level.parkingPoints = [.. Bays.Select(b => b.SceneObject)];
        Controller = scene.CreateObject("level").AddComponent(level);
    }

    /// <summary>Puts car <paramref name="car"/> onto bay <paramref name="bay"/>'s centre, offset along x.</summary>
    public void Park(int car, int bay, float offset = 0f) =>
        Cars[car].Transform.Position = BayPosition(bay) + new Vector3(offset, 0, 0);

    public void Away(int car) => Cars[car].Transform.Position = new Vector3(-100, 0, -100);
}
