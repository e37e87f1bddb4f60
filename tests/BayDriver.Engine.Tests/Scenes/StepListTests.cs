/*
 * Checks which components a pass visits when one of them changes the scene in mid-pass, and which
 * the following pass visits. Each row of Cases names a hook and a change; the test arms that
 * change on a, the first object in order, then runs frames and cuts the shared call log into
 * passes. A second test counts the members of each hook's list.
 */
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Tests.Scenes;

/// <summary>
/// Each walked hook runs only over the components that override it; those lists must keep every
/// rule of the frame: snapshot per pass, the dead skipped at once, the newly live joining from the
/// next pass, hierarchy order after moves.
/// </summary>
public class StepListTests
{
    private class Stepper : Behaviour
    {
        public List<string> Calls = null!;
        public string Hook = "";
        public Action? Act;

        /// <summary>
        /// Logs only for the hook under test. Act is cleared before it is called, so the change
        /// happens once, in the first pass after it was armed.
        /// </summary>
        private void Hit(string hook)
        {
            if (hook != Hook) return;
            Calls.Add(Name);
            var act = Act;
            Act = null;
            act?.Invoke();
        }

        protected internal override void OnFixedStep() => Hit("fixed");
        protected internal override void OnUpdate() => Hit("update");
        protected internal override void OnLateUpdate() => Hit("late");
        protected internal override void OnGui(Gui gui) => Hit("gui");
    }

    // Inherits every override: must be stepped like its base.
    private sealed class Derived : Stepper;

    // Overrides no walked hook.
    private sealed class Quiet : Behaviour;

    public static TheoryData<string, string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var hook in new[] { "fixed", "update", "late", "gui" })
        {
            // The pass in which a's step acts, then the next pass.
            data.Add(hook, "add", "a b c", "a n b c");
            // b is off when the pass begins, so switching it on in a's step gains it no turn until
            // the next pass.
            data.Add(hook, "enable", "a c", "a b c");
            data.Add(hook, "disable", "a c", "a c");
            data.Add(hook, "destroy", "a c", "a c");
            // c becomes a child of a, which puts it before b; the running pass keeps its old
            // order.
            data.Add(hook, "move", "a b c", "a c b");
            data.Add(hook, "hide-and-show", "a b c", "a b c");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_made_during_a_pass_keeps_the_pass_and_shows_in_the_next(string hook, string change, string during, string next)
    {
        var calls = new List<string>();
        Stepper a = null!, b = null!, c = null!;
        var engine = TestEngine.WithScene(scene =>
        {
            a = scene.CreateObject("a").AddComponent(new Stepper { Calls = calls, Hook = hook });
            scene.CreateObject("quiet").AddComponent<Quiet>();
            b = scene.CreateObject("b").AddComponent(new Derived { Calls = calls, Hook = hook });
            c = scene.CreateObject("c").AddComponent(new Stepper { Calls = calls, Hook = hook });
        });
        void Frame()
        {
            engine.Update(0.02f);
            engine.RunGui(engine.HeadlessGui);
        }
        // Gets the first frames of the new objects over with before the change, so that only the
        // change can alter the log.
        Frame();
        Frame();
        if (change == "enable") b.Enabled = false;
        a.Act = change switch
        {
            "add" => () => engine.ActiveScene!.CreateObject("n", a.SceneObject).AddComponent(new Stepper { Calls = calls, Hook = hook }),
            "enable" => () => b.Enabled = true,
            "disable" => () => b.Enabled = false,
            "destroy" => () => b.SceneObject.Destroy(),
            "move" => () => c.SceneObject.SetParent(a.SceneObject),
            "hide-and-show" => () => { b.SceneObject.SetActive(false); b.SceneObject.SetActive(true); }
            ,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        calls.Clear();
        // Enough frames for two passes of every hook, fixed steps included.
        for (int i = 0; i < 4; i++) Frame();

        // a opens each pass, so it marks the cuts: "a b c a n b c" splits into "b c" and "n b c",
        // and each piece gets its "a" back.
        var passes = string.Join(" ", calls).Split("a ", StringSplitOptions.RemoveEmptyEntries)
            .Select(p => ("a " + p).Trim()).ToList();
        Assert.True(passes.Count >= 2, string.Join(" | ", passes));
        Assert.Equal(during, passes[0]);
        Assert.Equal(next, passes[1]);
    }

    [Fact]
    public void Components_that_override_no_walked_hook_are_in_no_step_list()
    {
        var engine = TestEngine.WithScene(scene =>
        {
            for (int i = 0; i < 5; i++) scene.CreateObject("q" + i).AddComponent<Quiet>();
            scene.CreateObject("s").AddComponent(new Stepper { Calls = [], Hook = "update" });
        });
        var index = engine.ActiveScene!.Index;
        // The one Stepper is listed under all four hooks it overrides, though its Hook field makes
        // it log only update. The fifth hook has no overrider here, and the five Quiet objects add
        // to none.
        Assert.Equal([1, 1, 1, 1, 0], Enum.GetValues<Hook>().Select(h => index.Of(h).Count));
    }
}
