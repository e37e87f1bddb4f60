using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scoring;
using BayDriver.Game.Screens;
using BayDriver.Game.Tests.Levels;

namespace BayDriver.Game.Tests.Scoring;

[Collection("Statics")]
public class StarTests
{
    [Theory]
    [InlineData(true, 64, 0, 0, StarFlags.Win | StarFlags.Time | StarFlags.Clean)]
    [InlineData(true, 65, 0, 0, StarFlags.Win | StarFlags.Clean)]
    [InlineData(true, 30, 1, 0, StarFlags.Win | StarFlags.Time)]
    [InlineData(true, 30, 0, 1, StarFlags.Win | StarFlags.Time)]
    [InlineData(true, 90, 3, 2, StarFlags.Win)]
    [InlineData(false, 10, 0, 0, StarFlags.None)]
    public void A_run_earns_a_star_for_the_win_the_star_time_and_a_clean_run(bool won, int seconds, int knocks, int crooked, StarFlags expected) =>
        Assert.Equal(expected, StarRules.Score(won, seconds, starTime: 64, knocks, crooked));

    [Theory]
    [InlineData(0.3f, 5f, true)]
    [InlineData(0.5f, -8f, true)]
    [InlineData(0.51f, 0f, false)]
    [InlineData(0.2f, 8.5f, false)]
    [InlineData(0.2f, 175f, true)]   // backed in: facing the other way is just as square
    [InlineData(0.2f, -186f, true)]
    [InlineData(0.2f, 90f, false)]
    public void A_park_is_square_near_the_centre_and_in_line_either_way_round(float distance, float yawOff, bool square) =>
        Assert.Equal(square, StarRules.IsSquare(distance, yawOff, StarRules.CarParkDistance));

    [Fact]
    public void Records_keep_the_best_stars_and_the_best_time_apart()
    {
        var prefs = new Engine.Storage.MemoryPrefsStore();
        var two = StarFlags.Win | StarFlags.Time;
        var three = two | StarFlags.Clean;
        var steps = new (StarFlags Stars, int Seconds, int BestStars, int BestTime, NewBest Better)[]
        {
            (two, 50, 2, 50, NewBest.Stars | NewBest.Time),   // the first win betters both
            (three, 60, 3, 50, NewBest.Stars),                // slower, cleaner: the time stays
            (StarFlags.Win, 40, 3, 40, NewBest.Time),         // faster, messier: the stars stay
            (StarFlags.Win, 45, 3, 40, NewBest.None),
            (StarFlags.None, 20, 3, 40, NewBest.None),        // a loss is no record, however short
        };
        foreach (var (stars, seconds, bestStars, bestTime, better) in steps)
        {
            Assert.Equal(better, PlayerRecords.SaveRun(prefs, 7, stars, seconds, starTime: 55, knocks: 0, crooked: 0));
            Assert.Equal((bestStars, bestTime), (PlayerRecords.BestStars(prefs, 7), PlayerRecords.BestTime(prefs, 7)));
            Assert.Equal(new RunReport(stars, 55, 0, 0, better), PlayerRecords.LastRun(prefs));
        }
        Assert.Equal(0, PlayerRecords.BestStars(prefs, 6));
        PlayerRecords.SaveRun(prefs, 2, StarFlags.Win, 80, 70, 1, 0);
        Assert.Equal(4, PlayerRecords.TotalStars(prefs, 15));
    }

    [Theory]
    [InlineData(1.3f, 0f, 0f, -1f, true)]     // into a wall ahead
    [InlineData(1.1f, 0f, 0f, -1f, false)]    // a careful nudge
    [InlineData(0f, -5f, 0f, 1f, false)]      // landing on a deck: the ground is no knock
    [InlineData(3f, 0f, 1f, 0f, false)]       // sliding along a wall, not into it
    [InlineData(-2f, 0f, -0.7071f, 0.7071f, true)]
    public void A_knock_is_hard_from_the_speed_along_a_standing_contact(float vz, float vy, float nx, float nz, bool hard)
    {
        var normal = Vector3.Normalize(new Vector3(nx, vy != 0 ? 1f : 0f, nz));
        var collision = new Collision(null!, Wall(), new Vector3(0, vy, vz), [new ContactPoint(Vector3.Zero, normal)]);
        Assert.Equal(hard, KnockWatch.IsHard(collision));
    }

