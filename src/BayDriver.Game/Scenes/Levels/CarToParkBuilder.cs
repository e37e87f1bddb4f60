using BayDriver.Game.Camera;
using BayDriver.Game.Core;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Car-to-park levels: every car stands on the carrier from the start, the first one driven; each
/// filled bay hands the player's control to the next car; <see cref="LEVEL3CAMERA"/> follows them.
/// </summary>
public sealed class CarToParkBuilder : CarLevelBuilder
{
    public CarToParkBuilder(LevelRecord record) : base(record) { }

    public override LevelMode Mode => LevelMode.CarToPark;

    protected override string CountCaption => "Cars to park";

    private protected override LevelController CreateController() => new GameManagerCarToPark();

    // The bays move the flag from car to car, and never show a car: all are there from the start.
    private protected override (bool Active, bool Control) CarStart(int index) => (true, index == 0);

    private protected override void AddCamera(LevelScene s) =>
        AddRig<LEVEL3CAMERA, LEVEL3CAMERA.CameraMode>(s, new LEVEL3CAMERA { cars = s.Cars });

    private protected override CarBay MakeBay(LevelScene s, int index) => new Level3CarPark();

    private protected override void CheckMode(RecordCheck check)
    {
        CheckCarRow(check);
        check.That(Record.CameraAngles.Length == 0, "CameraAngles", "must be empty: camera-angle volumes work on the loading levels' camera only");
    }
}
