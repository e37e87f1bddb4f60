/*
 * Checks how a parking bay's gauge fills, empties and completes, for the four bay kinds. Bench
 * builds the bay with one player vehicle, and Start wraps it in a CoreHarness and runs one frame.
 * A test then places the vehicle at a chosen distance, lets time pass, and reads the gauge, the
 * bay's active state and the log. Car, truck and loading bays hide themselves when full, while the
 * start/finish bay stays visible and full. Filling happens in physics steps of 0.02 s, which is
 * where the expected times come from.
 */
using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Core;

/// <summary>The gauge every bay shares, on a bench of one bay and one player vehicle.</summary>
[Collection("Statics")]
public class ParkingBayTests
{
    /// <summary>
    /// Selects both the bay component and the level built around it; StartFinish has no level of
    /// its own.
    /// </summary>
    public enum Kind { CarPark, Truck, Loading, StartFinish }

    /// <summary>
    /// Holds the one bay and vehicle under test. They sit at z -200 and -100, far from the bays of
    /// the truck and loading levels at z 40 and 30, so the level's own bays take no part.
    /// </summary>
    private sealed class Bench
    {
        public Kind Kind;
        public ParkingBay Bay = null!;
        public Image Gauge = null!;
        public SceneObject Vehicle = null!;
        public SceneObject? SecondCollider;
        public bool TwoColliders;

        public void Build(Scene scene)
        {
            // A live controller of the bay's mode, so a completion counts where it should.
            switch (Kind)
            {
                case Kind.CarPark: new CarParkLevel { CarCount = 1 }.Build(scene); break;
                case Kind.Loading: new LoadingLevel { CarCount = 1 }.Build(scene); break;
                case Kind.Truck: new TruckLevel().Build(scene); break;
            }
            // Created before the bay, because the bay's car or truck list must already hold this
            // vehicle.
            Vehicle = scene.CreateObject("bench vehicle");
            Vehicle.Transform.Position = new Vector3(0, 0, -100);
            LevelParts.MakePlayerVehicle(Vehicle, canControl: true);
            if (TwoColliders)
            {
                // A tagged child collider gives the bay a second "Player" report in every physics
                // step, which doubles the filling speed.
                SecondCollider = scene.CreateObject("second collider", Vehicle);
                SecondCollider.Tag = Tags.Player;
                SecondCollider.AddComponent(new BoxCollider { Size = Vector3.One }); // part of the vehicle's body
            }
            var at = new Vector3(0, 0, -200);
            Bay = Kind switch
            {
                Kind.CarPark => LevelParts.Bay<Level3CarPark>(scene, "bench bay", at, (b, g) => { b.cars = [Vehicle]; b.parkingImage = g; }),
                Kind.Truck => LevelParts.Bay<TruckPark>(scene, "bench bay", at, (b, g) => { b.truck = [Vehicle]; b.parkingImage = g; }),
                Kind.Loading => LevelParts.Bay<CarParking>(scene, "bench bay", at, (b, g) => { b.cars = [Vehicle]; b.parkingImage = g; }),
                _ => LevelParts.Bay<TriggerController>(scene, "bench bay", at, (b, g) => b.parkingImage = g),
            };
            Gauge = LevelParts.GaugeOf(Bay);
        }

        /// <summary>
        /// Bay and vehicle then differ along x alone, so the offset is exactly the distance the bay
        /// compares with its threshold.
        /// </summary>
        public void Place(float offset) => Vehicle.Transform.Position = Bay.Transform.Position + new Vector3(offset, 0, 0);
        public void Leave() => Vehicle.Transform.Position = new Vector3(0, 0, -100);
    }

    private static (CoreHarness, Bench) Start(Kind kind, bool twoColliders = false)
    {
        var bench = new Bench { Kind = kind, TwoColliders = twoColliders };
        var h = new CoreHarness("bench", bench.Build);
        h.Frames(1);
        return (h, bench);
    }

