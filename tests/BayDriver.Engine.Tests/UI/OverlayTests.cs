/*
 * Checks how overlays above a scene share the pointer and the keys with it. Build puts a
 * full-window button and a KeyWatch in the scene; tests then show Cards over them, send input
 * through the engine and compare what reached the button, the cards and KeyWatch. Modal cards
 * withhold input from the game, others only the pointer within their bounds.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Tests.UI;

public class OverlayTests
{
    /// <summary>A test overlay: a rectangle with one button at its centre.</summary>
    private sealed class Card(string name, bool modal, RectF bounds, List<string> clicks) : Overlay(name)
    {
        public int Escapes;
        /// <summary>
        /// Adds the button before the overlay is shown, since Layout indexes Buttons[0]; returns
        /// the card so that it can be passed straight to Show.
        /// </summary>
        public Card Init()
        {
            AddButton(Name + "Button", "OK", () => clicks.Add(Name));
            return this;
        }

        public override bool Modal => modal;

        public override void Layout(float width, float height, float scale)
        {
            Bounds = bounds;
            // For bounds 480, 0, 320, 50 the centre is (640, 25), so the button covers x 620..660
            // and y 5..45.
            Buttons[0].Rect = new RectF(bounds.Center.X - 20, bounds.Center.Y - 20, 40, 40);
        }

        public override void OnEscape() => Escapes++;
    }

    /// <summary>
    /// Records what the game itself sees: Escape only in the frame it goes down, Up in every frame
    /// it is held.
    /// </summary>
    private sealed class KeyWatch : Behaviour
    {
        public readonly List<string> Seen = [];

        protected internal override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Escape)) Seen.Add("esc down");
            if (Input.GetKey(Key.Up)) Seen.Add("up held");
        }
    }

    /// <summary>A full-window button under whatever overlays a test puts up.</summary>
    private static (GameEngine Engine, KeyWatch Keys, List<string> Clicks) Build()
    {
        var clicks = new List<string>();
        KeyWatch keys = null!;
        var engine = TestEngine.WithScene(s =>
        {
            var b = s.CreateObject("Under").AddComponent<Button>();
            b.Stretch();
            b.AddClickHandler(() => clicks.Add("under"));
            keys = s.CreateObject("Keys").AddComponent<KeyWatch>();
        });
        engine.Frames(1);
        return (engine, keys, clicks);
    }

    private static void ClickAt(GameEngine engine, float x, float y)
    {
        engine.Input.Click(new Vector2(x, y));
        engine.Update(TestEngine.Frame);
    }

    [Fact]
    public void A_banner_takes_the_pointer_only_inside_itself_and_leaves_the_keys_to_the_game()
    {
        var (engine, keys, clicks) = Build();
        engine.Overlays.Show(new Card("banner", false, new RectF(480, 0, 320, 50), clicks).Init());

        ClickAt(engine, 640, 25);    // on its button
        ClickAt(engine, 500, 10);    // on the banner, off its button
        ClickAt(engine, 640, 400);   // below it
        engine.Input.SetKey(Key.Up, true);
        engine.Frames(1);

        // The click at (500, 10) appears nowhere: the banner keeps it from the button below, but
        // its own button is not hit.
        Assert.Equal(["banner", "under"], clicks);
        Assert.Contains("up held", keys.Seen);
    }

    [Fact]
    public void A_modal_overlay_takes_every_key_and_click_and_a_key_held_under_it_counts_only_once_let_go()
    {
        var (engine, keys, clicks) = Build();
        var ad = new Card("ad", true, new RectF(0, 0, 1280, 720), clicks).Init();
        engine.Overlays.Show(ad);

        ClickAt(engine, 100, 100);
        engine.Input.SetKey(Key.Up, true);
        engine.Input.SetKey(Key.Escape, true);
        engine.Frames(3);
        // Escape stays down for three frames but counts as one press.
        Assert.Equal(1, ad.Escapes);
        Assert.Empty(keys.Seen);
        Assert.Empty(clicks);

        engine.Overlays.Hide(ad);
        engine.Frames(2);
        Assert.Empty(keys.Seen);          // still held from under the ad
        engine.Input.SetKey(Key.Up, false);
        engine.Input.SetKey(Key.Escape, false);
        // This frame lets the engine see the keys up; without it the next press could not be told
        // from the old hold.
        engine.Frames(1);
        engine.Input.SetKey(Key.Escape, true);
        engine.Frames(1);
        Assert.Equal(["esc down"], keys.Seen);
    }

    [Fact]
    public void A_script_click_presses_only_what_the_pointer_would_reach()
    {
        var (engine, _, clicks) = Build();
        var under = engine.Ui.FindButton("Under")!;
        Assert.Null(engine.Ui.CoverOf(under));

        var low = new Card("low", true, new RectF(0, 0, 1280, 720), clicks).Init();
        var high = new Card("high", true, new RectF(0, 0, 1280, 720), clicks).Init();
        engine.Overlays.Show(low);
        engine.Overlays.Show(high);

        Assert.Equal("high", engine.Ui.CoverOf(under));
        // TryClick returns null when it pressed the button and otherwise the reason; found tells
        // whether such a button exists, so a covered one is found but not pressed.
        Assert.Equal("it is covered by high", engine.Overlays.TryClick("lowButton", out bool found));
        Assert.True(found);
        Assert.Null(engine.Overlays.TryClick("highButton", out _));
        engine.Overlays.Hide(high);
        Assert.Null(engine.Overlays.TryClick("OK", out _));   // by caption, the top one first
        Assert.Equal("no such button", engine.Overlays.TryClick("Nothing", out found));
        Assert.False(found);
        Assert.Equal(["high", "low"], clicks);
    }
}
