using System.Numerics;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// The one 3D shader: a directional sun, sky/ground hemisphere ambient and light distance fog.
/// Every vertex reaches it in world space (baked meshes are drawn with an identity model
/// matrix; the batch applies pushed matrices on the CPU), so the face normal is the cross
/// product of the screen-space derivatives of the world position. A texture coordinate x of 1
/// marks a vertex unlit (markings, shadows).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec4 baseColor;
        out float unlit;
        void main()
        {
            worldPos = vertexPosition;
            baseColor = vertexColor;
            unlit = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec4 baseColor;
        in float unlit;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPos - worldPos;
            // Derivatives must be taken outside the branch (undefined in divergent flow).
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 color = baseColor.rgb;
            if (unlit < 0.5)
            {
                float diffuse = max(dot(n, lightDir), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                color *= ambient + lightColor * diffuse;
            }
            float d = length(toEye) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            finalColor = vec4(mix(color, fogColor, fog), baseColor.a);
        }
        """;

    private readonly int _viewPos, _lightDir, _lightColor, _skyAmbient, _groundAmbient, _fogColor, _fogDensity;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Material for baked meshes: the default white maps with this shader.</summary>
    public Material Material;

    /// <summary>Sets the per-frame values; all vectors in raylib (mirrored) world space.</summary>
    public void SetFrame(Vector3 viewPos, Vector3 towardLight, Vector3 lightColor, Vector3 skyAmbient, Vector3 groundAmbient, Vector3 fogColor, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(towardLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyAmbient, skyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundAmbient, groundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public unsafe void Dispose()
    {
        // The material's maps array is ours; the shader is unloaded on its own (UnloadMaterial
        // would also try to unload the default texture).
        if (Material.Maps is not null)
        {
            Raylib.MemFree(Material.Maps);
            Material.Maps = null;
        }
        Raylib.UnloadShader(Shader);
    }
}
