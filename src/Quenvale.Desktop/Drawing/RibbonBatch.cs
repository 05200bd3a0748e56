using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Growable ribbons with a colour per vertex, filled on the CPU and drawn with one upload and one
/// draw call: how all trails of a frame reach the GPU without a native call per vertex. A ribbon is
/// a strip of cross-sections, each two vertices shared by the segments either side of it (software
/// GL pays per vertex, so a shared vertex is a third of what separate triangles cost). Positions and
/// colours are interleaved in one persistent vertex buffer beside its index buffer; a few such pairs
/// are used in turn, so a frame never overwrites the one the GPU may still be reading from the frame
/// before (which would make the upload wait). Indices are 16-bit: a batch that fills up is drawn and
/// starts again. Needs an open window; a buffer is recreated only when a frame needs more room than
/// ever before.
/// </summary>
internal sealed unsafe class RibbonBatch : IDisposable
{
    // Three in turn: the frame being filled, and up to two frames a driver may still be drawing.
    private const int BufferCount = 3;

    /// <summary>The most vertices one draw holds (16-bit indices).</summary>
    public const int MaxVertices = 65536;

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
    private readonly GpuBuffers[] _buffers = new GpuBuffers[BufferCount];
    private RibbonVertex[] _vertices = new RibbonVertex[2 * 1024];
    private ushort[] _indices = new ushort[3 * 1024];
    private int _indexCount;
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

    /// <summary>
    /// Queues one ribbon through its cross-sections (drawing space): section <c>i</c> runs from
    /// <paramref name="left"/>[i] to <paramref name="right"/>[i] in <paramref name="colors"/>[i]; at
    /// least two sections, at most <see cref="MaxVertices"/> / 2. A section whose two ends are the
    /// same point (narrower than a pixel: a trail's tail) is one vertex, and the segment to it one
    /// triangle. A batch too full for it is drawn first.
    /// </summary>
    public void Ribbon(ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> right, ReadOnlySpan<Raylib_cs.Color> colors)
    {
        var sections = left.Length;
        if (sections < 2 || 2 * sections > MaxVertices) return;
        if (Count + 2 * sections > MaxVertices) Draw();
        if (Count + 2 * sections > _vertices.Length) Array.Resize(ref _vertices, Math.Min(MaxVertices, Math.Max(_vertices.Length * 2, Count + 2 * sections)));
        var segments = 6 * (sections - 1);
        if (_indexCount + segments > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + segments));
        var a0 = (ushort)Count;
        var aPoint = Section(left[0], right[0], colors[0]);
        for (var i = 1; i < sections; i++)
        {
            var b0 = (ushort)Count;
            var bPoint = Section(left[i], right[i], colors[i]);
            var a1 = (ushort)(a0 + 1);
            var b1 = (ushort)(b0 + 1);
            if (!aPoint) Triangle(a0, b0, a1);
            if (!bPoint) Triangle(aPoint ? a0 : a1, b0, b1);
            (a0, aPoint) = (b0, bPoint);
        }
    }

    // Adds a section's vertices (one where its ends meet); true for one.
    private bool Section(Vector3 left, Vector3 right, Raylib_cs.Color color)
    {
        _vertices[Count++] = new RibbonVertex(left, color);
        if (left == right) return true;
        _vertices[Count++] = new RibbonVertex(right, color);
        return false;
    }

    private void Triangle(ushort a, ushort b, ushort c)
    {
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    /// <summary>
    /// Draws the queued ribbons in their vertex colours, two-sided and without writing depth (inside a
    /// 3D mode), and empties the batch; returns false when there was nothing.
    /// </summary>
    public bool Draw()
    {
        if (Count == 0 || !IsAvailable)
        {
            (Count, _indexCount) = (0, 0);
            return false;
        }
        ref var buffer = ref _buffers[_next];
        _next = (_next + 1) % BufferCount;
        if (Count > buffer.Capacity || _indexCount > buffer.IndexCapacity) Recreate(ref buffer, _vertices.Length, _indices.Length);
        fixed (RibbonVertex* p = _vertices) Rlgl.UpdateVertexBuffer(buffer.Vbo, p, Count * sizeof(RibbonVertex), 0);
        fixed (ushort* p = _indices) Rlgl.UpdateVertexBufferElements(buffer.Ebo, p, _indexCount * sizeof(ushort), 0);

        Rlgl.EnableShader(_shader.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvpLocation, mvp);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableVertexArray(buffer.Vao);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        (Count, _indexCount) = (0, 0);
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (ref var buffer in _buffers.AsSpan()) buffer.Release();
        if (IsAvailable) Raylib.UnloadShader(_shader);
    }

    private void Recreate(ref GpuBuffers buffer, int capacity, int indexCapacity)
    {
        buffer.Release();
        buffer.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(buffer.Vao);
        // Loading leaves the new buffer bound, which is what the attribute pointers below refer to.
        buffer.Vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(RibbonVertex), true);
        Rlgl.EnableVertexAttribute(_positionLocation);
        Rlgl.SetVertexAttribute(_positionLocation, 3, Rlgl.FLOAT, false, sizeof(RibbonVertex), 0);
        Rlgl.EnableVertexAttribute(_colorLocation);
        Rlgl.SetVertexAttribute(_colorLocation, 4, Rlgl.UNSIGNED_BYTE, true, sizeof(RibbonVertex), sizeof(Vector3));
        // The index buffer stays bound to the vertex array: unbind the array first.
        buffer.Ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        buffer.Capacity = capacity;
        buffer.IndexCapacity = indexCapacity;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct RibbonVertex(Vector3 position, Raylib_cs.Color color)
    {
        public readonly Vector3 Position = position;
        public readonly Raylib_cs.Color Color = color;
    }
}
