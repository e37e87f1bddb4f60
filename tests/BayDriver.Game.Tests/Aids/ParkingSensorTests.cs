using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Physics;
using BayDriver.Game.Aids;
using BayDriver.Game.Core;
using BayDriver.Game.Tests.Levels;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Aids;

/// <summary>The parking sensors of level 1's first car: on the carrier's deck, and on open ground before a wall.</summary>
[Collection("Statics")]
public sealed class ParkingSensorTests : IDisposable
{
    private static readonly Vector3 Open = new(60f, 0f, 60f);
    private const float HalfLength = 2.1f;

    private readonly LevelHarness _h = new(prefs: p => p.SetInt("Level", 1));
    private readonly ParkingSensors _sensors;
    private readonly VehicleController _car;

    public ParkingSensorTests()
    {
        _h.Load("lvl 1");
        _h.Frame();
        _sensors = _h.The<ParkingSensors>();
        _car = _sensors.vehicles[0];
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void On_the_carriers_deck_its_rails_and_the_next_car_count_as_obstacles()
    {
        _h.Run(0.5f);
        Assert.True(_sensors.Active);
        Assert.InRange(_sensors.Front, 0f, ParkingSensors.Range);
        Assert.InRange(_sensors.Rear, 0f, ParkingSensors.Range);
        Assert.True(_h.Obj("SensorCard").ActiveSelf);
    }

    /// <summary>A wall at a known distance before the front bumper, then behind the rear one; nothing beyond the range.</summary>
    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(1.8f)]
    [InlineData(2.6f)]
    public void A_wall_reads_at_its_distance_from_the_bumper(float distance)
    {
        Park();
        Assert.Equal((float.PositiveInfinity, float.PositiveInfinity), (_sensors.Front, _sensors.Rear));
        var wall = Wall(Open + new Vector3(0, 0, HalfLength + distance));
        _h.Run(0.1f);
        float expected = distance <= ParkingSensors.Range ? distance : float.PositiveInfinity;
        Assert.Equal(expected, _sensors.Front, 0.03f);
        Assert.Equal(float.PositiveInfinity, _sensors.Rear);

        wall.Transform.Position = Open - new Vector3(0, 0, HalfLength + distance + 0.25f);
        _h.Run(0.1f);
        Assert.Equal(float.PositiveInfinity, _sensors.Front);
        Assert.Equal(expected, _sensors.Rear, 0.03f);
    }

    [Fact]
    public void The_bays_volume_and_paint_are_no_obstacle_and_faster_than_a_walking_pace_nothing_is_sensed()
    {
        var controller = (CarLevelController)_h.Controller;
        var bay = controller.parkingPoints[0].Transform;
        // Nose 0.5 m short of the bay's centre: the car's front is inside the bay's volume.
        Place(bay.Position - bay.Forward * (HalfLength + 0.5f), bay.Rotation);
        _h.Run(0.6f);
        Assert.True(_sensors.Active);
        Assert.True(_sensors.Front > 1.5f, $"front {_sensors.Front}");

        Park();
        Wall(Open + new Vector3(0, 0, HalfLength + 1f));
        _car.Body!.Velocity = new Vector3(0, 0, -3f);
        _h.Frame();
        Assert.False(_sensors.Active);
        Assert.Equal(float.PositiveInfinity, _sensors.Front);
        Assert.False(_h.Obj("SensorCard").ActiveSelf);
    }

