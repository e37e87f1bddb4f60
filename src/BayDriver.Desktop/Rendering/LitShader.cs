using System.Numerics;
using Raylib_cs;

namespace BayDriver.Desktop.Rendering;

/// <summary>
/// The one 3D shader: a directional sun with its shadow map, sky/ground hemisphere ambient and
/// light distance fog. Positions reach the fragment stage in world space (baked meshes and the
/// batch carry world-space vertices under an identity model matrix; whole meshes bring theirs),
/// so the face normal is the cross product of the screen-space derivatives of the world
/// position. A texture coordinate x of 1 marks a vertex unlit (markings, lamps, lights).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec4 baseColor;
        out float unlit;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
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
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform vec3 shadowFocus;
        uniform float shadowReach;
        out vec4 finalColor;

        // Sun light reaching this point, 0 to 1: the map read at four neighbouring texels and
        // blended by position between them, so edges are soft instead of stair-stepped.
        float sunlight(vec3 n, float ndotl)
        {
            // Pushed out along the face's normal by about a texel and a half: no acne on the
            // faces the sun grazes, and no gap under what stands on the ground.
            vec4 ls = lightVP * vec4(worldPos + n * shadowTexel * 1.5, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float size = float(textureSize(shadowMap, 0).x);
            vec2 t = p.xy * size - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) / size;
            float d = 1.0 / size;
            // A bias that grows as the sun grazes the face (a texel then spans more depth).
            float z = p.z - (0.0003 + 0.0012 * clamp(1.0 - ndotl, 0.0, 1.0));
            float s00 = step(z, texture(shadowMap, base).r);
            float s10 = step(z, texture(shadowMap, base + vec2(d, 0.0)).r);
            float s01 = step(z, texture(shadowMap, base + vec2(0.0, d)).r);
            float s11 = step(z, texture(shadowMap, base + vec2(d, d)).r);
            float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            // Fade out toward the rim of the map, so its edge never shows as a line.
            float rim = smoothstep(0.75, 1.0, length(worldPos.xz - shadowFocus.xz) / shadowReach);
            return mix(lit, 1.0, rim);
        }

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
                if (shadowOn > 0.5 && diffuse > 0.0) diffuse *= sunlight(n, diffuse);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                color *= ambient + lightColor * diffuse;
            }
            float d = length(toEye) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            finalColor = vec4(mix(color, fogColor, fog), baseColor.a);
        }
        """;

    private readonly int _viewPos, _lightDir, _lightColor, _skyAmbient, _groundAmbient, _fogColor, _fogDensity;
    private readonly int _shadowMap, _lightVP, _shadowOn, _shadowTexel, _shadowFocus, _shadowReach, _matModel;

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
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowOn = Raylib.GetShaderLocation(Shader, "shadowOn");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _shadowFocus = Raylib.GetShaderLocation(Shader, "shadowFocus");
        _shadowReach = Raylib.GetShaderLocation(Shader, "shadowReach");
        _matModel = Raylib.GetShaderLocation(Shader, "matModel");
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowMap.TextureSlot, ShaderUniformDataType.Int);
        ResetModel();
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

    /// <summary>The sun's shadow map for this frame, or none (<paramref name="map"/> null).</summary>
    public void SetShadows(ShadowMap? map, Vector3 focus)
    {
        Raylib.SetShaderValue(Shader, _shadowOn, map is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (map is null) return;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, map.LightViewProjection);
        Raylib.SetShaderValue(Shader, _shadowTexel, 2f * map.HalfExtent / map.Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowFocus, focus, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _shadowReach, map.HalfExtent, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Back to an identity model matrix. Meshes drawn whole set their own, and raylib's batch
    /// (whose vertices are already in world space) does not set one: call this after meshes.
    /// </summary>
    public void ResetModel() => Raylib.SetShaderValueMatrix(Shader, _matModel, Matrix4x4.Identity);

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
