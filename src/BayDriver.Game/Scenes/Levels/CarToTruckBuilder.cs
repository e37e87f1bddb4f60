using BayDriver.Engine.Physics;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Car-to-truck levels: the cars are loaded one after the other. Only the first is shown at the
/// start; every car carries the player-control flag from the scene, and each filled bay shows the
/// next one. <see cref="RCCAMERA"/> follows them; the camera-angle volumes on the ramp bring it
/// closer and lower, and each filled bay puts it back.
/// </summary>
public sealed class CarToTruckBuilder : CarLevelBuilder
{
    public CarToTruckBuilder(LevelRecord record) : base(record) { }

    public override LevelMode Mode => LevelMode.CarToTruck;

    protected override string CountCaption => "Cars to load";

    private protected override LevelController CreateController() => new GameManagerCarToTruck();

    private protected override (bool Active, bool Control) CarStart(int index) => (index == 0, true);

    private protected override void AddCamera(LevelScene s)
    {
        var rig = AddRig<RCCAMERA, RCCAMERA.CameraMode>(s, new RCCAMERA { cars = s.Cars });
        for (int i = 0; i < Record.CameraAngles.Length; i++)
        {
            var entry = Record.CameraAngles[i];
            var (position, rotation) = s.World(entry.Center);
            var volume = s.Scene.CreateObject("Camera Angle " + Number(i + 1));
            volume.Transform.SetPositionAndRotation(position, rotation);
            volume.AddComponent(new BoxCollider { Size = entry.Size, IsTrigger = true });
            volume.AddComponent(new CameraAngle { rcc = rig });
        }
    }

    private protected override CarBay MakeBay(LevelScene s, int index) => new CarParking { rcc = s.CameraRig.GetComponent<RCCAMERA>() };

    private protected override void CheckMode(RecordCheck check) => CheckCarRow(check);
}
