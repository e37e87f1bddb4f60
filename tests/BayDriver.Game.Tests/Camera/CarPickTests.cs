/*
 * Checks which car the two level cameras follow when the choice rests on a level controller's
 * carNumParked, used as an index into the rig's car list. The constructor publishes a fresh pair
 * of controllers through their static instances and Dispose clears them, so each case starts from
 * counts of its own. A test lays out cars, sets count and control, adds a rig, steps the scene,
 * then reads the rig's playerCar and Mode. The helpers taking a Kind let one test body drive both
 * rigs.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Camera;

/// <summary>
/// How RCCAMERA and LEVEL3CAMERA pick their car from the level controllers' counts. The
/// controllers' static instances are shared with the game-core tests, hence the collection.
/// </summary>
[Collection("Statics")]
public sealed class CarPickTests : IDisposable
{
    private readonly CameraScene _scene = new();
    private readonly GameManagerCarToTruck _loading = new();
    private readonly GameManagerCarToPark _parking = new();

    /// <summary>
    /// The instances must be in place before the scene first steps, because the rigs look their
    /// controller up through these statics.
    /// </summary>
    public CarPickTests()
    {
        GameManagerCarToTruck.instance = _loading;
        GameManagerCarToPark.instance = _parking;
    }

    /// <summary>
    /// The statics outlive the test object, so a controller left here would still be found by the
    /// next test in the collection.
    /// </summary>
    public void Dispose()
    {
        GameManagerCarToTruck.instance = null;
        GameManagerCarToPark.instance = null;
    }

    public enum Kind { RC, Level3 }

    /// <summary>A rig of the kind over the cars; <see cref="Count"/> sets the count that kind reads.</summary>
    private Behaviour AddRig(Kind kind, params SceneObject[] cars) =>
        kind == Kind.RC ? _scene.AddRcCamera(cars) : _scene.AddLevel3Camera(cars);

    /// <summary>
    /// Writes one controller only and leaves the other as it was, which lets a test tell which of
    /// the two a rig reads.
    /// </summary>
    private void Count(Kind kind, int value)
    {
        if (kind == Kind.RC) _loading.carNumParked = value;
        else _parking.carNumParked = value;
    }

    private static Transform? Followed(Behaviour rig) => rig is RCCAMERA rc ? rc.playerCar : ((LEVEL3CAMERA)rig).playerCar;

    private static int Mode(Behaviour rig) => rig is RCCAMERA rc ? rc.Mode : ((LEVEL3CAMERA)rig).Mode;

    /// <summary>
    /// Car i stands at x = 4i, so three cars are at 0, 4 and 8, and only car 0 starts under player
    /// control.
    /// </summary>
    private Car[] Cars(int n, bool hood = false, bool wheel = false) =>
        [.. Enumerable.Range(0, n).Select(i => _scene.AddCar("car " + i, new Vector3(4f * i, 0.5f, 0f), canControl: i == 0, hood: hood, wheel: wheel))];

    [Theory]
    [InlineData(Kind.RC, new[] { "GM: 2 i: 2" })]
    [InlineData(Kind.Level3, new string[0])]
    public void Each_rig_picks_by_its_own_controllers_count_and_only_the_loading_rig_logs(Kind kind, string[] lines)
    {
        var cars = Cars(4);
        // The other mode's controller holds a different count: reading it would pick car 0.
        _loading.carNumParked = 0;
        _parking.carNumParked = 0;
        Count(kind, 2);
        // Control moves to car 2 together with the count, because a followed car without control
        // would be picked again on later frames.
        cars[0].Controller.CanControl = false;
        cars[2].Controller.CanControl = true;
        var rig = AddRig(kind, [.. cars.Select(c => c.Object)]);
        _scene.Step(5);
        Assert.Same(cars[2].Transform, Followed(rig));
        // One line after five steps also shows that the pick is not repeated while the car keeps
        // control.
        Assert.Equal(lines, _scene.Log.Lines(BayDriver.Engine.Diagnostics.LogLevel.Info));
    }

    [Theory]
    [InlineData(Kind.RC)]
    [InlineData(Kind.Level3)]
    public void When_the_followed_car_loses_control_the_next_frame_follows_the_next_car(Kind kind)
    {
        var cars = Cars(3);
        var rig = AddRig(kind, [.. cars.Select(c => c.Object)]);
        _scene.Step(20);
        Assert.Same(cars[0].Transform, Followed(rig));

        // What a bay does when the car is in place.
        cars[0].Controller.CanControl = false;
        // Count and control change before the single step below, so the rig meets them together in
        // one frame.
        Count(kind, 1);
        cars[1].Controller.CanControl = true;
        _scene.Step();

        Assert.Same(cars[1].Transform, Followed(rig));
        // One line for each pick: the 20 frames spent on car 0 added nothing after the first.
        if (kind == Kind.RC) Assert.Equal(["GM: 0 i: 0", "GM: 1 i: 1"], _scene.Log.Lines(BayDriver.Engine.Diagnostics.LogLevel.Info));
    }

    [Theory]
    [InlineData(Kind.RC)]
    [InlineData(Kind.Level3)]
    public void Past_the_end_of_the_list_the_last_car_is_kept_and_re_adopted_every_frame(Kind kind)
    {
        // The hood mount is needed for the key press below: without a mount the hood view would be
        // skipped and Mode would not be 1.
        var cars = Cars(2, hood: true);
        cars[0].Controller.CanControl = false;
        cars[1].Controller.CanControl = true;
        Count(kind, 1);
        var rig = AddRig(kind, [.. cars.Select(c => c.Object)]);
        _scene.Step(5);
        // Taken after the valid pick of car 1, so that only entries from the frames past the end
        // can change the number.
        int lines = _scene.Log.Entries.Count;

        cars[1].Controller.CanControl = false;
        // Two cars have indexes 0 and 1, so a count of 2 points just past the list.
        Count(kind, 2);
        _scene.Press(Key.C);
        Assert.Equal(1, Mode(rig)); // the press took effect in the after-update step …
        _scene.Step(60);

        Assert.Same(cars[1].Transform, Followed(rig));
        Assert.Equal(0, Mode(rig)); // … and each frame's re-adoption returned to the chase view
        // Re-adopting the kept car must be silent, or 60 frames would fill the log.
        Assert.Equal(lines, _scene.Log.Entries.Count);
    }

    /// <summary>
    /// The ways a pick can fail: no cars, both controller instances null, a count equal to the list
    /// length, or a null at the index picked.
    /// </summary>
    public enum Missing { EmptyList, NoController, CountPastEnd, NullEntry }

    [Theory]
    [InlineData(Kind.RC, Missing.EmptyList)]
    [InlineData(Kind.RC, Missing.NoController)]
    [InlineData(Kind.RC, Missing.CountPastEnd)]
    [InlineData(Kind.RC, Missing.NullEntry)]
    [InlineData(Kind.Level3, Missing.NoController)]
    [InlineData(Kind.Level3, Missing.CountPastEnd)]
    public void With_nothing_to_pick_the_rig_waits_and_picks_once_it_can(Kind kind, Missing missing)
    {
        var cars = Cars(2);
        SceneObject[] list = missing switch
        {
            Missing.EmptyList => [],
            Missing.NullEntry => [null!, cars[1].Object],
            _ => [.. cars.Select(c => c.Object)],
        };
        if (missing == Missing.NoController)
        {
            GameManagerCarToTruck.instance = null;
            GameManagerCarToPark.instance = null;
        }
        if (missing == Missing.CountPastEnd) Count(kind, 2);
        var rig = AddRig(kind, list);
        // The rig must not move at all while it waits, so the position is compared exactly with
        // this one.
        var start = rig.Transform.Position;
        _scene.Step(10);
        Assert.Null(Followed(rig));
        Assert.Equal(start, rig.Transform.Position);
        Assert.Empty(_scene.Log.Entries);

        // The list was fixed when the rig was added, so an empty one has no car to offer later.
        if (missing == Missing.EmptyList) return;
        GameManagerCarToTruck.instance = _loading;
        GameManagerCarToPark.instance = _parking;
        // Car 0 still has control as well, so following car 1 shows that the count decides.
        Count(kind, 1);
        cars[1].Controller.CanControl = true;
        _scene.Step();
        Assert.Same(cars[1].Transform, Followed(rig));
    }

    [Theory]
    [InlineData(Kind.RC)]
    [InlineData(Kind.Level3)]
    public void A_re_pick_from_the_hood_view_returns_to_chase_and_the_next_press_goes_to_the_wheel(Kind kind)
    {
        var cars = Cars(2, hood: true, wheel: true);
        var rig = AddRig(kind, [.. cars.Select(c => c.Object)]);
        _scene.Step(5);
        _scene.Press(Key.C);
        // A frame with the key up, so that the later press counts as a new one.
        _scene.Step();
        Assert.Equal(1, Mode(rig));
        Assert.Same(cars[0].Hood!.Transform, rig.Transform.Parent);

        cars[0].Controller.CanControl = false;
        Count(kind, 1);
        cars[1].Controller.CanControl = true;
        _scene.Step();
        Assert.Equal(0, Mode(rig));
        // The new pick must also detach the rig, or it would go on riding the first car's hood.
        Assert.Null(rig.Transform.Parent);

        // The switch counter stays at 1 through the new pick, so this press moves it to 2 and
        // skips the new car's hood.
        _scene.Press(Key.C);
        Assert.Equal(2, Mode(rig));
        Assert.Same(cars[1].Wheel!.Transform, rig.Transform.Parent);
    }

    [Fact]
    public void A_later_pick_starts_from_the_new_cars_origin_and_eases_out()
    {
        var cars = Cars(2);
        var rig = _scene.AddRcCamera([.. cars.Select(c => c.Object)]);
        // Five seconds settle the rig at height 2 behind car 0; easing on from there would differ
        // clearly from a start at the new car's origin.
        _scene.Step(300);
        cars[1].Transform.Position = new Vector3(0f, 0.5f, 50f);
        cars[0].Controller.CanControl = false;
        _loading.carNumParked = 1;
        cars[1].Controller.CanControl = true;
        _scene.Step();
        // No second placement: the rig starts from the car's origin and yaw, so it is behind the
        // car at once but its height eases out from the origin's (one frame of 1/60 s at rate 5).
        Assert.Equal(-6f, rig.Transform.Position.Z - 50f, 2);
        // The goal is 0.5 + 2 − 0.5 = 2, the last term being the lowering at standstill. The gap
        // from 0.5 is 1.5, and one frame closes 5/60 of it, giving 0.625.
        Assert.Equal(0.5f + 1.5f * 5f / 60f, rig.Transform.Position.Y, 3);
        _scene.Step(300);
        Assert.Equal(-6f, rig.Transform.Position.Z - 50f, 2);
        Assert.Equal(2f, rig.Transform.Position.Y, 3);
    }
}
