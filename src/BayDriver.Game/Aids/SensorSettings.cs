namespace BayDriver.Game.Aids;

/// <summary>Engine service: whether the parking sensors beep. The level's M key flips it for the run.</summary>
public sealed class SensorSettings
{
    public bool Muted { get; set; }
}