    [Theory]
    [InlineData(30f, false, false)]    // a cone shoved aside
    [InlineData(1200f, false, true)]   // another car
    [InlineData(30f, true, true)]      // kinematic: the standing carrier, whatever its mass
    public void A_light_loose_prop_is_no_knock(float mass, bool kinematic, bool hard)
    {
        using var engine = new Engine.GameEngine();
        Collider other = null!;
        engine.Scenes.Register("t", s =>
        {
            var obj = s.CreateObject("Other");
            obj.AddComponent(new Rigidbody { Mass = mass, IsKinematic = kinematic });
            other = obj.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        engine.LoadImmediately("t");
        var collision = new Collision(null!, other, new Vector3(0, 0, 3f), [new ContactPoint(Vector3.Zero, new Vector3(0, 0, -1))]);
        Assert.Equal(hard, KnockWatch.IsHard(collision));
    }

    private static Collider Wall() => new BoxCollider { Size = Vector3.One };

    /// <summary>
    /// The judge looks at each car the moment its bay switches itself off: a car stood on the bay
    /// at these offsets and headings counts as square or crooked, and a knock counts once per half
    /// second. The score is written in the frame the level ends, beside its outcome.
    /// </summary>
    [Fact]
    public void The_judge_scores_the_parks_and_knocks_of_a_level_when_it_ends()
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", 1));
        h.Load("lvl 1");
        h.Frame();
        var judge = h.The<RunJudge>();
        var level = (CarLevelController)h.Controller;
        Assert.Equal((1, 64), (judge.levelNumber, judge.starTime));
        var parks = new (float Offset, float Yaw, bool Square)[] { (0.3f, 5f, true), (0f, 20f, false), (0.2f, 178f, true) };
        for (int i = 0; i < parks.Length; i++)
        {
            var bay = level.parkingPoints[i];
            bay.SetActive(true);
            h.Frame();
            var car = level.otherCars[i];
            car.SetActive(true);
            var yaw = Rotations.FromEuler(0, parks[i].Yaw, 0);
            car.Transform.SetPositionAndRotation(bay.Transform.Position + Vector3.Transform(new Vector3(parks[i].Offset, 0.6f, 0), bay.Transform.Rotation),
                bay.Transform.Rotation * yaw);
            bay.SetActive(false);
            h.Frame();
            Assert.Equal(parks.Take(i + 1).Count(p => !p.Square), judge.CrookedParks);
        }
        judge.Knock();
        judge.Knock();
        h.Run(0.6f);
        judge.Knock();
        Assert.Equal(2, judge.Knocks);

        h.Run(2f);
        level.carNumParked = 3;
        h.Frame();
        Assert.True(judge.Finished);
        int used = h.Prefs.GetInt("Time");
        Assert.Equal(("Completed", StarFlags.Win | StarFlags.Time), (h.Prefs.GetString("GameOver"), judge.Stars));
        Assert.Equal(new RunReport(StarFlags.Win | StarFlags.Time, 64, 2, 1, NewBest.Stars | NewBest.Time), PlayerRecords.LastRun(h.Prefs));
        Assert.Equal((2, used), (PlayerRecords.BestStars(h.Prefs, 1), PlayerRecords.BestTime(h.Prefs, 1)));
    }

    /// <summary>The results screen pops the earned stars in one by one and names what the missing one asks.</summary>
    [Fact]
    public void The_results_reveal_the_earned_stars_one_by_one_and_say_what_the_rest_ask()
    {
        using var h = new LevelHarness();
        h.Prefs.SetString("GameOver", "Completed");
        h.Prefs.SetInt("Time", 70);
        PlayerRecords.SaveRun(h.Prefs, 1, StarFlags.Win | StarFlags.Clean, 70, 64, 0, 0);
        h.Engine.Clock.TimeScale = 0.5f;
        h.Load(SceneFlow.Results);
        h.Frame();
        var reveal = h.The<ResultStars>();
        // An earned row's status comes with its star; the missed one's at once.
        Assert.Equal(["", "You took 70 sec", ""], reveal.details.Select(d => d.Text));
        Assert.Equal("Finish within 64 sec", reveal.asks[1].Text);
        var shownAt = new List<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            h.Frame();
            if (shownAt.Count < reveal.Shown) shownAt.Add(frame);
            Assert.Equal(reveal.Shown >= 2 ? "Done" : "", reveal.details[2].Text);
            if (reveal.Shown == 1) Assert.Equal(["Done", "You took 70 sec", ""], reveal.details.Select(d => d.Text));
        }
        // Two stars, 0.45 s of real time apart (9 frames of 1/20 s), the time star left dark.
        Assert.Equal(2, shownAt.Count);
        Assert.InRange(shownAt[1] - shownAt[0], 8, 10);
        Assert.Equal([UiPalette.Gold, ResultStars.Unearned, UiPalette.Gold], reveal.stars.Select(s => s.Color));
        Assert.True(h.Obj("NewBest").ActiveInHierarchy);
        // Said once: shown again, the screen keeps the stars but not the new best.
        Assert.Equal(NewBest.None, PlayerRecords.LastRun(h.Prefs).NewBest);
    }

    /// <summary>What the clean row says of a run with knocks or crooked parks, and the time row of a quick win.</summary>
    [Theory]
    [InlineData(2, 1, "2 hard knocks · 1 crooked park")]
    [InlineData(1, 0, "1 hard knock")]
    [InlineData(0, 3, "3 crooked parks")]
    [InlineData(1, 1, "1 hard knock · 1 crooked park")]
    [InlineData(12, 0, "12 hard knocks")]
    public void The_results_name_the_knocks_and_crooked_parks_that_cost_the_clean_star(int knocks, int crooked, string says)
    {
        using var h = new LevelHarness();
        h.Prefs.SetString("GameOver", "Completed");
        h.Prefs.SetInt("Time", 40);
        PlayerRecords.SaveRun(h.Prefs, 1, StarFlags.Win | StarFlags.Time, 40, 64, knocks, crooked);
        h.Load(SceneFlow.Results);
        h.Frame();
        var reveal = h.The<ResultStars>();
        Assert.Equal(says, reveal.details[2].Text);
        for (int frame = 0; frame < 40; frame++) h.Frame();
        Assert.Equal(["Done", "Done in 40 sec", says], reveal.details.Select(d => d.Text));
        Assert.Equal("40 sec", h.Obj("time").GetComponent<Label>()!.Text);
    }
}
