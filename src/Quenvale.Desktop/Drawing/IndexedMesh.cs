using System.Numerics;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Mesh geometry built on the CPU: shared vertices with normals, and triangles as index triples,
/// counter-clockwise seen from outside (OpenGL's front faces). Pure data; the window uploads it.
/// </summary>
internal sealed record IndexedMesh(Vector3[] Positions, Vector3[] Normals, ushort[] Indices)
{
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;
}
