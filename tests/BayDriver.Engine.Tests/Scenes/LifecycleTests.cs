using System.Collections;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;

namespace BayDriver.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Events = null!;
        public string Id = "";
        protected internal override void OnCreate() => Events.Add(Id + ":create");
        protected internal override void OnEnable() => Events.Add(Id + ":enable");
        protected internal override void OnDisable() => Events.Add(Id + ":disable");
        protected internal override void OnFirstFrame() => Events.Add(Id + ":first");
        protected internal override void OnUpdate() => Events.Add(Id + ":update");
        protected internal override void OnLateUpdate() => Events.Add(Id + ":late");
        protected internal override void OnDestroy() => Events.Add(Id + ":destroy");
    }

    private sealed class Waiter : Behaviour
    {
        public List<string> Events = null!;
        public IEnumerator Body()
        {
            Events.Add("before");
            yield return Wait.ForSeconds(3);
            Events.Add("after " + Time.Time.ToString("0.00"));
        }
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
        Assert.Equal(["b:create", "b:enable", "b:first", "a:update", "b:update", "a:late", "b:late"], events);
    }

    [Theory]
    [InlineData(1f, 3.0)]
    [InlineData(0.5f, 6.0)]
    public void A_wait_lasts_its_game_time(float scale, double unscaledSeconds)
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
        while (events.Count < 2 && frames < 10000) { engine.Update(0.01f); frames++; }
        Assert.InRange(frames * 0.01, unscaledSeconds - 0.011, unscaledSeconds + 0.011);
    }
}
