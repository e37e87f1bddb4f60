namespace BayDriver.Desktop.Window;

/// <summary>How the window opens.</summary>
internal sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Frames a second to hold to; null keeps vsync; 0 or less runs unthrottled.</summary>
    public int? FpsCap { get; init; }

    /// <summary>4× MSAA. Off by default: it roughly halves the frame rate under software GL, and the UI is anti-aliased without it.</summary>
    public bool Msaa { get; init; }

    /// <summary>Settings from the host's options; BAYDRIVER_MSAA=1 turns MSAA on for machines with a real GPU.</summary>
    public static WindowSettings From(int? fpsCap) => new()
    {
        FpsCap = fpsCap,
        Msaa = Environment.GetEnvironmentVariable("BAYDRIVER_MSAA") == "1",
    };
}
