using BayDriver.Engine;
using BayDriver.Engine.Input;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// The keys that drive: the player may rebind each. The arrow keys always drive as well (they
/// also move the menus' focus), and the gamepad keeps its sticks and buttons. Hang one on the
/// engine's services (<see cref="For"/>); vehicles and cameras read it every step.
/// </summary>
public sealed class DriveKeys
{
    public Key Drive { get; set; } = Key.W;
    public Key Reverse { get; set; } = Key.S;
    public Key SteerLeft { get; set; } = Key.A;
    public Key SteerRight { get; set; } = Key.D;
    public Key Handbrake { get; set; } = Key.Space;
    public Key Camera { get; set; } = VehicleSettings.Shared.ChangeCameraKey;
    public Key Pause { get; set; } = Key.Escape;

    /// <summary>The keys a fresh install drives with.</summary>
    public static DriveKeys Defaults => new();

    /// <summary>The engine's keys, made with the defaults the first time they are asked for.</summary>
    public static DriveKeys For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var keys = engine.Services.Get<DriveKeys>();
        if (keys is null) engine.Services.Set(keys = new DriveKeys());
        return keys;
    }

    public void CopyFrom(DriveKeys other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Drive = other.Drive;
        Reverse = other.Reverse;
        SteerLeft = other.SteerLeft;
        SteerRight = other.SteerRight;
        Handbrake = other.Handbrake;
        Camera = other.Camera;
        Pause = other.Pause;
    }
}
