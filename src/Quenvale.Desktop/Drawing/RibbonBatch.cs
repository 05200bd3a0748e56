using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// A growable triangle list with a colour per vertex, filled on the CPU and drawn with one upload
/// and one draw call: how all trails of a frame reach the GPU without a native call per vertex.
/// Needs an open window; the GPU buffer is recreated only when a frame needs more room than ever before.
/// </summary>
internal sealed unsafe class RibbonBatch : IDisposable
{
    private const int PositionBuffer = 0;
    private const int ColorBuffer = 3;

    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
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

    private readonly Material _material;
    private Mesh _mesh;
    private int _capacity;
    private Vector3[] _positions = new Vector3[3 * 1024];
    private Raylib_cs.Color[] _colors = new Raylib_cs.Color[3 * 1024];

    public RibbonBatch()
    {
        _material = Raylib.LoadMaterialDefault();
        // raylib's default shader samples a white texture for every pixel; ribbons need only their vertex colours.
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Raylib.IsShaderValid(shader)) _material.Shader = shader;
    }

    /// <summary>Vertices queued since the last draw.</summary>
    public int Count { get; private set; }

    /// <summary>Queues one triangle (drawing-space corners).</summary>
    public void Triangle(Vector3 a, Raylib_cs.Color ca, Vector3 b, Raylib_cs.Color cb, Vector3 c, Raylib_cs.Color cc)
    {
        if (Count + 3 > _positions.Length)
        {
            Array.Resize(ref _positions, _positions.Length * 2);
            Array.Resize(ref _colors, _colors.Length * 2);
        }
        _positions[Count] = a;
        _colors[Count++] = ca;
        _positions[Count] = b;
        _colors[Count++] = cb;
        _positions[Count] = c;
        _colors[Count++] = cc;
    }

    /// <summary>Draws the queued triangles in their vertex colours and empties the batch; returns false when there was nothing.</summary>
    public bool Draw()
    {
        if (Count == 0) return false;
        if (Count > _capacity) Recreate(_positions.Length);
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, PositionBuffer, p, Count * sizeof(Vector3), 0);
        fixed (Raylib_cs.Color* c = _colors) Raylib.UpdateMeshBuffer(_mesh, ColorBuffer, c, Count * sizeof(Raylib_cs.Color), 0);
        var used = _mesh;
        used.VertexCount = Count;
        used.TriangleCount = Count / 3;
        Raylib.DrawMesh(used, _material, Matrix4x4.Identity);
        Count = 0;
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        // UnloadMaterial unloads a non-default shader too.
        Raylib.UnloadMaterial(_material);
    }

    private void Recreate(int capacity)
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = new Mesh(capacity, capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
        _capacity = capacity;
    }
}
