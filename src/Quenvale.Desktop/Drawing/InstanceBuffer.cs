using System.Numerics;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// One mesh's persistent GPU buffer of instance matrices, bound into the mesh's vertex array once,
/// so an instanced draw is one buffer update and one draw call. raylib's own instanced draw creates,
/// fills and deletes a buffer and converts every matrix on each call; this one is created once and
/// grows (recreated at twice the size) only when a frame needs more room than any before.
/// </summary>
/// <remarks>
/// The matrices are uploaded as they stand: the GPU reads each one's four rows as the four columns
/// of the shader's <c>instanceTransform</c> (see <see cref="LitShader.PackInstance"/>). The mesh must
/// not also be drawn with raylib's instanced draw, which re-points the same attributes at its own
/// temporary buffer.
/// </remarks>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int InitialCapacity = 256;

    private readonly Mesh _mesh;
    private readonly uint _location;
    private uint _buffer;
    private int _capacity;

    /// <param name="mesh">An uploaded mesh (its vertex array exists).</param>
    /// <param name="instanceLocation">The shader's attribute location of the instance matrix (four locations from it).</param>
    public InstanceBuffer(Mesh mesh, int instanceLocation)
    {
        _mesh = mesh;
        _location = (uint)instanceLocation;
        Allocate(InitialCapacity);
    }

    /// <summary>Uploads <paramref name="instances"/> and draws that many copies of the mesh with the enabled shader and its mvp set.</summary>
    public void Draw(ReadOnlySpan<Matrix4x4> instances)
    {
        if (instances.IsEmpty) return;
        if (instances.Length > _capacity) Allocate(Math.Max(instances.Length, _capacity * 2));
        fixed (Matrix4x4* p = instances) Rlgl.UpdateVertexBuffer(_buffer, p, instances.Length * sizeof(Matrix4x4), 0);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        if (_mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, _mesh.TriangleCount * 3, null, instances.Length);
        else Rlgl.DrawVertexArrayInstanced(0, _mesh.VertexCount, instances.Length);
        Rlgl.DisableVertexArray();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }

    private void Allocate(int capacity)
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        // Loading leaves the new buffer bound, which is what the attribute pointers below refer to.
        _buffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(_location + column);
            Rlgl.SetVertexAttribute(_location + column, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)(column * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(_location + column, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        _capacity = capacity;
    }
}
