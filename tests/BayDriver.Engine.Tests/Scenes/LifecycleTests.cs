/*
 * Checks when the engine calls a component's hooks and how long its routines and delayed calls
 * live. Small recording components write entries such as "a:update" into one list shared by a
 * test's objects, so the list shows the order across objects as well as within one. Each test
 * builds a scene in a callback, drives the engine by frames, and compares the list, often cleared
 * first so that it holds just the frames of interest. Routine tests also look at the scheduler's
 * count, to see that stopped work is gone and not merely silent.
 */
using System.Collections;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;

namespace BayDriver.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Has to be set in the object initializer, before the component is added, since the hooks
        /// write to it without a null check.
        /// </summary>
        public List<string> Events = null!;
        public string Id = "";
        /// <summary>
        /// Optional actions run inside the hook after its entry is written, so whatever they
        /// trigger is listed behind the hook that caused it.
        /// </summary>
        public Action? OnEnableDo, OnFirstFrameDo, OnUpdateDo;
        protected internal override void OnCreate() => Events.Add(Id + ":create");
        protected internal override void OnEnable() { Events.Add(Id + ":enable"); OnEnableDo?.Invoke(); }
        protected internal override void OnDisable() => Events.Add(Id + ":disable");
        protected internal override void OnFirstFrame() { Events.Add(Id + ":first"); OnFirstFrameDo?.Invoke(); }
        protected internal override void OnUpdate() { Events.Add(Id + ":update"); OnUpdateDo?.Invoke(); }
        protected internal override void OnLateUpdate() => Events.Add(Id + ":late");
        protected internal override void OnApplicationQuit() => Events.Add(Id + ":quit");
        protected internal override void OnDestroy() => Events.Add(Id + ":destroy");
    }

    private sealed class Waiter : Behaviour
    {
        public List<string> Events = null!;
        /// <summary>
        /// Writes "before" on the run up to the first yield, and the game time with two decimals
        /// once the wait of 3 game seconds is over.
        /// </summary>
        public IEnumerator Body()
        {
            Events.Add("before");
            yield return Wait.ForSeconds(3);
            Events.Add("after " + Time.Time.ToString("0.00"));
        }
    }

    private sealed class Marker : Behaviour;

    private sealed class ReadyRecorder : Behaviour
    {
        public List<string> Events = null!;
        public string Id = "";
        public Action? OnReadyDo;
        protected internal override void OnCreate() => Events.Add(Id + ":create");
        protected internal override void OnEnable() => Events.Add(Id + ":enable");
        protected internal override void OnSceneReady() { Events.Add(Id + ":ready"); OnReadyDo?.Invoke(); }
        protected internal override void OnFirstFrame() => Events.Add(Id + ":first");
        protected internal override void OnUpdate() => Events.Add(Id + ":update");
    }

    [Fact]
    public void An_object_shown_by_a_scene_ready_hook_gets_its_own_at_the_load_and_its_first_frame_in_the_first()
    {
        var events = new List<string>();
        var engine = TestEngine.WithScene(scene =>
        {
            // Ahead of the one that shows it in the hierarchy, so the load's first round has passed it.
            var early = scene.CreateObject("early");
            early.AddComponent(new ReadyRecorder { Events = events, Id = "early" });
            early.SetActive(false);
            var late = scene.CreateObject("late");
            late.AddComponent(new ReadyRecorder { Events = events, Id = "late" });
            // This one is never shown. Its absence from both expected lists shows that a hidden
            // object gets no hooks, not even its create hook.
            late.SetActive(false);
            scene.CreateObject("shower").AddComponent(new ReadyRecorder { Events = events, Id = "shower", OnReadyDo = () => early.SetActive(true) });
        });
        Assert.Equal(["shower:create", "shower:enable", "shower:ready", "early:create", "early:enable", "early:ready"], events);
        events.Clear();
        engine.Update(TestEngine.Frame);
        // First frames follow the order in which the objects became active, shower and then early,
        // while updates follow the hierarchy, where early stands first.
        Assert.Equal(["shower:first", "early:first", "early:update", "shower:update"], events);
    }

    [Fact]
    public void Hooks_run_in_documented_order_and_inactive_objects_wait_for_activation()
    {
        var events = new List<string>();
        var engine = new GameEngine { RethrowComponentErrors = true };
        SceneObject hidden = null!;
        engine.Scenes.Register("s", scene =>
        {
            scene.CreateObject("a").AddComponent(new Recorder { Events = events, Id = "a" });
            hidden = scene.CreateObject("b");
            hidden.AddComponent(new Recorder { Events = events, Id = "b" });
            hidden.SetActive(false);
        });
        engine.LoadImmediately("s");
        engine.Update(1 / 60f);
        Assert.Equal(["a:create", "a:enable", "a:first", "a:update", "a:late"], events);
        events.Clear();
        hidden.SetActive(true);
        engine.Update(1 / 60f);
        // The create hook of b comes only now, since b was hidden while the scene was being built.
        // The list also shows the passes: first frames come before the updates of both objects,
        // and both updates before the late updates.
        Assert.Equal(["b:create", "b:enable", "b:first", "a:update", "b:update", "a:late", "b:late"], events);
    }

    [Fact]
    public void An_object_activated_during_a_step_is_created_at_once_and_steps_from_the_next_frame()
    {
        var events = new List<string>();
        SceneObject b = null!;
        var engine = TestEngine.WithScene(scene =>
        {
            var a = scene.CreateObject("a").AddComponent(new Recorder { Events = events, Id = "a" });
            b = scene.CreateObject("b");
            b.AddComponent(new Recorder { Events = events, Id = "b" });
            b.SetActive(false);
            a.OnUpdateDo = () => b.SetActive(true);
        });
        engine.Update(TestEngine.Frame);
        // b sits after a in the step that activated it, yet gets no update or after-update before its first frame.
        Assert.Equal(["a:create", "a:enable", "a:first", "a:update", "b:create", "b:enable", "a:late"], events);
        events.Clear();
        engine.Update(TestEngine.Frame);
        Assert.Equal(["b:first", "a:update", "b:update", "a:late", "b:late"], events);
    }

    [Fact]
    public void A_component_added_in_a_first_frame_step_gets_its_own_first_frame_in_the_next_frame()
    {
        var events = new List<string>();
        var engine = TestEngine.WithScene(scene =>
        {
            var obj = scene.CreateObject("a");
            var a = obj.AddComponent(new Recorder { Events = events, Id = "a" });
            a.OnFirstFrameDo = () => obj.AddComponent(new Recorder { Events = events, Id = "n" });
        });
        engine.Frames(2);
        // The first seven entries are frame one and the other five frame two. The new component is
        // created and enabled on the spot, but misses the update and late update of the frame it
        // was added in.
        Assert.Equal(
            ["a:create", "a:enable", "a:first", "n:create", "n:enable", "a:update", "a:late",
             "n:first", "a:update", "n:update", "a:late", "n:late"],
            events);
    }

    [Fact]
    public void Deactivation_during_a_delayed_action_finishes_the_running_step_and_stops_at_the_next_wait()
    {
        var events = new List<string>();
        Recorder r = null!;
        var engine = TestEngine.WithScene(scene => r = scene.CreateObject("a").AddComponent(new Recorder { Events = events, Id = "a" }));
        IEnumerator Body()
        {
            events.Add("step 1");
            yield return Wait.ForSeconds(1);
            events.Add("step 2");
            // The disable hook runs within this call, so "a:disable" lands between "step 2" and
            // "step 2 ends". An iterator gives up control only at a yield, so the rest of the step
            // still runs.
            r.SceneObject.SetActive(false);
            events.Add("step 2 ends");
            yield return Wait.ForSeconds(1);
            events.Add("step 3");
        }
        // Delayed calls are not delayed actions: hiding the object leaves them be.
        r.Invoke(() => events.Add("delayed call"), 1.1f);
        // Starting a routine runs it to its first yield at once, which is why "step 1" is listed
        // ahead of "a:first" although no frame has passed.
        r.StartRoutine(Body());
        // These frames have to carry the clock past 1.1 s, so that the delayed call fires while
        // the object is hidden, and stop before 2 s, when "step 3" would be due.
        engine.Frames(70);
        // Shown again before the second wait would have ended: the action stays stopped.
        r.SceneObject.SetActive(true);
        engine.Frames(120);
        // Entries written in each frame are dropped, leaving the one-time events whose order
        // matters here.
        var interesting = events.Where(e => !e.EndsWith(":update") && !e.EndsWith(":late")).ToList();
        Assert.Equal(
            ["a:create", "a:enable", "step 1", "a:first", "step 2", "a:disable", "step 2 ends",
             "delayed call", "a:enable"],
            interesting);
    }

    [Fact]
    public void An_object_hidden_by_another_component_drops_its_waiting_action()
    {
        var events = new List<string>();
        Waiter w = null!;
        var engine = TestEngine.WithScene(scene => w = scene.CreateObject("w").AddComponent(new Waiter { Events = events }));
        w.StartRoutine(w.Body());
        engine.Frames(60);
        // Hidden and shown again with no frame in between: even so short a deactivation ends the
        // waiting routine for good. The 240 frames that follow run past the moment its wait would
        // have ended.
        w.SceneObject.SetActive(false);
        w.SceneObject.SetActive(true);
        engine.Frames(240);
        Assert.Equal(["before"], events);
        // A count of zero shows the routine has left the scheduler, not just that it stays quiet.
        Assert.Equal(0, engine.Scheduler.Count);
    }

    [Fact]
    public void A_prepared_action_runs_nothing_until_started_and_starts_once()
    {
        var events = new List<string>();
        Waiter w = null!;
        var engine = TestEngine.WithScene(scene => w = scene.CreateObject("w").AddComponent(new Waiter { Events = events }));
        var prepared = w.PrepareRoutine(w.Body());
        // Longer than the 3 s wait, so a routine that had begun by itself would have written both
        // of its entries by now.
        engine.Frames(240);
        Assert.Empty(events);
        Assert.Equal(0, engine.Scheduler.Count);
        // Starting hands back the same handle and runs the body to its first yield at once, so
        // "before" is there without another frame.
        Assert.Same(prepared, w.StartRoutine(prepared));
        Assert.Equal(["before"], events);
        Assert.Throws<InvalidOperationException>(() => w.StartRoutine(prepared));
        engine.Frames(240);
        // Two entries, one "before" and one "after", show that the refused second start did not
        // run the body again.
        Assert.Equal(2, events.Count);
        Assert.True(prepared.IsFinished);
    }

    [Fact]
    public void A_parent_enabled_with_its_children_sees_them_active_in_its_enable_hook()
    {
        var events = new List<string>();
        SceneObject panel = null!;
        Marker? seen = null;
        var engine = TestEngine.WithScene(scene =>
        {
            panel = scene.CreateObject("panel");
            var r = panel.AddComponent(new Recorder { Events = events, Id = "panel" });
            // The lookup runs inside the panel's own enable hook, while SetActive(true) is still
            // at work, and no frame is updated before the assertion. The child therefore has to be
            // active before its parent's hook is called.
            r.OnEnableDo = () => seen = panel.GetComponentInChildren<Marker>();
            scene.CreateObject("child", panel).AddComponent<Marker>();
            panel.SetActive(false);
        });
        panel.SetActive(true);
        Assert.NotNull(seen);
    }

    [Fact]
    public void An_object_destroyed_during_a_step_is_skipped_and_its_delayed_work_dropped()
    {
        var events = new List<string>();
        Recorder b = null!;
        var engine = TestEngine.WithScene(scene =>
        {
            var a = scene.CreateObject("a").AddComponent(new Recorder { Events = events, Id = "a" });
            b = scene.CreateObject("b").AddComponent(new Recorder { Events = events, Id = "b" });
            // The first frame is run before the routine and the call are set up, so the
            // destruction falls in the first of the 60 later frames, in a's update and ahead of
            // b's turn.
            a.OnUpdateDo = () => { if (a.Time.FrameCount == 2) b.SceneObject.Destroy(); };
        });
        IEnumerator Tick()
        {
            while (true)
            {
                events.Add("b:tick");
                yield return null;
            }
        }
        engine.Update(TestEngine.Frame);
        b.StartRoutine(Tick());
        b.Invoke(() => events.Add("b:call"), 0.5f);
        // Starting the routine has already written one "b:tick"; clearing removes it, so a tick
        // found later can only come from a resumed routine.
        events.Clear();
        engine.Frames(60);
        // Both hooks of b run inside a's update, before the pass goes on. Only the first four
        // entries are compared, because a keeps adding its own in the remaining frames.
        Assert.Equal(["a:update", "b:disable", "b:destroy", "a:late"], events.Take(4));
        Assert.DoesNotContain("b:update", events);
        Assert.DoesNotContain("b:tick", events);
        Assert.DoesNotContain("b:call", events);
        Assert.Equal(0, engine.Scheduler.Count);
    }

    [Fact]
    public void A_hook_that_starts_another_pass_does_not_break_the_running_one()
    {
        var events = new List<string>();
        GameEngine engine = null!;
        engine = TestEngine.WithScene(scene =>
        {
            var a = scene.CreateObject("a").AddComponent(new Recorder { Events = events, Id = "a" });
            scene.CreateObject("b").AddComponent(new Recorder { Events = events, Id = "b" });
            a.OnUpdateDo = () => { if (a.Time.FrameCount == 2) engine.Quit(); };
        });
        engine.Frames(2);
        // Frame one writes ten entries, five hooks for each of two objects, and these are skipped.
        // Quit then runs its whole pass inside a's update, after which the interrupted update pass
        // carries on with b.
        Assert.Equal(["a:update", "a:quit", "b:quit", "b:update", "a:late", "b:late"], events.Skip(10));
    }

    [Fact]
    public void Shutting_down_quits_then_disables_and_destroys_everything_including_kept_objects()
    {
        var events = new List<string>();
        var engine = TestEngine.WithScene(scene =>
        {
            var kept = scene.CreateObject("kept");
            kept.AddComponent(new Recorder { Events = events, Id = "kept" });
            kept.DontDestroyOnLoad();
            scene.CreateObject("a").AddComponent(new Recorder { Events = events, Id = "a" });
        });
        engine.Update(TestEngine.Frame);
        events.Clear();
        // Quit runs only the quit hooks; Dispose then takes the objects one at a time, disabling
        // each and destroying it before going on to the next.
        engine.Quit();
        engine.Dispose();
        Assert.Equal(["kept:quit", "a:quit", "kept:disable", "kept:destroy", "a:disable", "a:destroy"], events);
    }

    /// <summary>
    /// The expected real duration is the 3 s wait divided by the time scale: 3 / 0.5 = 6 and 3 /
    /// 0.0003 = 10,000.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 3.0)]
    [InlineData(0.5f, 1f / 60f, 6.0)]
    // The pause scale: a 3 s wait lasts 10,000 s; frames at the longest accepted duration keep it quick.
    [InlineData(0.0003f, 1f / 3f, 10000.0)]
    public void A_wait_lasts_its_game_time(float scale, float dt, double unscaledSeconds)
    {
        var events = new List<string>();
        var engine = new GameEngine { RethrowComponentErrors = true };
        Waiter w = null!;
        engine.Scenes.Register("s", scene => w = scene.CreateObject("w").AddComponent(new Waiter { Events = events }));
        engine.LoadImmediately("s");
        engine.Clock.TimeScale = scale;
        w.StartRoutine(w.Body());
        Assert.Equal(["before"], events);
        int frames = 0;
        // The cap ends the loop if the wait never finishes; the longest case needs about 10,000 ×
        // 3 = 30,000 frames, well below it.
        while (events.Count < 2 && frames < 100000) { engine.Update(dt); frames++; }
        // A wait can end only on a frame, so one frame either way is allowed, with 1% of a frame
        // more for rounding.
        Assert.InRange(frames * (double)dt, unscaledSeconds - dt * 1.01, unscaledSeconds + dt * 1.01);
        // This is stricter than the range for the two cases at 1/60 s: one frame late would read
        // 3.02 at full scale and 3.01 at half scale.
        Assert.Equal("after 3.00", events[1]);
    }
}
