using System.Numerics;
using Quenvale.Desktop.Drawing;
using Quenvale.Host.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Quenvale.Bench.Render;

/// <summary>
/// The fair baseline: the stress frame's objects (the same small spheres flying and bouncing the
/// same way, the same capsules) drawn the straightforward way, one raylib <c>DrawMesh</c> call per
/// object with the same meshes, camera, face culling and lighting as the game's drawer, but a plain
/// (not instanced) lit shader fed through raylib's per-draw uniforms. It clears the screen as the
/// game's drawer does, so the two differ only in how they draw.
/// </summary>
internal sealed class NaiveLoop : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 fragColor;
        void main()
        {
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            float rim = max(dot(normal, lightDirection), 0.0) * 0.15;
            vec3 shade = vec3(0.38) + vec3(0.75) * (diffuse + rim);
            fragColor = vec4(colDiffuse.rgb * shade, colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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

    private readonly MeshLibrary _meshes = new();
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly BenchScenes.Layout _layout;
    private readonly Camera3D _camera;
    private readonly Raylib_cs.Color _background;

    public NaiveLoop(int missiles, int enemies)
    {
        _layout = BenchScenes.Lay(missiles, enemies);
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _camera = new ViewSpace { Pose = BenchScenes.CameraPose, Near = 0.3f, Far = 1000f }.ToCamera3D();
        _background = Colors.ToRaylib(BenchScenes.Background);
    }

    /// <summary>Moves the missiles one 60 Hz frame on and draws everything, one call per object.</summary>
    public unsafe void Frame()
    {
        _layout.Step(1f / 60f);
        ScreenClear.Clear(_background);
        Raylib.BeginMode3D(_camera);
        // Mirrored as the game draws its world: the faces towards the camera are OpenGL's back faces.
        Rlgl.SetCullFace(0);
        var sphere = _meshes[MeshShape.LowSphere];
        var missileScale = Matrix4x4.CreateScale(BenchScenes.MissileSize);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = Colors.ToRaylib(BenchScenes.MissileColor);
        for (var i = 0; i < _layout.Missiles.Length; i++)
        {
            Raylib.DrawMesh(sphere, _material, Matrix4x4.Transpose(missileScale * Matrix4x4.CreateTranslation(_layout.Missiles[i].Position) * ViewSpace.Mirror));
        }
        var capsule = _meshes[MeshShape.Capsule];
        var enemyScale = Matrix4x4.CreateScale(BenchScenes.EnemySize);
        for (var i = 0; i < _layout.Enemies.Length; i++)
        {
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = Colors.ToRaylib(BenchScenes.EnemyColor(i));
            Raylib.DrawMesh(capsule, _material, Matrix4x4.Transpose(enemyScale * Matrix4x4.CreateTranslation(_layout.Enemies[i]) * ViewSpace.Mirror));
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // UnloadMaterial unloads a non-default shader too.
        Raylib.UnloadMaterial(_material);
        _meshes.Dispose();
    }
}
