using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// The shader every mesh is drawn with: instanced (one draw call per mesh kind), coloured per
/// instance, lit per vertex by one directional light over an ambient term so shapes read as 3D.
/// Each instance's colour rides in the projective row of its transform, which is always (0, 0, 0, 1)
/// for the affine transforms of scene objects; the vertex shader takes it out and restores the row.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        out vec4 fragColor;
        void main()
        {
            vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            mat4 model = instanceTransform;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            // For a rotation-and-scale transform the inverse transpose is the transform with each
            // axis divided by its squared length: cheaper than inverse() per vertex.
            mat3 axes = mat3(model);
            vec3 squaredScale = vec3(dot(axes[0], axes[0]), dot(axes[1], axes[1]), dot(axes[2], axes[2]));
            vec3 normal = normalize(axes * (vertexNormal / max(squaredScale, vec3(1e-8))));
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            // A little light from below-behind keeps shadowed faces from going flat black.
            float rim = max(dot(normal, lightDirection), 0.0) * 0.15;
            vec3 shade = mix(vec3(1.0), ambientColor + lightColor * (diffuse + rim), lit);
            fragColor = vec4(tint.rgb * shade, tint.a);
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _lightDirectionLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientColorLoc;
    private readonly int _litLoc;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        _litLoc = Raylib.GetShaderLocation(shader, "lit");
        SetLit(true);
        SetLight(SceneLight.Default);
    }

    /// <summary>The light the shader shades by (also the small spheres' billboards, so both look alike).</summary>
    public SceneLight Light { get; private set; } = SceneLight.Default;

    /// <summary>The attribute location of the per-instance matrix.</summary>
    public unsafe int InstanceLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixModel];

    /// <summary>Makes the shader current and sets its view-projection from raylib's current matrices (inside a 3D mode).</summary>
    public unsafe void Enable()
    {
        Rlgl.EnableShader(Shader.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
    }

    /// <summary>The compiled shader.</summary>
    public Shader Shader { get; }

    /// <summary>Compiles the shader; null with the reason when the driver refuses it (no OpenGL 3.3).</summary>
    public static unsafe LitShader? Load(out string? error)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = "the lighting shader did not compile (the driver needs OpenGL 3.3)";
            return null;
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        error = null;
        return new LitShader(shader);
    }

    /// <summary>Sets the light (its direction is normalised here).</summary>
    public void SetLight(SceneLight light)
    {
        Light = light with { Direction = Vector3.Normalize(light.Direction) };
        Raylib.SetShaderValue(Shader, _lightDirectionLoc, Light.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLoc, Light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColorLoc, Light.Ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>True shades by the light; false draws every instance in its flat colour (outlines, particles, splats).</summary>
    public void SetLit(bool lit) => Raylib.SetShaderValue(Shader, _litLoc, lit ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>
    /// Packs a world transform (System.Numerics, row-vector convention) and a colour into one instance
    /// matrix in the GPU's layout: its rows are the shader's columns, so the transform needs no
    /// transposing and the colour goes in the fourth column (the shader's projective row).
    /// </summary>
    public static Matrix4x4 PackInstance(in Matrix4x4 world, Host.Rendering.Color color)
    {
        var m = world;
        m.M14 = Math.Clamp(color.R, 0f, 1f);
        m.M24 = Math.Clamp(color.G, 0f, 1f);
        m.M34 = Math.Clamp(color.B, 0f, 1f);
        m.M44 = Math.Clamp(color.A, 0f, 1f);
        return m;
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.UnloadShader(Shader);
}
