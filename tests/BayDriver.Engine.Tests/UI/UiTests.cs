/*
 * Drives buttons, panels, labels and the immediate-mode GUI on a test engine without a window.
 * Most tests build the same small HUD, set a pointer position or a click in window pixels, run a
 * frame with Update so the input takes effect, and then read the hover flags or the list the click
 * handlers append to. Positions are worked out on a 1280 by 720 reference canvas with y growing
 * downwards, which is scaled or widened to fit the window. The last test covers the other GUI
 * path, where a behaviour redraws its buttons at each RunGui and learns of clicks from their
 * return value.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// NaN has its own case because it fails every ordering comparison, so a plain clamp would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_fill_amount_is_stored_clamped(float written, float stored)
    {
        var image = new Image { FillAmount = written };
        Assert.Equal(stored, image.FillAmount);
    }

    /// <summary>
    /// Clicks is the very list the handlers append to, so a test may clear it between steps.
    /// </summary>
    private sealed record Hud(GameEngine Engine, Button Pause, Button Behind, Button Front, List<string> Clicks);

    /// <summary>
    /// A pause button anchored 20 px in from the top-right corner, and two overlapping buttons
    /// anchored to the bottom-left corner of a panel stretched over the canvas.
    /// </summary>
    private static Hud BuildHud()
    {
        var clicks = new List<string>();
        // Assigned inside the scene callback, which has to run before WithScene returns for the
        // record below to hold real buttons.
        Button pause = null!, behind = null!, front = null!;
        var engine = TestEngine.WithScene(s =>
        {
            pause = s.CreateObject("PauseButton").AddComponent<Button>();
            // The right edge is 1280 - 20 = 1260 and the width 200, giving x 1060..1260 and y
            // 20..100 on the reference canvas.
            pause.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 80));
            pause.AddClickHandler(() => clicks.Add("pause"));
            var panel = s.CreateObject("Controls");
            // This panel covers the canvas and is created after the pause button, so if it blocked
            // the pointer it would take that button's clicks.
            panel.AddComponent(new Panel { Color = Color.Clear, BlocksPointer = false }).Stretch();
            behind = s.CreateObject("Behind", panel).AddComponent<Button>();
            behind.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 100));
            behind.AddClickHandler(() => clicks.Add("behind"));
            // Created after Behind and so lying over it; the two share x 120..220, where the order
            // decides who is hit.
            front = s.CreateObject("Front", panel).AddComponent<Button>();
            front.Place(new Vector2(0, 1), new Vector2(120, -20), new Vector2(200, 100));
            front.AddClickHandler(() => clicks.Add("front"));
        });
        return new Hud(engine, pause, behind, front, clicks);
    }

    private static void ClickAt(GameEngine engine, float x, float y)
    {
        // Click only records the input; the handlers run during the Update that follows.
        engine.Input.Click(new Vector2(x, y));
        engine.Update(TestEngine.Frame);
    }

    [Theory]
    // window size, a point inside the pause button in window pixels
    [InlineData(1280, 720, 1160, 60)]     // the reference canvas: button spans x 1060..1260, y 20..100
    [InlineData(1920, 1080, 1740, 90)]    // scaled by 1.5
    [InlineData(2560, 720, 2440, 60)]     // a wider window: the canvas widens, the corner anchor follows
    public void Anchored_widgets_are_hit_where_the_resized_canvas_puts_them(int width, int height, float x, float y)
    {
        var hud = BuildHud();
        hud.Engine.App.ScreenWidth = width;
        hud.Engine.App.ScreenHeight = height;
        var scene = hud.Engine.ActiveScene!;
        // Tested before any Update, so the hit test must use the new window size at once. At 1920
        // by 1080 the button spans x 1590..1890, and at 2560 by 720 the scale stays 1 and it spans
        // 2340..2540; x = 1160 misses both.
        Assert.Same(hud.Pause, hud.Engine.Ui.HitTest(scene, new Vector2(x, y)));
        // The point the button would have on the reference canvas hits nothing after a resize.
        if (width != 1280) Assert.Null(hud.Engine.Ui.HitTest(scene, new Vector2(1160, 60)));
        ClickAt(hud.Engine, x, y);
        Assert.Equal(["pause"], hud.Clicks);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_button_and_only_while_it_is_live_and_interactable()
    {
        var hud = BuildHud();
        // Behind spans x 20..220, Front 120..320, both y 600..700 on the reference canvas.
        ClickAt(hud.Engine, 170, 650);
        // x = 60 lies in Behind but left of Front, so the overlap plays no part.
        ClickAt(hud.Engine, 60, 650);
        Assert.Equal(["front", "behind"], hud.Clicks);

        hud.Clicks.Clear();
        hud.Behind.Interactable = false;
        ClickAt(hud.Engine, 60, 650);
        hud.Front.SceneObject.SetActive(false);
        ClickAt(hud.Engine, 170, 650); // Front hidden: Behind is there but not interactable
        Assert.Empty(hud.Clicks);
    }

    [Fact]
    public void A_still_pointer_hovers_whatever_comes_under_it_as_widgets_move_show_hide_and_go()
    {
        var hud = BuildHud();
        var engine = hud.Engine;
        engine.Input.PointerPosition = new Vector2(170, 650); // over Front, which lies over Behind
        // Runs one frame without moving the pointer, then checks that the given button and no
        // other surviving one is hovered; null means none.
        void Expect(Button? hovered)
        {
            engine.Update(TestEngine.Frame);
            foreach (var b in new[] { hud.Pause, hud.Behind, hud.Front })
                if (!b.IsDestroyed) Assert.Equal(b == hovered, b.Hovered);
        }
        Expect(hud.Front);
        // Front now spans x 520..720, which leaves the pointer at x = 170 over Behind.
        hud.Front.Position += new Vector2(400, 0);
        Expect(hud.Behind);
        // Created last at the root, so once stretched it lies over all the buttons.
        var cover = engine.ActiveScene!.CreateObject("Cover");
        var panel = cover.AddComponent<Panel>();
        panel.Stretch();
        Expect(null);
        panel.BlocksPointer = false;
        Expect(hud.Behind);
        panel.BlocksPointer = true;
        // BlocksPointer is turned back on first, to show that an inactive panel lets the pointer
        // through whatever its setting.
        cover.SetActive(false);
        Expect(hud.Behind);
        hud.Behind.SceneObject.Destroy();
        Expect(null);
        Assert.Null(engine.Ui.HitTest(engine.ActiveScene!, engine.Input.PointerPosition));
        // Twice the window: the point now lies where Pause's half-size twin would be, on nothing.
        hud.Front.Position -= new Vector2(400, 0);
        Expect(hud.Front);
        // At scale 2 the pointer maps to (85, 325) on the canvas, well above Front's y range of
        // 600..700.
        engine.App.ScreenWidth = 2560;
        engine.App.ScreenHeight = 1440;
        Expect(null);
    }

    [Fact]
    public void A_panel_over_buttons_takes_the_pointer()
    {
        var hud = BuildHud();
        var loading = hud.Engine.ActiveScene!.CreateObject("Loading");
        loading.AddComponent<Panel>().Stretch();
        ClickAt(hud.Engine, 170, 650);
        Assert.Empty(hud.Clicks);
        // Hiding the panel's object is enough to give the buttons their clicks back.
        loading.SetActive(false);
        ClickAt(hud.Engine, 170, 650);
        Assert.Equal(["front"], hud.Clicks);
    }

    [Fact]
    public void Scripts_click_buttons_by_object_name_or_caption()
    {
        var hud = BuildHud();
        hud.Front.Text = "Next";
        // A caption may also be a label under the button.
        hud.Engine.ActiveScene!.CreateObject("caption", hud.Pause.SceneObject).AddComponent(new Label { Text = "Pause" });
        // The object is named PauseButton, so this name can only match through the child label.
        Assert.True(hud.Engine.Ui.ClickByName("Pause"));
        Assert.True(hud.Engine.Ui.ClickByName("Next"));
        hud.Behind.Interactable = false;
        // Found by its object name but not interactable, so the call reports false and no click is
        // recorded.
        Assert.False(hud.Engine.Ui.ClickByName("Behind"));
        Assert.False(hud.Engine.Ui.ClickByName("Missing"));
        Assert.Equal(["pause", "front"], hud.Clicks);
        // Buttons that cannot be clicked are still listed, under their object names rather than
        // their captions.
        Assert.Equal(["PauseButton", "Behind", "Front"], hud.Engine.Ui.LiveButtons().Select(b => b.Name));
    }

    private sealed class GuiPanel : Behaviour
    {
        public List<string> Clicks = [];
        protected internal override void OnGui(Gui gui)
        {
            // Set before the buttons are drawn, so the recorded commands carry it.
            gui.Color = Color.Yellow;
            if (gui.Button(new RectF(10, 10, 150, 40), "Show Interstitial")) Clicks.Add("interstitial");
            if (gui.Button(new RectF(10, 60, 150, 40), "Show Rewarded")) Clicks.Add("rewarded");
        }
    }

    [Fact]
    public void The_immediate_mode_gui_records_its_buttons_and_reports_a_click_in_the_next_pass()
    {
        GuiPanel panel = null!;
        var engine = TestEngine.WithScene(s => panel = s.CreateObject("gui").AddComponent<GuiPanel>());
        var gui = engine.HeadlessGui;
        engine.Update(TestEngine.Frame);
        engine.RunGui(gui);
        Assert.Equal(["Show Interstitial", "Show Rewarded"], gui.LastButtons);
        Assert.Equal(Color.Yellow, gui.Commands[0].Color);

        gui.QueueClick("Show Rewarded");
        engine.RunGui(gui);
        // The second pass shows that a queued click is used up by the first: rewarded appears once
        // in the final list.
        engine.RunGui(gui);
        // And a real pointer click inside the first rectangle, in window pixels.
        engine.Input.Click(new Vector2(20, 20));
        engine.Update(TestEngine.Frame);
        engine.RunGui(gui);
        Assert.Equal(["rewarded", "interstitial"], panel.Clicks);
    }
}
