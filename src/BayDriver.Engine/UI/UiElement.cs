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
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _position, _size = new(100, 40);
    private bool _blocksPointer;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>Offset of the pivot from the anchor point (or anchor box).</summary>
    public Vector2 Position { get => _position; set => Set(ref _position, value); }

    /// <summary>Size, or for stretched anchors the amount added to the anchor box.</summary>
    public Vector2 Size { get => _size; set => Set(ref _size, value); }

    /// <summary>Whether the pointer stops here (a panel that covers buttons) rather than passing through.</summary>
    public bool BlocksPointer
    {
        get => _blocksPointer;
        set
        {
            if (_blocksPointer == value) return;
            _blocksPointer = value;
            PointerLayoutChanged();
        }
    }

    private static int s_pointerLayoutVersion;

    /// <summary>
    /// Bumped by every change of any widget's placement, pointer blocking or liveness, in any
    /// engine: while it, the tree, the canvas and the pointer stay the same, a hit test would
    /// answer as before.
    /// </summary>
    internal static int PointerLayoutVersion => Volatile.Read(ref s_pointerLayoutVersion);

    internal static void PointerLayoutChanged() => Interlocked.Increment(ref s_pointerLayoutVersion);

    private static void Set(ref Vector2 field, Vector2 value)
    {
        // Bit for bit: a change of sign of a zero is a change too.
        if (BitConverter.SingleToInt32Bits(field.X) == BitConverter.SingleToInt32Bits(value.X)
            && BitConverter.SingleToInt32Bits(field.Y) == BitConverter.SingleToInt32Bits(value.Y)) return;
        field = value;
        PointerLayoutChanged();
    }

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
