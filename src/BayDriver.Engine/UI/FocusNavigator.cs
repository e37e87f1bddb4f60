using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus: arrows (the d-pad arrives as arrows) move it to the nearest
/// button that way, Tab to the next in order, Enter (the A button) presses it. Only buttons a
/// press could reach take it: live, interactable, focusable, and not covered by a widget that
/// stops the pointer (a dialog's shade, the loading panel). The focus shows once a navigation key
/// is used and hides when the pointer moves; its first key only shows it. When the focused button
/// goes (its panel hidden, a dialog over it) it is kept, and the focus comes back to it once it can
/// be reached again; meanwhile the focus takes the screen's first choice
/// (<see cref="Button.FocusPriority"/>, then hierarchy order).
/// </summary>
public sealed class FocusNavigator
{
    private const int HistoryLength = 8;
    private const float PointerMoveToHide = 4f;

    private readonly UiSystem _ui;
    private readonly Button?[] _history = new Button?[HistoryLength];
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _taken;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus is shown (and Enter presses it): after a navigation key, until the pointer moves.</summary>
    public bool Visible { get; private set; }

    /// <summary>
    /// A component that reads keys of its own this frame (a key being rebound) takes them from
    /// the focus: call it in the every-frame step, before the focus moves.
    /// </summary>
    public void TakeKeysThisFrame() => _taken = true;

    /// <summary>Focuses a button now and shows the focus.</summary>
    public void Focus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        SetFocus(button);
        Visible = true;
    }

    /// <summary>Hides the focus (the pointer took over).</summary>
    public void Hide() => Visible = false;

    internal void Process(Scene scene, InputState input)
    {
        bool taken = _taken;
        _taken = false;
        var pointer = input.PointerPosition;
        if (!float.IsNaN(_lastPointer.X) && (Vector2.Distance(pointer, _lastPointer) > PointerMoveToHide || input.PointerPressed))
            Visible = false;
        _lastPointer = pointer;

        if (Focused is not null && (Focused.Scene != scene || !Reachable(scene, Focused))) FallBack(scene);
        // A shown focus follows onto the next screen (the one before was covered by loading).
        else if (Focused is null && Visible) Focused = FirstChoice(scene);
        if (taken) return;

        var direction = Vector2.Zero;
        if (input.GetKeyDown(Key.Up)) direction = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down)) direction = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left)) direction = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right)) direction = new Vector2(1, 0);
        bool tab = input.GetKeyDown(Key.Tab);
        bool enter = input.GetKeyDown(Key.Enter);
        if (direction == Vector2.Zero && !tab && !enter) return;

        if (Focused is null) SetFocus(FirstChoice(scene));
        if (Focused is null) return;
        if (!Visible)
        {
            // The first key shows where the focus is; the next one acts.
            Visible = true;
            return;
        }
        if (enter) Focused.Click();
        else if (tab) SetFocus(NextInOrder(scene, Focused) ?? Focused);
        else SetFocus(Nearest(scene, Focused, direction) ?? Focused);
    }

    /// <summary>Whether a press could reach the button now.</summary>
    public bool Reachable(Scene scene, Button button)
    {
        if (!button.IsLive || !button.Interactable || !button.Focusable) return false;
        var canvas = _ui.CanvasSize;
        var rect = button.ComputeRect(canvas);
        var centre = rect.Center;
        if (centre.X < 0 || centre.Y < 0 || centre.X > canvas.X || centre.Y > canvas.Y) return false;
        var hit = _ui.HitTest(scene, centre * _ui.Scale);
        if (hit is null) return false;
        for (var t = hit.SceneObject.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == button.SceneObject) return true;
        return false;
    }

    private void SetFocus(Button? button) => Focused = button;

    /// <summary>
    /// The focused button went (covered or hidden): it is kept for when it shows again (the dialog
    /// over it closes), and the focus goes to the latest one kept that is there, else the first choice.
    /// </summary>
    private void FallBack(Scene scene)
    {
        var lost = Focused;
        Focused = null;
        if (lost is not null && lost.Scene == scene)
        {
            Array.Copy(_history, 0, _history, 1, HistoryLength - 1);
            _history[0] = lost;
        }
        for (int i = 0; i < HistoryLength; i++)
        {
            var earlier = _history[i];
            if (earlier is null || earlier.Scene != scene || !Reachable(scene, earlier)) continue;
            // Back where it was: that one leaves the list.
            Array.Copy(_history, i + 1, _history, i, HistoryLength - i - 1);
            _history[HistoryLength - 1] = null;
            Focused = earlier;
            return;
        }
        Focused = FirstChoice(scene);
    }

    /// <summary>The screen's first choice: the highest <see cref="Button.FocusPriority"/>, the first in hierarchy order among equals.</summary>
    public Button? FirstChoice(Scene scene)
    {
        Button? best = null;
        var buttons = scene.Index.OfKind(typeof(Button));
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = (Button)buttons[i];
            if ((best is null || b.FocusPriority > best.FocusPriority) && Reachable(scene, b)) best = b;
        }
        return best;
    }

    private Button? NextInOrder(Scene scene, Button from)
    {
        var buttons = scene.Index.OfKind(typeof(Button));
        int start = -1;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i] == from) start = i;
        for (int k = 1; k <= buttons.Count; k++)
        {
            var b = (Button)buttons[(start + k + buttons.Count) % buttons.Count];
            if (b != from && Reachable(scene, b)) return b;
        }
        return null;
    }

    /// <summary>
    /// The nearest reachable button that lies that way: distance along the direction,
    /// plus twice the gap across it (none where the two overlap across), so a button in the same
    /// row or column wins over a closer one off to the side.
    /// </summary>
    private Button? Nearest(Scene scene, Button from, Vector2 direction)
    {
        var canvas = _ui.CanvasSize;
        var a = from.ComputeRect(canvas);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        var buttons = scene.Index.OfKind(typeof(Button));
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = (Button)buttons[i];
            if (b == from) continue;
            var r = b.ComputeRect(canvas);
            var d = r.Center - a.Center;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            // Its near edge must lie past this one's centre: a wide button below and to the side
            // is not "to the right".
            float nearEdge = direction.X > 0 ? r.X - a.Center.X
                : direction.X < 0 ? a.Center.X - r.Right
                : direction.Y > 0 ? r.Y - a.Center.Y
                : a.Center.Y - r.Bottom;
            if (nearEdge < 0f) continue;
            float gap = direction.X != 0
                ? MathF.Max(0, MathF.Max(r.Y - a.Bottom, a.Y - r.Bottom))
                : MathF.Max(0, MathF.Max(r.X - a.Right, a.X - r.Right));
            float score = along + 2f * gap;
            if (score < bestScore && Reachable(scene, b))
            {
                best = b;
                bestScore = score;
            }
        }
        return best;
    }
}
