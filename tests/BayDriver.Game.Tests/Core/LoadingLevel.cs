using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Ads;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Core;

/// <summary>Counts what the loading controller asks of the ad manager.</summary>
internal sealed class RecordingAdManager : AdManager
{
    public List<string> Calls { get; } = [];
    protected override void OnFirstFrame() { }
    public override void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public override void RequestBannerAdGamePlay() => Calls.Add(nameof(RequestBannerAdGamePlay));
}

/// <summary>
/// A car-to-truck loading level: an ad manager first in the scene, the row of cars (the first
/// active, later ones hidden but already carrying the player-control flag), one
/// <see cref="CarParking"/> bay per car, a camera-angle volume and the chase camera (its object
/// kept hidden: the bays and volumes only write its framing).
/// </summary>
internal sealed class LoadingLevel
{
    public float? LevelTime;
    public int CarCount = 3;
    public bool BaysHaveCamera = true;

    public RecordingAdManager Ads = null!;
    public GameManagerCarToTruck Controller = null!;
    public SceneObject[] Cars = [];
    public CarParking[] Bays = [];
    public CameraAngle Angle = null!;
    public RCCAMERA Camera = null!;

    public static Vector3 BayPosition(int i) => new(10 * i, 2, 30);
    public static readonly Vector3 AnglePosition = new(0, 0, -50);

    public void Build(Scene scene)
    {
        AdManager.BeginRun(scene.Engine);
        Ads = scene.CreateObject("ads").AddComponent<RecordingAdManager>();
        var level = new GameManagerCarToTruck();
        if (LevelTime is float t) level.levelTime = t;
        LevelParts.WireHud(scene, level);
        level.car = LevelParts.Vehicles(scene, player: false);
        var cameraObj = scene.CreateObject("chase camera");
        Camera = cameraObj.AddComponent<RCCAMERA>();
        cameraObj.SetActive(false);
        Cars = new SceneObject[CarCount];
        for (int i = 0; i < CarCount; i++)
        {
            Cars[i] = LevelParts.TurnCar(scene, "car " + i, new Vector3(100 + 5 * i, 0, 100), canControl: true);
            if (i > 0) Cars[i].SetActive(false);
        }
        Bays = LevelParts.BayRow<CarParking>(scene, "truck bay", Cars, BayPosition, b => b.rcc = BaysHaveCamera ? Camera : null);
        var angle = scene.CreateObject("camera angle");
        angle.Transform.Position = AnglePosition;
        Angle = angle.AddComponent(new CameraAngle { rcc = Camera });
        LevelParts.MakeVolume(angle, new Vector3(6, 6, 6));
        scene.CreateObject("up ramp").Tag = Tags.UpRamp;
        scene.CreateObject("down ramp").Tag = Tags.DownRamp;
        level.otherCars = Cars;
        level.spawnpoints = [];
        level.parkingPoints = [.. Bays.Select(b => b.SceneObject)];
        Controller = scene.CreateObject("level").AddComponent(level);
    }

    public void Park(int car, int bay, float offset = 0f) =>
        Cars[car].Transform.Position = BayPosition(bay) + new Vector3(offset, 0, 0);
}
