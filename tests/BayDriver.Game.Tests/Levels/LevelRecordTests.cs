/*
 * Holds the rules a level record must meet before its builder makes anything. Valid records for
 * levels 1 to 3 are the base, and each faulty case is a copy with something changed, sent through
 * LevelCatalog.BuilderOf and Validate. A fault arrives as a LevelRecordException whose Field and
 * Problem are checked apart from its full message. The later tests cover a builder given another
 * mode, a fault met during a scene load, and the whole catalogue passing the same checks.
 */
using System.Numerics;
using BayDriver.Engine;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scenes.Levels;

namespace BayDriver.Game.Tests.Levels;

/// <summary>A builder checks its record before it makes anything, and names the level and the field at fault.</summary>
[Collection("Statics")]
public class LevelRecordTests
{
    /// <summary>
    /// The three records are shared by all the cases. A with expression copies the record, so a
    /// case can't spoil the base for the next; an array inside it must be replaced by a new one,
    /// not written to.
    /// </summary>
    private static readonly LevelRecord Park = LevelRecords.Level1;
    private static readonly LevelRecord Load = LevelRecords.Level2;
    private static readonly LevelRecord Truck = LevelRecords.Level3;

    /// <summary>
    /// Each row gives a label, the broken record, the exact field and a fragment of the problem, in
    /// the order of the theory's parameters. A row should hold one fault, or another check may
    /// answer first: "no cars" empties Bays and Routes too, so their counts still agree with zero
    /// cars. "tiny yard" is 10 × 40 m, so one short side is enough to fail. "crowded loop" has
    /// sides of 10, 6 and about 11.7 m, some 27.7 m in all, which leaves four cars under 7 m each.
    /// </summary>
    public static TheoryData<string, LevelRecord, string, string> Broken => new()
    {
        { "name", Park with { Name = "level 1" }, "Name", "must be \"lvl \" followed by a level number from 1 to 15, not \"level 1\"" },
        { "name past 15", Park with { Name = "lvl 16" }, "Name", "from 1 to 15" },
        { "no time", Park with { TimeAllowance = 0f }, "TimeAllowance", "must be above 0, not 0" },
        { "part seconds", Truck with { TimeAllowance = 69.5f }, "TimeAllowance", "must be whole seconds" },
        { "no title", Load with { Title = " " }, "Title", "must say the task" },
        { "bay missing", Park with { Bays = Park.Bays[..2] }, "Bays", "has 2 entries; one bay per car needs 3" },
        { "route missing", Load with { Routes = Load.Routes[..1] }, "Routes", "has 1 entry; one autopilot route per car needs 3" },
        { "no cars", Park with { Cars = [], Bays = [], Routes = [] }, "Cars", "is empty" },
        { "car look", Load with { Cars = [Load.Cars[0], Load.Cars[1] with { Look = 7 }, Load.Cars[2]] }, "Cars[1].Look", "must be a car look from 0 to 4, not 7" },
        { "ramp tags", Park with { Ramps = [new(Tags.UpRamp, CarrierDeck.Lower), new(Tags.UpRamp, CarrierDeck.Upper)] }, "Ramps", "must tag one ramp \"Up Ramp\" and the other \"Down Ramp\"" },
        { "one deck twice", Park with { Ramps = [new(Tags.UpRamp, CarrierDeck.Lower), new(Tags.DownRamp, CarrierDeck.Lower)] }, "Ramps", "not the same one twice" },
        { "route off its bay", Park with { Routes = [Park.Routes[0], Park.Routes[1], Park.Routes[2] with { Target = Spot.World(0, 0, -31.1f) }] }, "Routes[2].Target", "ends 7 m from the centre of Bays[2]" },
        { "bay size", Load with { Bays = [Load.Bays[0] with { Size = new Vector2(2.3f, -1f) }, Load.Bays[1], Load.Bays[2]] }, "Bays[0].Size", "must be above 0 both ways" },
        { "bad waypoint", Load with { Routes = [Load.Routes[0] with { Via = [Waypoint.World(float.NaN, 0)] }, Load.Routes[1], Load.Routes[2]] }, "Routes[0].Via[0].Position", "must be finite" },
        { "angles in park", Park with { CameraAngles = Load.CameraAngles }, "CameraAngles", "must be empty" },
        { "cars in truck mode", Truck with { Cars = Park.Cars }, "Cars", "must be empty: the truck itself is driven" },
        { "two truck bays", Truck with { Bays = [Truck.Bays[0], Truck.Bays[0]] }, "Bays", "has 2 entries; the truck's one bay needs 1" },
        { "truck bay on the truck", Truck with { Bays = [Truck.Bays[0] with { Place = Spot.Truck(0, 0, 0) }] }, "Bays[0].Place", "cannot be on the truck here: the truck moves in this mode" },
        { "truck pose on the truck", Park with { TruckPose = Spot.Truck(0, 0, 0) }, "TruckPose", "cannot be on the truck" },
        { "camera height", Park with { Camera = new(Height: 0f) }, "Camera.Height", "must be above 0" },
        { "tiny yard", Park with { Place = new(PlaceKind.CarPark, new Vector2(0, 0), new Vector2(10, 40)) }, "Place", "must be a yard of at least 20 × 20 m" },
        { "truck at the edge", Truck with { Place = Truck.Place with { Min = new Vector2(-38, -50) } }, "TruckPose", "10 m clear of its edge" },
        { "bay outside", Park with { Place = Park.Place with { Min = new Vector2(-26, -30) } }, "Bays[0].Place", "must lie inside the yard" },
        { "car in a bay", Park with { Scenery = [new(PropKind.ParkedCar, Spot.World(0, 0, -28.4f), Vector3.Zero, default)] }, "Scenery[0]", "(ParkedCar) stands in Bays[1]" },
        { "traffic through a bay", Park with { Traffic = [new([new(-8, -32.7f), new(8, -32.7f), new(8, -38)], 1)] }, "Traffic[0].Corners[0]", "runs through Bays[0]" },
        { "traffic over the ramps", Park with { Traffic = [new([new(-5, -15), new(5, -15), new(5, -30)], 1)] }, "Traffic[0].Corners[0]", "runs over the carrier or its ramps" },
        { "crowded loop", Truck with { Traffic = [new([new(-30, -16), new(-20, -16), new(-20, -10)], 4)] }, "Traffic[0].Cars", "is too many for a loop" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_record_fails_with_the_level_the_field_and_the_fault(string why, LevelRecord record, string field, string problem)
    {
        // Assert.Throws wants this exact exception type, so a null reference or an index error
        // raised by a half-checked record fails the case instead of passing as a refusal.
        var ex = Assert.Throws<LevelRecordException>(() => LevelCatalog.BuilderOf(record).Validate());
        // The field must match in full but the problem only in part, so a row can quote just the
        // telling words. The label and the real message are printed on failure, since the record
        // itself is hard to read in a test list.
        Assert.True(ex.Field == field && ex.Problem.Contains(problem, StringComparison.Ordinal), $"{why}: got \"{ex.Message}\"");
        // The prefix uses the record's own name, even when the name is the fault: that row expects
        // Level "level 1": Name at the start.
        Assert.StartsWith($"Level \"{record.Name}\": {field} ", ex.Message);
    }

    [Fact]
    public void A_builder_takes_only_its_own_mode()
    {
        // The builder is made directly because BuilderOf would pick one that fits the record's
        // mode. Park passes its own builder's checks, so the mode is the only fault here.
        var ex = Assert.Throws<LevelRecordException>(() => new CarToTruckBuilder(Park).Validate());
        Assert.Equal("Level \"lvl 1\": Mode is CarToPark, but this builder makes CarToTruck levels", ex.Message);
    }

    [Fact]
    public void A_broken_level_fails_its_load_before_anything_is_made()
    {
        using var engine = new GameEngine();
        var broken = Park with { TimeAllowance = -5f };
        // Starts at -1 so that the final 0 proves two things: the scene callback ran, and it had
        // made no root object when the check failed.
        int objects = -1;
        engine.Scenes.Register("lvl 1", scene =>
        {
            try
            {
                LevelCatalog.BuilderOf(broken).Build(scene);
            }
            finally
            {
                // Counted in finally because Build throws; a line after the call would not be
                // reached.
                objects = scene.Roots.Count;
            }
        });
        // The exception has to come out of the load unwrapped, with its own type and message.
        var ex = Assert.Throws<LevelRecordException>(() => engine.LoadImmediately("lvl 1"));
        Assert.Equal("Level \"lvl 1\": TimeAllowance must be above 0, not -5", ex.Message);
        Assert.Equal(0, objects);
    }

    [Fact]
    public void All_fifteen_levels_are_built_and_pass_their_checks_each_mode_four_times_or_more()
    {
        // Level numbers start at 1 and the list at 0, so level n sits at index n - 1.
        var records = Enumerable.Range(1, LevelCatalog.LevelCount).Select(n => LevelCatalog.RecordFor(n)).ToList();
        // RecordFor can return null, so this check comes before the loop and the lambdas that use
        // the null-forgiving operator.
        Assert.All(records, Assert.NotNull);
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
        {
            var record = records[level - 1]!;
            // Scenes are loaded by name, so a record must carry the very name SceneFlow gives its
            // level number.
            Assert.Equal(SceneFlow.LevelScene(level), record.Name);
            LevelCatalog.BuilderOf(record).Validate();
        }
        // The modes and places come from the enums themselves, so a new value fails here until
        // enough levels use it.
        Assert.All(Enum.GetValues<LevelMode>(), mode => Assert.True(records.Count(r => r!.Mode == mode) >= 4, $"{mode} has fewer than four levels"));
        Assert.All(Enum.GetValues<PlaceKind>(), kind => Assert.Contains(records, r => r!.Place.Kind == kind));
        Assert.Contains(records, r => r!.Place.Dusk);
    }
}
