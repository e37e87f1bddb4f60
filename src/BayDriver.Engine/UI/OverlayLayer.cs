using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Platform;

namespace BayDriver.Engine.UI;

/// <summary>
/// The overlays over the game, bottom to top. Every frame, right after input is sampled, the
/// topmost overlay under the pointer takes the pointer (a press and release on the same button
/// clicks it), Escape and Enter go to the topmost modal overlay, and while a modal overlay is up the game
/// sees no input at all for the rest of the frame.
/// </summary>
public sealed class OverlayLayer
{
    private readonly List<Overlay> _items = [];
    private readonly AppServices _app;
    private OverlayButton? _pressedOn;

    internal OverlayLayer(AppServices app) => _app = app;

    public IReadOnlyList<Overlay> Items => _items;

    public float Scale => Math.Max(1, _app.ScreenHeight) / UiSystem.ReferenceHeight;

    /// <summary>The topmost modal overlay, or null.</summary>
    public Overlay? TopModal
    {
        get
        {
            for (int i = _items.Count - 1; i >= 0; i--)
                if (_items[i].Modal) return _items[i];
            return null;
        }
    }

    /// <summary>Puts the overlay on top (again, if it was up already).</summary>
    public void Show(Overlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        _items.Remove(overlay);
        _items.Add(overlay);
        overlay.Layout(Math.Max(1, _app.ScreenWidth), Math.Max(1, _app.ScreenHeight), Scale);
    }

    public void Hide(Overlay overlay) => _items.Remove(overlay);

    public bool IsShown(Overlay overlay) => _items.Contains(overlay);

    /// <summary>Lays every overlay out for the current window size.</summary>
    public void Layout()
    {
        float w = Math.Max(1, _app.ScreenWidth), h = Math.Max(1, _app.ScreenHeight), k = Scale;
        for (int i = 0; i < _items.Count; i++) _items[i].Layout(w, h, k);
    }

    /// <summary>The topmost overlay that covers a window-pixel point (a modal one covers all of the window), or null.</summary>
    public Overlay? CoverAt(Vector2 point)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var o = _items[i];
            if (o.Modal || (o.Bounds.Width > 0 && o.Bounds.Contains(point))) return o;
        }
        return null;
    }

    /// <summary>
    /// Clicks a button of an overlay by name, else by caption, the topmost overlay first; as the
    /// pointer would, so a button under another overlay is not pressed. Null when clicked, else
    /// why not (no such button; what covers it; disabled).
    /// </summary>
    public string? TryClick(string nameOrCaption, out bool found)
    {
        Layout();
        found = false;
        var (owner, button) = Find(nameOrCaption);
        if (button is null) return "no such button";
        found = true;
        var cover = CoverAt(button.Rect.Center);
        if (cover != owner) return $"it is covered by {cover?.Name}";
        if (!button.Click()) return "it is not enabled yet";
        return null;
    }

    private (Overlay? Owner, OverlayButton? Button) Find(string nameOrCaption)
    {
        for (int pass = 0; pass < 2; pass++)
            for (int i = _items.Count - 1; i >= 0; i--)
                foreach (var b in _items[i].Buttons)
                    if ((pass == 0 ? b.Name : b.Caption) == nameOrCaption) return (_items[i], b);
        return (null, null);
    }

    /// <summary>Names of the overlays' buttons, top first (script errors list them).</summary>
    public IEnumerable<string> ButtonNames()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            foreach (var b in _items[i].Buttons) yield return b.Name;
    }

    internal void ProcessInput(InputState input)
    {
        if (_items.Count == 0)
        {
            _pressedOn = null;
            return;
        }
        Layout();
        bool modal = TopModal is not null;
        var point = input.PointerPosition;
        var cover = CoverAt(point);
        OverlayButton? hover = null;
        // Index loops: this runs every frame a banner is up and must not allocate.
        if (cover is not null)
        {
            for (int i = 0; i < cover.Buttons.Count; i++)
                if (cover.Buttons[i].Rect.Contains(point)) hover = cover.Buttons[i];
        }
        for (int o = 0; o < _items.Count; o++)
        {
            var buttons = _items[o].Buttons;
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                b.Hovered = b == hover && b.Enabled;
                b.Pressed = b.Hovered && input.PointerHeld && b == _pressedOn;
            }
        }
        if (input.PointerPressed) _pressedOn = hover;
        if (input.PointerReleased)
        {
            var pressed = _pressedOn;
            _pressedOn = null;
            if (pressed is not null && pressed == hover) pressed.Click();
        }
        if (modal && input.GetKeyDown(Key.Escape)) TopModal?.OnEscape();
        else if (modal && input.GetKeyDown(Key.Enter)) TopModal?.OnSubmit();
        // What an overlay took, the game does not also get.
        if (modal) input.Suppress();
        else if (cover is not null) input.SuppressPointer();
    }
}
