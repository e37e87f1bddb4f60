/*
 * Checks when triggers report enter, stay and exit, and to whom. Most tests put a crate in a
 * trigger called Bay, step the engine through PhysicsFixture, and compare the lines that
 * ReportRecorder wrote. Both the trigger and the collider inside it hear the reports, each naming
 * the other side. Because a frame is exactly one physics step, the number of stay lines can be
 * compared with the number of steps.
 */
using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The bay covers y = 0 to 2 and the crate, dropped from 1.5, covers 1 to 2. They overlap from
    /// the start, so the enter report is due in the very first step.
    /// </summary>
    private static (PhysicsFixture f, ReportRecorder bay, ReportRecorder crate, SceneObject crateObj, SceneObject bayObj) CrateOverBay(float dropHeight = 1.5f)
    {
        SceneObject crateObj = null!, bayObj = null!;
        ReportRecorder bay = null!, crate = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            bayObj = PhysicsFixture.Trigger(scene, "Bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            bay = bayObj.AddComponent(new ReportRecorder());
            crateObj = PhysicsFixture.Box(scene, "Crate", new Vector3(0, dropHeight, 0), Vector3.One);
            crate = crateObj.AddComponent(new ReportRecorder());
        });
        return (f, bay, crate, crateObj, bayObj);
    }

    [Fact]
    public void A_body_resting_inside_gets_enter_once_then_a_stay_every_step_even_asleep()
    {
        var (f, bay, crate, crateObj, _) = CrateOverBay();
        f.Steps(200);
        var rb = crateObj.GetComponent<Rigidbody>()!;
        // Makes sure that the stay count below really includes steps in which the crate slept.
        Assert.True(rb.IsSleeping, "the crate should have fallen asleep on the ground");
        Assert.Equal("enter:Crate", bay.Lines[0]);
        Assert.Equal(["enter:Crate"], bay.Lines.Where(l => l.StartsWith("enter")));
        // Stay in every step, the entering one included, and once per step.
        Assert.Equal(200, bay.Lines.Count(l => l == "stay:Crate"));
        Assert.Equal("stay:Crate", bay.Lines[1]);
        Assert.DoesNotContain(bay.Lines, l => l.StartsWith("exit"));
        // The collider's own object hears the same reports about the trigger.
        Assert.Equal(200, crate.Lines.Count(l => l == "stay:Bay"));
    }

    [Fact]
    public void Leaving_gives_one_exit_and_no_more_stays()
    {
        var (f, bay, _, crateObj, _) = CrateOverBay();
        f.Steps(10);
        // x = 20 is far outside the bay, whose side is at x = 2, and still on the ground.
        crateObj.Transform.Position = new Vector3(20, 0.5f, 0);
        f.Steps(10);
        Assert.Single(bay.Lines, "exit:Crate");
        int exitAt = bay.Lines.IndexOf("exit:Crate");
        Assert.DoesNotContain("stay:Crate", bay.Lines.Skip(exitAt));
    }

    /// <summary>
    /// The wording matters: the test reads from the start of the string which side goes, and from
    /// its ending whether that side is switched off or destroyed. A new entry has to keep to this
    /// and needs its own case in the switch, or it falls into the default.
    /// </summary>
    public static TheoryData<string> Deactivations => new() { "trigger off", "trigger destroyed", "collider off", "collider destroyed", "collider component off" };

    [Theory]
    [MemberData(nameof(Deactivations))]
    public void Deactivating_either_side_while_inside_gives_its_exit(string how)
    {
        var (f, bay, crate, crateObj, bayObj) = CrateOverBay();
        f.Steps(5);
        switch (how)
        {
            case "trigger off": bayObj.SetActive(false); break;
            case "trigger destroyed": bayObj.Destroy(); break;
            case "collider off": crateObj.SetActive(false); break;
            case "collider destroyed": crateObj.Destroy(); break;
            default: crateObj.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        f.Steps(5);
        bool triggerGone = how.StartsWith("trigger");
        // The side that is still live hears exactly one exit, and nothing after it.
        var live = triggerGone ? crate.Lines : bay.Lines;
        string exit = triggerGone ? "exit:Bay" : "exit:Crate";
        Assert.Single(live, exit);
        // Requires the exit to be the last line of any kind. This works for the crate because ten
        // steps, 0.2 s, are too short for it to fall the 1 m to the ground and log a collision.
        Assert.Equal(exit, live[^1]);
        // A side that was only switched off hears its exit too; a destroyed one hears nothing.
        var off = triggerGone ? bay.Lines : crate.Lines;
        string offExit = triggerGone ? "exit:Crate" : "exit:Bay";
        if (how.EndsWith("off")) Assert.Equal(offExit, Assert.Single(off, l => l.StartsWith("exit")));
        else Assert.DoesNotContain(off, l => l.StartsWith("exit"));
    }

    [Fact]
    public void Reactivated_collider_enters_again()
    {
        // Starts at 0.5, already standing on the ground, so falling plays no part in the second
        // enter.
        var (f, bay, _, crateObj, _) = CrateOverBay(0.5f);
        f.Steps(3);
        crateObj.SetActive(false);
        f.Steps(3);
        crateObj.SetActive(true);
        f.Steps(3);
        Assert.Equal(2, bay.Lines.Count(l => l == "enter:Crate"));
        Assert.Single(bay.Lines, "exit:Crate");
    }

    [Fact]
    public void Static_scenery_and_other_triggers_are_not_reported()
    {
        ReportRecorder bay = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            // Centred at y = 0, the bay reaches down to −1 and so overlaps both the ground and the
            // smaller trigger. An empty log therefore means that they were left out, not that they
            // were out of reach.
            var t = PhysicsFixture.Trigger(scene, "Bay", new Vector3(0, 0, 0), new Vector3(4, 2, 4));
            bay = t.AddComponent(new ReportRecorder());
            PhysicsFixture.Trigger(scene, "Other", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        });
        f.Steps(5);
        Assert.Empty(bay.Lines);
    }

    [Fact]
    public void A_body_with_two_colliders_is_reported_once_per_collider()
    {
        ReportRecorder bay = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            bay = PhysicsFixture.Trigger(scene, "Bay", new Vector3(0, 1, 0), new Vector3(6, 2, 6)).AddComponent(new ReportRecorder());
            var car = PhysicsFixture.Box(scene, "Car", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
            // The cab has a collider and no Rigidbody, so it belongs to the car's body, yet it is
            // reported under its own name. It ends at z = 2, inside the bay's side at 3.
            var cab = scene.CreateObject("Cab", car);
            cab.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            cab.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        });
        f.Steps(4);
        // In the first step both enters come before both stays, and the car comes before its child
        // within each group.
        Assert.Equal(["enter:Car", "enter:Cab", "stay:Car", "stay:Cab"], bay.Lines.Take(4));
        Assert.Equal(4, bay.Lines.Count(l => l == "stay:Cab"));
    }

    [Fact]
    public void A_multi_box_collider_is_one_collider_to_a_trigger()
    {
        ReportRecorder bay = null!;
        var f = new PhysicsFixture(scene =>
        {
            PhysicsFixture.Ground(scene);
            bay = PhysicsFixture.Trigger(scene, "Bay", new Vector3(0, 1, 0), new Vector3(8, 2, 8)).AddComponent(new ReportRecorder());
            var truck = scene.CreateObject("Truck");
            truck.Transform.Position = new Vector3(0, 0.5f, 0);
            truck.AddComponent(new Rigidbody { Mass = 100 });
            // The three boxes lie apart from each other but within the bay's ±4, so a report per
            // box would show up as three enters and 30 stays.
            truck.AddComponent(new MultiBoxCollider()
                .AddBox(new Vector3(-2, 0, 0), Vector3.One)
                .AddBox(new Vector3(2, 0, 0), Vector3.One)
                .AddBox(new Vector3(0, 0, 2), Vector3.One));
        });
        f.Steps(10);
        Assert.Equal(["enter:Truck"], bay.Lines.Where(l => l.StartsWith("enter")));
        Assert.Equal(10, bay.Lines.Count(l => l == "stay:Truck"));
        // All three boxes collide: the body rests level on them.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(1f, hit.Point.Y, 1);
    }
}
