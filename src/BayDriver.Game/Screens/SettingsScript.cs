using System.Globalization;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Settings;
using BayDriver.Packages.Toasts;

namespace BayDriver.Game.Screens;

/// <summary>
/// The settings panel (from the main menu and the pause panel): every change is applied and
/// stored at once (<see cref="GameSettings"/>). A key button waits for the next key pressed and
/// binds it, or says why not (it drives something else, or the menus keep it) and keeps the old
/// one; Escape cancels the wait. Times here are real: the panel also opens over a paused level.
/// </summary>
public sealed class SettingsScript : Behaviour
{
    /// <summary>The panel's root (its shade), hidden while closed.</summary>
    public SceneObject Panel = null!;

    /// <summary>The prompt shown while a key is awaited, over the panel.</summary>
    public SceneObject Capture = null!;
    public Label CaptureText = null!;

    /// <summary>Says why a key was refused; empty otherwise.</summary>
    public Label Message = null!;

    public Label MasterValue = null!, MusicValue = null!, EffectsValue = null!, FieldOfViewValue = null!;
    public Image MasterBar = null!, MusicBar = null!, EffectsBar = null!, FieldOfViewBar = null!;
    public Button ShakeButton = null!, ControlsButton = null!, ShadowsButton = null!, AntiAliasingButton = null!, FullscreenButton = null!, BeepsButton = null!;

    /// <summary>One button per <see cref="KeyAction"/>, in its order.</summary>
    public Button[] KeyButtons = [];

    /// <summary>Raised when the panel closes (the screen under it takes the focus back).</summary>
    public event Action? Closed;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private KeyAction? _awaiting;

    public GameSettings Settings => GameSettings.For(Engine);

    /// <summary>The action whose key is awaited, or null.</summary>
    public KeyAction? Awaiting => _awaiting;

    public bool IsOpen => Panel.ActiveSelf;

    public void Open()
    {
        Message.Text = "";
        Refresh();
        Panel.SetActive(true);
    }

    public void Close()
    {
        CancelCapture();
        Panel.SetActive(false);
        Closed?.Invoke();
    }

    public void MasterDown() => Settings.SetMasterVolume(Settings.MasterVolume - GameSettings.VolumeStep);
    public void MasterUp() => Settings.SetMasterVolume(Settings.MasterVolume + GameSettings.VolumeStep);
    public void MusicDown() => Settings.SetMusicVolume(Settings.MusicVolume - GameSettings.VolumeStep);
    public void MusicUp() => Settings.SetMusicVolume(Settings.MusicVolume + GameSettings.VolumeStep);
    public void EffectsDown() => Settings.SetEffectsVolume(Settings.EffectsVolume - GameSettings.VolumeStep);
    public void EffectsUp() => Settings.SetEffectsVolume(Settings.EffectsVolume + GameSettings.VolumeStep);
    public void FieldOfViewDown() => Settings.SetFieldOfView(Settings.FieldOfView - GameSettings.FieldOfViewStep);
    public void FieldOfViewUp() => Settings.SetFieldOfView(Settings.FieldOfView + GameSettings.FieldOfViewStep);
    public void ToggleShake() => Settings.SetCameraShake(!Settings.CameraShake);
    public void ToggleShadows() => Settings.SetShadows(!Settings.Shadows);
    public void ToggleAntiAliasing() => Settings.SetAntiAliasing(!Settings.AntiAliasing);
    public void ToggleFullscreen() => Settings.SetFullscreen(!Settings.Fullscreen);
    public void ToggleBeeps() => Settings.SetSensorBeeps(!Settings.SensorBeeps);

    public void CycleControls() => Settings.SetControls(Settings.Controls switch
    {
        OnScreenControls.Auto => OnScreenControls.Always,
        OnScreenControls.Always => OnScreenControls.Never,
        _ => OnScreenControls.Auto,
    });

    public void ResetDefaults()
    {
        CancelCapture();
        Settings.ResetToDefaults();
        Message.Text = "Every setting is back to its default.";
    }

    /// <summary>Waits for the next key pressed and binds it to <paramref name="action"/>.</summary>
    public void Rebind(KeyAction action)
    {
        _awaiting = action;
        Message.Text = "";
        CaptureText.Text = "Press the key for " + GameSettings.ActionName(action) + ".  Esc cancels.";
        Capture.SetActive(true);
    }

    public void CancelCapture()
    {
        _awaiting = null;
        Capture.SetActive(false);
    }

    protected override void OnCreate() => Settings.Changed += Refresh;

    protected override void OnDestroy() => Settings.Changed -= Refresh;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnUpdate()
    {
        if (_awaiting is not KeyAction action || !Capture.ActiveSelf) return;
        // The key pressed is the new binding, not a menu key: the focus must not act on it.
        Engine.Ui.Focus.TakeKeysThisFrame();
        foreach (var key in AllKeys)
        {
            // Escape presses the prompt's cancel (the screen's back key); it is no key to bind here.
            if (key is Key.None or Key.Escape || !Input.GetKeyDown(key)) continue;
            string? problem = Settings.TryBind(action, key);
            if (problem is null)
            {
                CancelCapture();
                Message.Text = GameSettings.ActionName(action) + ": " + GameSettings.KeyName(key);
            }
            else
            {
                Message.Text = problem;
                CaptureText.Text = problem + "  Press another key, or Esc.";
                ToastService.For(Engine).ShowShortToast(problem);
            }
            return;
        }
    }

    /// <summary>Shows every setting's current value.</summary>
    public void Refresh()
    {
        if (MasterValue is null) return;
        var s = Settings;
        Percent(MasterValue, MasterBar, s.MasterVolume);
        Percent(MusicValue, MusicBar, s.MusicVolume);
        Percent(EffectsValue, EffectsBar, s.EffectsVolume);
        FieldOfViewValue.Text = Number(s.FieldOfView) + "°";
        FieldOfViewBar.FillAmount = (s.FieldOfView - GameSettings.MinFieldOfView) / (float)(GameSettings.MaxFieldOfView - GameSettings.MinFieldOfView);
        Toggle(ShakeButton, s.CameraShake);
        Toggle(ShadowsButton, s.Shadows);
        Toggle(AntiAliasingButton, s.AntiAliasing);
        Toggle(FullscreenButton, s.Fullscreen);
        if (BeepsButton is not null) Toggle(BeepsButton, s.SensorBeeps);
        ControlsButton.Text = s.Controls.ToString().ToUpperInvariant();
        for (int i = 0; i < KeyButtons.Length; i++) KeyButtons[i].Text = GameSettings.KeyName(s.KeyFor((KeyAction)i));
    }

    public static readonly Color OnColor = Color.FromHex("#2dbb6b");
    public static readonly Color OffColor = Color.FromHex("#485a70");

    private static void Toggle(Button button, bool on)
    {
        button.Text = on ? "ON" : "OFF";
        button.Color = on ? OnColor : OffColor;
    }

    private static void Percent(Label value, Image bar, int percent)
    {
        value.Text = Number(percent) + "%";
        bar.FillAmount = percent / 100f;
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
}
