namespace BayDriver.Packages.Vehicles;

/// <summary>
/// What the driver's devices say in one physics step, before the pedals ramp in or any gear logic:
/// the pedal keys (keyboard and on-screen pedals), the pad's analogue pedals 0..1 (its triggers,
/// or its stick forward and back), steering −1..1 (positive to the right, every device merged),
/// the handbrake, and whether the autopilot is switched on.
/// </summary>
public readonly record struct DriverInput(bool GasKey, bool BrakeKey, float PadGas, float PadBrake, float Steer, bool Handbrake, bool Autopilot);
