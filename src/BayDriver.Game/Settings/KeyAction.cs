namespace BayDriver.Game.Settings;

/// <summary>What a rebindable key does.</summary>
public enum KeyAction
{
    Drive,
    Reverse,
    SteerLeft,
    SteerRight,
    Handbrake,
    Camera,
    Pause,
}
