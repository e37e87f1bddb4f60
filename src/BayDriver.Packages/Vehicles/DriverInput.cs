namespace BayDriver.Packages.Vehicles;

/// <summary>
/// What the driver's devices say in one physics step, before any gear logic or smoothing: the
/// pedals 0..1, steering −1..1 (positive to the right), the handbrake, and whether the autopilot
/// is switched on. Keys, the gamepad and the on-screen controls are already merged.
/// </summary>
public readonly record struct DriverInput(float Gas, float Brake, float Steer, bool Handbrake, bool Autopilot);
