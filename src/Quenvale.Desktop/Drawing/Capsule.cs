using System.Numerics;

namespace Quenvale.Desktop.Drawing;

/// <summary>A capsule 1 unit across and 2 units tall along y, centred on the origin: two half-spheres joined by a cylinder.</summary>
internal static class Capsule
{
    /// <summary>Segments around the low-detail capsule: a small one's outline strays from round by well under two pixels.</summary>
    public const int LowSegments = 8;

    /// <summary>Rings per half-sphere of the low-detail capsule.</summary>
    public const int LowRings = 2;

    /// <summary>
    /// Builds the capsule with <paramref name="segments"/> around and <paramref name="rings"/> per
    /// half-sphere. Every vertex is one point of the surface: a pole is one vertex, and a ring closes
    /// on its first vertex rather than repeating it (nothing is textured, so no seam is needed).
    /// Software GL shades every vertex a draw references, so a repeated one costs as much as a new one.
    /// </summary>
    public static IndexedMesh Build(int segments = 12, int rings = 3)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings));
        const float radius = 0.5f;
        const float halfCylinder = 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        // Rows from the top pole down: the top half-sphere ends at its equator, the bottom one starts at its own.
        var rowStarts = new List<int>();
        var rowSizes = new List<int>();
        void Row(float theta, float centreY)
        {
            rowStarts.Add(positions.Count);
            var pole = theta == 0f || theta == MathF.PI;
            var size = pole ? 1 : segments;
            rowSizes.Add(size);
            for (var s = 0; s < size; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var sinTheta = pole ? 0f : MathF.Sin(theta);
                var normal = new Vector3(sinTheta * MathF.Cos(phi), pole ? MathF.Sign(MathF.Cos(theta)) : MathF.Cos(theta), sinTheta * MathF.Sin(phi));
                normals.Add(normal);
                positions.Add(normal * radius + new Vector3(0, centreY, 0));
            }
        }
        for (var r = 0; r <= rings; r++) Row(MathF.PI / 2f * r / rings, halfCylinder);
        for (var r = 0; r <= rings; r++) Row(r == rings ? MathF.PI : MathF.PI / 2f + MathF.PI / 2f * r / rings, -halfCylinder);
        var indices = new List<ushort>();
        ushort At(int row, int s) => (ushort)(rowStarts[row] + (rowSizes[row] == 1 ? 0 : s % segments));
        void Triangle(ushort a, ushort b, ushort c)
        {
            // A triangle with two corners on one pole vertex has no area: leave it out.
            if (a != b && b != c && a != c) indices.AddRange([a, b, c]);
        }
        for (var row = 0; row < rowStarts.Count - 1; row++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = At(row, s);
                var b = At(row, s + 1);
                var c = At(row + 1, s);
                var d = At(row + 1, s + 1);
                // Seen from outside, going down a row and along increasing phi turns counter-clockwise.
                Triangle(a, b, c);
                Triangle(b, d, c);
            }
        }
        return new IndexedMesh([.. positions], [.. normals], [.. indices]);
    }
}
