using System.Numerics;
using System.Runtime.CompilerServices;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.UI;

/// <summary>
/// Routes the pointer to widgets: a press and release on the same interactable button clicks it.
/// The topmost widget under the pointer that blocks it decides (later in hierarchy = drawn on top).
/// Right after the pointer, the keys move and press the focus (<see cref="FocusNavigator"/>).
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly GameEngine _engine;
    private Button? _pressedOn;

    // Stamps one hit test's rectangles: a parent's is worked out once for all its children.
    private int _hitStamp;

    // The last hit test and what it depended on: the scene and its tree, the widgets' placement,
    // blocking and liveness, the canvas and the point.
    private Scene? _hitScene;
    private int _hitStructure = -1, _hitLayout = -1;
    private Vector2 _hitCanvas, _hitPoint;
    private float _hitScale;
    private UiElement? _hit;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Focus = new FocusNavigator(this);
    }

    /// <summary>The keyboard and gamepad focus over the active scene's buttons.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Reference pixels → window pixels. The canvas keeps the reference height and widens with the window.</summary>
    public float Scale => Math.Max(1, _engine.App.ScreenHeight) / ReferenceHeight;

    /// <summary>Canvas size in reference pixels for the current window.</summary>
    public Vector2 CanvasSize => new(Math.Max(1, _engine.App.ScreenWidth) / Scale, ReferenceHeight);

    /// <summary>A widget's rectangle in window pixels.</summary>
    public RectF ScreenRect(UiElement e) => e.ComputeRect(CanvasSize).Scaled(Scale);

    /// <summary>The topmost pointer-blocking widget at a window-pixel point, or null.</summary>
    public UiElement? HitTest(Scene scene, Vector2 windowPoint)
    {
        var canvas = CanvasSize;
        var p = windowPoint / Scale;
        var all = scene.Index.OfKind(typeof(UiElement));
        // Nothing runs between the rectangles worked out here, so each is worked out once.
        int stamp = ++_hitStamp;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            // The set holds widgets only.
            var e = Unsafe.As<UiElement>(all[i]);
            if (e.BlocksPointer && e.IsLive && e.ComputeRect(canvas, stamp).Contains(p))
                return e;
        }
        return null;
    }

    /// <summary>At the load: the lists of widgets and buttons the pointer and the focus walk every frame.</summary>
    internal void PrepareFor(Scene scene)
    {
        scene.Index.OfKind(typeof(UiElement));
        scene.Index.OfKind(typeof(Button));
    }

    /// <summary><see cref="HitTest"/>, answered from the last one while nothing it depends on has changed.</summary>
    private UiElement? KeptHitTest(Scene scene, Vector2 windowPoint)
    {
        var canvas = CanvasSize;
        float scale = Scale;
        int layout = UiElement.PointerLayoutVersion;
        if (ReferenceEquals(scene, _hitScene) && scene.StructureVersion == _hitStructure && layout == _hitLayout
            && canvas == _hitCanvas && scale.Equals(_hitScale) && windowPoint.X.Equals(_hitPoint.X) && windowPoint.Y.Equals(_hitPoint.Y))
            return _hit;
        _hit = HitTest(scene, windowPoint);
        _hitScene = scene;
        _hitStructure = scene.StructureVersion;
        _hitLayout = layout;
        _hitCanvas = canvas;
        _hitScale = scale;
        _hitPoint = windowPoint;
        return _hit;
    }

    internal void ProcessPointer(Scene scene)
    {
        var input = _engine.Input;
        var hit = _engine.Overlays.CoverAt(input.PointerPosition) is null ? KeptHitTest(scene, input.PointerPosition) : null;
        var hoverButton = hit as Button;
        var buttons = scene.Index.OfKind(typeof(Button));
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = Unsafe.As<Button>(buttons[i]);
            button.Hovered = button == hoverButton && button.Interactable;
            button.Pressed = button.Hovered && input.PointerHeld && button == _pressedOn;
        }
        if (input.PointerPressed) _pressedOn = hoverButton;
        if (input.PointerReleased)
        {
            var pressed = _pressedOn;
            _pressedOn = null;
            if (pressed is not null && pressed == hoverButton && pressed.Scene == scene)
                pressed.Click();
        }
        Focus.Process(scene, input);
    }

    /// <summary>
    /// Clicks a live, interactable button found by object name, else by caption. False when there
    /// is no such button (scripts report that).
    /// </summary>
    public bool ClickByName(string nameOrCaption)
    {
        var scene = _engine.ActiveScene;
        if (scene is null) return false;
        Button? byCaption = null;
        foreach (var button in scene.FindObjectsOfType<Button>(includeInactive: true))
        {
            if (!button.IsLive) continue;
            if (button.Name == nameOrCaption && button.Interactable) return button.Click();
            if (byCaption is null && button.Interactable && Caption(button) == nameOrCaption) byCaption = button;
        }
        return byCaption?.Click() ?? false;
    }

    /// <summary>
    /// The live, interactable button a script means: by object name, else by caption (as
    /// <see cref="ClickByName"/> finds it), or null.
    /// </summary>
    public Button? FindButton(string nameOrCaption)
    {
        var scene = _engine.ActiveScene;
        if (scene is null) return null;
        Button? byCaption = null;
        foreach (var button in scene.FindObjectsOfType<Button>(includeInactive: true))
        {
            if (!button.IsLive || !button.Interactable) continue;
            if (button.Name == nameOrCaption) return button;
            if (byCaption is null && Caption(button) == nameOrCaption) byCaption = button;
        }
        return byCaption;
    }

    /// <summary>
    /// What the pointer would hit instead of the button at its centre: an overlay's name, a
    /// widget's object name, or null when a press there reaches the button.
    /// </summary>
    public string? CoverOf(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var centre = ScreenRect(button).Center;
        _engine.Overlays.Layout();
        if (_engine.Overlays.CoverAt(centre) is { } overlay) return overlay.Name;
        var hit = HitTest(button.Scene, centre);
        if (hit is null || hit == button) return null;
        // A blocking widget inside the button (its icon, its caption) is the button.
        for (var t = hit.SceneObject.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == button.SceneObject) return null;
        return $"\"{hit.Name}\"";
    }

    /// <summary>The button's own text, else the text of the first label on it or under it.</summary>
    public static string Caption(Button button)
    {
        if (button.Text.Length > 0) return button.Text;
        return button.GetComponentInChildren<Label>()?.Text ?? "";
    }

    /// <summary>Live buttons of the active scene (scripts and tests list them in errors).</summary>
    public IEnumerable<Button> LiveButtons() =>
        _engine.ActiveScene?.FindObjectsOfType<Button>(includeInactive: true).Where(b => b.IsLive) ?? [];
}
