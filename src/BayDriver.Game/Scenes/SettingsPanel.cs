using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Screens;
using BayDriver.Game.Settings;

namespace BayDriver.Game.Scenes;

/// <summary>
/// Builds the settings panel, hidden: a shade with a card of two columns — sound, view and look
/// on the left (a minus and a plus round each bar, a button for each switch), the driving keys on
/// the right — with reset and done along the bottom, and the key prompt over it. Buttons are
/// named after what they do, so scripts and tests press them by name.
/// </summary>
public static class SettingsPanel
{
    private const float RowTop = 112f, RowStep = 50f, RowHeight = 40f;

    /// <summary>The panel and its component; its root is <see cref="SettingsScript.Panel"/>.</summary>
    public static SettingsScript Build(Scene scene, Func<Action, Action> clicked, SceneObject? parent = null)
    {
        var script = new SettingsScript();
        var shade = UiKit.Overlay(scene, "SettingsPanel", parent).SceneObject;
        var card = UiKit.Card(shade, "SettingsCard", UiKit.Center, Vector2.Zero, new Vector2(1100, 660), UiPalette.Panel.WithAlpha(1f)).SceneObject;
        UiKit.Label(card, "Title", "SETTINGS", UiKit.Top, new Vector2(0, 18), new Vector2(600, 52), 44f, UiPalette.Gold);
        UiKit.Label(card, "SoundHeader", "SOUND, VIEW AND LOOK", UiKit.TopLeft, new Vector2(40, 76), new Vector2(500, 28), 20f, UiPalette.TextMuted, TextAlign.Left);
        UiKit.Label(card, "KeysHeader", "DRIVING", UiKit.TopLeft, new Vector2(640, 76), new Vector2(420, 28), 20f, UiPalette.TextMuted, TextAlign.Left);

        (script.MasterValue, script.MasterBar) = Slider(card, 0, "Master volume", "Master", clicked(script.MasterDown), clicked(script.MasterUp));
        (script.MusicValue, script.MusicBar) = Slider(card, 1, "Music", "Music", clicked(script.MusicDown), clicked(script.MusicUp));
        (script.EffectsValue, script.EffectsBar) = Slider(card, 2, "Effects", "Effects", clicked(script.EffectsDown), clicked(script.EffectsUp));
        (script.FieldOfViewValue, script.FieldOfViewBar) = Slider(card, 3, "Field of view", "FieldOfView", clicked(script.FieldOfViewDown), clicked(script.FieldOfViewUp));
        script.ShakeButton = Switch(card, 4, "Camera shake", "CameraShake", clicked(script.ToggleShake));
        script.ControlsButton = Switch(card, 5, "On-screen controls", "OnScreenControls", clicked(script.CycleControls));
        script.ShadowsButton = Switch(card, 6, "Shadows", "Shadows", clicked(script.ToggleShadows));
        script.AntiAliasingButton = Switch(card, 7, "Anti-aliasing", "AntiAliasing", clicked(script.ToggleAntiAliasing));
        script.FullscreenButton = Switch(card, 8, "Fullscreen", "Fullscreen", clicked(script.ToggleFullscreen));

        var actions = Enum.GetValues<KeyAction>();
        script.KeyButtons = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            float y = RowTop + i * RowStep;
            UiKit.Label(card, "KeyCaption " + action, GameSettings.ActionName(action), UiKit.TopLeft, new Vector2(640, y + 6), new Vector2(240, 30), 22f, UiPalette.Text, TextAlign.Left);
            script.KeyButtons[i] = UiKit.Button(card, "Bind " + action, "", clicked(() => script.Rebind(action)), UiKit.TopLeft, new Vector2(880, y), new Vector2(180, RowHeight), ButtonStyle.Light, 22f);
        }
        float below = RowTop + actions.Length * RowStep;
        UiKit.Label(card, "Caption Parking beeps", "Parking sensor beeps", UiKit.TopLeft, new Vector2(640, below + 6), new Vector2(240, 30), 22f, UiPalette.Text, TextAlign.Left);
        script.BeepsButton = UiKit.Button(card, "SensorBeeps", "", clicked(script.ToggleBeeps), UiKit.TopLeft, new Vector2(880, below), new Vector2(180, RowHeight), ButtonStyle.Neutral, 22f);
        UiKit.Label(card, "KeysHint", "Pick a key, then press the new one. The arrows drive too.", UiKit.TopLeft,
            new Vector2(640, below + RowStep + 2), new Vector2(420, 24), 17f, UiPalette.TextMuted, TextAlign.Left);
        script.Message = UiKit.Label(card, "Message", "", UiKit.TopLeft, new Vector2(640, below + RowStep + 28), new Vector2(420, 26), 19f, UiPalette.Gold, TextAlign.Left);

