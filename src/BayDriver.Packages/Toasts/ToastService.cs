using BayDriver.Engine;

namespace BayDriver.Packages.Toasts;

/// <summary>
/// The toast and dialog facility: short and long toasts, shown one at a time in the order asked
/// for, and modal dialogs with one, two or three buttons, newest on top. A button press closes
/// its dialog and is reported with the dialog's tag through <see cref="DialogClosed"/>.
/// Everything runs on real time, so it works while a level is paused. One per engine:
/// <see cref="For"/>.
/// </summary>
public sealed class ToastService
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;
    public const float FadeSeconds = 0.2f;

    private readonly GameEngine _engine;
    private readonly Queue<ToastOverlay> _waiting = new();
    private readonly List<DialogOverlay> _dialogs = [];
    private ToastOverlay? _current;

    private ToastService(GameEngine engine)
    {
        _engine = engine;
        engine.FrameStarted += Advance;
    }

    /// <summary>The engine's facility, made on first use.</summary>
    public static ToastService For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new ToastService(engine));
    }

    /// <summary>Raised when a dialog closes: by a button (its tag, which one, its text) or by Escape.</summary>
    public event Action<DialogResult>? DialogClosed;

    /// <summary>The toast on screen now, or null.</summary>
    public ToastOverlay? CurrentToast => _current;

    /// <summary>Toasts still to come after the current one.</summary>
    public int WaitingToasts => _waiting.Count;

    /// <summary>Open dialogs, oldest first.</summary>
    public IReadOnlyList<DialogOverlay> Dialogs => _dialogs;

    public void ShowShortToast(string message) => Toast(message, ToastLength.Short);

    public void ShowLongToast(string message) => Toast(message, ToastLength.Long);

    public void ShowDialog(string title, string message, string positive, string icon, string tag) =>
        Open(new DialogOverlay(title, message, icon, tag, positive, null, null, Close));

    public void ShowDialog(string title, string message, string positive, string negative, string icon, string tag) =>
        Open(new DialogOverlay(title, message, icon, tag, positive, negative, null, Close));

    public void ShowDialog(string title, string message, string positive, string negative, string neutral, string icon, string tag) =>
        Open(new DialogOverlay(title, message, icon, tag, positive, negative, neutral, Close));

    private void Toast(string message, ToastLength length)
    {
        ArgumentNullException.ThrowIfNull(message);
        var toast = new ToastOverlay(message, length);
        if (_current is null) Put(toast);
        else _waiting.Enqueue(toast);
    }

    private void Put(ToastOverlay toast)
    {
        _current = toast;
        _engine.Overlays.Show(toast);
    }

    private void Open(DialogOverlay dialog)
    {
        _dialogs.Add(dialog);
        _engine.Overlays.Show(dialog);
    }

    private void Close(DialogOverlay dialog, DialogChoice choice, string text)
    {
        if (!_dialogs.Remove(dialog)) return;
        _engine.Overlays.Hide(dialog);
        DialogClosed?.Invoke(new DialogResult(dialog.Tag, choice, text));
    }

    private void Advance(GameEngine engine)
    {
        if (_current is null) return;
        // Toasts keep time while the window is away, as a phone's do.
        _current.Age += engine.Clock.UnscaledDeltaTime;
        if (_current.Age < _current.Duration) return;
        engine.Overlays.Hide(_current);
        _current = null;
        if (_waiting.Count > 0) Put(_waiting.Dequeue());
    }
}
