namespace BayDriver.Game.Scenes;

/// <summary>The looks a rounded button comes in.</summary>
public enum ButtonStyle
{
    /// <summary>Orange: the main way on (Play, Next).</summary>
    Primary,
    /// <summary>Green: confirm, buy, select.</summary>
    Go,
    /// <summary>Blue: secondary actions.</summary>
    Info,
    /// <summary>Slate: back, cancel.</summary>
    Neutral,
    /// <summary>Dark translucent slate over the 3D view (pause, restart, menu).</summary>
    Hud,
    /// <summary>Red: quit.</summary>
    Danger,
    /// <summary>White with dark text (level tiles).</summary>
    Light,
}
