/*
 * Builds the overlay once, then polls the theatre for what to show. Build runs the private
 * constructor, which creates the widgets under one root and gives the buttons the theatre's own
 * methods as click actions. A press changes no widget here: Refresh reads the theatre and its
 * player afresh and writes their state into the kept widgets, so a press becomes visible at the
 * next Refresh. Only the last shown time is remembered between calls, to avoid rebuilding its
 * text.
 */
using System.Globalization;
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Scenes;

namespace BayDriver.Game.Replays;

/// <summary>
/// The widgets over a replay: a "REPLAY" tag top right, the control bar along the bottom (play or
/// pause, one frame on, the time and a progress bar, 1× 2× 4×, the camera, back) and the card that
/// ends it ("Watch again", back), or says where a replay went its own way. Buttons are named for
/// scripts: ReplayPause, ReplayStep, ReplaySpeed1/2/4, ReplayCamera, ReplayBack, ReplayAgain.
/// </summary>
public sealed class ReplayControls
{
    private readonly ReplayTheatre _theatre;
    private readonly Button _pause;
    private readonly Label _time;
    private readonly Image _progress;
    private readonly Button[] _speeds;
    private readonly Button _camera;
    private readonly Label _tag;
    private readonly SceneObject _end;
    private readonly Label _endTitle;
    private readonly Label _endLine;
    private readonly Button _again;
    private readonly Image[] _stars = new Image[3];
    private readonly char[] _timeText = new char[16];
    /// <summary>
    /// Refresh gets 0 or more for a time from 0 up, so -1 makes the first call write the text even
    /// at 0:00.
    /// </summary>
    private int _shownTenths = -1;
    private string _shownTime = "";

    private ReplayControls(ReplayTheatre theatre, Scene scene)
    {
        _theatre = theatre;
        var root = UiKit.Screen(scene, "ReplayUI");

        var tag = UiKit.HudPanel(root, "ReplayTag", UiKit.TopRight, new Vector2(-20, 20), new Vector2(212, 58)).SceneObject;
        UiKit.Image(tag, "RecDot", UiKit.Left, new Vector2(20, 0), new Vector2(18, 18), UiPalette.Red, radius: 9f);
        _tag = UiKit.Label(tag, "ReplayCaption", "", UiKit.Left, new Vector2(48, 0), new Vector2(156, 40), 24f, UiPalette.Text, TextAlign.Left);

        var bar = UiKit.HudPanel(root, "ReplayBar", UiKit.Bottom, new Vector2(0, -16), new Vector2(1100, 84)).SceneObject;
        _pause = Icon(bar, "ReplayPause", "pause", 16f, theatre.TogglePause);
        Icon(bar, "ReplayStep", "arrow-right", 86f, theatre.StepOnce);
        _time = UiKit.Label(bar, "ReplayTime", "", UiKit.Left, new Vector2(160, 0), new Vector2(150, 36), 24f, UiPalette.Text, TextAlign.Left);
        _progress = UiKit.Bar(bar, "ReplayProgress", UiKit.Left, new Vector2(316, 0), new Vector2(336, 10), UiPalette.Gold, 0f);
        _speeds = new Button[ReplayTheatre.Speeds.Length];
        for (int i = 0; i < _speeds.Length; i++)
        {
            // A copy per pass, because the click action captures the variable: capturing i would
            // leave every button reading it after the loop, past the array's end.
            int speed = ReplayTheatre.Speeds[i];
            // Steps of 64 for a width of 58 leave gaps of 6. Three speeds start at 672, 736 and
            // 800 and end at 858, short of the camera button at 874; a fourth would run into it.
            _speeds[i] = UiKit.Button(bar, "ReplaySpeed" + speed.ToString(CultureInfo.InvariantCulture), speed.ToString(CultureInfo.InvariantCulture) + "×",
                () => theatre.SetSpeed(speed), UiKit.Left, new Vector2(672 + i * 64, 0), new Vector2(58, 52), ButtonStyle.Hud, 24f);
        }
        _camera = UiKit.Button(bar, "ReplayCamera", "", theatre.ToggleCamera, UiKit.Left, new Vector2(874, 0), new Vector2(112, 52), ButtonStyle.Hud, 20f);
        _camera.Icon = "camera";
        UiKit.Button(bar, "ReplayBack", "BACK", theatre.Back, UiKit.Left, new Vector2(996, 0), new Vector2(92, 52), ButtonStyle.Neutral, 22f);

        _end = UiKit.Card(root, "ReplayEnd", UiKit.Center, new Vector2(0, -40), new Vector2(560, 250), UiPalette.Panel).SceneObject;
        // The run's stars over the card's top edge, as on the results card.
        for (int i = 0; i < _stars.Length; i++)
            _stars[i] = UiKit.Image(_end, "Star " + (i + 1).ToString(CultureInfo.InvariantCulture), UiKit.Top, new Vector2((i - 1) * 70f, i == 1 ? -40f : -28f), i == 1 ? new Vector2(72, 72) : new Vector2(56, 56), UiPalette.Gold, "star");
        _endTitle = UiKit.Label(_end, "Title", "", UiKit.Top, new Vector2(0, 36), new Vector2(520, 56), 44f, UiPalette.Gold);
        _endLine = UiKit.Label(_end, "Line", "", UiKit.Top, new Vector2(0, 92), new Vector2(520, 60), 24f, UiPalette.Text);
        _again = UiKit.Button(_end, "ReplayAgain", "WATCH AGAIN", theatre.WatchAgain, UiKit.Bottom, new Vector2(-115, -28), new Vector2(210, 64), ButtonStyle.Info, 24f);
        // Shares its name and action with the bar's back button.
        UiKit.Button(_end, "ReplayBack", "BACK", theatre.Back, UiKit.Bottom, new Vector2(115, -28), new Vector2(210, 64), ButtonStyle.Neutral, 24f);
        // Hides the stars, labels and buttons too, as they are its children, until Refresh finds
        // the playback finished.
        _end.SetActive(false);
    }

