/*
 * Checks when a car's arrow is shown, where the checkpoint pointer faces and how the timer gauge
 * fills. Most tests build a small "aids" scene and keep the objects created in the build callback,
 * while two use a whole CarParkLevel to show how a filled bay passes on the turn. In each case the
 * state is changed first and frames are stepped afterwards, because the aids react only in their
 * own updates.
 */
using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Core;

/// <summary>Guidance arrow, checkpoint pointer and timer gauge.</summary>
[Collection("Statics")]
public class LevelAidTests
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]  // flag set but controller disabled: no arrow
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, true)]   // the marker plays no part
    [InlineData(false, false, false, false)]
    public void Arrow_shows_exactly_while_the_car_is_player_controlled_and_enabled(bool canControl, bool enabled, bool isFollow, bool shown)
    {
        SceneObject car = null!;
        using var h = new CoreHarness("aids", s => car = LevelParts.TurnCar(s, "car", Vector3.Zero, canControl));
        var follow = car.GetComponent<CarFollow>()!;
        // Before any frame the marker and the arrow are on and the log line is written, whatever
        // canControl is. Rows that expect no arrow therefore need the frame below to hide it.
        Assert.True(follow.isFollow);
        Assert.True(follow.arrow!.ActiveSelf);
        Assert.Equal(1, h.Count("IsFollow: True"));
        car.GetComponent<VehicleController>()!.Enabled = enabled;
        follow.isFollow = isFollow;
        h.Frames(1);
        Assert.Equal(shown, follow.arrow.ActiveSelf);
    }

    /// <summary>
    /// Both values are needed, since a controlled car would have its arrow shown and any other car
    /// would have it hidden.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_without_an_arrow_runs_without_failing(bool canControl)
    {
        SceneObject car = null!;
        using var h = new CoreHarness("aids", s =>
        {
            car = s.CreateObject("car");
            LevelParts.MakePlayerVehicle(car, canControl);
            car.AddComponent<CarFollow>();
        });
        h.Frames(3); // the engine rethrows component errors here
        Assert.True(car.GetComponent<CarFollow>()!.isFollow);
    }

    [Fact]
    public void Arrow_moves_to_the_next_car_when_a_bay_hands_the_turn_over()
    {
        var level = new CarParkLevel { CarCount = 4 };
        using var h = new CoreHarness("lvl 1", level.Build);
        h.Frames(1);
        bool[] Arrows() => [.. level.Cars.Select(c => c.GetComponent<CarFollow>()!.arrow!.ActiveSelf)];
        Assert.Equal([true, false, false, false], Arrows());
        level.Park(0, 0);
        Assert.True(h.RunUntil(() => level.Controller.carNumParked == 1, 300));
        // The count has risen, but the arrows change only when each CarFollow updates, so one more
        // frame is needed.
        h.Frames(1);
        Assert.Equal([false, true, false, false], Arrows());
        Assert.Equal([false, true, false, false], level.Cars.Select(c => c.GetComponent<CarFollow>()!.isFollow));
        Assert.Equal([false, true, false, false], level.Cars.Select(c => c.GetComponent<VehicleController>()!.CanControl));
        // Keeps only the bay's messages and drops repeats, which leaves them in order of first
        // appearance. "NUM: 0" as the sole number shows that only bay 0 reported.
        Assert.Equal(["PLAYER FOUND!!!", "DISTANCE", "FILL AMOUNT", "NUM: 0"],
            h.Log.Entries.Select(e => e.Text).Where(t => t is "PLAYER FOUND!!!" or "DISTANCE" or "FILL AMOUNT" || t.StartsWith("NUM")).Distinct());
        // Bay 3 receives the last car: no hand-over, and its controller is disabled, so the arrow goes.
        level.Bays[1].SceneObject.SetActive(false);
        // Moves the turn by hand from bay 1 and car 1 to bay 3 and car 3. Car 2 is skipped, so the
        // count goes from 1 to 2.
        level.Bays[3].SceneObject.SetActive(true);
        level.Cars[1].GetComponent<VehicleController>()!.CanControl = false;
        level.Cars[3].GetComponent<VehicleController>()!.CanControl = true;
        level.Park(3, 3);
        Assert.True(h.RunUntil(() => level.Controller.carNumParked == 2, 300));
        h.Frames(1);
        Assert.False(level.Cars[3].GetComponent<VehicleController>()!.Enabled);
        // CanControl stays set because there is no next car to take over. The arrow goes only
        // because the controller is disabled, which is why both flags count.
        Assert.True(level.Cars[3].GetComponent<VehicleController>()!.CanControl);
        Assert.Equal([false, false, false, false], Arrows());
    }

    [Fact]
    public void Level3CarPark_num_3_disables_entry_3_after_handing_over_to_entry_4()
    {
        // Five cars give bay 3 a successor. In the four-car level above the same bay is the last
        // one and hands nothing over.
        var level = new CarParkLevel { CarCount = 5 };
        using var h = new CoreHarness("lvl 1", level.Build);
        h.Frames(1);
        level.Bays[0].SceneObject.SetActive(false);
        level.Bays[3].SceneObject.SetActive(true);
        level.Park(3, 3);
        Assert.True(h.RunUntil(() => !level.Bays[3].SceneObject.ActiveSelf, 300));
        var vc3 = level.Cars[3].GetComponent<VehicleController>()!;
        Assert.False(vc3.Enabled);
        Assert.False(vc3.CanControl);
        Assert.True(level.Cars[4].GetComponent<VehicleController>()!.CanControl);
        Assert.True(level.Cars[4].GetComponent<VehicleController>()!.Enabled);
        Assert.True(level.Bays[4].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The checkpoints share a tag and are active one at a time, as the bays of a level are, so the
    /// pointer has to look for the active one again after each switch.
    /// </summary>
    [Fact]
    public void Pointer_turns_toward_the_active_checkpoint_and_keeps_its_rotation_without_one()
    {
        SceneObject pointer = null!, cp1 = null!, cp2 = null!;
        using var h = new CoreHarness("aids", s =>
        {
            pointer = s.CreateObject("pointer");
            pointer.AddComponent<CheckPointFollow>();
            cp1 = s.CreateObject("cp 1");
            cp1.Tag = Tags.CheckPoint;
            cp1.Transform.Position = new Vector3(10, 0, 0);
            cp2 = s.CreateObject("cp 2");
            cp2.Tag = Tags.CheckPoint;
            cp2.Transform.Position = new Vector3(0, 0, -10);
            cp2.SetActive(false);
        });
        h.Frames(1);
        AssertFacing(pointer, Vector3.UnitX);
        cp1.SetActive(false);
        cp2.SetActive(true); // the next bay becomes the checkpoint
        h.Frames(1);
        AssertFacing(pointer, -Vector3.UnitZ);
        // A target as far up as it is ahead shows that the pointer also pitches and does not just
        // turn about the vertical axis.
        cp2.Transform.Position = new Vector3(0, 10, 10);
        h.Frames(1);
        AssertFacing(pointer, Vector3.Normalize(new Vector3(0, 1, 1)));
        var kept = pointer.Transform.Rotation;
        cp2.SetActive(false);
        h.Frames(3);
        Assert.Equal(kept, pointer.Transform.Rotation);
    }

    /// <summary>
    /// A matching forward vector still allows any roll about it, so the up vector must also point
    /// upwards.
    /// </summary>
    private static void AssertFacing(SceneObject obj, Vector3 direction)
    {
        Assert.True(Vector3.Distance(obj.Transform.Forward, direction) < 1e-4f, $"forward {obj.Transform.Forward}, expected {direction}");
        Assert.True(Vector3.Dot(obj.Transform.Up, Vector3.UnitY) > 0f);
    }

    [Fact]
    public void Timer_gauge_fills_in_60_seconds_holds_one_second_and_starts_again_and_crawls_when_paused()
    {
        Image gauge = null!;
        using var h = new CoreHarness("aids", s =>
        {
            gauge = s.CreateObject("gauge").AddComponent(new Image { FillAmount = 0f });
            s.CreateObject("timer").AddComponent(new TimerFill { fillImage = gauge });
        });
        // The gauge gains 1/60 per game second: 30 s give 0.5, and 60.05 s have reached the full
        // 1.
        h.Seconds(30);
        Assert.InRange(gauge.FillAmount, 0.49f, 0.51f);
        h.Seconds(30.05);
        Assert.Equal(1f, gauge.FillAmount);
        h.Seconds(0.9);
        Assert.Equal(1f, gauge.FillAmount); // held
        // This is 61.15 s in. The one-second hold ended near 61 s, so about 0.15 s of new filling
        // gives 0.0025.
        h.Seconds(0.2);
        Assert.InRange(gauge.FillAmount, 0f, 0.004f); // empty again, growing
        h.Seconds(6);
        float before = gauge.FillAmount;
        Assert.InRange(before, 0.09f, 0.11f);
        h.Engine.Clock.TimeScale = SceneFlow.PausedTimeScale;
        h.Seconds(20);
        // At a pause scale of 0.0003, 20 real seconds are 0.006 s of game time, which adds only
        // 0.0001.
        Assert.InRange(gauge.FillAmount - before, 0f, 0.0002f);
    }
}
