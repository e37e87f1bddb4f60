namespace BayDriver.Packages.Vehicles;

/// <summary>
/// How a vehicle drives. Speeds in m/s, forces in newtons, angles in degrees, rates per second.
/// </summary>
public sealed class VehicleTuning
{
    /// <summary>Drive force at standstill, summed over the driven wheels.</summary>
    public float MaxDriveForce { get; set; } = 4800f;

    public float TopSpeed { get; set; } = 40f;

    public float ReverseTopSpeed { get; set; } = 6f;

    /// <summary>
    /// Reverse drive force as a share of <see cref="MaxDriveForce"/>: all of it, so a car that
    /// stopped while backing up a carrier's upper ramp (a quarter of its weight pulls it down)
    /// starts up it again.
    /// </summary>
    public float ReverseForceShare { get; set; } = 1f;

    /// <summary>
    /// Share of a pedal that a key gives the moment it goes down; held, the key presses the pedal
    /// on to the full over <see cref="PedalRampTime"/>. A tap creeps, a hold accelerates.
    /// Analogue triggers and the autopilot set the pedal directly.
    /// </summary>
    public float PedalFloor { get; set; } = 0.2f;

    /// <summary>Seconds a held key takes to press its pedal from <see cref="PedalFloor"/> to the full.</summary>
    public float PedalRampTime { get; set; } = 0.8f;

    /// <summary>The brake key's <see cref="PedalFloor"/> and <see cref="PedalRampTime"/>: it bites sooner than the gas.</summary>
    public float BrakePedalFloor { get; set; } = 0.3f;

    public float BrakePedalRampTime { get; set; } = 0.45f;

    /// <summary>
    /// Share of the tyres' side grip left while the body presses sideways on something (a kerb, a
    /// rail, a wall): the kerb can push the car along its line, and the wheels slide, instead of
    /// the tyres holding the car's nose into it.
    /// </summary>
    public float KerbSideGrip { get; set; } = 0.3f;

    /// <summary>Brake force at full pedal, summed over all wheels.</summary>
    public float MaxBrakeForce { get; set; } = 11000f;

    /// <summary>
    /// Braking force with neither pedal pressed (engine braking), summed over all wheels: a car
    /// let off the gas slows down and, once below <see cref="StandstillSpeed"/>, stops by itself,
    /// instead of rolling on across the bay it was aimed at.
    /// </summary>
    public float EngineBrakeForce { get; set; } = 1000f;

    /// <summary>
    /// Seconds the brake pedal must be held at a standstill before it drives backward: braking to
    /// a stop does not lurch straight on into reverse.
    /// </summary>
    public float ReverseDelay { get; set; } = 0.3f;

    /// <summary>Below this forward speed with no drive asked for, the brakes hold the vehicle still.</summary>
    public float StandstillSpeed { get; set; } = 1.2f;

    /// <summary>Tyre friction coefficient (grip).</summary>
    public float Grip { get; set; } = 1.1f;

    /// <summary>Share of rear grip left with the handbrake on.</summary>
    public float HandbrakeGrip { get; set; } = 0.45f;

    /// <summary>Share of the side slip the tyres cancel per step (below 1 for a touch of slide).</summary>
    public float LateralStiffness { get; set; } = 0.9f;

    public float MaxSteerAngle { get; set; } = 36f;

    /// <summary>Steering lock left at <see cref="SteerFadeSpeed"/> and above.</summary>
    public float MinSteerAngle { get; set; } = 7f;

    public float SteerFadeSpeed { get; set; } = 28f;

    /// <summary>How fast the wheels turn toward the asked angle, and back to straight.</summary>
    public float SteerRate { get; set; } = 110f;

    public float SteerReturnRate { get; set; } = 180f;

    /// <summary>Air drag coefficient: force = k · v².</summary>
    public float Drag { get; set; } = 0.42f;

    /// <summary>Rolling resistance as a share of the tyre load.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Height above the contact point at which tyre forces act, as a share of the centre of mass height (less roll when higher).</summary>
    public float TyreForceLift { get; set; } = 0.6f;

    /// <summary>Engine sound pitch at standstill and at top speed.</summary>
    public float IdlePitch { get; set; } = 0.7f;

    public float TopPitch { get; set; } = 2.0f;

    public VehicleTuning Clone() => (VehicleTuning)MemberwiseClone();

    /// <summary>Steering lock available at a forward speed (m/s).</summary>
    public float SteerLimitAt(float speed)
    {
        float t = Math.Clamp(MathF.Abs(speed) / SteerFadeSpeed, 0f, 1f);
        return MaxSteerAngle + (MinSteerAngle - MaxSteerAngle) * t;
    }

    /// <summary>Drive force available at a speed along the drive direction (m/s), before the pedal.</summary>
    public float DriveForceAt(float speed, bool reverse)
    {
        float top = reverse ? ReverseTopSpeed : TopSpeed;
        float max = reverse ? MaxDriveForce * ReverseForceShare : MaxDriveForce;
        if (speed <= 0) return max;
        float r = speed / top;
        return r >= 1f ? 0f : max * (1f - r * r * r);
    }
}