    [Fact]
    public void Beeps_come_faster_as_the_obstacle_nears_turn_steady_close_up_and_M_mutes_them()
    {
        float[] distances = [1.6f, 1.49f, 1.2f, 0.9f, 0.6f, 0.35f, 0.31f, 0.29f, 0f];
        var intervals = distances.Select(ParkingSensors.BeepInterval).ToArray();
        Assert.Equal(float.PositiveInfinity, intervals[0]);
        for (int i = 2; i < intervals.Length - 2; i++) Assert.True(intervals[i] < intervals[i - 1], $"{distances[i]} m: {intervals[i]} s");
        Assert.Equal([0f, 0f], intervals[^2..]);

        Park();
        var wall = Wall(Open + new Vector3(0, 0, HalfLength + 0.9f));
        var beep = _h.Obj("SensorSounds").GetComponents<Engine.Audio.AudioSource>().Single(a => a.Clip == "beep");
        var tone = _h.Obj("SensorSounds").GetComponents<Engine.Audio.AudioSource>().Single(a => a.Clip == "beep-steady");
        _h.Run(0.2f);
        int before = beep.PlayCount;
        _h.Run(3f);
        float every = ParkingSensors.BeepInterval(0.9f);
        Assert.InRange(beep.PlayCount - before, (int)(3f / every) - 1, (int)(3f / every) + 1);
        Assert.False(tone.IsPlaying);

        wall.Transform.Position = Open + new Vector3(0, 0, HalfLength + 0.2f + 0.25f);
        _h.Run(0.2f);
        Assert.True(tone.IsPlaying);
        Assert.Equal("0.2 m", _h.Obj("SensorDistance").GetComponent<Engine.UI.Label>()!.Text);

        _h.PressKey(Key.M);
        Assert.True(_sensors.Muted);
        Assert.False(tone.IsPlaying);
        before = beep.PlayCount;
        wall.Transform.Position = Open + new Vector3(0, 0, HalfLength + 0.9f + 0.25f);
        _h.Run(2f);
        Assert.Equal(before, beep.PlayCount);
        Assert.Equal("M: sound off", _h.Obj("SensorMute").GetComponent<Engine.UI.Label>()!.Text);
        // The setting is stored with the others.
        Assert.Contains("beeps=0;", _h.Prefs.GetString(BayDriver.Game.Settings.GameSettings.PrefsKey));
    }

    /// <summary>Sensing, beeping, the bars and the minimap build no garbage frame by frame (the first frames warm them up).</summary>
    [Fact]
    public void A_frame_with_the_sensors_beeping_allocates_nothing()
    {
        Park();
        Wall(Open + new Vector3(0, 0, HalfLength + 0.9f));
        _h.Run(1f);
        Assert.True(_sensors.Active);
        long bytes = 0;
        // A lone allocation may be the runtime's own (tiering a hot method up): a block with bytes is run again once.
        for (int block = 0; block < 2; block++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                _h.Frame();
                _h.Engine.RunGui(_h.Engine.HeadlessGui);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break;
        }
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(3f, 0, "#2dbb6b")]
    [InlineData(1.5f, 1, "#2dbb6b")]
    [InlineData(0.8f, 2, "#ffb020")]
    [InlineData(0.45f, 3, "#e5484d")]
    [InlineData(0.1f, 4, "#e5484d")]
    public void The_bars_light_from_the_outside_in_green_amber_red(float metres, int lit, string color)
    {
        Assert.Equal(lit, SensorBars.Lit(metres));
        Assert.Equal(Engine.Mathematics.Color.FromHex(color), SensorBars.ZoneColor(metres));
    }

    /// <summary>The first car set down on open ground (away from the yard), facing +z, and left to settle.</summary>
    private void Park()
    {
        Place(Open, Quaternion.Identity);
        _h.Run(1f);
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        _car.Transform.SetPositionAndRotation(position + new Vector3(0, 0.05f, 0), rotation);
        _car.Body!.Velocity = Vector3.Zero;
        _car.Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A wall 6 m wide and 0.5 m thick whose near face is at <paramref name="nearFace"/> (on the z axis, facing the car).</summary>
    private Engine.Scenes.SceneObject Wall(Vector3 nearFace)
    {
        var wall = _h.Scene.CreateObject("Test Wall");
        wall.Transform.Position = nearFace + new Vector3(0, 0, 0.25f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 0.5f), Center = new Vector3(0, 1f, 0) });
        return wall;
    }
}
