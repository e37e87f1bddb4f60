using System.Collections;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Core;

/// <summary>
/// What the three level controllers share: the countdown and its label, the vehicle choice, the
/// end of the level with its saved outcome, and the pause, resume, menu and restart buttons.
/// Each mode registers itself in its own static <c>instance</c> and adds its per-frame step.
/// </summary>
public abstract class LevelController : Behaviour
{
    /// <summary>Time limit of the level, seconds.</summary>
    public float levelTime;

    /// <summary>The object carrying the traffic spawner; kept on the car the player drives.</summary>
    public SceneObject itsSpawner = null!;

    /// <summary>The object holding the on-screen driving controls.</summary>
    public SceneObject rcc = null!;

    /// <summary>Remaining whole seconds followed by " secs".</summary>
    public Label timeText = null!;

    /// <summary>The level's music; started on the first frame unless already playing.</summary>
    public AudioSource audio = null!;

    /// <summary>Unused: <see cref="ButtonClick"/> takes its sound as an argument.</summary>
    public AudioSource? b_audio;

    /// <summary>Unused.</summary>
    public bool isPressed;

    /// <summary>
    /// The results screen is built at the level's load and only swapped in when the level ends,
    /// so the frame that leaves the level builds no screen; it reads the outcome in its own hooks.
    /// </summary>
    protected override void OnSceneReady()
    {
        Scenes.Prepare(SceneFlow.Results);
        // Every text the countdown can show, made now rather than one a second while driving.
        _secondsTexts = SecondsTexts();
        // The delayed load the end starts, made now: the frame the level ends makes none of it.
        _endingReady = PrepareRoutine(Complete());
    }

    /// <summary>The selectable vehicles in garage order (at least five).</summary>
    public SceneObject[] car = [];

    /// <summary>The entry of <see cref="car"/> activated on the first frame.</summary>
    public SceneObject? selectedcar;

    /// <summary>True between pause and resume.</summary>
    public bool GamePause;

    /// <summary>The level has ended (won or lost); stops the countdown.</summary>
    public bool GameOver;

    public SceneObject pausepannel = null!;

    /// <summary>The loading overlay shown before a scene change.</summary>
    public SceneObject Loading = null!;

    /// <summary>Unused.</summary>
    public bool isParked;

    /// <summary>Bays filled so far; only the bays add to it.</summary>
    public int carNumParked;

    /// <summary>Remaining seconds of game time.</summary>
    protected float time;

    /// <summary>The saved "Level" read on the first frame; not read afterwards.</summary>
    protected int levelNum;

    private int _shownSeconds = int.MinValue;
    private NumberTexts? _secondsTexts;
    private string? _savedOutcome;
    private int _savedSeconds;

    /// <summary>Game seconds between the menu button and the main menu's load.</summary>
    protected virtual float MenuDelay => 1.5f;

    /// <summary>Game seconds between the restart button and the reload.</summary>
    protected const float RestartDelay = 2f;

    /// <summary>Game seconds between the end of a level and the results scene, where the mode waits at all.</summary>
    protected const float ResultsDelay = 3f;

    private Routine? _ending;
    private Routine? _endingReady;

    private static readonly Wait ResultsWait = Wait.ForSeconds(ResultsDelay);

    /// <summary>Remaining seconds (read-only view for tests and the HUD).</summary>
    public float TimeLeft => time;

    /// <summary>How every level's first frame begins: the clock, the music, the saved level.</summary>
    protected void StartClockAndMusic()
    {
        time = levelTime;
        // The load's table, unless the time limit changed since.
        if (_secondsTexts is null || _secondsTexts.Count != TextsFor(levelTime)) _secondsTexts = SecondsTexts();
        if (!audio.IsPlaying) audio.Play();
        levelNum = Progress.GetLevel(Prefs);
    }

    private NumberTexts SecondsTexts() => new(TextsFor(levelTime), " secs");

    private static int TextsFor(float limit) => float.IsFinite(limit) ? (int)Math.Clamp(limit, 0f, 3600f) : 0;

    /// <summary>Activates the vehicle the garage chose ("SlectedVehicle" 1 to 4 → entries 0 to 3, else entry 4).</summary>
    protected void ChooseVehicle()
    {
        selectedcar = car[Progress.VehicleEntry(Progress.GetSelectedVehicle(Prefs))];
        selectedcar.SetActive(true);
    }