    public static ReplayControls Build(Scene scene, ReplayTheatre theatre) => new(theatre, scene);

    /// <summary>Brings the widgets in line with the playback; called once a drawn frame.</summary>
    public void Refresh()
    {
        var player = _theatre.Player;
        bool playing = !_theatre.Paused && !player.Finished;
        // The icon shows what a press would do, not the current state. A finished playback shows
        // "play" with the button disabled.
        _pause.Icon = playing ? "pause" : "play";
        _pause.Interactable = !player.Finished;
        for (int i = 0; i < _speeds.Length; i++)
            _speeds[i].Color = UiKit.ColorOf(ReplayTheatre.Speeds[i] == _theatre.Speed ? ButtonStyle.Primary : ButtonStyle.Hud);
        _camera.Text = _theatre.OrbitView ? "ORBIT" : "LEVEL";
        // The pause hides the speed here, but the speed buttons above still mark the chosen one.
        _tag.Text = _theatre.Paused ? "PAUSED" : SpeedTag(_theatre.Speed);

        // The floor keeps a recording of 0 steps from dividing 0 by 0 below.
        float total = MathF.Max(_theatre.Replay.PlaySeconds, 0.01f);
        // Capped so the clock and bar stop at the recording's length: 500 steps of 0.02 s make 10
        // s, and 2.5 s played fills 0.25.
        float now = MathF.Min(player.PlaySeconds, total);
        _progress.FillAmount = now / total;
        int tenths = (int)(now * 10f);
        // Compared for difference, not growth, so a jump back to the start also rewrites the text.
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            _shownTime = Clock(now) + " / " + Clock(total);
            _time.Text = _shownTime;
        }

        bool over = player.Finished;
        // Works both ways: the card also goes away once the player no longer reports finished.
        if (over != _end.ActiveSelf) _end.SetActive(over);
        if (!over) return;
        // Both branches set title, colour and line, since the same labels serve each ending and
        // would otherwise keep the previous one's look.
        if (player.Divergence is { } d)
        {
            _endTitle.Text = "REPLAY STOPPED";
            _endTitle.Color = UiPalette.Red;
            _endLine.Text = "It went its own way " + d;
        }
        else
        {
            var replay = _theatre.Replay;
            _endTitle.Text = "END OF REPLAY";
            _endTitle.Color = UiPalette.Gold;
            // The seconds the level saved, not the playback's clock.
            _endLine.Text = (replay.Won ? "Completed in " : "Time up after ") + replay.SecondsUsed.ToString(CultureInfo.InvariantCulture) + " s";
        }
        // A replay that strayed shows no gold star, whatever the recording earned. Otherwise 2
        // stars turn entries 0 and 1 gold and leave entry 2 grey.
        for (int i = 0; i < _stars.Length; i++)
            _stars[i].Color = player.Divergence is null && i < _theatre.Replay.Stars ? UiPalette.Gold : Missing;
        _again.Interactable = true;
    }

    private static readonly Color Missing = Color.FromHex("#5a6778");

    /// <summary>
    /// Fixed strings, so the call in every Refresh builds none. Any speed other than 1 or 2 reads
    /// as 4×, so a new speed needs its own case.
    /// </summary>
    private static string SpeedTag(int speed) => speed switch
    {
        1 => "REPLAY · 1×",
        2 => "REPLAY · 2×",
        _ => "REPLAY · 4×",
    };

    /// <summary>
    /// Drops the fraction and never carries into hours: 75.9 gives "1:15" and 3600 gives "60:00".
    /// </summary>
    private static string Clock(float seconds)
    {
        int s = (int)seconds;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static Button Icon(SceneObject bar, string name, string icon, float x, Action click)
    {
        var b = UiKit.Button(bar, name, "", click, UiKit.Left, new Vector2(x, 0), new Vector2(60, 60), ButtonStyle.Hud);
        b.Icon = icon;
        return b;
    }
}
