namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Engine service that sees every driver input a vehicle reads, once per physics step, before the
/// vehicle acts on it, and may hand back another one: a recorder passes it through and keeps it,
/// a replay hands back what was recorded.
/// </summary>
public interface IDriverInputTap
{
    DriverInput Tap(VehicleController vehicle, DriverInput raw);
}
