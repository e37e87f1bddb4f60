using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using Raylib_cs;
using EngineColor = BayDriver.Engine.Mathematics.Color;
using Image = BayDriver.Engine.UI.Image;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Draws the scene's widgets in hierarchy order (later on top, as the pointer sees them), then
/// the immediate-mode GUI's commands. Sizes are reference pixels times the UI scale.
/// <para>
/// What costs under software GL is every pixel blended, so widgets are kept as pixels: each
/// outermost widget that draws anything (a clear panel only holds others) is a root, and a root
/// whose widgets have looked the same for a few frames is drawn from a texture, one quad, until
/// one of them changes. A widget that keeps changing (a timer, a bar, a gauge, a fading control)
/// is left out of its root's pixels and drawn over them each frame, with whatever later widget of
/// the root overlaps it, so the rest stays kept. A full-screen shade (the pause panel's, the
/// settings') is laid over the 3D by the edge-smoothing pass the 3D goes through anyway, with
/// every widget under it drawn through the same shade, instead of blending the whole screen once
/// more (<see cref="Prepare"/>).
/// </para>
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Labels at least this large (reference pixels) use the bold face: titles and big numbers.</summary>
    private const float BoldFrom = 34f;

    /// <summary>Frames a widget must look the same before it is kept as pixels.</summary>
    private const int StableFrames = 3;

    /// <summary>A widget that changes twice within this many frames is drawn apart from its root's pixels until it has been still as long.</summary>
    private const int RepeatFrames = 120;

    private static readonly Color GuiBase = new(44, 52, 70, 230);

    private readonly TextRenderer _text;
    private readonly List<UiElement> _elements = [];
    private readonly List<UiElement> _nextElements = [];
    private readonly Dictionary<UiElement, RectF> _rects = [];
    private readonly Dictionary<UiElement, PanelCache> _caches = [];
    // Caches no widget holds: a root that settles takes one, so no frame of a scene makes one.
    private readonly Stack<PanelCache> _spareCaches = [];
    private readonly Dictionary<UiElement, int> _oldIndex = [];
    private readonly List<RectF> _apartRects = [];
    // Opaque panels of the frame, by the index of their root, with the rectangle they cover whole (whole pixels).
    private readonly List<(int Index, int End, RectF Inside)> _cover = [];
    private readonly List<Rectangle> _pieces = [], _cut = [];
    private readonly PanelPixels _pixels = new();
    private readonly Action _drawFill;
    private int[] _subtreeEnd = [];
    // Per widget, by index: its look, the frames of its last two changes, whether it is drawn apart this frame.
    private int[] _looks = [], _oldLooks = [];
    private long[] _changed = [], _changedBefore = [], _oldChanged = [], _oldChangedBefore = [];
    private bool[] _apart = [];
    private long _frameNumber;
    private int _fillFrom, _fillTo;
    private (GameEngine Engine, float Scale, Vector2 Canvas, RectF Whole) _frame;
    private readonly HashSet<string> _reportedIcons = [];
    private Scene? _scene;
    private int _version = -1;
    private bool _prepared;
    private int _shade = -1;
    private Scene? _warmedScene;
    private int _warmedVersion = -1;
    private float _warmedScale;

    public UiRenderer(TextRenderer text)
    {
        _text = text;
        _drawFill = DrawFillRange;
    }

    /// <summary>False draws every widget every frame (benchmarks compare the two).</summary>
    public bool CachingPanels { get; set; } = true;

    /// <summary>
    /// Lays the frame's widgets out before the 3D is drawn and returns the colour of the
    /// full-screen shade the 3D's edge-smoothing pass may lay over it: the last live panel that
    /// covers the whole window in one flat colour, with nothing drawn under it but clear panels.
    /// Null when there is none. <see cref="Cover"/> is then what an opaque panel hides.
    /// </summary>
    public Color? Prepare(GameEngine engine)
    {
        Refresh(engine.ActiveScene);
        var ui = engine.Ui;
        if (_warmedVersion != _version || _warmedScale != ui.Scale || _warmedScene != _scene) WarmFaces(ui.Scale);
        var canvas = ui.CanvasSize;
        _frame = (engine, ui.Scale, canvas, new RectF(0, 0, canvas.X, canvas.Y));
        // Parents come before their children, so each rectangle is laid out once, in its parent's.
        _rects.Clear();
        _prepared = true;
        _shade = FindShade(canvas);
        FindCovers(_shade);
        return _shade >= 0 ? ((Panel)_elements[_shade]).Color.ToRaylib() : null;
    }

    /// <summary>
    /// The largest rectangle of the window (whole pixels) an opaque panel fills whole, so that
    /// nothing drawn under it shows there, the 3D included; null when none.
    /// </summary>
    public Rectangle? Cover
    {
        get
        {
            RectF best = default;
            foreach (var (_, _, inside) in _cover)
                if (inside.Width * inside.Height > best.Width * best.Height) best = inside;
            return best.Width > 0 ? new Rectangle(best.X, best.Y, best.Width, best.Height) : null;
        }
    }

    private int FindShade(Vector2 canvas)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            if (_elements[i] is not Panel p || p.Color.A <= 0 || !p.IsLive) continue;
            var r = LaidOut(p);
            // Rounded corners would show the 3D unshaded in the window's corners.
            float corner = p.CornerRadius;
            bool whole = r.X <= -corner && r.Y <= -corner && r.Right >= canvas.X + corner && r.Bottom >= canvas.Y + corner
                || (corner * _frame.Scale < 0.5f && r.X <= 0 && r.Y <= 0 && r.Right >= canvas.X && r.Bottom >= canvas.Y);
            if (!whole) continue;
            // Inside a widget that draws, the shade is drawn with it: it stays there.
            for (var up = p.ParentWidget; up is not null; up = up.ParentWidget)
                if (up is not Panel { Color.A: <= 0 }) return -1;
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Draws the widgets; <paramref name="shadeLaid"/> says the shade <see cref="Prepare"/>
    /// returned is already over the 3D, so the widgets under it are drawn through it and it is not drawn itself.
    /// </summary>
    public void Draw(GameEngine engine, bool shadeLaid = false)
    {
        if (!_prepared) Prepare(engine);
        _prepared = false;
        if (_elements.Count == 0) return;
        int shade = shadeLaid ? _shade : -1;
        var shadeColor = shade >= 0 ? ((Panel)_elements[shade]).Color.ToRaylib() : default;
        _frameNumber++;
        Observe();
        Painter2D.Begin();
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.IsLive) continue;
            if (shade >= 0) Painter2D.Shade(i < shade ? shadeColor : null);
            // A clear panel draws nothing, and the shade is already on the 3D: the widgets inside
            // are roots of their own. Widgets of other kinds (the minimap) have painters of their own.
            if (e is Panel p && (p.Color.A <= 0 || i == shade) || e is not (Panel or Button or Label or Image)) continue;
            int end = _subtreeEnd[i];
            if (CachingPanels) DrawRoot(i, end, i < shade);
            else DrawLive(i, end, apartOnly: false);
            i = end - 1;
        }
        Painter2D.Shade(null);
        Painter2D.End();
    }

    public void Dispose()
    {
        DropCaches();
        _pixels.Dispose();
    }

    /// <summary>
    /// Loads the text atlas of every size the scene's labels and buttons are drawn at (hidden ones
    /// too), so a widget that shows up later in a level finds its atlas made.
    /// </summary>
    private void WarmFaces(float scale)
    {
        _warmedScene = _scene;
        _warmedVersion = _version;
        _warmedScale = scale;
        WarmFaces(_elements, scale);
    }

    /// <summary>
    /// The atlases of the widgets' faces: every missing one's glyphs are drawn on workers at once
    /// (<see cref="TextRenderer.Warm"/>), then each is uploaded as it comes.
    /// </summary>
    private void WarmFaces(List<UiElement> elements, float scale)
    {
        foreach (var e in elements) Warm(_text, e, scale, upload: false);
        foreach (var e in elements) Warm(_text, e, scale, upload: true);
    }

    /// <summary>
    /// Starts drawing the glyphs of every face a scene's labels and buttons (hidden ones too) are
    /// drawn at, on workers, before there is a window to upload them to: the window's first frame
    /// of the scene then only uploads them.
    /// </summary>
    public static void WarmFaces(TextRenderer text, Scene scene, float scale)
    {
        var elements = new List<UiElement>();
        scene.FindObjectsOfType(elements, includeInactive: true);
        foreach (var e in elements) Warm(text, e, scale, upload: false);
    }

    private static void Warm(TextRenderer text, UiElement e, float scale, bool upload)
    {
        if (e is Label l) Warm(text, (int)MathF.Round(l.FontSize * scale), l.FontSize >= BoldFrom, upload);
        else if (e is Button b && b.Text.Length > 0) Warm(text, (int)MathF.Round(b.FontSize * scale), false, upload);
    }

    private static void Warm(TextRenderer text, int pixelSize, bool bold, bool upload)
    {
        if (upload) text.Face(pixelSize, bold);
        else text.Warm(pixelSize, bold);
    }

    /// <summary>
    /// A scene's load: its widgets found and their atlases made, and room and atlases made for the
    /// scene prepared to follow it, so the switch to that one makes nothing either.
    /// </summary>
    public void GetReady(Scene scene, Scene? next, float scale)
    {
        Refresh(scene);
        WarmFaces(scale);
        _pixels.Prepare();
        if (next is null || next == scene) return;
        next.FindObjectsOfType(_nextElements, includeInactive: true);
        Reserve(Math.Max(_nextElements.Count, _elements.Count));
        WarmFaces(_nextElements, scale);
        _nextElements.Clear();
    }

    private void DropCaches()
    {
        foreach (var c in _caches.Values) Spare(c);
        _caches.Clear();
    }

    private void Spare(PanelCache cache)
    {
        cache.Dispose();
        _spareCaches.Push(cache);
    }

    /// <summary>
    /// Room for a scene of <paramref name="widgets"/> widgets: the lists and lookups a frame fills,
    /// and a kept panel for each that could be a root, so that neither its frames nor a change to
    /// its tree make any.
    /// </summary>
    private void Reserve(int widgets)
    {
        int room = 2 * widgets + 16;
        _elements.EnsureCapacity(room);
        _rects.EnsureCapacity(room);
        _caches.EnsureCapacity(room);
        _oldIndex.EnsureCapacity(room);
        _apartRects.EnsureCapacity(room);
        _cover.EnsureCapacity(room);
        _pieces.EnsureCapacity(4 * room);
        _cut.EnsureCapacity(4 * room);
        _spareCaches.EnsureCapacity(room);
        while (_caches.Count + _spareCaches.Count < room) _spareCaches.Push(new PanelCache());
        if (_subtreeEnd.Length < room)
        {
            _subtreeEnd = new int[room];
            _apart = new bool[room];
        }
        Grow(ref _looks, room);
        Grow(ref _oldLooks, room);
        Grow(ref _changed, room);
        Grow(ref _changedBefore, room);
        Grow(ref _oldChanged, room);
        Grow(ref _oldChangedBefore, room);

        static void Grow<T>(ref T[] array, int n)
        {
            if (array.Length < n) Array.Resize(ref array, n);
        }
    }

    /// <summary>Notes which widgets look different from the last frame (a widget coming or going counts).</summary>
    private void Observe()
    {
        for (int j = 0; j < _elements.Count; j++)
        {
            var e = _elements[j];
            int look = e.IsLive ? Look(e) : 0x5EED;
            if (look == _looks[j]) continue;
            _looks[j] = look;
            _changedBefore[j] = _changed[j];
            _changed[j] = _frameNumber;
        }
    }

    /// <summary>A root and its insides: from its pixels when settled, the widgets that keep changing drawn over them.</summary>
    private void DrawRoot(int root, int end, bool shaded)
    {
        bool settled = true;
        _apartRects.Clear();
        for (int j = root; j < end; j++)
        {
            _apart[j] = false;
            bool live = _elements[j].IsLive;
            if (_frameNumber - _changedBefore[j] < RepeatFrames) _apart[j] = true;
            else if (_frameNumber - _changed[j] < StableFrames) settled = false;
            if (!live) continue;
            // A later widget over one drawn apart goes with it, so the two keep their order.
            if (!_apart[j] && Overlaps(j)) _apart[j] = true;
            if (_apart[j]) _apartRects.Add(PixelRect(j));
        }
        if (!settled || _apart[root])
        {
            DrawLive(root, end, apartOnly: false);
            return;
        }
        var h = new HashCode();
        h.Add(_frame.Scale);
        h.Add(shaded);
        if (shaded) Add(ref h, ((Panel)_elements[_shade]).Color);
        bool any = false;
        for (int j = root; j < end; j++)
        {
            if (_apart[j]) h.Add(~j);
            else
            {
                h.Add(_looks[j]);
                any |= _elements[j].IsLive;
            }
        }
        if (any)
        {
            var cache = CacheOf(_elements[root]);
            int signature = h.ToHashCode();
            if (!cache.Filled || cache.Signature != signature)
            {
                (_fillFrom, _fillTo) = (root, end);
                cache.Fill(signature, PixelBounds(root, end), _drawFill, _pixels);
            }
            // Something reached past the room allowed for it: drawn as ever rather than cut.
            if (cache.Spilled)
            {
                DrawLive(root, end, apartOnly: false);
                return;
            }
            DrawUncovered(cache, root, end);
        }
        DrawLive(root, end, apartOnly: true);
    }

    /// <summary>
    /// Opaque panels that are roots: whatever is drawn before them under the rectangle they fill
    /// whole (inside their rounded corners) never shows, so it is not drawn (the settings card
    /// over the menu).
    /// </summary>
    private void FindCovers(int shade)
    {
        _cover.Clear();
        if (!CachingPanels) return;
        // Before the first frame of a scene the roots are not known yet: nothing is taken as covered.
        if (_subtreeEnd.Length < _elements.Count) return;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.IsLive) continue;
            if (e is Panel p && (p.Color.A <= 0 || i == shade) || e is not (Panel or Button or Label or Image)) continue;
            int end = _subtreeEnd[i];
            if (e is Panel opaque && opaque.Color.A >= 0.999f)
            {
                var r = LaidOut(e).Scaled(_frame.Scale);
                float inset = opaque.CornerRadius * _frame.Scale + 1f;
                float x0 = MathF.Ceiling(r.X + inset), y0 = MathF.Ceiling(r.Y + 1f), x1 = MathF.Floor(r.Right - inset), y1 = MathF.Floor(r.Bottom - 1f);
                if (x1 > x0 && y1 > y0) _cover.Add((i, end, new RectF(x0, y0, x1 - x0, y1 - y0)));
            }
            i = end - 1;
        }
    }

    /// <summary>A root's kept pixels, but for what later opaque panels cover.</summary>
    private void DrawUncovered(PanelCache cache, int root, int end)
    {
        _pieces.Clear();
        _pieces.Add(cache.Bounds);
        foreach (var (index, _, inside) in _cover)
        {
            if (index < end) continue;
            _cut.Clear();
            foreach (var piece in _pieces) Subtract(piece, inside, _cut);
            _pieces.Clear();
            _pieces.AddRange(_cut);
            if (_pieces.Count == 0) return;
        }
        // Field by field: raylib's Rectangle has no Equals of its own, and the one it inherits
        // boxes both sides and compares them by reflection, every frame.
        if (_pieces.Count == 1 && Same(_pieces[0], cache.Bounds)) cache.Draw();
        else foreach (var piece in _pieces) cache.Draw(piece);
    }

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>The parts of <paramref name="a"/> outside <paramref name="b"/>: bands above and below, then left and right of it.</summary>
    private static void Subtract(Rectangle a, RectF b, List<Rectangle> into)
    {
        float ax1 = a.X + a.Width, ay1 = a.Y + a.Height;
        if (b.X >= ax1 || b.Right <= a.X || b.Y >= ay1 || b.Bottom <= a.Y)
        {
            into.Add(a);
            return;
        }
        float top = MathF.Max(a.Y, b.Y), bottom = MathF.Min(ay1, b.Bottom);
        if (b.Y > a.Y) into.Add(new Rectangle(a.X, a.Y, a.Width, b.Y - a.Y));
        if (b.Bottom < ay1) into.Add(new Rectangle(a.X, b.Bottom, a.Width, ay1 - b.Bottom));
        if (b.X > a.X) into.Add(new Rectangle(a.X, top, b.X - a.X, bottom - top));
        if (b.Right < ax1) into.Add(new Rectangle(b.Right, top, ax1 - b.Right, bottom - top));
    }

    /// <summary>Whether a later opaque panel hides this widget of root <paramref name="root"/> whole.</summary>
    private bool Covered(int j, int end)
    {
        if (_cover.Count == 0) return false;
        var r = PixelRect(j);
        foreach (var (index, _, inside) in _cover)
            if (index >= end && r.X >= inside.X && r.Y >= inside.Y && r.Right <= inside.Right && r.Bottom <= inside.Bottom) return true;
        return false;
    }

    private bool Overlaps(int j)
    {
        if (_apartRects.Count == 0) return false;
        var r = PixelRect(j);
        foreach (var a in _apartRects)
            if (r.X < a.Right && a.X < r.Right && r.Y < a.Bottom && a.Y < r.Bottom) return true;
        return false;
    }

    /// <summary>A widget's rectangle in frame pixels with room for its shadow, outline and focus ring.</summary>
    private RectF PixelRect(int j)
    {
        var r = LaidOut(_elements[j]).Scaled(_frame.Scale);
        float margin = Margin;
        return new RectF(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
    }

    private float Margin => 16f * _frame.Scale + 2f;

    private void DrawLive(int from, int to, bool apartOnly)
    {
        int end = _subtreeEnd[from];
        for (int j = from; j < to; j++)
        {
            var e = _elements[j];
            if (e.IsLive && (!apartOnly || _apart[j]) && !Covered(j, end)) DrawElement(e, LaidOut(e).Scaled(_frame.Scale));
        }
    }

    /// <summary>
    /// Expects a rectangle already scaled to pixels. A widget of a type not listed draws nothing.
    /// </summary>
    private void DrawElement(UiElement e, RectF r)
    {
        var (engine, scale, _, _) = _frame;
        var ui = engine.Ui;
        switch (e)
        {
            case Panel p:
                Painter2D.FillRoundedRect(r, p.CornerRadius * scale, p.Color.ToRaylib());
                break;
            case Button b:
                if (ui.Focus.Visible && ui.Focus.Focused == b) DrawFocusRing(b, r, scale);
                DrawButton(engine, b, r, scale);
                break;
            case Label l:
                DrawLabel(l, r, scale);
                break;
            case Image i:
                DrawImage(engine, i, r, scale);
                break;
        }
    }

    /// <summary>
    /// Lays a widget out at most once per frame, so Draw, Signature and PixelBounds share one
    /// result. With no parent it fills the whole canvas; a parent with no stored rectangle is
    /// computed on the spot and not stored.
    /// </summary>
    private RectF LaidOut(UiElement e)
    {
        if (_rects.TryGetValue(e, out var done)) return done;
        var parent = e.ParentWidget;
        var inside = parent is null ? _frame.Whole : _rects.TryGetValue(parent, out var pr) ? pr : parent.ComputeRect(_frame.Canvas);
        var laid = e.Layout(inside);
        _rects[e] = laid;
        return laid;
    }

    /// <summary>What a root's pixels hold: its live widgets but those drawn apart.</summary>
    private void DrawFillRange()
    {
        for (int j = _fillFrom; j < _fillTo; j++)
        {
            var e = _elements[j];
            if (e.IsLive && !_apart[j]) DrawElement(e, LaidOut(e).Scaled(_frame.Scale));
        }
    }

    /// <summary>Everything that decides how one live widget looks, its place included.</summary>
    private int Look(UiElement e)
    {
        var focus = _frame.Engine.Ui.Focus;
        var h = new HashCode();
        var r = LaidOut(e);
        h.Add(r.X);
        h.Add(r.Y);
        h.Add(r.Width);
        h.Add(r.Height);
        switch (e)
        {
            case Panel p:
                Add(ref h, p.Color);
                h.Add(p.CornerRadius);
                break;
            case Button b:
                h.Add(b.Text);
                h.Add(b.FontSize);
                Add(ref h, b.Color);
                Add(ref h, b.TextColor);
                h.Add(b.CornerRadius);
                h.Add(b.Interactable);
                h.Add(b.Icon);
                h.Add(b.Hovered);
                h.Add(b.Pressed);
                h.Add(focus.Visible && focus.Focused == b);
                break;
            case Label l:
                h.Add(l.Text);
                h.Add(l.FontSize);
                Add(ref h, l.Color);
                h.Add((int)l.Align);
                h.Add(l.Shadow);
                break;
            case Image i:
                Add(ref h, i.Color);
                h.Add(i.Icon);
                h.Add((int)i.FillStyle);
                h.Add(i.FillAmount);
                h.Add(i.TrackColor.HasValue);
                if (i.TrackColor is { } track) Add(ref h, track);
                h.Add(i.CornerRadius);
                break;
            default:
                h.Add(e.GetType());
                break;
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// HashCode is a mutable struct: without ref the channels would go into a copy and be lost.
    /// </summary>
    private static void Add(ref HashCode h, EngineColor c)
    {
        h.Add(c.R);
        h.Add(c.G);
        h.Add(c.B);
        h.Add(c.A);
    }

    /// <summary>
    /// The frame's whole pixels that a root's kept widgets may touch: their rectangles with room
    /// for shadows, outlines and the focus ring (what they do touch is found as they are drawn).
    /// </summary>
    private Rectangle PixelBounds(int from, int to)
    {
        float scale = _frame.Scale;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int j = from; j < to; j++)
        {
            var e = _elements[j];
            if (!e.IsLive || _apart[j]) continue;
            var r = LaidOut(e).Scaled(scale);
            x0 = MathF.Min(x0, r.X);
            y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.Right);
            y1 = MathF.Max(y1, r.Bottom);
        }
        float margin = Margin;
        x0 = MathF.Floor(x0 - margin);
        y0 = MathF.Floor(y0 - margin);
        return new Rectangle(x0, y0, MathF.Ceiling(x1 + margin) - x0, MathF.Ceiling(y1 + margin) - y0);
    }

    private PanelCache CacheOf(UiElement root)
    {
        if (!_caches.TryGetValue(root, out var cache))
        {
            cache = _spareCaches.Count > 0 ? _spareCaches.Pop() : new PanelCache();
            _caches.Add(root, cache);
        }
        return cache;
    }

    /// <summary>
    /// Command rectangles are used as they come; scale only sizes corners, offsets and text. Later
    /// commands paint over earlier ones.
    /// </summary>
    public void DrawGui(Gui gui, float scale)
    {
        if (gui.Commands.Count == 0) return;
        Painter2D.Begin();
        foreach (var cmd in gui.Commands)
        {
            var r = cmd.Rect;
            var tint = cmd.Color;
            switch (cmd.Kind)
            {
                case GuiCommandKind.Button:
                    {
                        var body = Tint(GuiBase, tint);
                        // Pressed wins over hovered, since a held button is usually both.
                        if (cmd.Pressed) body = body.Shade(-0.2f);
                        else if (cmd.Hovered) body = body.Shade(0.15f);
                        // Capped at half the height: at scale 1 a button 12 high gets 6, not 8.
                        float radius = MathF.Min(8f * scale, r.Height / 2);
                        Painter2D.FillRoundedRect(Offset(r, 0, 2 * scale), radius, new Color(0, 0, 0, 60));
                        Painter2D.FillRoundedRect(r, radius, body.Shade(0.06f), body.Shade(-0.06f));
                        var face = _text.Face(GuiTextSize(r, scale, 0.45f), false);
                        _text.DrawInRect(cmd.Text, r, face, Color.White, TextAlign.Center, padding: 4);
                        break;
                    }
                case GuiCommandKind.Label:
                    {
                        var face = _text.Face(GuiTextSize(r, scale, 0.7f), false);
                        _text.DrawInRect(cmd.Text, r, face, tint.ToRaylib(), TextAlign.Left, new Color(0, 0, 0, 90));
                        break;
                    }
                case GuiCommandKind.Box:
                    {
                        Painter2D.FillRoundedRect(r, MathF.Min(6f * scale, r.Height / 2), Tint(new Color(20, 24, 32, 170), tint));
                        if (cmd.Text.Length > 0)
                        {
                            var face = _text.Face(GuiTextSize(r, scale, 0.5f), false);
                            // A strip one text line high near the top, so the caption sits there
                            // and not in the middle of the box.
                            var head = new RectF(r.X, r.Y + 4 * scale, r.Width, face.LineHeight);
                            _text.DrawInRect(cmd.Text, head, face, Color.White, TextAlign.Center);
                        }
                        break;
                    }
            }
        }
        Painter2D.End();
    }

    private void Refresh(Scene? scene)
    {
        if (scene == _scene && (scene is null || scene.StructureVersion == _version)) return;
        if (scene != _scene) DropCaches();
        bool sameScene = scene == _scene;
        _scene = scene;
        _version = scene?.StructureVersion ?? -1;
        // Each widget keeps what is known of its changes across the rebuild (found by identity).
        _oldIndex.Clear();
        if (sameScene)
            for (int i = 0; i < _elements.Count; i++) _oldIndex[_elements[i]] = i;
        (_oldLooks, _looks) = (_looks, _oldLooks);
        (_oldChanged, _changed) = (_changed, _oldChanged);
        (_oldChangedBefore, _changedBefore) = (_changedBefore, _oldChangedBefore);
        _elements.Clear();
        if (scene is not null) scene.FindObjectsOfType(_elements, includeInactive: true);
        int n = _elements.Count;
        if (!sameScene) Reserve(n);
        if (_subtreeEnd.Length < n)
        {
            _subtreeEnd = new int[n * 2];
            _apart = new bool[n * 2];
        }
        if (_looks.Length < n)
        {
            _looks = new int[n * 2];
            _changed = new long[n * 2];
            _changedBefore = new long[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            if (_oldIndex.TryGetValue(_elements[i], out int old))
            {
                _looks[i] = _oldLooks[old];
                _changed[i] = _oldChanged[old];
                _changedBefore[i] = _oldChangedBefore[old];
            }
            else
            {
                // Never seen: its first look counts as one change, not as changing again.
                _looks[i] = 0;
                _changed[i] = _changedBefore[i] = long.MinValue / 2;
            }
        }
        // Where each widget's insides end: the widgets after it on its object or under it.
        for (int i = 0; i < n; i++)
        {
            var root = _elements[i].SceneObject;
            int j = i + 1;
            while (j < n && IsWithin(_elements[j].SceneObject, root)) j++;
            _subtreeEnd[i] = j;
        }
        // Caches of widgets that left the tree go with them.
        foreach (var (element, cache) in _caches)
        {
            if (!element.IsDestroyed) continue;
            Spare(cache);
            _caches.Remove(element);
        }
    }

    /// <summary>
    /// True for root itself too, so a second widget on the same object counts as inside the first.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Paints back to front: shadow, hover rim, face, then icon and text. Disabled outranks
    /// pressed, and pressed outranks hovered.
    /// </summary>
    private void DrawButton(GameEngine engine, Button b, RectF r, float scale)
    {
        var body = b.Color.ToRaylib();
        var textColor = b.TextColor.ToRaylib();
        float lift = 3f * scale;
        if (!b.Interactable)
        {
            body = ColorConversion.Mix(Grey(body), new Color((byte)120, (byte)126, (byte)138, body.A), 0.5f).WithAlpha(0.7f);
            textColor = textColor.WithAlpha(0.55f);
            lift = 1.5f * scale;
        }
        else if (b.Pressed)
        {
            body = body.Shade(-0.18f);
            lift = 1f * scale;
        }
        else if (b.Hovered) body = body.Shade(0.14f);

        float radius = b.CornerRadius * scale;
        var face = r;
        if (b.Pressed && b.Interactable) face = Offset(r, 0, 2f * scale);
        // Measured from the resting place. At scale 1 a resting button has its shadow 3 below; a
        // pressed one sinks by 2 with a lift of 1, so its shadow stays at 3 and only 1 shows.
        var shadow = Offset(r, 0, lift + (face.Y - r.Y));
        // Under an opaque face only the shadow's bottom shows: a band that starts where the face's
        // straight sides still hide its own rounded top costs a third of the fill.
        if (body.A == 255)
        {
            // A face from 100 to 140 with radius 10 and lift 3 gets a band from 120 to 143 instead
            // of 103 to 143. A translucent face would let the cut edge show through, so it keeps
            // the full shadow.
            float top = MathF.Max(shadow.Y, face.Bottom - 2 * MathF.Min(radius, face.Height / 2));
            shadow = new RectF(shadow.X, top, shadow.Width, shadow.Bottom - top);
        }
        // Fades with the body: alpha 255 gives 70, alpha 128 gives 35.
        Painter2D.FillRoundedRect(shadow, radius, new Color(0, 0, 0, (int)(70 * body.A / 255f)));
        if (b.Hovered && b.Interactable && !b.Pressed)
            Painter2D.FillRoundedRect(Inflate(face, 2f * scale), radius + 2f * scale, new Color(255, 255, 255, 150));
        Painter2D.FillRoundedRect(face, radius, body.Shade(0.1f), body.Shade(-0.08f));

        bool hasIcon = !string.IsNullOrEmpty(b.Icon) && Icons.IsKnown(b.Icon);
        if (!string.IsNullOrEmpty(b.Icon) && !hasIcon) ReportIcon(engine, b.Icon);
        // Without text the icon is centred and larger; with neither, the bare face is all there
        // is.
        if (b.Text.Length == 0)
        {
            if (hasIcon) Icons.Draw(b.Icon!, face.Center, MathF.Min(face.Width, face.Height) * 0.62f, textColor);
            return;
        }
        var font = _text.Face((int)MathF.Round(b.FontSize * scale), false);
        var textRect = face;
        if (hasIcon)
        {
            float iconSize = face.Height * 0.52f;
            var size = _text.Measure(b.Text, font);
            float total = iconSize + 8f * scale + size.X;
            // Icon, gap and text are centred as one block. At scale 1, a 200 by 50 face with text
            // 80 wide has an icon of 26 and a total of 114, so the block starts 43 in and the text
            // 77 in.
            float x0 = face.X + (face.Width - total) / 2;
            Icons.Draw(b.Icon!, new Vector2(x0 + iconSize / 2, face.Center.Y), iconSize, textColor);
            // The 2 spare pixels do not shift the text, because it is aligned left.
            textRect = new RectF(x0 + iconSize + 8f * scale, face.Y, size.X + 2, face.Height);
            _text.DrawInRect(b.Text, textRect, font, textColor, TextAlign.Left);
            return;
        }
        _text.DrawInRect(b.Text, textRect, font, textColor, TextAlign.Center, padding: 4f * scale);
    }

    /// <summary>
    /// The keyboard focus: a gold band round the button with a soft glow outside it, drawn just
    /// before the button, so whatever lies over the button lies over its ring too.
    /// </summary>
    private static void DrawFocusRing(Button b, RectF r, float scale)
    {
        float radius = b.CornerRadius * scale;
        float band = 4f * scale, glow = 9f * scale;
        // Five fills from largest to smallest, each covering the middle of the one before so only
        // its rim stays visible. At scale 1 they reach 13, 8.5, 5.5, 4 and 1 pixels out, which
        // leaves the gold band between 1 and 4. Reordering them would hide the smaller ones.
        Painter2D.FillRoundedRect(Inflate(r, band + glow), radius + band + glow, new Color(255, 200, 61, 46));
        Painter2D.FillRoundedRect(Inflate(r, band + glow * 0.5f), radius + band + glow * 0.5f, new Color(255, 200, 61, 70));
        Painter2D.FillRoundedRect(Inflate(r, band + 1.5f * scale), radius + band + 1.5f * scale, new Color(20, 26, 34, 230));
        Painter2D.FillRoundedRect(Inflate(r, band), radius + band, new Color(255, 214, 90, 255));
        Painter2D.FillRoundedRect(Inflate(r, 1f * scale), radius + scale, new Color(20, 26, 34, 255));
    }

    private void DrawLabel(Label l, RectF r, float scale)
    {
        if (l.Text.Length == 0) return;
        // Bold is decided on the unscaled size, so resizing the window never switches a label's
        // face.
        var face = _text.Face((int)MathF.Round(l.FontSize * scale), l.FontSize >= BoldFrom);
        var color = l.Color.ToRaylib();
        Color? shadow = l.Shadow ? new Color(0, 0, 0, (int)(95 * color.A / 255f)) : null;
        _text.DrawInRect(l.Text, r, face, color, l.Align, shadow, wrap: true);
    }

    private void DrawImage(GameEngine engine, Image img, RectF r, float scale)
    {
        var color = img.Color.ToRaylib();
        if (!string.IsNullOrEmpty(img.Icon))
        {
            // An icon that draws replaces the fill. An unknown one is reported and the widget
            // falls through to its plain shape below.
            if (Icons.Draw(img.Icon, r.Center, MathF.Min(r.Width, r.Height), color)) return;
            ReportIcon(engine, img.Icon);
        }
        float radius = img.CornerRadius * scale;
        switch (img.FillStyle)
        {
            case FillStyle.None:
                Painter2D.FillRoundedRect(r, radius, color);
                break;
            case FillStyle.Horizontal:
                {
                    if (img.TrackColor is EngineColor track) Painter2D.FillRoundedRect(r, radius, track.ToRaylib());
                    float w = r.Width * img.FillAmount;
                    // Slivers up to half a pixel are skipped. The radius is capped at half the
                    // filled width: 5% of 200 is 10 wide, so a radius of 8 becomes 5.
                    if (w > 0.5f) Painter2D.FillRoundedRect(new RectF(r.X, r.Y, w, r.Height), MathF.Min(radius, w / 2), color);
                    break;
                }
            case FillStyle.Radial:
                {
                    float rad = MathF.Min(r.Width, r.Height) / 2;
                    if (img.TrackColor is EngineColor track) Painter2D.FillCircle(r.Center, rad, track.ToRaylib());
                    // The amount is a share of the full turn: 0.25 sweeps 90 degrees.
                    Painter2D.FillPie(r.Center, rad, 0, 360f * img.FillAmount, color);
                    break;
                }
        }
    }

    private void ReportIcon(GameEngine engine, string name)
    {
        // Add returns true only for a name not seen before, which keeps a widget drawn every frame
        // from flooding the log.
        if (_reportedIcons.Add(name)) engine.Log.Error($"The window has no icon named \"{name}\"; the widget is drawn without it.");
    }

    /// <summary>
    /// Text takes a share of the height, at most 20 scaled units, then is held between 10 and 48.
    /// At scale 1 and share 0.45, a height of 40 gives 18 and a height of 16 gives 10, not 7.
    /// </summary>
    private static int GuiTextSize(RectF r, float scale, float ofHeight) =>
        (int)MathF.Round(Math.Clamp(MathF.Min(20f * scale, r.Height * ofHeight), 10f, 48f));

    /// <summary>The GUI's tint: white keeps the base look, any other colour pulls the base toward it.</summary>
    private static Color Tint(Color c, EngineColor tint)
    {
        // The small tolerance lets a white that is slightly off after arithmetic still count as
        // white.
        bool white = tint.R >= 0.999f && tint.G >= 0.999f && tint.B >= 0.999f;
        var mixed = white ? c : ColorConversion.Mix(c, tint.ToRaylib().WithAlpha(c.A / 255f), 0.55f);
        return mixed.WithAlpha(Math.Clamp(tint.A, 0, 1));
    }

    private static Color Grey(Color c)
    {
        // The weights add up to 1, so the result stays within a byte: 200, 100, 50 gives 124.
        byte l = (byte)(0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
        return new Color(l, l, l, c.A);
    }

    private static RectF Offset(RectF r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>
    /// Grows by d on every side, so the size grows by twice that and the centre stays put.
    /// </summary>
    private static RectF Inflate(RectF r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);
}
