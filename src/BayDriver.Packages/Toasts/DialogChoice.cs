namespace BayDriver.Packages.Toasts;

/// <summary>Which way a dialog was closed.</summary>
public enum DialogChoice
{
    Positive,
    Negative,
    Neutral,

    /// <summary>Escape, without a button.</summary>
    Dismissed,
}
