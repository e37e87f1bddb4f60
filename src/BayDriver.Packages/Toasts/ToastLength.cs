namespace BayDriver.Packages.Toasts;

/// <summary>How long a toast stays up: short 2 s, long 3.5 s of real time.</summary>
public enum ToastLength
{
    Short,
    Long,
}
