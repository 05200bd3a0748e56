using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// A growable triangle list with a colour per vertex, filled on the CPU and drawn with one upload
/// and one draw call: how all trails of a frame reach the GPU without a native call per vertex.
/// Positions and colours are interleaved in one persistent vertex buffer; a few such buffers are
/// used in turn, so a frame never overwrites the one the GPU may still be reading from the frame
/// before (which would make the upload wait). Needs an open window; a buffer is recreated only when
/// a frame needs more room than ever before.
/// </summary>
internal sealed unsafe class RibbonBatch : IDisposable
{
    // Three in turn: the frame being filled, and up to two frames a driver may still be drawing.
    private const int BufferCount = 3;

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

    private readonly Shader _shader;
    private readonly int _mvpLocation;
    private readonly uint _positionLocation;
    private readonly uint _colorLocation;
    private readonly GpuBuffer[] _buffers = new GpuBuffer[BufferCount];
    private RibbonVertex[] _vertices = new RibbonVertex[3 * 1024];
    private int _next;

    public RibbonBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsAvailable = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsAvailable) return;
        _mvpLocation = Raylib.GetShaderLocation(_shader, "mvp");
        _positionLocation = (uint)Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        _colorLocation = (uint)Raylib.GetShaderLocationAttrib(_shader, "vertexColor");
    }

    /// <summary>False when the driver refused the ribbon shader: nothing is drawn then.</summary>
    public bool IsAvailable { get; }

    /// <summary>Vertices queued since the last draw.</summary>
    public int Count { get; private set; }

    /// <summary>Queues one triangle (drawing-space corners).</summary>
    public void Triangle(Vector3 a, Raylib_cs.Color ca, Vector3 b, Raylib_cs.Color cb, Vector3 c, Raylib_cs.Color cc)
    {
        if (Count + 3 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = new RibbonVertex(a, ca);
        _vertices[Count++] = new RibbonVertex(b, cb);
        _vertices[Count++] = new RibbonVertex(c, cc);
    }

    /// <summary>
    /// Draws the queued triangles in their vertex colours (inside a 3D mode) and empties the batch;
    /// returns false when there was nothing.
    /// </summary>
    public bool Draw()
    {
        if (Count == 0 || !IsAvailable)
        {
            Count = 0;
            return false;
        }
        ref var buffer = ref _buffers[_next];
        _next = (_next + 1) % BufferCount;
        if (Count > buffer.Capacity) Recreate(ref buffer, _vertices.Length);
        fixed (RibbonVertex* p = _vertices) Rlgl.UpdateVertexBuffer(buffer.Vbo, p, Count * sizeof(RibbonVertex), 0);

        Rlgl.EnableShader(_shader.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvpLocation, mvp);
        Rlgl.EnableVertexArray(buffer.Vao);
        Rlgl.DrawVertexArray(0, Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Count = 0;
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (ref var buffer in _buffers.AsSpan()) Release(ref buffer);
        if (IsAvailable) Raylib.UnloadShader(_shader);
    }

    private void Recreate(ref GpuBuffer buffer, int capacity)
    {
        Release(ref buffer);
        buffer.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(buffer.Vao);
        // Loading leaves the new buffer bound, which is what the attribute pointers below refer to.
        buffer.Vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(RibbonVertex), true);
        Rlgl.EnableVertexAttribute(_positionLocation);
        Rlgl.SetVertexAttribute(_positionLocation, 3, Rlgl.FLOAT, false, sizeof(RibbonVertex), 0);
        Rlgl.EnableVertexAttribute(_colorLocation);
        Rlgl.SetVertexAttribute(_colorLocation, 4, Rlgl.UNSIGNED_BYTE, true, sizeof(RibbonVertex), sizeof(Vector3));
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        buffer.Capacity = capacity;
    }

    private static void Release(ref GpuBuffer buffer)
    {
        if (buffer.Capacity == 0) return;
        Rlgl.UnloadVertexBuffer(buffer.Vbo);
        Rlgl.UnloadVertexArray(buffer.Vao);
        buffer = default;
    }

    private struct GpuBuffer
    {
        public uint Vao;
        public uint Vbo;
        public int Capacity;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct RibbonVertex(Vector3 position, Raylib_cs.Color color)
    {
        public readonly Vector3 Position = position;
        public readonly Raylib_cs.Color Color = color;
    }
}
