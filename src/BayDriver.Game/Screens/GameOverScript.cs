using System.Collections;
using System.Globalization;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;
using BayDriver.Game.Ads;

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

    private const int WinReward = 500;
    private const float WaitSeconds = 2f;

    protected override void OnFirstFrame()
    {
        string outcome = Prefs.GetString("GameOver");
        if (outcome == "Completed")
        {
            // Saturates instead of wrapping, so the cash can never turn negative.
            int cash = Prefs.GetInt("TotalEarning");
            Prefs.SetInt("TotalEarning", cash > int.MaxValue - WinReward ? int.MaxValue : cash + WinReward);
            earning.Text = Number(Prefs.GetInt("TotalEarning"));
            time.Text = Number(Prefs.GetInt("Time")) + " sec";
            int unlocked = Prefs.GetInt("UnlockedLevel");
            if (unlocked == Prefs.GetInt("Level")) Prefs.SetInt("UnlockedLevel", unlocked + 1);
            Pannels[0].SetActive(true);
        }
        else if (outcome == "TimeUp")
        {
            Pannels[1].SetActive(true);
            earning.Text = Number(Prefs.GetInt("TotalEarning"));
            Log.Info(Number(Prefs.GetInt("Time")));
            time.Text = Number(Prefs.GetInt("Time")) + " sec";
        }
        else
        {
            Pannels[2].SetActive(true);
            earning.Text = Number(Prefs.GetInt("TotalEarning"));
            time.Text = Number(Prefs.GetInt("Time")) + " sec";
            Log.Info(Number(Prefs.GetInt("Time")));
        }
    }

    public void Main_Menu()
    {
        AdManager.Instance?.ShowInterstitial();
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
        Loading.SetActive(true);
        StartRoutine(Next_Btn());
    }

    public void ButtonClick(AudioSource b_audio) => b_audio.Play();

    private IEnumerator Menu()
    {
        yield return Wait.ForSeconds(WaitSeconds);
        ScreenFlow.LoadOrStay(this, "MainMenu", Loading);
    }

    private IEnumerator RestartWait()
    {
        yield return Wait.ForSeconds(WaitSeconds);
        ScreenFlow.LoadOrStay(this, "lvl " + Number(Prefs.GetInt("Level")), Loading);
    }

    private IEnumerator Next_Btn()
    {
        yield return Wait.ForSeconds(WaitSeconds);
        if (Prefs.GetInt("Level") == 15)
        {
            ScreenFlow.LoadOrStay(this, "MainMenu", Loading);
            yield break;
        }
        Prefs.SetInt("Level", Prefs.GetInt("Level") + 1);
        int level = Prefs.GetInt("Level");
        Log.Info("Level: " + Number(level));
        ScreenFlow.LoadOrStay(this, "lvl " + Number(level), Loading);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