        UiKit.Button(card, "ResetDefaults", "RESET TO DEFAULTS", clicked(script.ResetDefaults), UiKit.BottomLeft, new Vector2(40, -22), new Vector2(320, 60), ButtonStyle.Neutral, 26f);
        UiKit.Button(card, "CloseSettings", "DONE", clicked(script.Close), UiKit.BottomRight, new Vector2(-40, -22), new Vector2(240, 60), ButtonStyle.Primary, 30f);
        // The keys start on the first row and go down the rows from there (Escape closes).
        card.Find("MasterDown")!.GetComponent<Button>()!.FocusPriority = 10;

        script.Capture = UiKit.Dialog(scene, "KeyCapture", "PRESS A KEY", "", out var prompt, shade);
        script.CaptureText = prompt.Find("Message")!.GetComponent<Label>()!;
        UiKit.Button(prompt, "CancelCapture", "CANCEL", clicked(script.CancelCapture), UiKit.Bottom, new Vector2(0, -28), new Vector2(220, 64), ButtonStyle.Neutral);

        script.Panel = shade;
        shade.AddComponent(script);
        shade.SetActive(false);
        return script;
    }

    /// <summary>A fourth button on a level's pause panel, under its menu button, that opens the settings; the card grows to hold it.</summary>
    public static void AddToPause(SceneObject pausePanel, SettingsScript settings, Func<Action, Action> clicked)
    {
        var card = pausePanel.FindDeep("PauseCard")!;
        var panel = card.GetComponent<Panel>()!;
        panel.Size += new Vector2(0, 90);
        // One step (90) under the lowest of the panel's buttons.
        float below = 0f;
        foreach (var b in card.GetComponentsInChildren<Button>(includeInactive: true)) below = MathF.Max(below, b.Position.Y + 90f);
        var button = UiKit.Button(card, "OpenSettings", "SETTINGS", clicked(settings.Open), UiKit.Top, new Vector2(0, below), new Vector2(320, 72), ButtonStyle.Neutral, 32f);
        button.Icon = "settings";
    }

    /// <summary>The way back while the panel is up, topmost first: the key prompt's cancel, then done.</summary>
    public static Button[] BackButtons(SettingsScript script) =>
        [script.Capture.FindDeep("CancelCapture")!.GetComponent<Button>()!, script.Panel.FindDeep("CloseSettings")!.GetComponent<Button>()!];

    private static float Y(int row) => RowTop + row * RowStep;

    private static void Caption(SceneObject card, int row, string text) =>
        UiKit.Label(card, "Caption " + text, text, UiKit.TopLeft, new Vector2(40, Y(row) + 6), new Vector2(250, 30), 22f, UiPalette.Text, TextAlign.Left);

    private static (Label Value, Image Bar) Slider(SceneObject card, int row, string caption, string name, Action down, Action up)
    {
        Caption(card, row, caption);
        float y = Y(row);
        var minus = UiKit.Button(card, name + "Down", "−", down, UiKit.TopLeft, new Vector2(290, y), new Vector2(48, RowHeight), ButtonStyle.Info, 30f);
        var bar = UiKit.Bar(card, name + "Bar", UiKit.TopLeft, new Vector2(350, y + 14), new Vector2(120, 12), UiPalette.Gold, 1f);
        UiKit.Button(card, name + "Up", "+", up, UiKit.TopLeft, new Vector2(482, y), new Vector2(48, RowHeight), ButtonStyle.Info, 30f);
        var value = UiKit.Label(card, name + "Value", "", UiKit.TopLeft, new Vector2(538, y + 6), new Vector2(60, 30), 22f, UiPalette.Gold, TextAlign.Right);
        minus.CornerRadius = 10f;
        return (value, bar);
    }

    private static Button Switch(SceneObject card, int row, string caption, string name, Action toggle)
    {
        Caption(card, row, caption);
        return UiKit.Button(card, name, "", toggle, UiKit.TopLeft, new Vector2(290, Y(row)), new Vector2(240, RowHeight), ButtonStyle.Neutral, 22f);
    }
}
