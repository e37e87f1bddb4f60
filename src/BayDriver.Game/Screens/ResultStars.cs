using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scoring;

namespace BayDriver.Game.Screens;

/// <summary>
/// The stars of the results card: reads the last run's score when the screen starts, pops the
/// earned stars in one after the other (in real time, so the slowed-down results scene does not
/// drag them out), and fills one row per star with what it asks and how this run did. A win that
/// bettered the level's records shows the new-best badge once the stars are in.
/// </summary>
public sealed class ResultStars : Behaviour
{
    /// <summary>The three big stars over the card: win, time, clean.</summary>
    public Image[] stars = [];

    /// <summary>The small star at the head of each row.</summary>
    public Image[] rowStars = [];

    /// <summary>What each star asks.</summary>
    public Label[] asks = [];

    /// <summary>How this run did against it.</summary>
    public Label[] details = [];

    public SceneObject newBest = null!;
    public Label newBestText = null!;

    /// <summary>Rings as each star lands (rising pitch); optional.</summary>
    public AudioSource? ding;

    /// <summary>Real seconds before the first star and between stars.</summary>
    public const float FirstStarAt = 0.45f, StarGap = 0.45f, PopSeconds = 0.28f;

    public static readonly Color Unearned = Color.FromHex("#4a5868").WithAlpha(0.9f);
    public static readonly Color RowUnearned = Color.FromHex("#5b6a7b");

    private Vector2[] _sizes = [];
    private string[] _detailTexts = [];
    private double _start;
    private int _earned;
    private int _shown;
    private bool _badge;

    /// <summary>The run as read when the screen started.</summary>
    public RunReport Run { get; private set; }

    /// <summary>Earned stars that have landed so far.</summary>
    public int Shown => _shown;

    private readonly ResultTexts _texts = new();

    // Built at a level's load: the arrays, and every text a run of the level can show (its star
    // time, each second of its allowance, up to nine knocks and crooked parks).
    protected override void OnScenePrepared()
    {
        _detailTexts = new string[asks.Length];
        _sizes = new Vector2[stars.Length];
        if (!ResultTexts.LevelTimes(Scenes.ActiveSceneName, out int allowance, out int starTime)) return;
        FinishWithin(starTime);
        for (int t = 0; t <= allowance; t++)
        {
            TimeDetail(true, t);
            TimeDetail(false, t);
        }
        for (int knocks = 0; knocks <= 9; knocks++)
            for (int crooked = 0; crooked <= 9; crooked++)
                CleanMiss(new RunReport(StarFlags.Win, starTime, knocks, crooked, NewBest.None));
    }

    protected override void OnFirstFrame()
    {
        bool won = Progress.GetGameOver(Prefs) == Progress.Completed;
        Run = won ? PlayerRecords.LastRun(Prefs) : new RunReport(StarFlags.None, PlayerRecords.LastRun(Prefs).StarTime, 0, 0, NewBest.None);
        int seconds = Progress.GetTime(Prefs);
        if (_detailTexts.Length != asks.Length) _detailTexts = new string[asks.Length];
        for (int i = 0; i < asks.Length; i++)
        {
            var (ask, detail, earned) = Row(i, Run, won, seconds);
            asks[i].Text = ask;
            // An earned row says how the run did when its star lands; the others at once.
            _detailTexts[i] = detail;
            details[i].Text = earned ? "" : detail;
            details[i].Color = earned ? UiPalette.Gold : UiPalette.TextMuted;
            rowStars[i].Color = RowUnearned;
        }
        if (_sizes.Length != stars.Length) _sizes = new Vector2[stars.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            _sizes[i] = stars[i].Size;
            stars[i].Color = Unearned;
        }
        _earned = Run.Count;
        _badge = won && Run.NewBest != NewBest.None;
        newBestText.Text = NewBestText(Run.NewBest);
        // Said once: the results screen shown again (or reached another way) does not repeat it.
        if (Run.NewBest != NewBest.None) PlayerRecords.ClearNewBest(Prefs);
        newBest.SetActive(false);
        _start = Time.UnscaledTime;
        _shown = 0;
    }

