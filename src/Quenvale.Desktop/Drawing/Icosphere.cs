using System.Numerics;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// A sphere 1 unit across made by subdividing an icosahedron: evenly spread vertices shared between
/// triangles, so a round shape costs far fewer vertices than raylib's generated sphere (which
/// repeats every vertex per triangle). Software GL pays per triangle, so the many small spheres
/// (missiles, particles) use the bare icosahedron.
/// </summary>
internal static class Icosphere
{
    /// <summary>Builds the sphere; each subdivision quadruples the triangles (0: 20, 1: 80, 2: 320).</summary>
    public static IndexedMesh Build(int subdivisions)
    {
        if (subdivisions is < 0 or > 4) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "0 to 4 subdivisions keep the indices within 16 bits.");
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Midpoint(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (midpoints.TryGetValue(key, out var index)) return index;
                points.Add(Vector3.Normalize((points[a] + points[b]) / 2f));
                midpoints[key] = points.Count - 1;
                return points.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Midpoint(a, b);
                var bc = Midpoint(b, c);
                var ca = Midpoint(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var indices = new ushort[faces.Count * 3];
        for (var i = 0; i < faces.Count; i++)
        {
            indices[i * 3] = (ushort)faces[i].A;
            indices[i * 3 + 1] = (ushort)faces[i].B;
            indices[i * 3 + 2] = (ushort)faces[i].C;
        }
        var positions = new Vector3[points.Count];
        for (var i = 0; i < positions.Length; i++) positions[i] = points[i] * 0.5f;
        return new IndexedMesh(positions, [.. points], indices);
    }
}
