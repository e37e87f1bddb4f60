using System.Numerics;
using BayDriver.Engine;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;
using Raylib_cs;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Draws the active scene's 3D part: sky gradient, baked static scenery, moving shapes (at their
/// bodies' interpolated poses), blob shadows, then see-through shapes. The engine is
/// left-handed; raylib is right-handed, so every world point goes over as (−x, y, z) and every
/// world matrix as M·W·M with M = diag(−1, 1, 1).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int ShadowSegments = 20;
    private const float ShadowLift = 0.03f;

    private static readonly Vector3 TowardSun = Vector3.Normalize(new Vector3(-0.45f, 0.82f, -0.36f));
    private static readonly Vector3 SunColor = new(0.80f, 0.77f, 0.70f);
    private static readonly Vector3 SkyAmbient = new(0.56f, 0.60f, 0.68f);
    private static readonly Vector3 GroundAmbient = new(0.40f, 0.38f, 0.36f);
    private const float FogDensity = 0.0042f;

    /// <summary>
    /// Half the side of the square of yard a 2048² shadow map covers, metres; a smaller map covers
    /// less (by the square root of the ratio), so its texels do not grow as fast as it shrinks.
    /// </summary>
    private const float ShadowHalfExtent = 30f;
    private const float ShadowDepthHalf = 50f;

    private LitShader? _lit;
    private readonly MeshCache _meshes = new();
    private ShadowMap? _shadowMap;
    private EdgeSmoothing? _edges;
    private readonly StaticBatch _batch = new();
    private readonly StaticBatch _casters = new();
    private readonly List<Shape> _casterList = [];
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<Rigidbody?> _cameraBodies = [];
    private readonly List<Shape> _static = [];
    private readonly List<Shape> _dynamic = [];
    private readonly List<Rigidbody?> _dynamicBodies = [];
    private readonly List<BlobShadow> _shadows = [];
    private readonly List<float> _shadowBottoms = [];
    private readonly List<Rigidbody?> _shadowBodies = [];
    private readonly List<Shape> _bakeList = [];
    private readonly List<EngineCamera> _foundCameras = [];
    private readonly List<Shape> _foundShapes = [];
    private readonly List<BlobShadow> _foundShadows = [];
    private readonly List<Shape> _childShapes = [];
    private readonly List<Shape> _baked = [];
    private bool[] _bakedLive = [];
    private int _bakedCount = -1;
    private readonly Vector2[] _ring = new Vector2[ShadowSegments];

    private Scene? _scene;
    private SceneLight? _light;
    private int _structureVersion = -1;
    private bool _bakeNeeded;

    /// <summary>Touches no GPU: the lit shader is made at the first draw (or <see cref="Prepare"/>).</summary>
    public SceneRenderer()
    {
        for (int i = 0; i < ShadowSegments; i++)
        {
            float a = MathF.Tau * i / ShadowSegments;
            _ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>Sun shadows from a shadow map; off, vehicles get the soft blob under them instead.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Texels a side of the shadow map (512 to 4096); a smaller map is cheaper and softer.</summary>
    public int ShadowMapResolution
    {
        get => _shadowResolution;
        set => _shadowResolution = Math.Clamp(value, 512, 4096);
    }

    private int _shadowResolution = 2048;

    /// <summary>
    /// When frames keep running long (a slow machine, software GL), the shadow map halves its
    /// resolution, down to 1024: softer shadows rather than a frame rate under 60. On by default;
    /// the draw benchmark turns it off to measure each setting as it is.
    /// </summary>
    public bool AdaptiveShadows { get; set; } = true;

    private const int SlowWindow = 120;
    private const float SlowFrame = 1f / 55f;
    private int _framesSeen, _slowFrames;

    /// <summary>The window's frame time, once a frame; too many slow frames in a row of them scale the shadows down.</summary>
    public void ReportFrame(float seconds)
    {
        if (!AdaptiveShadows || !DrewShadowMap || _shadowResolution <= 1024) return;
        _framesSeen++;
        if (seconds > SlowFrame) _slowFrames++;
        if (_framesSeen < SlowWindow) return;
        if (_slowFrames > SlowWindow * 2 / 3) ShadowMapResolution = _shadowResolution / 2;
        _framesSeen = _slowFrames = 0;
    }

    /// <summary>Edge smoothing of the 3D view (a post pass; the window's MSAA, where on, does it instead).</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>The window draws with MSAA: edges are smooth already, the post pass is skipped.</summary>
    public bool MsaaActive { get; set; }

    /// <summary>What the last frame drew with (the bench and the overlay read it).</summary>
    public bool DrewShadowMap { get; private set; }
    public bool DrewSmoothed { get; private set; }

    /// <summary>A flat full-screen shade (the pause panel's) the edge-smoothing pass lays over the 3D as it copies it; null for none.</summary>
    public Color? ScreenShade { get; set; }

    /// <summary>A part of the window an opaque panel drawn after the 3D fills whole: the edge-smoothing pass leaves it out.</summary>
    public Rectangle? ScreenCover { get; set; }

    /// <summary>Meshes and vertices of the current bake (tests and the overlay read them).</summary>
    public int BakedMeshes => _batch.MeshCount;
    public int BakedVertices => _batch.VertexCount;
    public int DynamicShapes { get; private set; }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>M·A·M for M = diag(−1, 1, 1, 1): negates the entries that mix x with another axis.</summary>
    public static Matrix4x4 Mirror(Matrix4x4 a)
    {
        a.M12 = -a.M12; a.M13 = -a.M13; a.M14 = -a.M14;
        a.M21 = -a.M21; a.M31 = -a.M31; a.M41 = -a.M41;
        return a;
    }

    /// <summary>The shape's unit primitive → raylib world, row-vector convention (scale, local pose, object pose, mirror).</summary>
    public static Matrix4x4 RaylibMatrix(Shape s) => Mirror(Matrix4x4.CreateScale(s.Size) * s.WorldMatrix);

    private static Matrix4x4 RaylibMatrix(Shape s, Vector3 position, Quaternion rotation) =>
        Mirror(Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void Draw(GameEngine engine, int width, int height)
    {
        var scene = engine.ActiveScene;
        Refresh(scene);
        int camIndex = FirstLiveCamera();
        var cam = camIndex >= 0 ? _cameras[camIndex] : null;
        var bg = (cam?.Background ?? new Engine.Mathematics.Color(0.56f, 0.79f, 0.94f)).ToRaylib();
        var horizon = ColorConversion.Mix(bg, Color.White, 0.5f);
        var zenith = bg.Shade(-0.08f);
        if (cam is null)
        {
            Raylib.ClearBackground(horizon);
            Raylib.DrawRectangleGradientV(0, 0, width, height, zenith, horizon);
            DrewShadowMap = DrewSmoothed = false;
            return;
        }

        float alpha = Math.Clamp(engine.Clock.FixedStepAlpha, 0f, 1f);
        // A camera mounted on a vehicle moves with the vehicle's drawn pose, or it would shake against it.
        DrawnPose(cam.Transform, _cameraBodies[camIndex], alpha, out var pos, out var camRot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, camRot), up = Vector3.Transform(Vector3.UnitY, camRot);
        UpdateBake();

        // The sun's view first: it binds a framebuffer of its own, so it cannot run inside the off-screen target.
        bool shadows = Shadows && ShadowMapReady();
        var focus = ShadowFocus(pos, fwd, _shadowMap?.HalfExtent ?? ShadowHalfExtent);
        if (shadows) DrawShadowMap(Mirror(focus), alpha);
        DrewShadowMap = shadows;
        bool smooth = AntiAliasing && !MsaaActive && EdgesReady();
        DrewSmoothed = smooth;
        if (smooth) _edges!.Begin(width, height);

        // Below the horizon the sky is its horizon colour; clearing to it is cheaper than filling.
        Raylib.ClearBackground(horizon);
        DrawSky(fwd, cam.FieldOfView, width, height, zenith, horizon);

        var camera = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + fwd),
            Up = Mirror(up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        var fog = new Vector3(horizon.R, horizon.G, horizon.B) / 255f;
        Lit.SetFrame(Mirror(pos), Mirror(TowardSun), Rgb(_light?.Sun, SunColor), Rgb(_light?.SkyAmbient, SkyAmbient), Rgb(_light?.GroundAmbient, GroundAmbient), fog, FogDensity);
        Lit.SetShadows(shadows ? _shadowMap : null, Mirror(focus));
        if (shadows) _shadowMap!.Bind();

        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 1f, cam.Far));
        Raylib.BeginMode3D(camera);
        _batch.Draw(Lit.Material);

        Raylib.BeginShaderMode(Lit.Shader);
        if (!shadows)
        {
            // Blob shadows lie on the ground, under everything that moves: drawn now, blended
            // and without depth writes, the vehicles drawn next cover them where they should.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _shadows.Count; i++)
            {
                if (_shadows[i].IsLive) DrawShadow(_shadows[i], _shadowBottoms[i], _shadowBodies[i], alpha);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        int drawn = DrawMeshes(Lit.Material, alpha, includeUnlit: true);
        // Whole meshes set their own model matrix; the batch below needs it back at identity.
        Lit.ResetModel();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var s = _dynamic[i];
            if (!s.IsLive || s.Color.A < 0.999f || s.Kind == ShapeKind.Mesh || s.OnTop) continue;
            DrawShape(s, _dynamicBodies[i], alpha);
            drawn++;
        }
        DynamicShapes = drawn;

        // Blended things: no depth writes, both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var s = _dynamic[i];
            if (s.IsLive && s.Color.A < 0.999f && s.Kind != ShapeKind.Mesh) DrawShape(s, _dynamicBodies[i], alpha);
        }
        foreach (var s in _static)
        {
            if (s.IsLive && s.Color.A < 0.999f && s.Kind != ShapeKind.Mesh) DrawShape(s, null, alpha);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Markers over everything: the guidance arrow shows even under a carrier's upper deck.
        Rlgl.DisableDepthTest();
        DrawMeshes(Lit.Material, alpha, includeUnlit: true, onTop: true);
        Lit.ResetModel();
        Rlgl.EnableDepthTest();
        Raylib.EndShaderMode();
        Raylib.EndMode3D();
        if (smooth) _edges!.End(ScreenShade, ScreenCover);
    }

    /// <summary>
    /// Where the shadow map centres: the ground the camera looks at, but near enough that the
    /// driven vehicle, just ahead of the camera, stays well inside the map.
    /// </summary>
    private static Vector3 ShadowFocus(Vector3 pos, Vector3 fwd, float halfExtent)
    {
        float reach = halfExtent * 0.8f;
        float t = fwd.Y < -0.05f ? Math.Clamp(-pos.Y / fwd.Y, 4f, reach) : reach * 0.7f;
        var p = pos + fwd * t;
        return new Vector3(p.X, 0f, p.Z);
    }

    private bool ShadowMapReady()
    {
        if (_shadowMap is { } old && old.Size != _shadowResolution)
        {
            old.Dispose();
            _shadowMap = null;
        }
        _shadowMap ??= new ShadowMap(_shadowResolution, ShadowHalfExtent * MathF.Sqrt(_shadowResolution / 2048f), ShadowDepthHalf);
        return _shadowMap.Ready;
    }

    /// <summary>
    /// Makes, ahead of the first frame, one more of the GPU resources the first frame would make
    /// (the sun's shadow map, cleared; the edge-smoothing target for a view of this size; then, in
    /// three steps, a throwaway frame through each of the first frame's passes, see
    /// <see cref="Rehearse"/>); false once there is nothing left. A window opened ahead does these
    /// while the game is still being built, and the first frame finds them made.
    /// </summary>
    public bool Prepare(int step, int width, int height)
    {
        switch (step)
        {
            case 0:
                _ = Lit;
                return true;
            case 1:
                if (Shadows && ShadowMapReady())
                {
                    // The map's memory is touched once, as the first frame's pass would.
                    _shadowMap!.Begin(Mirror(TowardSun), Vector3.Zero);
                    _shadowMap.End(width, height);
                }
                return true;
            case 2:
                if (AntiAliasing && !MsaaActive && EdgesReady()) _edges!.Prepare(width, height);
                return true;
            case 3:
            case 4:
            case 5:
                Rehearse(step - 3, width, height);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A throwaway frame of a box, drawn through every pass and shader the first frame of a 3D
    /// scene uses, in the same order and states (the sun's map, the lit pass with its batch,
    /// single shapes and blended ones, the markers on top, the edge-smoothing copy, then flat
    /// and textured 2D), and cleared away. Software GL (llvmpipe) compiles a shader's code for
    /// each set of states at its first draw, not at link; done here, while the game is still
    /// being built, the first frame finds that code made. Nothing of it stays on screen: the
    /// window is hidden, and the first frame clears every target it draws into.
    /// </summary>
    private void Rehearse(int pass, int width, int height)
    {
        var box = ShapeGeometry.Triangles(ShapeKind.Box);
        var at = Matrix4x4.CreateTranslation(0f, 0f, -3f);
        var grey = new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f);
        var glass = new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 0.5f);
        bool shadows = Shadows && ShadowMapReady();
        if (pass == 2)
        {
            // The 2D layers: flat panels, then a texture (the text's atlases are textures too).
            Raylib.DrawRectangle(0, 0, 64, 64, new Color(20, 30, 40, 160));
            Raylib.DrawTexture(Raylib.GetShapesTexture(), 0, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Span<Vector3> placed = stackalloc Vector3[box.Length];
        for (int i = 0; i < box.Length; i++) placed[i] = Vector3.Transform(box[i], at);
        using var batch = new StaticBatch();
        batch.StageTriangles(placed, Color.Gray);
        batch.Upload();
        if (pass == 0)
        {
            if (!shadows) return;
            var map = _shadowMap!;
            map.Begin(Mirror(TowardSun), Vector3.Zero);
            batch.Draw(map.Material);
            Raylib.BeginShaderMode(map.DepthShader);
            DrawTriangles(box, at, grey);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            map.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return;
        }
        bool smooth = AntiAliasing && !MsaaActive && EdgesReady();
        if (smooth) _edges!.Begin(width, height);
        Raylib.ClearBackground(Color.SkyBlue);
        DrawSky(-Vector3.UnitZ, 50f, width, height, Color.Blue, Color.SkyBlue);
        var camera = new Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 50f, Projection = CameraProjection.Perspective };
        Lit.SetFrame(Vector3.Zero, Mirror(TowardSun), SunColor, SkyAmbient, GroundAmbient, Vector3.One, FogDensity);
        Lit.SetShadows(shadows ? _shadowMap : null, Vector3.Zero);
        if (shadows) _shadowMap!.Bind();
        Rlgl.SetClipPlanes(0.1f, 1000f);
        Raylib.BeginMode3D(camera);
        batch.Draw(Lit.Material);
        Raylib.BeginShaderMode(Lit.Shader);
        if (!shadows)
        {
            Rlgl.DisableDepthMask();
            DrawTriangles(box, at, glass);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Lit.ResetModel();
        DrawTriangles(box, at, grey);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawTriangles(box, at, glass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        batch.Draw(Lit.Material);
        Lit.ResetModel();
        Rlgl.EnableDepthTest();
        Raylib.EndShaderMode();
        Raylib.EndMode3D();
        if (smooth) _edges!.End();
    }

    private static void DrawTriangles(ReadOnlySpan<Vector3> tris, Matrix4x4 m, Engine.Mathematics.Color color)
    {
        Rlgl.CheckRenderBatchLimit(tris.Length);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        Rlgl.Begin(DrawMode.Triangles);
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        foreach (var v in tris) Rlgl.Vertex3f(v.X, v.Y, v.Z);
        Rlgl.End();
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Gathers a scene's shapes and makes its scenery's bake, without the GPU, as the first draw of
    /// it would (which then only uploads it). A window opened ahead has this done on the thread
    /// that builds the scene while the window is still opening; nothing may draw meanwhile.
    /// </summary>
    public void PrepareScene(Scene? scene)
    {
        Refresh(scene);
        UpdateBake(upload: false);
    }

    /// <summary>
    /// A scene's load, on the window's thread: its shapes gathered, its scenery baked and uploaded,
    /// its own meshes uploaded; and room made for the scene prepared to follow it (its shapes, the
    /// vertices of its scenery, its meshes), so that neither the level's frames nor the switch to
    /// the next scene make anything.
    /// </summary>
    public void GetReady(Scene scene, Scene? next)
    {
        Refresh(scene);
        UpdateBake();
        foreach (var s in _dynamic)
            if (s.Kind == ShapeKind.Mesh && s.Mesh is { } mesh) _meshes.Get(mesh);
        if (next is null || next == scene) return;
        Reserve(next);
        int vertices = 0;
        foreach (var s in _foundShapes)
        {
            if (s.Kind == ShapeKind.Mesh)
            {
                if (s.Mesh is not { } mesh) continue;
                if (!s.IsStatic) _meshes.Get(mesh);
                else vertices += mesh.Positions.Length;
            }
            else if (s.IsStatic) vertices += ShapeGeometry.Triangles(s.Kind).Length;
        }
        _foundShapes.Clear();
        _foundCameras.Clear();
        _foundShadows.Clear();
        _batch.Reserve(vertices);
        _casters.Reserve(vertices);
    }

    private LitShader Lit => _lit ??= new LitShader();

    private bool EdgesReady()
    {
        _edges ??= new EdgeSmoothing();
        return _edges.Ready;
    }

    /// <summary>The moving shapes that bring their own mesh (those drawn on top, or the rest), one draw each; returns how many.</summary>
    private int DrawMeshes(Material material, float alpha, bool includeUnlit, bool onTop = false)
    {
        Rlgl.DrawRenderBatchActive();
        int drawn = 0;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var s = _dynamic[i];
            if (s.Kind != ShapeKind.Mesh || s.Mesh is null || !s.IsLive || s.OnTop != onTop || (!includeUnlit && s.Unlit)) continue;
            RenderPose(s, _dynamicBodies[i], alpha, out var position, out var rotation);
            Raylib.DrawMesh(_meshes.Get(s.Mesh), material, Matrix4x4.Transpose(RaylibMatrix(s, position, rotation)));
            drawn++;
        }
        return drawn;
    }

    /// <summary>Everything opaque that is lit, into the sun's depth map.</summary>
    private void DrawShadowMap(Vector3 focus, float alpha)
    {
        var map = _shadowMap!;
        map.Begin(Mirror(TowardSun), focus);
        _casters.Draw(map.Material);
        DrawMeshes(map.Material, alpha, includeUnlit: false);
        Raylib.BeginShaderMode(map.DepthShader);
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var s = _dynamic[i];
            if (!s.IsLive || s.Unlit || s.OnTop || s.Color.A < 0.999f || s.Kind == ShapeKind.Mesh) continue;
            DrawShape(s, _dynamicBodies[i], alpha);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        map.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _meshes.Dispose();
        _casters.Dispose();
        _edges?.Dispose();
        _batch.Dispose();
        _lit?.Dispose();
    }

    private int FirstLiveCamera()
    {
        int best = -1;
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsLive && (best < 0 || _cameras[i].Priority > _cameras[best].Priority)) best = i;
        return best;
    }

    /// <summary>Rebuilds the component lists when the scene or its structure changed.</summary>
    /// <summary>A scene light's colour, or the day's own when the scene has none.</summary>
    private static Vector3 Rgb(Engine.Mathematics.Color? color, Vector3 day) => color is { } c ? new Vector3(c.R, c.G, c.B) : day;

    private void Refresh(Scene? scene)
    {
        if (scene == _scene && (scene is null || scene.StructureVersion == _structureVersion)) return;
        bool shown = scene != _scene;
        _scene = scene;
        _structureVersion = scene?.StructureVersion ?? -1;
        _light = scene?.FindObjectOfType<SceneLight>();
        _cameras.Clear();
        _cameraBodies.Clear();
        _static.Clear();
        _dynamic.Clear();
        _dynamicBodies.Clear();
        _shadows.Clear();
        _shadowBottoms.Clear();
        _shadowBodies.Clear();
        _bakeNeeded = true;
        if (scene is null)
        {
            _baked.Clear();
            _batch.Clear();
            _casters.Clear();
            return;
        }
        // Into kept lists, sized for the scene when it first shows: a change to its tree in the
        // middle of a level finds them big enough and makes nothing.
        if (shown) Reserve(scene);
        scene.FindObjectsOfType(_foundCameras, includeInactive: true);
        foreach (var c in _foundCameras)
        {
            _cameras.Add(c);
            _cameraBodies.Add(c.SceneObject.GetComponentInParent<Rigidbody>());
        }
        scene.FindObjectsOfType(_foundShapes, includeInactive: true);
        foreach (var s in _foundShapes)
        {
            if (s.IsStatic) _static.Add(s);
            else
            {
                _dynamic.Add(s);
                _dynamicBodies.Add(s.SceneObject.GetComponentInParent<Rigidbody>());
            }
        }
        scene.FindObjectsOfType(_foundShadows, includeInactive: true);
        foreach (var b in _foundShadows)
        {
            _shadows.Add(b);
            _shadowBottoms.Add(LowestPoint(b.SceneObject, _childShapes));
            _shadowBodies.Add(b.SceneObject.GetComponentInParent<Rigidbody>());
        }
        _foundCameras.Clear();
        _foundShapes.Clear();
        _foundShadows.Clear();
    }

    /// <summary>Sizes the kept lists for a scene with room to spare for what comes and goes in it (traffic, effects).</summary>
    private void Reserve(Scene scene)
    {
        // Asked for once, so the scene's list of the kind is made now (a prepared one's too).
        scene.FindObjectOfType<SceneLight>();
        scene.FindObjectsOfType(_foundShapes, includeInactive: true);
        scene.FindObjectsOfType(_foundCameras, includeInactive: true);
        scene.FindObjectsOfType(_foundShadows, includeInactive: true);
        int shapes = 2 * _foundShapes.Count + 64, cameras = 2 * _foundCameras.Count + 4, shadows = 2 * _foundShadows.Count + 16;
        foreach (var list in (ReadOnlySpan<List<Shape>>)[_foundShapes, _static, _dynamic, _bakeList, _baked, _casterList]) list.EnsureCapacity(shapes);
        _dynamicBodies.EnsureCapacity(shapes);
        _foundCameras.EnsureCapacity(cameras);
        _cameras.EnsureCapacity(cameras);
        _cameraBodies.EnsureCapacity(cameras);
        _foundShadows.EnsureCapacity(shadows);
        _shadows.EnsureCapacity(shadows);
        _shadowBottoms.EnsureCapacity(shadows);
        _shadowBodies.EnsureCapacity(shadows);
        _childShapes.EnsureCapacity(64);
        if (_bakedLive.Length < shapes) _bakedLive = new bool[shapes];
    }

    /// <summary>Re-bakes when a static shape went live or dead since the last bake (uploading it, unless told not to).</summary>
    private void UpdateBake(bool upload = true)
    {
        if (!_bakeNeeded)
        {
            if (_bakedCount != _static.Count) _bakeNeeded = true;
            else
            {
                for (int i = 0; i < _static.Count; i++)
                {
                    if (BakeWorthy(_static[i]) != _bakedLive[i]) { _bakeNeeded = true; break; }
                }
            }
        }
        if (!_bakeNeeded) return;
        _bakeNeeded = false;
        if (_bakedLive.Length < _static.Count) _bakedLive = new bool[2 * _static.Count];
        _bakedCount = _static.Count;
        _bakeList.Clear();
        for (int i = 0; i < _static.Count; i++)
        {
            _bakedLive[i] = BakeWorthy(_static[i]);
            if (_bakedLive[i]) _bakeList.Add(_static[i]);
        }
        // Objects come and go (traffic, effects) without touching the scenery: keep the bake then.
        if (SameShapes(_bakeList, _baked)) return;
        _baked.Clear();
        _baked.AddRange(_bakeList);
        _batch.Stage(_bakeList);
        if (upload) _batch.Upload();
        // What the sun's map needs of the scenery: what stands up. Ground, pavements and paint
        // would only fill the map with the faces under them.
        _casterList.Clear();
        foreach (var s in _bakeList)
            if (CastsShadow(s)) _casterList.Add(s);
        _casters.Stage(_casterList);
        if (upload) _casters.Upload();
    }

    private static bool BakeWorthy(Shape s) => s.IsLive && s.Color.A >= 0.999f;

    private static bool CastsShadow(Shape s) =>
        s.Kind == ShapeKind.Mesh || (s.Kind != ShapeKind.Plane && !s.Unlit && s.Size.Y >= 0.05f);

    private static bool SameShapes(List<Shape> a, List<Shape> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>How many times the scenery was baked (tests check that it is not redone needlessly).</summary>
    public int Bakes => _batch.Builds;

    /// <summary>
    /// Where an object is drawn: its pose, or, under a body that has stepped, its pose relative to
    /// the body carried along the body's pose interpolated between the last two steps.
    /// </summary>
    private static void DrawnPose(Engine.Scenes.Transform t, Rigidbody? body, float alpha, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        if (body is null || !body.TryGetRenderPose(alpha, out var bodyPos, out var bodyRot)) return;
        var bt = body.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        position = bodyPos + Vector3.Transform(Vector3.Transform(position - bt.Position, inv), bodyRot);
        rotation = bodyRot * (inv * rotation);
    }

    private static void RenderPose(Shape s, Rigidbody? body, float alpha, out Vector3 position, out Quaternion rotation)
    {
        DrawnPose(s.Transform, body, alpha, out var objPos, out var objRot);
        position = objPos + Vector3.Transform(s.LocalOffset, objRot);
        rotation = objRot * s.LocalRotation;
    }

    private static void DrawShape(Shape s, Rigidbody? body, float alpha)
    {
        RenderPose(s, body, alpha, out var position, out var rotation);
        var m = RaylibMatrix(s, position, rotation);
        var tris = ShapeGeometry.Triangles(s.Kind);
        Rlgl.CheckRenderBatchLimit(tris.Length);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        Rlgl.Begin(DrawMode.Triangles);
        var c = s.Color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(s.Unlit ? 1f : 0f, 0f);
        foreach (var v in tris) Rlgl.Vertex3f(v.X, v.Y, v.Z);
        Rlgl.End();
        Rlgl.PopMatrix();
    }

    private void DrawShadow(BlobShadow shadow, float bottom, Rigidbody? body, float alpha)
    {
        DrawnPose(shadow.Transform, body, alpha, out var pos, out var rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var ax = Vector3.Transform(Vector3.UnitX, rot) * (shadow.Size.X * 0.5f);
        var az = Vector3.Transform(Vector3.UnitZ, rot) * (shadow.Size.Y * 0.5f);
        var centre = pos + up * (bottom + ShadowLift);
        byte a = ColorConversion.ToByte(shadow.Opacity);
        const float core = 0.55f;
        Rlgl.CheckRenderBatchLimit(ShadowSegments * 9);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f(1f, 0f);
        for (int i = 0; i < ShadowSegments; i++)
        {
            var r0 = _ring[i];
            var r1 = _ring[(i + 1) % ShadowSegments];
            var i0 = Mirror(centre + (ax * r0.X + az * r0.Y) * core);
            var i1 = Mirror(centre + (ax * r1.X + az * r1.Y) * core);
            var o0 = Mirror(centre + ax * r0.X + az * r0.Y);
            var o1 = Mirror(centre + ax * r1.X + az * r1.Y);
            var c = Mirror(centre);
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.Vertex3f(i0.X, i0.Y, i0.Z);
            Rlgl.Vertex3f(i1.X, i1.Y, i1.Z);
            // Fade from the core to nothing at the rim.
            Rlgl.Vertex3f(i0.X, i0.Y, i0.Z);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(o0.X, o0.Y, o0.Z);
            Rlgl.Vertex3f(o1.X, o1.Y, o1.Z);
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.Vertex3f(i0.X, i0.Y, i0.Z);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(o1.X, o1.Y, o1.Z);
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.Vertex3f(i1.X, i1.Y, i1.Z);
        }
        Rlgl.End();
    }

    /// <summary>Lowest point of the object's shapes in its own frame (where its shadow lies), 0 without shapes.</summary>
    private static float LowestPoint(SceneObject obj, List<Shape> shapes)
    {
        float lowest = float.PositiveInfinity;
        var t = obj.Transform;
        obj.GetComponentsInChildren(shapes, includeInactive: true);
        foreach (var s in shapes)
        {
            var m = Matrix4x4.CreateScale(s.Size) * s.WorldMatrix;
            var (lo, hi) = s.Kind == ShapeKind.Mesh && s.Mesh is { } mesh ? (mesh.Min, mesh.Max) : (new Vector3(-0.5f), new Vector3(0.5f));
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                float y = t.InverseTransformPoint(Vector3.Transform(corner, m)).Y;
                lowest = MathF.Min(lowest, y);
            }
        }
        shapes.Clear();
        return float.IsFinite(lowest) ? lowest : 0f;
    }

    /// <summary>Sky from the camera's pitch: zenith colour high up, horizon colour at and below the horizon.</summary>
    private static void DrawSky(Vector3 forward, float fovDegrees, int width, int height, Color zenith, Color horizon)
    {
        float pitchUp = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float f = height * 0.5f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        const int bands = 8;
        float horizonY = height * 0.5f + f * MathF.Tan(Math.Clamp(pitchUp, -1.5f, 1.5f));
        float skyBottom = Math.Clamp(horizonY, 0, height);
        if (skyBottom <= 0) return;
        for (int b = 0; b < bands; b++)
        {
            float y0 = skyBottom * b / bands, y1 = skyBottom * (b + 1) / bands;
            Raylib.DrawRectangleGradientV(0, (int)y0, width, (int)MathF.Ceiling(y1) - (int)y0, SkyAt(y0), SkyAt(y1));
        }

        Color SkyAt(float y)
        {
            float elevation = pitchUp + MathF.Atan((height * 0.5f - y) / f);
            float k = Math.Clamp(elevation / 0.8f, 0f, 1f);
            return ColorConversion.Mix(horizon, zenith, MathF.Sqrt(k));
        }
    }
}
