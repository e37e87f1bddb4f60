using BayDriver.Engine;

namespace BayDriver.Game.Settings;

/// <summary>The player's view: the chase camera's field of view at standstill (the views move round it) and the impact shake.</summary>
public sealed class CameraOptions
{
    /// <summary>The field of view every view is tuned round, degrees.</summary>
    public const float Standard = 60f;

    public float FieldOfView { get; set; } = Standard;
    public bool Shake { get; set; } = true;

    /// <summary>Degrees every view's field of view moves by.</summary>
    public float Offset => FieldOfView - Standard;

    public static CameraOptions For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var options = engine.Services.Get<CameraOptions>();
        if (options is null) engine.Services.Set(options = new CameraOptions());
        return options;
    }
}
