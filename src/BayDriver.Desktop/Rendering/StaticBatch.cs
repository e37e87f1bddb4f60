using System.Numerics;
using BayDriver.Engine.Rendering;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// Static scenery baked into a few vertex-coloured meshes in world space, drawn with one call
/// each. Rebuilt when the set of live static shapes changes (scene load, hiding a part). The
/// meshes are made (<see cref="Stage"/>, no GPU) and then uploaded (<see cref="Upload"/>, on the
/// window's thread; drawing does it when it has to), so the making can happen on another thread
/// while nothing draws.
/// </summary>
internal sealed class StaticBatch : IDisposable
{
    /// <summary>Vertices per mesh; unindexed meshes have no 16-bit limit, this keeps uploads moderate.</summary>
    private const int MaxVerticesPerMesh = 60000;

    private readonly List<Mesh> _meshes = [];
    private readonly List<Mesh> _staged = [];
    private readonly List<Mesh> _retired = [];
    /// <summary>
    /// The three scratch arrays run in parallel, one entry per vertex, with the first _count in
    /// use. They grow together and are kept between builds.
    /// </summary>
    private Vector3[] _positions = new Vector3[4096];
    private Color[] _colors = new Color[4096];
    private float[] _flags = new float[4096];
    private int _count;

    public int MeshCount => _meshes.Count + _staged.Count;
    public int VertexCount { get; private set; }
    public int Builds { get; private set; }

    /// <summary>Replaces the baked meshes with these shapes (live, static, opaque).</summary>
    public void Build(List<Shape> shapes)
    {
        Stage(shapes);
        Upload();
    }

    /// <summary>Makes the meshes for these shapes without touching the GPU; the old ones go at the next upload.</summary>
    public void Stage(List<Shape> shapes)
    {
        _retired.AddRange(_meshes);
        _retired.AddRange(_staged);
        _meshes.Clear();
        _staged.Clear();
        VertexCount = 0;
        Builds++;
        _count = 0;
        foreach (var s in shapes)
        {
            if (s.Kind == ShapeKind.Mesh)
            {
                AddMesh(s);
                continue;
            }
            var tris = ShapeGeometry.Triangles(s.Kind);
            if (_count + tris.Length > MaxVerticesPerMesh) Flush();
            var m = SceneRenderer.RaylibMatrix(s);
            var c = s.Color.ToRaylib();
            float flag = s.Unlit ? 1f : 0f;
            EnsureRoom(_count + tris.Length);
            foreach (var v in tris)
            {
                _positions[_count] = Vector3.Transform(v, m);
                _colors[_count] = c;
                _flags[_count] = flag;
                _count++;
            }
        }
        Flush();
    }

    private void AddMesh(Shape s)
    {
        if (s.Mesh is not { } mesh) return;
        int n = mesh.Positions.Length;
        if (_count + n > MaxVerticesPerMesh) Flush();
        EnsureRoom(_count + n);
        var m = SceneRenderer.RaylibMatrix(s);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var c = mesh.Colors[t].ToRaylib();
            float flag = mesh.Unlit[t] ? 1f : 0f;
            for (int k = 0; k < 3; k++)
            {
                _positions[_count] = Vector3.Transform(MeshCache.RaylibVertex(mesh, t, k), m);
                _colors[_count] = c;
                _flags[_count] = flag;
                _count++;
            }
        }
    }

    /// <summary>Stages bare triangles of one colour, not counted as a bake (the renderer's rehearsal frame draws a few).</summary>
    public void StageTriangles(ReadOnlySpan<Vector3> positions, Color color)
    {
        EnsureRoom(_count + positions.Length);
        foreach (var p in positions)
        {
            _positions[_count] = p;
            _colors[_count] = color;
            _flags[_count] = 0f;
            _count++;
        }
        Flush();
    }

    /// <summary>Hands the made meshes to the GPU and drops the replaced ones (the window's thread).</summary>
    public void Upload()
    {
        foreach (var mesh in _retired) Raylib.UnloadMesh(mesh);
        _retired.Clear();
        foreach (var made in _staged)
        {
            var mesh = made;
            Raylib.UploadMesh(ref mesh, false);
            _meshes.Add(mesh);
        }
        _staged.Clear();
    }

    public void Draw(Material material)
    {
        if (_staged.Count > 0 || _retired.Count > 0) Upload();
        foreach (var mesh in _meshes)
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public void Clear()
    {
        _retired.AddRange(_meshes);
        _retired.AddRange(_staged);
        _meshes.Clear();
        _staged.Clear();
        foreach (var mesh in _retired) Raylib.UnloadMesh(mesh);
        _retired.Clear();
        VertexCount = 0;
    }

    public void Dispose() => Clear();

    /// <summary>Room for a bake of this many vertices, made ahead (a scene's load) so the bake itself makes nothing.</summary>
    public void Reserve(int vertices)
    {
        EnsureRoom(Math.Min(vertices, MaxVerticesPerMesh));
        int meshes = 2 * (vertices / MaxVerticesPerMesh + 1) + _meshes.Count + _staged.Count;
        _meshes.EnsureCapacity(meshes);
        _staged.EnsureCapacity(meshes);
        _retired.EnsureCapacity(meshes);
    }

    private void EnsureRoom(int n)
    {
        if (n <= _positions.Length) return;
        int size = Math.Max(n, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _flags, size);
    }

    private void Flush()
    {
        if (_count == 0) return;
        var mesh = new Mesh { VertexCount = _count, TriangleCount = _count / 3 };
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var pos = mesh.VerticesAs<Vector3>();
        var col = mesh.ColorsAs<Color>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < _count; i++)
        {
            pos[i] = _positions[i];
            col[i] = _colors[i];
            uv[i] = new Vector2(_flags[i], 0);
        }
        _staged.Add(mesh);
        VertexCount += _count;
        _count = 0;
    }
}
