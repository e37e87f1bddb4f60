namespace BayDriver.Game.Scenes.Levels;

/// <summary>The chase camera's framing in a level, where it differs from the rig's defaults (6 m behind, 2 m up).</summary>
public sealed record CameraEntry(float? Distance = null, float? Height = null);
