namespace BayDriver.Desktop.Hosting;

/// <summary>How the program was asked to run (from the command line).</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }

    /// <summary>Unscaled seconds per frame in headless runs.</summary>
    public float Dt { get; init; } = 1f / 60f;

    public string? Scene { get; init; }
    public string? PrefsPath { get; init; }
    public string? LogPath { get; init; }
    public string? ScriptPath { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>Every log line on the console, not only the first of each error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Stop after this many seconds of unscaled time (headless and window).</summary>
    public float? MaxSeconds { get; init; }

    public string? AdsSettings { get; init; }

    /// <summary>A replay file to play instead of the game.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The seed of a soak run (<c>--monkey</c>), or null.</summary>
    public int? MonkeySeed { get; init; }

    /// <summary>The local ad service's policy, read from <see cref="AdsSettings"/>.</summary>
    public Packages.Ads.AdPolicy Ads { get; init; } = Packages.Ads.AdPolicy.Default;

    /// <summary>Frame-rate cap for the window; null keeps vsync.</summary>
    public int? FpsCap { get; init; }
}
