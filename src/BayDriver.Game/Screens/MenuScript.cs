using System.Collections;
using System.Globalization;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;
using BayDriver.Game.Ads;
using BayDriver.Game.Core;
using BayDriver.Packages.Toasts;

namespace BayDriver.Game.Screens;

/// <summary>
/// The main-menu panel: music, the cash counter, the store links, quitting, and Play, which leads
/// to the garage.
/// </summary>
public class MenuScript : Behaviour
{
    public SceneObject Menu = null!;
    public SceneObject Vehicle_Script = null!;
    public SceneObject Vehicle = null!;
    public SceneObject Loading = null!;
    public Label CoinsText = null!;

    /// <summary>The menu music.</summary>
    public AudioSource audio = null!;

    private int _shownCoins = int.MinValue;

    protected override void OnFirstFrame()
    {
        AdManager.Instance?.RequestBannerAdMainMenu();
        // Undoes the 0.5 that a level end leaves behind.
        Time.TimeScale = SceneFlow.NormalTimeScale;
        AdManager.Instance?.ShowBanner();
        if (!audio.IsPlaying) audio.Play();
    }

    protected override void OnUpdate()
    {
        int coins = Progress.GetTotalEarning(Prefs);
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        CoinsText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnApplicationQuit() => Quit();

    public void Play()
    {
        AdManager.Instance?.ShowInterstitial();
        Loading.SetActive(true);
        StartRoutine(LetsPlay());
    }

    public void RateUs() => Open(BuildSettings.StorePageAddress, "the store page");

    public void MoreApps() => Open(BuildSettings.MakerPageAddress, "the store page");

    public void OpenLink(string link) => Open(link, link == BuildSettings.PrivacyPolicyAddress ? "the privacy policy" : "the page");

    /// <summary>What the last link said to the player: "Opening the store page…", or why it could not open.</summary>
    public string LinkMessage { get; private set; } = "";

    /// <summary>Opens a link and says so: the platform logs the address (or why it failed), the player gets a toast.</summary>
    private void Open(string address, string what)
    {
        LinkMessage = App.OpenUrl(address) ? $"Opening {what}…" : $"Could not open {what}: {App.LastOpenFailure}.";
        ToastService.For(Engine).ShowShortToast(LinkMessage);
    }

    public void ButtonClick(AudioSource b_audio) => b_audio.Play();

    public void Quit() => App.Quit();

    private IEnumerator LetsPlay()
    {
        ViewHandler.Instance?.CameraTarget(1);
        yield return Wait.ForSeconds(1.5f);
        Vehicle.SetActive(true);
        Vehicle_Script.SetActive(true);
        Menu.SetActive(false);
        Loading.SetActive(false);
    }
}
