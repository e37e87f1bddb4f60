namespace BayDriver.Engine.Rendering;

/// <summary>
/// How the window draws, as the player set it: the game writes it, the window applies it on its
/// next frame. The window also flips <see cref="Fullscreen"/> itself (its fullscreen key) and
/// says so through <see cref="FullscreenChanged"/>, so the setting follows.
/// </summary>
public sealed class DisplayOptions
{
    private bool _fullscreen;

    public bool Shadows { get; set; } = true;
    public bool AntiAliasing { get; set; } = true;

    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            _fullscreen = value;
            FullscreenChanged?.Invoke(value);
        }
    }

    public event Action<bool>? FullscreenChanged;

    /// <summary>The engine's options, made with the defaults the first time they are asked for.</summary>
    public static DisplayOptions For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var options = engine.Services.Get<DisplayOptions>();
        if (options is null) engine.Services.Set(options = new DisplayOptions());
        return options;
    }
}
