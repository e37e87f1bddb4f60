namespace BayDriver.Game.Core;

/// <summary>The tags level scenes give their objects.</summary>
public static class Tags
{
    /// <summary>Every collider of the player's vehicles.</summary>
    public const string Player = "Player";
    public const string UpRamp = "Up Ramp";
    public const string DownRamp = "Down Ramp";

    /// <summary>The current checkpoint: the active bay, which the pointer turns toward.</summary>
    public const string CheckPoint = "CP";
    public const string StartPoint = "StartPoint";
    public const string Finish = "Finish";
}