    protected override void OnUpdate()
    {
        if (_sizes.Length == 0) return;
        float t = (float)(Time.UnscaledTime - _start);
        int earnedIndex = 0;
        for (int i = 0; i < stars.Length && i < 3; i++)
        {
            var flag = Flag(i);
            if ((Run.Stars & flag) == 0) continue;
            float landsAt = FirstStarAt + earnedIndex * StarGap;
            earnedIndex++;
            if (t < landsAt)
            {
                stars[i].Size = Vector2.Zero;
                continue;
            }
            float k = Math.Clamp((t - landsAt) / PopSeconds, 0f, 1f);
            // Overshoots to 125 % and settles: the star lands.
            float scale = k < 0.6f ? 1.25f * (k / 0.6f) : 1.25f - 0.25f * ((k - 0.6f) / 0.4f);
            stars[i].Size = _sizes[i] * scale;
            if (stars[i].Color != UiPalette.Gold)
            {
                stars[i].Color = UiPalette.Gold;
                if (i < rowStars.Length) rowStars[i].Color = UiPalette.Gold;
                if (i < details.Length) details[i].Text = _detailTexts[i];
                _shown++;
                if (ding is not null)
                {
                    ding.Pitch = 1f + 0.25f * (_shown - 1);
                    ding.Play();
                }
            }
        }
        if (_badge && !newBest.ActiveSelf && t >= FirstStarAt + _earned * StarGap) newBest.SetActive(true);
    }

    private static StarFlags Flag(int index) => index switch
    {
        0 => StarFlags.Win,
        1 => StarFlags.Time,
        _ => StarFlags.Clean,
    };

    /// <summary>Each star's row (0 win, 1 time, 2 clean): what it asks, and how this run did against it.</summary>
    private (string Ask, string Detail, bool Earned) Row(int star, RunReport run, bool won, int seconds)
    {
        bool time = (run.Stars & StarFlags.Time) != 0;
        bool clean = (run.Stars & StarFlags.Clean) != 0;
        return star switch
        {
            0 => ("Win the level", won ? "Done" : "Fill every bay before the clock runs out", won),
            1 => (FinishWithin(run.StarTime), !won ? "A star for a quick win" : TimeDetail(time, seconds), time),
            _ => ("Clean run: no hard knocks, every vehicle square in its bay", !won ? "A star for a tidy win" : clean ? "Done" : CleanMiss(run), clean),
        };
    }

    private string FinishWithin(int starTime) => starTime > 0 ? _texts.Of("Finish within ", starTime, " sec") : "Finish within ? sec";

    private string TimeDetail(bool inTime, int seconds) => _texts.Of(inTime ? "Done in " : "You took ", seconds, " sec");

    private string CleanMiss(RunReport run)
    {
        Span<char> into = stackalloc char[80];
        int n = 0;
        if (run.Knocks > 0) n += Count(into, run.Knocks, "1 hard knock", " hard knocks");
        if (run.Knocks > 0 && run.Crooked > 0)
        {
            " · ".CopyTo(into[n..]);
            n += 3;
        }
        if (run.Crooked > 0 || run.Knocks <= 0) n += Count(into[n..], run.Crooked, "1 crooked park", " crooked parks");
        return _texts.Of(into[..n]);

        static int Count(Span<char> into, int count, string one, string many)
        {
            if (count != 1) return ResultTexts.Write(into, "", count, many);
            one.CopyTo(into);
            return one.Length;
        }
    }

    private static string NewBestText(NewBest best) => best switch
    {
        NewBest.Stars | NewBest.Time => "NEW BEST!",
        NewBest.Stars => "NEW BEST STARS!",
        NewBest.Time => "NEW BEST TIME!",
        _ => "",
    };

}
