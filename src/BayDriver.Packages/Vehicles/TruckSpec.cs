using BayDriver.Engine.Mathematics;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// One of the five car-carrier trucks of the garage: its name, price, driving figures and looks.
/// All five share the carrier's geometry (<see cref="TruckLayout"/>), so a level's bays and routes
/// fit whichever truck the player chose. Speeds in km/h, acceleration in m/s² from standstill,
/// handling 0..1 (steering lock, grip, steering speed).
/// </summary>
public sealed record TruckSpec(
    string Name,
    int Price,
    float TopSpeedKmh,
    float Acceleration,
    float Handling,
    float MassKg,
    Color CabColor,
    Color TrailerColor,
    Color AccentColor,
    bool LongNose)
{
    public static IReadOnlyList<TruckSpec> All { get; } =
    [
        new("Road Mule", 0, 85f, 1.6f, 0.45f, 8400f, Color.FromHex("#f2f2ee"), Color.FromHex("#9aa3ad"), Color.FromHex("#d8332a"), false),
        new("Blue Comet", 1000, 95f, 1.9f, 0.55f, 8100f, Color.FromHex("#2f6fd6"), Color.FromHex("#c7ccd3"), Color.FromHex("#f5c33b"), true),
        new("Timber Wolf", 1500, 90f, 2.1f, 0.6f, 8600f, Color.FromHex("#2e8b4e"), Color.FromHex("#5b4a3a"), Color.FromHex("#e9e2c8"), false),
        new("Sun Runner", 2500, 105f, 2.3f, 0.72f, 7800f, Color.FromHex("#f29a1d"), Color.FromHex("#e8e4da"), Color.FromHex("#c0392b"), true),
        new("Night King", 4000, 115f, 2.6f, 0.86f, 7600f, Color.FromHex("#23252b"), Color.FromHex("#3b3f48"), Color.FromHex("#9b59ff"), true),
    ];

    /// <summary>Ratings 1..5 for the garage's specification panel.</summary>
    public int SpeedRating => Rate(TopSpeedKmh, 80f, 120f);

    public int AccelerationRating => Rate(Acceleration, 1.4f, 2.8f);

    public int HandlingRating => Rate(Handling, 0.35f, 0.95f);

    public VehicleTuning CreateTuning() => new()
    {
        TopSpeed = TopSpeedKmh / 3.6f,
        MaxDriveForce = Acceleration * MassKg,
        ReverseTopSpeed = 4.5f,
        ReverseForceShare = 0.7f,
        MaxBrakeForce = MassKg * 7f,
        EngineBrakeForce = MassKg * 0.8f,
        StandstillSpeed = 1f,
        Grip = 0.95f + 0.25f * Handling,
        LateralStiffness = 0.9f,
        MaxSteerAngle = 34f + 8f * Handling,
        MinSteerAngle = 5f,
        SteerFadeSpeed = 20f,
        SteerRate = 60f + 40f * Handling,
        SteerReturnRate = 110f + 40f * Handling,
        Drag = 1.6f,
        RollingResistance = 0.012f,
        TyreForceLift = 0.7f,
        IdlePitch = 0.55f,
        TopPitch = 1.5f,
    };

    private static int Rate(float value, float low, float high) =>
        Math.Clamp(1 + (int)MathF.Round((value - low) / (high - low) * 4f), 1, 5);
}
