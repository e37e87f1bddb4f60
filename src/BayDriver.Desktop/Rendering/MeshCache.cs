using System.Numerics;
using BayDriver.Engine.Rendering;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// The GPU copies of the shapes' own meshes, uploaded on first use and kept while the window
/// lives (a handful of vehicle bodies and wheels, shared by every vehicle that shows them).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<ShapeMesh, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public Mesh Get(ShapeMesh source)
    {
        if (_uploaded.TryGetValue(source, out var mesh)) return mesh;
        int n = source.Positions.Length;
        mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var pos = mesh.VerticesAs<Vector3>();
        var col = mesh.ColorsAs<Color>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int t = 0; t < source.TriangleCount; t++)
        {
            var c = source.Colors[t].ToRaylib();
            var flag = new Vector2(source.Unlit[t] ? 1f : 0f, 0f);
            for (int k = 0; k < 3; k++)
            {
                int i = 3 * t + k;
                pos[i] = RaylibVertex(source, t, k);
                col[i] = c;
                uv[i] = flag;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        _uploaded.Add(source, mesh);
        return mesh;
    }

    /// <summary>
    /// Vertex <paramref name="k"/> of triangle <paramref name="t"/> as raylib takes it: x mirrored,
    /// and the last two swapped, since the mirror turns the winding inside out.
    /// </summary>
    public static Vector3 RaylibVertex(ShapeMesh source, int t, int k)
    {
        var p = source.Positions[3 * t + (k == 0 ? 0 : 3 - k)];
        return new Vector3(-p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
    }
}
