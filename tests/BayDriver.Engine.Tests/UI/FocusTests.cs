/*
 * Checks how keys move a visible focus among the buttons of a screen, and how a dialog or the
 * pointer interrupts it. Build loads the scene and wraps the engine, buttons, dialog and click
 * list in a Screen; tests then send keys through Press and read FocusedName, Visible and Clicks.
 * Key changes are acted on in the next Update, so a press needs frames of its own.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Tests.UI;

public class FocusTests
{
    private sealed record Screen(GameEngine Engine, Dictionary<string, Button> Buttons, SceneObject Dialog, List<string> Clicks)
    {
        public FocusNavigator Focus => Engine.Ui.Focus;

        /// <summary>
        /// Holds the key for one frame and releases it for the next, so that a second press of the
        /// same key counts as a new one.
        /// </summary>
        public void Press(Key key)
        {
            Engine.Input.SetKey(key, true);
            Engine.Update(TestEngine.Frame);
            Engine.Input.SetKey(key, false);
            Engine.Update(TestEngine.Frame);
        }

        public string? FocusedName => Focus.Focused?.Name;
    }

    /// <summary>
    /// A menu of two rows (A B C over D E, E the way on), a button nobody may focus, and a hidden
    /// dialog whose shade covers everything but its own OK.
    /// </summary>
    private static Screen Build()
    {
        var buttons = new Dictionary<string, Button>();
        var clicks = new List<string>();
        SceneObject dialog = null!;
        var engine = TestEngine.WithScene(s =>
        {
            // The name serves as object name, as key in Buttons and as the text added to Clicks.
            // Positions are offsets from the screen's centre with y growing downwards, so -100 is
            // the upper row.
            Button Make(string name, float x, float y, SceneObject? parent = null)
            {
                var b = s.CreateObject(name, parent).AddComponent<Button>();
                b.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(160, 60));
                b.AddClickHandler(() => clicks.Add(name));
                buttons[name] = b;
                return b;
            }
            Make("A", -200, -100);
            Make("B", 0, -100);
            Make("C", 200, -100);
            Make("D", -100, 60);
            // This priority makes E the first choice, although A was created before it.
            Make("E", 120, 60).FocusPriority = 1;
            Make("Held", 0, 250).Focusable = false;
            dialog = s.CreateObject("Dialog");
            dialog.AddComponent(new Panel { Color = new Color(0, 0, 0, 0.5f) }).Stretch();
            Make("OK", 0, 0, dialog);
            dialog.SetActive(false);
        });
        engine.Update(TestEngine.Frame);
        return new Screen(engine, buttons, dialog, clicks);
    }

    [Fact]
    public void The_first_key_shows_the_screens_first_choice_and_the_next_ones_move_and_press()
    {
        var s = Build();
        Assert.False(s.Focus.Visible);
        s.Press(Key.Down);
        Assert.Equal(("E", true), (s.FocusedName, s.Focus.Visible));
        // From D at x -100, A at -200 and B at 0 are equally far to the side, and A is expected.
        // Right from C and Down from E find no target, so the focus stays.
        var moves = new (Key Key, string To)[]
        {
            (Key.Left, "D"), (Key.Up, "A"), (Key.Right, "B"), (Key.Right, "C"), (Key.Right, "C"),
            (Key.Down, "E"), (Key.Down, "E"),   // nothing below but a button nobody may focus
            (Key.Tab, "A"),                      // Tab goes on in order and wraps, over what is hidden
        };
        foreach (var (key, to) in moves)
        {
            s.Press(key);
            Assert.Equal(to, s.FocusedName);
        }
        Assert.Empty(s.Clicks);
        s.Press(Key.Enter);
        Assert.Equal(["A"], s.Clicks);
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var s = Build();
        s.Press(Key.Down);
        s.Press(Key.Left);
        Assert.Equal("D", s.FocusedName);
        s.Dialog.SetActive(true);
        s.Engine.Update(TestEngine.Frame);
        Assert.Equal("OK", s.FocusedName);
        // Covered by the shade: the arrows cannot leave the dialog.
        s.Press(Key.Up);
        Assert.Equal("OK", s.FocusedName);
        s.Dialog.SetActive(false);
        s.Engine.Update(TestEngine.Frame);
        // The focus is back on D, where it was, and not on the first choice E.
        Assert.Equal("D", s.FocusedName);
    }

    [Fact]
    public void Moving_the_pointer_hides_the_focus_and_a_component_can_take_the_keys_for_a_frame()
    {
        var s = Build();
        s.Press(Key.Down);
        s.Engine.Input.PointerPosition = new Vector2(30, 30);
        s.Engine.Update(TestEngine.Frame);
        Assert.False(s.Focus.Visible);
        // With the focus hidden, Enter only brings it back and presses nothing.
        s.Press(Key.Enter);
        Assert.Empty(s.Clicks);
        Assert.True(s.Focus.Visible);

        s.Engine.Input.SetKey(Key.Enter, true);
        // Called between the key change and the update, so it covers the frame in which Enter goes
        // down; the frame after that sees only the release.
        s.Focus.TakeKeysThisFrame();
        s.Engine.Update(TestEngine.Frame);
        s.Engine.Input.SetKey(Key.Enter, false);
        s.Engine.Update(TestEngine.Frame);
        Assert.Empty(s.Clicks);
    }
}