    /// <summary>
    /// The threshold itself is excluded: 0.99 fills and 1.0 does not, and for trucks the limit is
    /// 3. At an offset of 3 the car still overlaps the volume, which reaches 4 m from its centre,
    /// so it is the distance check and not a missing trigger report that keeps the gauge at 0.
    /// </summary>
    [Theory]
    [InlineData(Kind.CarPark, 0.99f, true)]
    [InlineData(Kind.CarPark, 1.0f, false)]
    [InlineData(Kind.Loading, 0.99f, true)]
    [InlineData(Kind.Loading, 1.0f, false)]
    [InlineData(Kind.StartFinish, 0.99f, true)]
    [InlineData(Kind.StartFinish, 1.0f, false)]
    [InlineData(Kind.Truck, 2.99f, true)]
    [InlineData(Kind.Truck, 3.0f, false)]
    public void Gauge_fills_only_below_the_distance_threshold(Kind kind, float offset, bool fills)
    {
        var (h, b) = Start(kind);
        using var _ = h;
        b.Place(offset);
        h.Seconds(1);
        Assert.Equal(fills, b.Gauge.SceneObject.ActiveSelf);
        if (fills) Assert.True(b.Gauge.FillAmount > 0f);
        else Assert.Equal(0f, b.Gauge.FillAmount);
        Assert.True(b.Bay.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// At 0.3 a second one report adds 0.006, so 167 steps of 0.02 s make 3.34 s. Two reports add
    /// 0.012 a step, so 84 steps make 1.68 s. The tolerance of 0.04 s is two physics steps.
    /// </summary>
    [Theory]
    [InlineData(Kind.CarPark, false, 3.34)]
    [InlineData(Kind.Truck, false, 3.34)]
    [InlineData(Kind.Loading, false, 3.34)]
    [InlineData(Kind.CarPark, true, 1.68)] // two near "Player" colliders: two reports a step
    public void Held_within_the_threshold_a_bay_fills_in_about_3_3_seconds_and_completes(Kind kind, bool twoColliders, double seconds)
    {
        var (h, b) = Start(kind, twoColliders);
        using var _ = h;
        double start = h.Engine.Clock.Time;
        b.Place(0.5f);
        Assert.True(h.RunUntil(() => !b.Bay.SceneObject.ActiveSelf, 60 * 10));
        Assert.InRange(h.Engine.Clock.Time - start, seconds - 0.04, seconds + 0.04);
        Assert.False(b.Gauge.SceneObject.ActiveSelf);
        Assert.Equal(1, h.Count("FILL AMOUNT"));
        Assert.True(h.Count("PLAYER FOUND!!!") >= h.Count("DISTANCE"));
        Assert.True(h.Count("DISTANCE") >= 80);
    }

    /// <summary>
    /// This gauge gains 0.05 a second, so 19.9 s gives about 0.995. The further 5 s show that it
    /// stops at 1 and that the bay is not hidden.
    /// </summary>
    [Fact]
    public void Start_and_finish_gauge_fills_in_20_seconds_stays_full_and_reports_nothing()
    {
        var (h, b) = Start(Kind.StartFinish);
        using var _ = h;
        b.Place(0f);
        h.Seconds(19.9);
        Assert.InRange(b.Gauge.FillAmount, 0.99f, 0.999f);
        h.Seconds(5);
        Assert.Equal(1f, b.Gauge.FillAmount);
        Assert.True(b.Gauge.SceneObject.ActiveSelf);
        Assert.True(b.Bay.SceneObject.ActiveSelf);
        Assert.DoesNotContain(h.Log.Entries, e => e.Text is "PLAYER FOUND!!!" or "DISTANCE" or "FILL AMOUNT");
    }

    /// <summary>
    /// Both waits reach about 0.9: 3 s at 0.3 a second, or 18 s at 0.05. Half a second after the
    /// return the gauge should hold about 0.15 or 0.025, and the upper bounds would fail if any of
    /// the 0.9 had survived. StartFinish has no 50 m case because a player leaving its volume does
    /// not empty it.
    /// </summary>
    [Theory]
    [InlineData(Kind.CarPark, 50f)]   // leaves the volume
    [InlineData(Kind.CarPark, 1.5f)]  // drifts beyond the threshold inside the volume
    [InlineData(Kind.Truck, 50f)]
    [InlineData(Kind.Truck, 3.5f)]
    [InlineData(Kind.Loading, 50f)]
    [InlineData(Kind.StartFinish, 1.5f)]
    public void Moving_away_at_90_percent_empties_the_gauge_and_coming_back_starts_from_0(Kind kind, float away)
    {
        var (h, b) = Start(kind);
        using var _ = h;
        b.Place(0f);
        float nearlyFull = kind == Kind.StartFinish ? 18f : 3f;
        h.Seconds(nearlyFull);
        Assert.InRange(b.Gauge.FillAmount, 0.85f, 0.95f);
        b.Place(away);
        h.Frames(2);
        Assert.Equal(0f, b.Gauge.FillAmount);
        Assert.False(b.Gauge.SceneObject.ActiveSelf);
        b.Place(0f);
        h.Seconds(0.5);
        Assert.InRange(b.Gauge.FillAmount, 0.001f, kind == Kind.StartFinish ? 0.03f : 0.16f);
    }

    [Fact]
    public void Start_and_finish_gauge_resets_only_when_a_start_or_finish_collider_leaves()
    {
        var (h, b) = Start(Kind.StartFinish);
        using var _ = h;
        b.Place(0f);
        h.Seconds(2);
        b.Leave(); // a "Player" leaving the volume keeps the gauge
        h.Frames(2);
        float kept = b.Gauge.FillAmount;
        Assert.InRange(kept, 0.09f, 0.11f);
        Assert.True(b.Gauge.SceneObject.ActiveSelf);
        // The marker needs a body and collider of its own to be reported. Its stay changes
        // nothing; its departure empties the gauge that the player's departure left at about 0.1.
        var marker = h.Engine.ActiveScene!.CreateObject("start marker");
        marker.Tag = Tags.StartPoint;
        LevelParts.MakeMovingBox(marker, Vector3.One);
        marker.Transform.Position = b.Bay.Transform.Position;
        h.Frames(2);
        Assert.Equal(kept, b.Gauge.FillAmount); // not a "Player": fills nothing
        marker.Transform.Position = new Vector3(500, 0, 0);
        h.Frames(2);
        Assert.Equal(0f, b.Gauge.FillAmount);
        Assert.False(b.Gauge.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Gauge_nearly_stops_while_the_level_is_paused()
    {
        var (h, b) = Start(Kind.CarPark);
        using var _ = h;
        b.Place(0f);
        h.Seconds(1);
        float before = b.Gauge.FillAmount;
        h.Engine.Clock.TimeScale = SceneFlow.PausedTimeScale;
        h.Seconds(60); // 0.018 s of game time: not even one physics step
        // Time left over from before the pause may still complete one physics step, so one fill of
        // 0.006 is allowed for.
        Assert.InRange(b.Gauge.FillAmount - before, 0f, 0.0061f);
        Assert.True(b.Bay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Non_player_colliders_are_ignored()
    {
        var (h, b) = Start(Kind.CarPark);
        using var _ = h;
        // The vehicle keeps its body, its collider and its place in the bay's list, so the tag is
        // the single difference. Four seconds would be enough to fill the bay for a player.
        b.Vehicle.Tag = "Untagged";
        b.Place(0f);
        h.Seconds(4);
        Assert.Equal(0f, b.Gauge.FillAmount);
        Assert.False(b.Gauge.SceneObject.ActiveSelf);
        Assert.Equal(0, h.Count("PLAYER FOUND!!!"));
    }

    /// <summary>
    /// The bay still fills, logs its number and hides itself; what fails is the count, which
    /// appears as an error naming the absent controller.
    /// </summary>
    [Fact]
    public void A_bay_of_another_mode_reports_the_missing_controller_instead_of_counting()
    {
        // A car-to-park bay in a truck level.
        var level = new TruckLevel();
        Level3CarPark bay = null!;
        SceneObject carObj = null!;
        var h = new CoreHarness("mixed", s =>
        {
            level.Build(s);
            carObj = s.CreateObject("car");
            LevelParts.MakePlayerVehicle(carObj, true);
            bay = LevelParts.Bay<Level3CarPark>(s, "bay", new Vector3(0, 0, -300), (b, g) => { b.cars = [carObj]; b.parkingImage = g; });
        });
        using var _ = h;
        h.Frames(1);
        carObj.Transform.Position = bay.Transform.Position;
        Assert.True(h.RunUntil(() => !bay.SceneObject.ActiveSelf, 300));
        Assert.Contains(h.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error && e.Text.Contains("GameManagerCarToPark"));
        Assert.Contains("NUM: 0", h.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void The_gauge_uses_each_step_of_game_time_from_the_physics_clock()
    {
        // 1/0.3 s at 0.02 s a step: 167 steps, whatever the frame rate.
        foreach (float dt in new[] { 1 / 30f, 1 / 144f })
        {
            // Calls Engine.Update directly to choose the frame length. A frame of 1/30 s holds one
            // or two physics steps, while at 1/144 s most frames hold none, yet both must finish
            // in the same game time. The limit of 2000 frames ends the loop if the bay never
            // completes.
            var bench = new Bench { Kind = Kind.CarPark };
            using var h = new CoreHarness("bench", bench.Build);
            h.Engine.Update(dt);
            bench.Place(0f);
            int frames = 0;
            while (bench.Bay.SceneObject.ActiveSelf && frames < 2000) { h.Engine.Update(dt); frames++; }
            Assert.InRange(frames * dt, 3.3, 3.4);
        }
    }
}
