/*
 * Covers switching scenes and finding objects in them. Load and Reload only record a request,
 * which the next Update carries out before it steps any object, whereas LoadImmediately switches
 * on the spot. The scenes are small builders passed to the test engine, and their order gives each
 * its build position. Probe logs its hooks, some with the scene name at that moment, which shows
 * both the order of a switch and which scene an object sees.
 */
using System.Collections;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;

namespace BayDriver.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Events = null!;
        /// <summary>
        /// Uses the owning scene's name, while OnUpdate and Ping use the active scene's, so a kept
        /// object shows the new name after a switch.
        /// </summary>
        protected internal override void OnCreate() => Events.Add($"{Name}:create in {Scene.Name}");
        protected internal override void OnEnable() => Events.Add($"{Name}:enable");
        protected internal override void OnDisable() => Events.Add($"{Name}:disable");
        protected internal override void OnUpdate() => Events.Add($"{Name}:update in {Scenes.ActiveSceneName}");
        protected internal override void OnDestroy() => Events.Add($"{Name}:destroy");

        public void Ping() => Events.Add($"{Name}:ping in {Scenes.ActiveSceneName}");

        public IEnumerator Later(string what)
        {
            yield return Wait.ForSeconds(1);
            Events.Add($"{Name}:{what}");
        }
    }

    [Fact]
    public void A_load_drops_the_old_scenes_pending_work_while_a_kept_object_keeps_its_own_and_runs_on()
    {
        var events = new List<string>();
        Probe kept = null!, local = null!;
        var engine = TestEngine.Create(out _,
            ("first", scene =>
            {
                var k = scene.CreateObject("kept");
                kept = k.AddComponent(new Probe { Events = events });
                k.DontDestroyOnLoad();
                local = scene.CreateObject("local").AddComponent(new Probe { Events = events });
            }
        ),
            ("second", scene => scene.CreateObject("fresh").AddComponent(new Probe { Events = events })));
        engine.LoadImmediately("first");
        // Set between the loads so that a later check can tell that a switch leaves the time scale
        // alone; it also makes the 1 s wait below last twice as long in real time.
        engine.Clock.TimeScale = 0.5f;
        engine.Update(TestEngine.Frame);

        local.Invoke(nameof(Probe.Ping), 0.5f);
        local.StartRoutine(local.Later("action"));
        kept.Invoke(nameof(Probe.Ping), 0.5f);
        kept.StartRoutine(kept.Later("action"));
        // Only queued: both objects still hold a delayed call and a routine at this point, and the
        // switch at the next Update has to tell them apart.
        engine.Scenes.Load("second");
        events.Clear();
        engine.Frames(300);

        // These six entries come from one frame. The old scene is torn down before the new one is
        // built, and both objects then update, kept first as it sits at the front of the new
        // roots.
        Assert.Equal(
            ["local:disable", "local:destroy", "fresh:create in second", "fresh:enable",
             "kept:update in second", "fresh:update in second"],
            events.Take(6));
        Assert.Contains("kept:ping in second", events);
        Assert.Contains("kept:action", events);
        Assert.DoesNotContain(events, e => e.StartsWith("local:", StringComparison.Ordinal) && e != "local:disable" && e != "local:destroy");
        Assert.DoesNotContain(events, e => e.StartsWith("kept:", StringComparison.Ordinal) && (e.Contains("create") || e.Contains("enable")));
        Assert.Equal(0.5f, engine.Clock.TimeScale);
        Assert.Same(kept.Scene, engine.ActiveScene);
        Assert.Same(kept.SceneObject, engine.ActiveScene!.Roots[0]);
    }

    [Fact]
    public void The_last_load_request_of_a_frame_wins_and_takes_effect_at_the_start_of_the_next()
    {
        var built = new List<string>();
        var events = new List<string>();
        Probe p = null!;
        var engine = TestEngine.Create(out _,
            ("menu", scene => { built.Add("menu"); p = scene.CreateObject("p").AddComponent(new Probe { Events = events }); }
        ),
            ("lvl 1", _ => built.Add("lvl 1")),
            ("lvl 2", _ => built.Add("lvl 2")),
            ("GameOver", _ => built.Add("GameOver")));
        engine.LoadImmediately("menu");
        engine.Update(TestEngine.Frame);
        Assert.True(engine.Scenes.Load("lvl 1"));
        // Position 3 is GameOver, counted from 0 in the order given above.
        Assert.True(engine.Scenes.Load(3));
        Assert.True(engine.Scenes.Load("lvl 2"));
        Assert.Equal("menu", engine.Scenes.ActiveSceneName);
        events.Clear();
        engine.Update(TestEngine.Frame);
        // The two overridden requests never run their builders. p is torn down before the update
        // pass, so its list ends without an update entry.
        Assert.Equal(["menu", "lvl 2"], built);
        Assert.Equal("lvl 2", engine.Scenes.ActiveSceneName);
        Assert.Equal(2, engine.ActiveScene!.BuildIndex);
        Assert.Equal(["p:disable", "p:destroy"], events);
    }

    [Theory]
    [InlineData("lvl 99", "Scene \"lvl 99\" does not exist in this build; staying on \"menu\".")]
    [InlineData(7, "No scene at build position 7; staying on \"menu\".")]
    [InlineData(-1, "No scene at build position -1; staying on \"menu\".")]
    public void An_unknown_scene_is_logged_and_ignored(object target, string line)
    {
        var engine = TestEngine.Create(out var log, ("menu", _ => { }), ("lvl 1", _ => { }));
        engine.LoadImmediately("menu");
        // A valid request is queued first, so a rejected one can be shown to leave it in place.
        // The active scene is still menu, which is the name the error line gives.
        Assert.True(engine.Scenes.Load("lvl 1"));
        // The row carries a string or a boxed int, which picks the overload by name or by
        // position; with two scenes only 0 and 1 exist.
        bool accepted = target is string name ? engine.Scenes.Load(name) : engine.Scenes.Load((int)target);
        engine.Update(TestEngine.Frame);
        Assert.False(accepted);
        Assert.Equal([line], log.Lines(LogLevel.Error));
        // The earlier, valid request of the frame still stands.
        Assert.Equal("lvl 1", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Reload_builds_the_active_scene_afresh()
    {
        int builds = 0;
        var engine = TestEngine.Create(out _, ("lvl 3", s => { builds++; s.CreateObject("x"); }));
        engine.LoadImmediately("lvl 3");
        var first = engine.ActiveScene;
        engine.Scenes.Reload();
        engine.Update(TestEngine.Frame);
        Assert.Equal(2, builds);
        Assert.NotSame(first, engine.ActiveScene);
        Assert.True(first!.IsUnloaded);
    }

    [Fact]
    public void Lookups_find_the_first_active_match_in_hierarchy_order()
    {
        SceneObject hiddenCp = null!, bay2 = null!, car = null!, wheelHidden = null!;
        var engine = TestEngine.WithScene(scene =>
        {
            var bay1 = scene.CreateObject("bay 1");
            hiddenCp = scene.CreateObject("cp", bay1);
            hiddenCp.Tag = "CP";
            hiddenCp.AddComponent(new Probe { Events = [] });
            // cp itself stays switched on but is inactive through its parent, so FindWithTag and
            // FindObjectOfType must skip it.
            bay1.SetActive(false);
            bay2 = scene.CreateObject("bay 2");
            bay2.Tag = "CP";
            bay2.AddComponent(new Probe { Events = [] });
            car = scene.CreateObject("car");
            scene.CreateObject("wheel", car).AddComponent(new Probe { Events = [] });
            wheelHidden = scene.CreateObject("wheel 2", car);
            wheelHidden.AddComponent(new Probe { Events = [] });
            wheelHidden.SetActive(false);
        });
        var scene = engine.ActiveScene!;
        Assert.Same(bay2, scene.FindWithTag("CP"));
        Assert.Null(scene.FindWithTag("Finish"));
        Assert.Same(bay2, scene.FindObjectOfType<Probe>()!.SceneObject);
        // Find by name does return inactive objects, unlike the lookups by tag and type.
        Assert.Same(hiddenCp, scene.Find("cp"));
        Assert.Single(car.GetComponentsInChildren<Probe>());
        Assert.Equal(2, car.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        // The object's own Probe is left out because the object is inactive, although the search
        // starts there.
        Assert.Null(wheelHidden.GetComponentInChildren<Probe>());

        bay2.SetActive(false);
        Assert.Null(scene.FindWithTag("CP"));
        engine.Update(TestEngine.Frame);
        // With bay 1 and bay 2 both hidden, the next active Probe in order is on the first wheel.
        Assert.Same(car.Children[0], scene.FindObjectOfType<Probe>()!.SceneObject);
    }
}
