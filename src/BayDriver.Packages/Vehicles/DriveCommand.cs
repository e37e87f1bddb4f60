namespace BayDriver.Packages.Vehicles;

/// <summary>
/// What a driver asks of a vehicle in one physics step, after the gear logic: <see cref="Drive"/>
/// −1..1 (positive pushes forward, negative backward), <see cref="Brake"/> 0..1, <see cref="Steer"/>
/// −1..1 (positive to the right), handbrake on the rear wheels.
/// </summary>
public readonly record struct DriveCommand(float Drive, float Brake, float Steer, bool Handbrake = false)
{
    /// <summary>Parked: full brake, wheels straight.</summary>
    public static DriveCommand Parked => new(0f, 1f, 0f);

    public bool WantsToMove => Drive > 0.01f || Drive < -0.01f;
}
