/*
 * Lays out the results screen and wires it to two components that fill it in at run time. Build
 * makes the three outcome panels, the cash and time boxes and the star display with their texts
 * blank or their objects hidden, then hands the references to GameOverScript and ResultStars,
 * which are added to the scene only after their fields are set. Button presses go through one
 * wrapper that adds the click sound, and the replay button is kept outside the card so that it
 * does not depend on the outcome.
 */
using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Game.Replays;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Scenes;

/// <summary>
/// "GameOver": the results card over the yard. One of three outcome panels (won, time up, other)
/// shows with its buttons; the cash and time labels sit between title and buttons. Only the won
/// panel offers the next level, so a lost level cannot be skipped.
/// </summary>
public static class GameOverScene
{
    public const string Name = SceneFlow.Results;

    public static void Build(Scene scene)
    {
        ShowroomSet.Build(scene);
        ShowroomTruck.Build(scene, 4, new Vector3(0, ShowroomSet.PadTop, 0), 300f);
        ShowroomSet.Camera(scene, "Camera", new Vector3(-2f, 7f, -20f), new Vector3(0, 2f, 0), 50f);

        var click = scene.CreateObject("Click").AddComponent(new AudioSource { Clip = "click", Length = 0.12f });
        var results = new GameOverScript();
        // Wraps a button's operation so that the click is handed over first and the operation,
        // which may leave the scene, runs second. The wrapper reads results only when pressed, so
        // it can be used before the fields of results are filled in below.
        Action Clicked(Action operation) => () =>
        {
            results.ButtonClick(click);
            operation();
        };

        var ui = UiKit.Screen(scene, "ResultsUI");
        var card = UiKit.Card(ui, "ResultsCard", UiKit.Center, new Vector2(0, 34), new Vector2(720, 580), UiPalette.Panel.WithAlpha(0.96f)).SceneObject;

        var won = OutcomePanel(card, "Won", "LEVEL COMPLETE!", UiPalette.Gold, "Every bay filled. You earned 500$!");
        var timeUp = OutcomePanel(card, "TimeUp", "TIME'S UP!", UiPalette.Red, "The clock ran out before the last bay.");
        var other = OutcomePanel(card, "Other", "LEVEL OVER", UiPalette.TextMuted, "Pick a level from the menu to play.");
        var menuButtons = new List<Button>();
        SceneObject? next = null;
        foreach (var panel in (SceneObject[])[won, timeUp, other])
        {
            bool offersNext = panel == won;
            // Buttons are 200 wide and stand 220 apart, leaving gaps of 20. With three they centre
            // on -220, 0 and 220; with two on -110 and 110, so either row is centred on the card.
            float x = offersNext ? -220f : -110f;
            menuButtons.Add(UiKit.Button(panel, "Main_Menu", "MENU", Clicked(results.Main_Menu), UiKit.Bottom, new Vector2(x, -34), new Vector2(200, 72), ButtonStyle.Neutral, 30f));
            UiKit.Button(panel, "Restart", "RESTART", Clicked(results.Restart), UiKit.Bottom, new Vector2(x + 220f, -34), new Vector2(200, 72), ButtonStyle.Info, 30f).FocusPriority = 5;
            if (offersNext)
            {
                var nextButton = UiKit.Button(panel, "Next", "NEXT", Clicked(results.Next), UiKit.Bottom, new Vector2(220f, -34), new Vector2(200, 72), ButtonStyle.Primary, 32f);
                // Higher than the 5 given to Restart, so the two never tie in the won panel.
                nextButton.FocusPriority = 10;
                next = nextButton.SceneObject;
            }
            // All three start hidden; the outcome is not known while the scene is being built.
            panel.SetActive(false);
        }

        // From the card's top the rows run: star rows 172 to 332, these boxes 346 to 450, buttons
        // 474 to 546 of 580. Making one taller means moving those below it.
        var earning = Stat(card, "CashBox", "CASH", "earning", new Vector2(-160, 346));
        var time = Stat(card, "TimeBox", "TIME", "time", new Vector2(160, 346));
        StarsOf(card, scene.CreateObject("Ding").AddComponent(new AudioSource { Clip = "click", Length = 0.12f, Volume = 0.8f }));

        var loading = UiKit.LoadingPanel(scene);

        // The position in this array is all that tells the panels apart for the script, so keep
        // the order won, time up, other.
        results.Pannels = [won, timeUp, other];
        results.Loading = loading;
        results.earning = earning;
        results.time = time;
        results.nextButton = next;
        results.notice = NoticeStrip.Build(scene);
        scene.CreateObject("GameOverScript").AddComponent(results);
        // Takes the menu button of every panel, since which panel will be showing is not known
        // yet.
        scene.CreateObject("EscapeKey").AddComponent(new EscapeKey { targets = [.. menuButtons], Loading = loading });
        WatchReplay(ui, Clicked);
    }

