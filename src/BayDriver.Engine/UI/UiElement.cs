using System.Numerics;

namespace BayDriver.Engine.UI;

/// <summary>
/// Base of every widget: a rectangle placed by anchors and offsets inside its parent widget's
/// rectangle, or the canvas when it has none. Units are reference pixels of the 1280 × 720 canvas,
/// top-left origin, y down. Anchors and pivot are fractions of the parent (0,0 top-left).
/// Show and hide a widget by activating and deactivating its object.
/// </summary>
public abstract class UiElement : Scenes.Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point (or anchor box).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size, or for stretched anchors the amount added to the anchor box.</summary>
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Whether the pointer stops here (a panel that covers buttons) rather than passing through.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Places the widget at a fixed anchor point with a pivot and a size.</summary>
    public UiElement Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches over the parent with insets (left, top, right, bottom).</summary>
    public UiElement Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>The widget's rectangle in reference pixels on a canvas of the given size.</summary>
    public RectF ComputeRect(Vector2 canvas)
    {
        var parentWidget = ParentWidget;
        return Layout(parentWidget?.ComputeRect(canvas) ?? new RectF(0, 0, canvas.X, canvas.Y));
    }

    /// <summary>
    /// <see cref="ComputeRect(Vector2)"/> within one pass that changes no widget: the rectangle
    /// is kept under <paramref name="stamp"/>, so the children of a widget lay themselves out in
    /// the rectangle it worked out once for the pass.
    /// </summary>
    internal RectF ComputeRect(Vector2 canvas, int stamp)
    {
        if (_rectStamp == stamp && _rectCanvas == canvas) return _rect;
        var parentWidget = ParentWidget;
        _rect = Layout(parentWidget?.ComputeRect(canvas, stamp) ?? new RectF(0, 0, canvas.X, canvas.Y));
        _rectStamp = stamp;
        _rectCanvas = canvas;
        return _rect;
    }

    private RectF _rect;
    private Vector2 _rectCanvas;
    private int _rectStamp;

    /// <summary>The widget's rectangle inside its parent widget's (or the canvas's) rectangle, in the same units.</summary>
    public RectF Layout(RectF parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ay0 = parent.Y + parent.Height * AnchorMin.Y;
        float ax1 = parent.X + parent.Width * AnchorMax.X, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The nearest widget on a parent object, which this one is laid out in; looked up again only after the tree changes.</summary>
    public UiElement? ParentWidget
    {
        get
        {
            var scene = Scene;
            if (_parentVersion == scene.StructureVersion && ReferenceEquals(_parentScene, scene)) return _parentWidget;
            _parentWidget = null;
            for (var p = SceneObject.Parent; p is not null && _parentWidget is null; p = p.Parent)
                _parentWidget = p.GetComponent<UiElement>();
            _parentVersion = scene.StructureVersion;
            _parentScene = scene;
            return _parentWidget;
        }
    }

    private UiElement? _parentWidget;
    private Scenes.Scene? _parentScene;
    private int _parentVersion = -1;
}