    /// <summary>
    /// The countdown. A frame that begins with less than one whole second left loses the level
    /// (so a level that started with at least one second shows "0 secs" for one frame first);
    /// once the level has ended the clock and the label stop.
    /// </summary>
    protected void Countdown()
    {
        if ((int)time == 0)
        {
            TimeRanOut();
            return;
        }
        if (GameOver) return;
        time -= Time.DeltaTime;
        ShowSeconds((int)time);
    }

    /// <summary>The countdown found no whole second left.</summary>
    protected virtual void TimeRanOut()
    {
        rcc.SetActive(false);
        LevelFailed();
    }

    // The label's text changes only when the whole second does, and comes from the table.
    private void ShowSeconds(int seconds)
    {
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timeText.Text = (_secondsTexts ??= new NumberTexts(0, " secs"))[seconds];
    }

    /// <summary>Ends the level as won. Not latched: the per-frame step calls it again every frame while its test holds.</summary>
    public void LevelComplete() => EndLevel(Progress.Completed);

    /// <summary>Ends the level as lost; not latched either.</summary>
    public void LevelFailed() => EndLevel(Progress.TimeUp);

    /// <summary>Marks the end and saves it, then starts <see cref="Complete"/>, which loads the results scene.</summary>
    protected virtual void EndLevel(string outcome)
    {
        SaveEnd(outcome);
        // Every delayed load the un-latched end starts loads the same scene and the first to end
        // wins, so while one is running another changes nothing but the garbage of a frame.
        if (_ending is { IsFinished: false }) return;
        _ending = _endingReady is { } ready ? StartRoutine(ready) : StartRoutine(Complete());
        _endingReady = null;
    }

    /// <summary>Sets <see cref="GameOver"/>, slows time to the end scale and writes "GameOver" and "Time".</summary>
    protected void SaveEnd(string outcome)
    {
        GameOver = true;
        Time.TimeScale = SceneFlow.LevelEndTimeScale;
        // The end runs again every frame until the results scene loads, and every store write is
        // a durable disk write: the same pair as last time is not written again.
        int used = Progress.SecondsUsed(levelTime, time);
        if (outcome == _savedOutcome && used == _savedSeconds) return;
        Progress.SaveLevelEnd(Prefs, outcome, levelTime, time, levelNum);
        _savedOutcome = outcome;
        _savedSeconds = used;
    }

    public void Pause_Fun()
    {
        Time.TimeScale = SceneFlow.PausedTimeScale;
        GamePause = true;
        pausepannel.SetActive(true);
        rcc.SetActive(false);
    }

    public void Resume_Fun()
    {
        ButtonInterstitial();
        GamePause = false;
        Time.TimeScale = SceneFlow.NormalTimeScale;
        pausepannel.SetActive(false);
        rcc.SetActive(true);
    }

    public void Menu_Fun()
    {
        ButtonInterstitial();
        Time.TimeScale = SceneFlow.NormalTimeScale;
        BayDriver.Game.Scenes.UiKit.LoadingHint(Loading, toLevel: false);
        SceneFlow.Begin(this, Loading, MenuWait());
    }

    public void Restart_Fun()
    {
        ButtonInterstitial();
        Time.TimeScale = SceneFlow.NormalTimeScale;
        pausepannel.SetActive(false);
        Loading.SetActive(true);
        rcc.SetActive(false);
        StartRoutine(wait());
    }

    /// <summary>Plays the pressed button's click sound.</summary>
    public void ButtonClick(AudioSource sound) => sound.Play();

    /// <summary>The ad the resume, menu and restart buttons ask for first; none by default.</summary>
    protected virtual void ButtonInterstitial() { }

    private IEnumerator Complete() => SceneFlow.LoadAfter(Scenes, ResultsWait, SceneFlow.Results);

    private IEnumerator MenuWait() => SceneFlow.LoadAfter(Scenes, MenuDelay, SceneFlow.MainMenu);

    private IEnumerator wait()
    {
        yield return Wait.ForSeconds(RestartDelay);
        Loading.SetActive(false);
        rcc.SetActive(true);
        Scenes.Load(Scenes.ActiveSceneName);
    }
}
