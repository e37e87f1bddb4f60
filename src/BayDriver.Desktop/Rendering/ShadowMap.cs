using System.Numerics;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the sun with an orthographic box round the
/// part of the yard in front of the camera. The box keeps one orientation, and its centre moves
/// in whole texels, so shadow edges stay put while the camera moves instead of crawling.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texture slot the lit shader reads the map from; clear of raylib's batch slots (0 to 4).</summary>
    public const int TextureSlot = 10;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint _fbo;
    private readonly uint _depth;
    private Matrix4x4 _view;

    public ShadowMap(int size, float halfExtent, float depthHalf)
    {
        Size = size;
        HalfExtent = halfExtent;
        DepthHalf = depthHalf;
        DepthShader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = DepthShader;
        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = _fbo != 0 && _depth != 0 && Rlgl.FramebufferComplete(_fbo) && Raylib.IsShaderValid(DepthShader);
    }

    /// <summary>False when the platform could not make the map (the renderer falls back to blob shadows).</summary>
    public bool Ready { get; }

    public int Size { get; }

    /// <summary>Half the side of the square the map covers, metres.</summary>
    public float HalfExtent { get; }

    /// <summary>Half the depth of the box along the sun's rays, metres.</summary>
    public float DepthHalf { get; }

    public Shader DepthShader { get; }

    public Material Material;

    public uint Texture => _depth;

    /// <summary>World to the map's clip space (raylib's matrix convention), valid after <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// Binds the map and sets up the sun's view round <paramref name="focus"/> (raylib world).
    /// Draw the casters after this with <see cref="DepthShader"/>, then call <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 towardSun, Vector3 focus)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();

        // A fixed eye far up the sun's rays: the view never turns, only the box slides over it.
        var dir = Vector3.Normalize(towardSun);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        _view = Matrix4x4.CreateLookAt(dir * 500f, Vector3.Zero, up);
        var f = Vector3.Transform(focus, _view);
        float texel = 2f * HalfExtent / Size;
        float cx = MathF.Round(f.X / texel) * texel, cy = MathF.Round(f.Y / texel) * texel;

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(cx - HalfExtent, cx + HalfExtent, cy - HalfExtent, cy + HalfExtent, -f.Z - DepthHalf, -f.Z + DepthHalf);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableDepthTest();
        // The faces turned away from the sun go into the map: a lit surface then lies well in
        // front of what it is compared with, and never shadows itself in stripes.
        Rlgl.SetCullFace(0);
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>Binds the map to its texture slot for the lit shader.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(_depth);
        Rlgl.ActiveTextureSlot(0);
    }

    public unsafe void Dispose()
    {
        if (Material.Maps is not null)
        {
            Raylib.MemFree(Material.Maps);
            Material.Maps = null;
        }
        Raylib.UnloadShader(DepthShader);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
    }
}
