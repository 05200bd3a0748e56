/*
 * Checks the geometry of the generated icosphere and capsule meshes and how LitShader.PackInstance
 * fits a colour into an instance's matrix. The meshes are centred on the origin, which the tests
 * use to judge facing and size. Vertex and triangle counts confirm that neighbouring triangles
 * share vertices: a closed triangle mesh of this kind has 2V - 4 triangles for V vertices.
 */
using System.Numerics;
using Quenvale.Desktop.Drawing;

namespace Quenvale.Desktop.Tests.Drawing;

public class GeneratedMeshTests
{
    [Theory]
    [InlineData("icosahedron")]
    [InlineData("icosphere")]
    [InlineData("capsule")]
    [InlineData("low capsule")]
    public void Every_triangle_faces_outwards_and_the_shape_has_its_promised_size(string name)
    {
        var mesh = name switch
        {
            "icosahedron" => Icosphere.Build(0),
            "icosphere" => Icosphere.Build(2),
            "low capsule" => Capsule.Build(Capsule.LowSegments, Capsule.LowRings),
            _ => Capsule.Build(),
        };
        Assert.True(mesh.Indices.Length % 3 == 0, name);
        // Checked before the loop, which uses these indices to look up positions.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The winding order gives the cross product its direction. The shapes are convex
            // around the origin, so an outward normal points the same way as the triangle's
            // centre.
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f) continue; // the capsule's pole rows meet in one point
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3f) > 0, $"{name}: triangle {t / 3} faces inwards, so it would be culled from outside.");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        if (name.EndsWith("capsule", StringComparison.Ordinal))
        {
            // 1 across, 2 tall: a half-sphere of radius 0.5 on each end of a cylinder 1 long.
            var max = mesh.Positions.Aggregate(Vector3.Zero, (m, p) => Vector3.Max(m, Vector3.Abs(p)));
            // Vector3.Max works per component, so this is the farthest reach along each axis. The
            // comparison is exact: vertices must lie right on the extremes.
            Assert.Equal(new Vector3(0.5f, 1f, 0.5f), max);
        }
        else
        {
            Assert.All(mesh.Positions, p => Assert.Equal(0.5f, p.Length(), 4));
        }
    }

    [Theory]
    [InlineData(12, 3, 74, 144)]
    [InlineData(Capsule.LowSegments, Capsule.LowRings, 34, 64)]
    public void A_capsule_repeats_no_vertex_and_has_no_empty_triangle(int segments, int rings, int vertices, int triangles)
    {
        var capsule = Capsule.Build(segments, rings);

        // With 12 segments and 3 rings, 74 is two poles plus 12 * 3 vertices for each half; 2 * 74
        // - 4 gives the 144 triangles.
        Assert.Equal(vertices, capsule.Positions.Length);
        Assert.Equal(capsule.Positions.Length, capsule.Positions.Distinct().Count());
        Assert.Equal(triangles, capsule.TriangleCount);
        for (var t = 0; t < capsule.Indices.Length; t += 3)
        {
            var a = capsule.Positions[capsule.Indices[t]];
            // The cross product's length is twice the triangle's area, so a squared length near
            // zero means that corners coincide or lie in a line.
            Assert.True(Vector3.Cross(capsule.Positions[capsule.Indices[t + 1]] - a, capsule.Positions[capsule.Indices[t + 2]] - a).LengthSquared() > 1e-12f, $"triangle {t / 3} has no area");
        }
    }

    [Fact]
    public void Subdividing_shares_vertices_between_triangles()
    {
        var sphere = Icosphere.Build(1);

        // One subdivision splits the icosahedron's 20 faces into four each, making 80.
        Assert.Equal(80, sphere.TriangleCount);
        // The 12 original corners plus one midpoint for each of the 30 edges. Unshared midpoints
        // would add 60 instead, giving 72.
        Assert.Equal(42, sphere.Positions.Length);
    }

    [Fact]
    public void An_instance_carries_its_colour_in_the_row_the_shader_restores()
    {
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1, 2, 3);

        // Blue is 2 on purpose: it must come out as 1, so the packed channels are clamped.
        var packed = LitShader.PackInstance(world, new Quenvale.Host.Rendering.Color(0.25f, 0.5f, 2f, 0.75f));

        // Uploaded as it stands, each row is a column of the shader's matrix: the fourth column holds the colour.
        Assert.Equal((0.25f, 0.5f, 1f, 0.75f), (packed.M14, packed.M24, packed.M34, packed.M44));
        // A scale and translation matrix has 0, 0, 0, 1 in its fourth column, so the colour can
        // take that place and the shader can put the constants back without losing anything.
        var restored = packed;
        restored.M14 = restored.M24 = restored.M34 = 0;
        restored.M44 = 1;
        Assert.Equal(world, restored);
    }
}
