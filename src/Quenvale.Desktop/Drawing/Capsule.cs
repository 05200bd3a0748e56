using System.Numerics;

namespace Quenvale.Desktop.Drawing;

/// <summary>A capsule 1 unit across and 2 units tall along y, centred on the origin: two half-spheres joined by a cylinder.</summary>
internal static class Capsule
{
    /// <summary>Segments around the low-detail capsule: a small one's outline strays from round by well under two pixels.</summary>
    public const int LowSegments = 8;

    /// <summary>Rings per half-sphere of the low-detail capsule.</summary>
    public const int LowRings = 2;

    /// <summary>Builds the capsule with <paramref name="segments"/> around and <paramref name="rings"/> per half-sphere.</summary>
    public static IndexedMesh Build(int segments = 12, int rings = 3)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings));
        const float radius = 0.5f;
        const float halfCylinder = 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        // Rows from the top pole down: the top half-sphere ends at its equator, the bottom one starts at its own.
        var rows = 0;
        void Row(float sinTheta, float cosTheta, float centreY)
        {
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var normal = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
                normals.Add(normal);
                positions.Add(normal * radius + new Vector3(0, centreY, 0));
            }
            rows++;
        }
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI / 2f * r / rings;
            Row(MathF.Sin(theta), MathF.Cos(theta), halfCylinder);
        }
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI / 2f + MathF.PI / 2f * r / rings;
            Row(MathF.Sin(theta), MathF.Cos(theta), -halfCylinder);
        }
        var indices = new List<ushort>();
        var stride = segments + 1;
        for (var row = 0; row < rows - 1; row++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (ushort)(row * stride + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + stride);
                var d = (ushort)(c + 1);
                // Seen from outside, going down a row and along increasing phi turns counter-clockwise.
                indices.AddRange([a, b, c, b, d, c]);
            }
        }
        return new IndexedMesh([.. positions], [.. normals], [.. indices]);
    }
}
