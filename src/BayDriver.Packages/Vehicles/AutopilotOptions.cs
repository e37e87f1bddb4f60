namespace BayDriver.Packages.Vehicles;

/// <summary>Engine service: whether the autopilot drives the player's vehicle (`--autoplay`, script `autopilot on|off`).</summary>
public sealed class AutopilotOptions
{
    public bool Enabled { get; set; }
}
