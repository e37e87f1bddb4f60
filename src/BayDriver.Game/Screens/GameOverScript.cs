using System.Collections;
using System.Globalization;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;
using BayDriver.Game.Ads;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;

namespace BayDriver.Game.Screens;

/// <summary>
/// The results screen: settles the last level's outcome once per load (pay-out and unlock), shows
/// the matching panel, and leads on to the menu, the same level or the next one.
/// </summary>
public class GameOverScript : Behaviour
{
    /// <summary>Outcome panels: 0 won, 1 time up, 2 anything else. All start hidden.</summary>
    public SceneObject[] Pannels = [];
    public SceneObject Loading = null!;
    public Label earning = null!;
    public Label time = null!;

    /// <summary>The won panel's Next button: hidden when the build has no scene to go on to.</summary>
    public SceneObject? nextButton;

    /// <summary>Says on screen why a way on stayed here (a level the build does not have).</summary>
    public Notice? notice;

    private const float WaitSeconds = 2f;
    private const int LastLevel = 15;

    private readonly ResultTexts _texts = new();

    // Built at a level's load: the cash and time texts its end can show are made then (the cash
    // as it stands, with one or two wins paid; every second of the level's allowance).
    protected override void OnScenePrepared()
    {
        if (!ResultTexts.LevelTimes(Scenes.ActiveSceneName, out int allowance, out _)) return;
        int cash = Progress.GetTotalEarning(Prefs);
        for (int wins = 0; wins <= 2; wins++)
            _texts.Number((int)Math.Min(int.MaxValue, (long)cash + wins * Progress.WinReward));
        for (int t = 0; t <= allowance; t++) _texts.Seconds(t);
    }

    protected override void OnFirstFrame()
    {
        string outcome = Progress.GetGameOver(Prefs);
        // Pays the win and unlocks the next level once per level end; a screen reached any other
        // way (a second launch, --scene GameOver) finds nothing due and pays nothing.
        Progress.Settle(Prefs);
        if (outcome == Progress.Completed)
        {
            earning.Text = _texts.Number(Progress.GetTotalEarning(Prefs));
            time.Text = _texts.Seconds(Progress.GetTime(Prefs));
            Pannels[0].SetActive(true);
        }
        else if (outcome == Progress.TimeUp)
        {
            Pannels[1].SetActive(true);
            earning.Text = _texts.Number(Progress.GetTotalEarning(Prefs));
            Log.Info($"{Progress.GetTime(Prefs)}");
            time.Text = _texts.Seconds(Progress.GetTime(Prefs));
        }
        else
        {
            Pannels[2].SetActive(true);
            earning.Text = _texts.Number(Progress.GetTotalEarning(Prefs));
            time.Text = _texts.Seconds(Progress.GetTime(Prefs));
            Log.Info($"{Progress.GetTime(Prefs)}");
        }
        // Next is offered only where it leads somewhere.
        if (nextButton is not null && !Scenes.Exists(NextScene())) nextButton.SetActive(false);
    }

    /// <summary>Where Next leads from the stored "Level": the menu after the last level, else the next level's scene.</summary>
    private string NextScene()
    {
        int level = Progress.GetLevel(Prefs);
        return level == LastLevel ? SceneFlow.MainMenu : SceneFlow.LevelScene(level + 1);
    }

    public void Main_Menu()
    {
        AdManager.Instance?.ShowInterstitial();
        UiKit.LoadingHint(Loading, toLevel: false);
        Loading.SetActive(true);
        StartRoutine(Menu());
    }

    public void Restart()
    {
        AdManager.Instance?.ShowInterstitial();
        Loading.SetActive(true);
        StartRoutine(RestartWait());
    }

    public void Next()
    {
        AdManager.Instance?.ShowInterstitial();
        // After the last level Next leads back to the menu.
        UiKit.LoadingHint(Loading, toLevel: Progress.GetLevel(Prefs) != LastLevel);
        Loading.SetActive(true);
        StartRoutine(Next_Btn());
    }

    public void ButtonClick(AudioSource b_audio) => b_audio.Play();

    private IEnumerator Menu()
    {
        yield return Wait.ForSeconds(WaitSeconds);
        ScreenFlow.LoadOrStay(this, SceneFlow.MainMenu, Loading, notice);
    }

    private IEnumerator RestartWait()
    {
        yield return Wait.ForSeconds(WaitSeconds);
        ScreenFlow.LoadOrStay(this, SceneFlow.LevelScene(Progress.GetLevel(Prefs)), Loading, notice);
    }

    private IEnumerator Next_Btn()
    {
        yield return Wait.ForSeconds(WaitSeconds);
        if (Progress.GetLevel(Prefs) == LastLevel)
        {
            ScreenFlow.LoadOrStay(this, SceneFlow.MainMenu, Loading, notice);
            yield break;
        }
        // "Level" is raised only for a scene that exists: stored for a missing one, it would leave
        // Restart pointing at nothing from then on.
        string next = SceneFlow.LevelScene(Progress.GetLevel(Prefs) + 1);
        if (!Scenes.Exists(next))
        {
            ScreenFlow.Missing(this, next, Loading, notice);
            yield break;
        }
        Progress.SetLevel(Prefs, Progress.GetLevel(Prefs) + 1);
        int level = Progress.GetLevel(Prefs);
        Log.Info("Level: " + Number(level));
        ScreenFlow.LoadOrStay(this, SceneFlow.LevelScene(level), Loading, notice);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
