using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Game.Settings;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// The widgets over a level: the info card (level, task, what is left to park, the countdown and
/// its bar), the pause button, the speed, the key hint, one large ring gauge per bay (hidden until
/// its bay fills), and the pause panel. Buttons are named after the controller operation they call.
/// </summary>
internal sealed class LevelHud
{
    private LevelHud(SceneObject root, Label timeText, Label carsLeft, Image timeBar, Label speed, Image[] gauges)
    {
        Root = root;
        TimeText = timeText;
        CarsLeft = carsLeft;
        TimeBar = timeBar;
        Speed = speed;
        Gauges = gauges;
    }

    public SceneObject Root { get; }
    public Label TimeText { get; }
    public Label CarsLeft { get; }
    public Image TimeBar { get; }
    public Label Speed { get; }
    public Image[] Gauges { get; }

    /// <summary>The help line with the default keys; the player's own keys replace it when the level starts.</summary>
    public const string KeyHint = "W/S drive   A/D steer   Space handbrake   C camera   Esc pause";

    public static LevelHud Build(LevelScene level, int gauges, string countCaption, Action pause)
    {
        var scene = level.Scene;
        var root = UiKit.Screen(scene, "HUD");
        var card = UiKit.HudPanel(root, "LevelCard", UiKit.TopLeft, new Vector2(20, 20), new Vector2(410, 176)).SceneObject;
        string number = level.Record.Name.StartsWith(SceneFlow.LevelScenePrefix, StringComparison.Ordinal)
            ? level.Record.Name[SceneFlow.LevelScenePrefix.Length..]
            : level.Record.Name;
        UiKit.Label(card, "LevelNumber", "LEVEL " + number, UiKit.TopLeft, new Vector2(20, 14), new Vector2(370, 26), 22f, UiPalette.Gold, TextAlign.Left);
        UiKit.Label(card, "Title", level.Record.Title, UiKit.TopLeft, new Vector2(20, 40), new Vector2(370, 38), 30f, UiPalette.Text, TextAlign.Left);
        UiKit.Label(card, "CountCaption", countCaption, UiKit.TopLeft, new Vector2(20, 90), new Vector2(220, 30), 24f, UiPalette.TextMuted, TextAlign.Left);
        var carsLeft = UiKit.Label(card, "carsLeft", "", UiKit.TopLeft, new Vector2(190, 90), new Vector2(200, 30), 26f, UiPalette.Gold, TextAlign.Right);
        UiKit.Label(card, "TimeCaption", "Time left", UiKit.TopLeft, new Vector2(20, 122), new Vector2(220, 30), 24f, UiPalette.TextMuted, TextAlign.Left);
        var timeText = UiKit.Label(card, "timeText", "", UiKit.TopLeft, new Vector2(190, 122), new Vector2(200, 30), 26f, UiPalette.Text, TextAlign.Right);
        var timeBar = UiKit.Bar(card, "TimeBar", UiKit.TopLeft, new Vector2(20, 158), new Vector2(370, 8), UiPalette.Gold, 1f);

        UiKit.HudButton(root, "Pause_Fun", "PAUSE", pause, UiKit.TopRight, new Vector2(-20, 20), new Vector2(150, 58));
        var speed = UiKit.Label(root, "Speed", "", UiKit.Bottom, new Vector2(0, -58), new Vector2(260, 44), 34f, UiPalette.Text);
        // On a dark strip: bare text over the light ramps and bay paint could not be read.
        var hint = UiKit.HudPanel(root, "KeyHintStrip", UiKit.Bottom, new Vector2(0, -14), new Vector2(500, 30)).SceneObject;
        var hintLabel = UiKit.Label(hint, "KeyHint", KeyHint, UiKit.Center, Vector2.Zero, new Vector2(490, 26), 18f, UiPalette.Text);
        hint.AddComponent(new Settings.KeyHint { label = hintLabel, text = Settings.KeyHint.Driving });

        var rings = new Image[gauges];
        for (int i = 0; i < gauges; i++) rings[i] = Gauge(root, "Gauge " + RecordCheck.Number(i));
        return new LevelHud(root, timeText, carsLeft, timeBar, speed, rings);
    }

    /// <summary>
    /// A bay's gauge: a ring that sweeps round as the bay fills, with the percentage inside and a
    /// caption beside it. The bay shows and hides the ring's own object, and its children with it.
    /// </summary>
    private static Image Gauge(SceneObject parent, string name)
    {
        const float size = 150f;
        // At the top, between the level card and the map, over the sky: never over the vehicle,
        // which the chase view keeps low in the middle of the screen, nor over the side panels.
        var ring = UiKit.Image(parent, name, UiKit.Top, new Vector2(-110, 22), new Vector2(size, size), UiPalette.Green, radius: size / 2);
        ring.FillStyle = FillStyle.Radial;
        ring.TrackColor = UiPalette.Track;
        ring.FillAmount = 0f;
        var hole = UiKit.Image(ring.SceneObject, "Hole", UiKit.Center, Vector2.Zero, new Vector2(size - 28, size - 28), UiPalette.Hud.WithAlpha(0.92f), radius: (size - 28) / 2);
        var percent = UiKit.Label(hole.SceneObject, "Percent", "0%", UiKit.Center, new Vector2(0, -6), new Vector2(116, 46), 38f, UiPalette.Text);
        UiKit.Label(hole.SceneObject, "Parking", "PARKING", UiKit.Center, new Vector2(0, 28), new Vector2(116, 22), 16f, UiPalette.TextMuted);
        var pill = UiKit.HudPanel(ring.SceneObject, "CaptionCard", UiKit.Center, new Vector2(size / 2 + 160, 0), new Vector2(290, 42)).SceneObject;
        UiKit.Label(pill, "Caption", "Hold still in the bay", UiKit.Center, Vector2.Zero, new Vector2(280, 34), 24f, UiPalette.Gold);
        ring.SceneObject.AddComponent(new GaugePercent { gauge = ring, label = percent, caption = pill });
        ring.SceneObject.SetActive(false);
        return ring;
    }

    /// <summary>The pause panel, hidden: a shade over the level with resume, restart and menu.</summary>
    public static SceneObject PausePanel(Scene scene, Action resume, Action restart, Action menu)
    {
        var shade = UiKit.Overlay(scene, "pausepannel");
        var card = UiKit.Card(shade.SceneObject, "PauseCard", UiKit.Center, Vector2.Zero, new Vector2(460, 430), UiPalette.PanelRaised).SceneObject;
        UiKit.Label(card, "Title", "PAUSED", UiKit.Top, new Vector2(0, 30), new Vector2(400, 64), 54f, UiPalette.Gold);
        UiKit.Button(card, "Resume_Fun", "RESUME", resume, UiKit.Top, new Vector2(0, 128), new Vector2(320, 72), ButtonStyle.Go, 32f);
        UiKit.Button(card, "Restart_Fun", "RESTART", restart, UiKit.Top, new Vector2(0, 218), new Vector2(320, 72), ButtonStyle.Info, 32f);
        UiKit.Button(card, "Menu_Fun", "MENU", menu, UiKit.Top, new Vector2(0, 308), new Vector2(320, 72), ButtonStyle.Neutral, 32f);
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}