    private static void WatchReplay(SceneObject ui, Func<Action, Action> clicked)
    {
        // The component comes before its button because the press calls its Watch method, and the
        // button is then stored back in it. It sits on an object of its own, so switching the
        // button's object off does not switch off the component too.
        var watch = new WatchReplayButton();
        watch.button = UiKit.Button(ui, "WatchReplay", "Watch replay", clicked(watch.Watch), UiKit.TopLeft, new Vector2(24, 24), new Vector2(250, 64), ButtonStyle.Info, 26f);
        watch.button.Icon = "play";
        ui.Scene.CreateObject("WatchReplayButton").AddComponent(watch);
    }

    /// <summary>
    /// The panel is parented to the card, so hiding it hides its title, message and buttons
    /// together, while the boxes and stars on the card itself stay.
    /// </summary>
    private static SceneObject OutcomePanel(SceneObject card, string name, string title, Color titleColor, string message)
    {
        var panel = UiKit.Screen(card.Scene, name, card);
        UiKit.Label(panel, "Title", title, UiKit.Top, new Vector2(0, 48), new Vector2(640, 70), 58f, titleColor);
        UiKit.Label(panel, "Message", message, UiKit.Top, new Vector2(0, 124), new Vector2(640, 40), 26f, UiPalette.Text);
        return panel;
    }

    /// <summary>
    /// Three stars over the card's top edge (win, time, clean) and a row per star under the
    /// message saying what it asks; <see cref="ResultStars"/> fills and reveals them.
    /// </summary>
    private static void StarsOf(SceneObject card, AudioSource ding)
    {
        var reveal = new ResultStars { ding = ding };
        var big = new List<Image>();
        // Listed left to right, which becomes the index order of the stars. The middle one is
        // larger and higher, yet all end at 40 or 42 below the card's top edge, just clear of the
        // title at 48.
        foreach (var (x, y, size) in (ReadOnlySpan<(float, float, float)>)[(-100f, -34f, 74f), (0f, -54f, 96f), (100f, -34f, 74f)])
        {
            // A dark star behind each one: the empty place a missing star leaves.
            var slot = UiKit.Image(card, "StarSlot", UiKit.Top, new Vector2(x, y), new Vector2(size, size), ResultStars.Unearned, "star");
            var star = UiKit.Image(slot.SceneObject, "Star", UiKit.Center, Vector2.Zero, new Vector2(size, size), UiPalette.Gold, "star");
            // Centred pivot, so that scaling or turning the star keeps it over the middle of its
            // slot.
            star.Pivot = new Vector2(0.5f, 0.5f);
            big.Add(star);
        }
        var rows = UiKit.Card(card, "StarRows", UiKit.Top, new Vector2(0, 172), new Vector2(640, 160), UiPalette.PanelRaised.WithAlpha(0.7f), 14f).SceneObject;
        var rowStars = new Image[3];
        var asks = new Label[3];
        var details = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows start at 10, 60 and 110; the last detail line ends at 154, inside the 160 high
            // box. A fourth row would not fit.
            float y = 10 + i * 50;
            rowStars[i] = UiKit.Image(rows, "RowStar " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(16, y + 6), new Vector2(30, 30), ResultStars.RowUnearned, "star");
            asks[i] = UiKit.Label(rows, "Ask " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", UiKit.TopLeft, new Vector2(58, y), new Vector2(566, 24), 21f, UiPalette.Text, TextAlign.Left);
            details[i] = UiKit.Label(rows, "Detail " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", UiKit.TopLeft, new Vector2(58, y + 24), new Vector2(566, 20), 17f, UiPalette.TextMuted, TextAlign.Left);
        }
        var badge = UiKit.Card(card, "NewBest", UiKit.TopRight, new Vector2(-16, 16), new Vector2(180, 38), UiPalette.Orange, 19f).SceneObject;
        var badgeText = UiKit.Label(badge, "Text", "NEW BEST!", UiKit.Center, Vector2.Zero, new Vector2(172, 30), 20f, UiPalette.Text);
        badge.SetActive(false);
        reveal.stars = [.. big];
        reveal.rowStars = rowStars;
        reveal.asks = asks;
        reveal.details = details;
        reveal.newBest = badge;
        reveal.newBestText = badgeText;
        card.AddComponent(reveal);
    }

    /// <summary>
    /// Returns the value label, not the box, because the caller passes it on to be filled; it is
    /// blank until then.
    /// </summary>
    private static Label Stat(SceneObject card, string name, string caption, string labelName, Vector2 position)
    {
        var box = UiKit.Card(card, name, UiKit.Top, position, new Vector2(280, 104), UiPalette.PanelRaised, 14f).SceneObject;
        UiKit.Label(box, "Caption", caption, UiKit.Top, new Vector2(0, 12), new Vector2(240, 28), 22f, UiPalette.TextMuted);
        return UiKit.Label(box, labelName, "", UiKit.Top, new Vector2(0, 44), new Vector2(240, 48), 40f, UiPalette.Gold);
    }
}
