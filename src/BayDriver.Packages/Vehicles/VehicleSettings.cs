using BayDriver.Engine.Input;

namespace BayDriver.Packages.Vehicles;

/// <summary>Settings shared by every vehicle and camera of the package.</summary>
public sealed class VehicleSettings
{
    public static VehicleSettings Shared { get; } = new();

    /// <summary>The key that cycles the chase camera's views.</summary>
    public Key ChangeCameraKey { get; set; } = Key.C;

    /// <summary>Relative speed (m/s) below which an impact is not reported to the truck camera.</summary>
    public float MinCollisionStrength { get; set; } = 1.5f;
}
