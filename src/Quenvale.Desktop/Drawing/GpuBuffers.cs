using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// A vertex array with its vertex and index buffers, as the CPU-filled batches (ribbons, sphere
/// discs) keep a few of in turn; the capacities say what the buffers were made to hold. A batch
/// drawn without indices (points) leaves the index buffer zero.
/// </summary>
internal struct GpuBuffers
{
    public uint Vao;
    public uint Vbo;
    public uint Ebo;

    /// <summary>What the vertex buffer holds, in the owner's units (vertices or whole items); zero while nothing is made.</summary>
    public int Capacity;

    /// <summary>The indices the index buffer holds.</summary>
    public int IndexCapacity;

    /// <summary>Deletes the buffers and the array, if made, and leaves this empty.</summary>
    public void Release()
    {
        if (Capacity == 0) return;
        Rlgl.UnloadVertexBuffer(Ebo);
        Rlgl.UnloadVertexBuffer(Vbo);
        Rlgl.UnloadVertexArray(Vao);
        this = default;
    }
}
