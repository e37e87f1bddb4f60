namespace BayDriver.Game.Settings;

/// <summary>When the on-screen driving controls are drawn.</summary>
public enum OnScreenControls
{
    /// <summary>Drawn, fading out while keys or a gamepad drive and back when the pointer moves.</summary>
    Auto,
    Always,
    Never,
}
