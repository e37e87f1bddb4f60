namespace BayDriver.Desktop.Window;

/// <summary>How the window opens.</summary>
internal sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Frames a second to hold to; null keeps vsync; 0 or less runs unthrottled.</summary>
    public int? FpsCap { get; init; }

    /// <summary>4× MSAA for smooth 3D edges (the UI is anti-aliased without it).</summary>
    public bool Msaa { get; init; }

    /// <summary>Opens without showing the window; <see cref="GameWindow.Show"/> maps it.</summary>
    public bool Hidden { get; init; }

    /// <summary>False leaves the sound device to <see cref="GameWindow.UseAudio"/> (the window runs silent until then).</summary>
    public bool OpenAudio { get; init; } = true;

    /// <summary>
    /// Settings from the host's options. MSAA is on where a GPU draws and off under software GL,
    /// where it roughly halves the frame rate; BAYDRIVER_MSAA=0 or 1 decides instead.
    /// </summary>
    public static WindowSettings From(int? fpsCap) => new()
    {
        FpsCap = fpsCap,
        Msaa = Environment.GetEnvironmentVariable("BAYDRIVER_MSAA") switch
        {
            "1" => true,
            "0" => false,
            _ => DisplayProbe.LikelyHardwareGl(),
        },
    };
}
