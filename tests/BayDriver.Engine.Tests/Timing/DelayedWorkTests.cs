/*
 * Checks work that the engine runs later: routines that wait, named calls after a delay, and
 * actions queued for the main thread. Setup loads a scene with a Host, whose callbacks append to
 * Events, so that tests can compare the list with an expected order. Waits and delays count game
 * time, while the end times checked against TimeScale are unscaled and so show its effect.
 */
using System.Collections;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;

namespace BayDriver.Engine.Tests.Timing;

public class DelayedWorkTests
{
    private sealed class Host : Behaviour
    {
        public List<string> Events = [];
        protected internal override void OnUpdate() => Events.Add("update");
        protected internal override void OnLateUpdate() => Events.Add("late");
        public void LevelComplete() => Events.Add("LevelComplete at " + Time.UnscaledTime.ToString("0.00"));
    }

    private static (GameEngine Engine, Host Host) Setup()
    {
        Host host = null!;
        var engine = TestEngine.WithScene(s => host = s.CreateObject("host").AddComponent<Host>());
        return (engine, host);
    }

    [Fact]
    public void A_wait_follows_the_time_scale_as_it_changes()
    {
        var (engine, host) = Setup();
        double? endedAt = null;
        IEnumerator Body()
        {
            yield return Wait.ForSeconds(3);
            endedAt = host.Time.UnscaledTime;
        }
        host.StartRoutine(Body());
        engine.Frames(60);
        engine.Clock.TimeScale = 0.5f;
        // 600 frames are 10 s unscaled, well past the 4 s still needed at half speed.
        engine.Frames(600);
        // One second at 1, the other two game seconds at 0.5.
        Assert.Equal(5.0, endedAt!.Value, 0.02);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_once_after_its_game_time_and_can_be_cancelled()
    {
        var (engine, host) = Setup();
        engine.Clock.TimeScale = 0.5f;
        host.Invoke(nameof(Host.LevelComplete), 2f);
        // 2 s of game time at scale 0.5 take 4 s unscaled; the 10 s run here leaves room for a
        // wrong second call to show.
        engine.Frames(600);
        Assert.Equal(["LevelComplete at 4.00"], host.Events.Where(e => e.StartsWith("Level", StringComparison.Ordinal)));

        host.Invoke(nameof(Host.LevelComplete), 1f);
        host.CancelInvoke();
        engine.Frames(300);
        // The single entry is the one from the first call; the cancelled one had 2.5 s of game
        // time in which to appear.
        Assert.Single(host.Events, e => e.StartsWith("Level", StringComparison.Ordinal));
        Assert.Throws<MissingMethodException>(() => host.Invoke("NoSuchOperation", 1f));
    }

    [Fact]
    public void An_action_can_wait_for_another_to_end()
    {
        var (engine, host) = Setup();
        var events = new List<string>();
        IEnumerator Inner()
        {
            events.Add("inner starts");
            yield return Wait.ForSeconds(1);
            events.Add("inner ends at " + host.Time.Time.ToString("0.0"));
        }
        IEnumerator Outer()
        {
            events.Add("outer starts");
            yield return Inner();
            events.Add("outer ends at " + host.Time.Time.ToString("0.0"));
        }
        host.StartRoutine(Outer());
        // No update has run yet: StartRoutine carries the outer body, and the inner one it yields,
        // up to the first timed wait.
        Assert.Equal(["outer starts", "inner starts"], events);
        engine.Frames(90);
        Assert.Equal(["outer starts", "inner starts", "inner ends at 1.0", "outer ends at 1.0"], events);
    }

    [Fact]
    public void Queued_actions_run_in_order_in_a_later_frame_after_the_every_frame_steps()
    {
        var (engine, host) = Setup();
        engine.Update(TestEngine.Frame);
        host.Events.Clear();
        engine.RunOnMainThread(() =>
        {
            host.Events.Add("first");
            // Queued while the queue runs: waits for the next frame.
            engine.RunOnMainThread(() => host.Events.Add("third"));
        });
        var worker = new Thread(() => engine.RunOnMainThread(() => host.Events.Add("second")));
        worker.Start();
        // Joining before the update fixes the order, with "second" queued after "first".
        worker.Join();
        Assert.Empty(host.Events);
        engine.Frames(2);
        Assert.Equal(["update", "first", "second", "late", "update", "third", "late"], host.Events);
    }
}
