using BayDriver.Engine.UI;

namespace BayDriver.Packages.Toasts;

/// <summary>
/// A toast: one line or two of text in a dark pill low on the screen, for a couple of seconds.
/// The pointer passes through it.
/// </summary>
public sealed class ToastOverlay : Overlay
{
    internal ToastOverlay(string message, ToastLength length) : base("toast")
    {
        Message = message;
        Length = length;
        Duration = length == ToastLength.Long ? ToastService.LongSeconds : ToastService.ShortSeconds;
    }

    public string Message { get; }
    public ToastLength Length { get; }

    /// <summary>Real seconds it stays up.</summary>
    public float Duration { get; }

    /// <summary>Real seconds it has been up.</summary>
    public float Age { get; internal set; }

    /// <summary>0..1 for a fade in and out at the ends (the window draws with it).</summary>
    public float Opacity => Math.Clamp(Math.Min(Age, Duration - Age) / ToastService.FadeSeconds, 0f, 1f);

    public override void Layout(float width, float height, float scale) => Bounds = default;
}
