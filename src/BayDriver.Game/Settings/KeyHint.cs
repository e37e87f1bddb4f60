using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Settings;

/// <summary>A line of key help that names the player's own keys, written again whenever they change.</summary>
public sealed class KeyHint : Behaviour
{
    public Label label = null!;

    /// <summary>Builds the line from the settings.</summary>
    public Func<GameSettings, string> text = _ => "";

    // One delegate for the subscription's whole life: taking it off at the scene's unload builds none.
    private Action? _write;

    protected override void OnEnable()
    {
        var settings = GameSettings.For(Engine);
        _write ??= Write;
        settings.Changed -= _write;
        settings.Changed += _write;
        Write();
    }

    protected override void OnDestroy()
    {
        if (_write is not null) GameSettings.For(Engine).Changed -= _write;
    }

    private void Write() => label.Text = text(GameSettings.For(Engine));

    /// <summary>"W/S" for two actions' keys.</summary>
    public static string Pair(GameSettings s, KeyAction a, KeyAction b) => GameSettings.KeyName(s.KeyFor(a)) + "/" + GameSettings.KeyName(s.KeyFor(b));

    public static string KeyOf(GameSettings s, KeyAction a) => GameSettings.KeyName(s.KeyFor(a));

    /// <summary>The level's help line.</summary>
    public static string Driving(GameSettings s) =>
        Pair(s, KeyAction.Drive, KeyAction.Reverse) + " drive   " + Pair(s, KeyAction.SteerLeft, KeyAction.SteerRight) + " steer   "
        + KeyOf(s, KeyAction.Handbrake) + " handbrake   " + KeyOf(s, KeyAction.Camera) + " camera   "
        + (s.KeyFor(KeyAction.Pause) == Key.Escape ? "Esc" : KeyOf(s, KeyAction.Pause) + "/Esc") + " pause";

    /// <summary>The main menu's help line.</summary>
    public static string Menus(GameSettings s) =>
        "Arrows + Enter menus · Esc back · " + Pair(s, KeyAction.Drive, KeyAction.Reverse) + " drive · " + Pair(s, KeyAction.SteerLeft, KeyAction.SteerRight) + " steer";
}
