namespace BayDriver.Desktop.Scripting;

public enum ScriptVerb
{
    /// <summary><c>wait S</c>: seconds of game time.</summary>
    Wait,
    /// <summary><c>wait-scene NAME [TIMEOUT]</c>: until the scene is active; the timeout is unscaled seconds.</summary>
    WaitScene,
    /// <summary><c>click NAME</c>: a button's object name or caption, or an immediate-mode GUI button's caption.</summary>
    Click,
    KeyDown,
    KeyUp,
    /// <summary><c>key press KEY</c>: down this frame, up the next.</summary>
    KeyPress,
    /// <summary><c>autopilot on|off</c>.</summary>
    Autopilot,
    /// <summary><c>screenshot PATH</c>: needs a window.</summary>
    Screenshot,
    Quit,
}
