using System.Numerics;
using Quenvale.Desktop.Drawing;

namespace Quenvale.Desktop.Tests.Drawing;

/// <summary>
/// The quad a capsule is traced on must cover every point of the capsule the camera can see (a
/// pixel it misses is a hole in the enemy) and no more (software GL shades every pixel of it), and
/// its rays, taken into the capsule's space, must lead from the eye to its corners.
/// </summary>
public class CapsuleQuadTests
{
    private static readonly Vector3 Eye = new(0.5f, 9f, -7f);
    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(0f, -8f, 12f));
    private static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward));
    private static readonly Vector3 Up = Vector3.Cross(Forward, Right);

    public static TheoryData<string, Vector3, Vector3, Vector3> Capsules => new()
    {
        // An enemy's body: upright, squashed, far down the field.
        { "upright far", new Vector3(0.5f, 0.6f, 0.5f), Vector3.Zero, new Vector3(2f, 0.6f, 12f) },
        { "upright near", new Vector3(0.5f, 0.6f, 0.5f), Vector3.Zero, new Vector3(-1f, 0.6f, 1f) },
        { "lying across", new Vector3(0.4f, 1.5f, 0.4f), new Vector3(0f, 0f, 90f), new Vector3(0f, 0.5f, 6f) },
        { "tilted towards the camera", new Vector3(0.3f, 1f, 0.6f), new Vector3(50f, 20f, 10f), new Vector3(3f, 1f, 5f) },
        { "off to the side", new Vector3(1f, 1f, 1f), new Vector3(0f, 45f, 30f), new Vector3(-6f, 0f, 8f) },
    };

    [Theory]
    [MemberData(nameof(Capsules))]
    public void The_quad_just_covers_every_point_of_the_capsule_seen_from_the_eye(string name, Vector3 scale, Vector3 degrees, Vector3 position)
    {
        var model = Model(scale, degrees, position);
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector3> rays = stackalloc Vector3[4];

        Assert.True(CapsuleQuad.TryLay(model, Eye, Forward, Right, Up, 0.3f, 0f, corners, rays, out var localEye, out _), name);

        // The corners lie in one plane square to the view, and each ray leads from the eye to its corner.
        var depth = Vector3.Dot(corners[0] - Eye, Forward);
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(depth, Vector3.Dot(corners[k] - Eye, Forward), 3);
            var reached = Vector3.Transform(localEye + rays[k], model);
            Assert.True(Vector3.Distance(reached, corners[k]) < 1e-3f, $"{name}: ray {k} reaches {reached}, not its corner {corners[k]}");
        }
        var (left, bottom) = OnPlane(corners[0], depth);
        var (right, top) = OnPlane(corners[2], depth);
        float seenLeft = float.MaxValue, seenRight = float.MinValue, seenBottom = float.MaxValue, seenTop = float.MinValue;
        foreach (var surface in Surface())
        {
            var (x, y) = OnPlane(Vector3.Transform(surface, model), depth);
            Assert.True(x >= left - 1e-4f && x <= right + 1e-4f && y >= bottom - 1e-4f && y <= top + 1e-4f,
                $"{name}: the surface point {surface} is seen at ({x}, {y}), outside the quad ({left}..{right}, {bottom}..{top})");
            (seenLeft, seenRight) = (MathF.Min(seenLeft, x), MathF.Max(seenRight, x));
            (seenBottom, seenTop) = (MathF.Min(seenBottom, y), MathF.Max(seenTop, y));
        }
        // Tight: the capsule reaches every edge (within what the sampled points can show).
        var slackX = 0.02f * (right - left);
        var slackY = 0.02f * (top - bottom);
        Assert.True(seenLeft - left < slackX && right - seenRight < slackX && seenBottom - bottom < slackY && top - seenTop < slackY,
            $"{name}: the quad ({left}..{right}, {bottom}..{top}) is wider than the capsule ({seenLeft}..{seenRight}, {seenBottom}..{seenTop})");
    }

    [Fact]
    public void A_capsule_reaching_the_near_plane_or_flattened_to_nothing_is_left_to_its_mesh()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector3> rays = stackalloc Vector3[4];
        var atTheCamera = Model(Vector3.One, Vector3.Zero, Eye + Forward * 0.5f);
        var flat = Model(new Vector3(0.5f, 0f, 0.5f), Vector3.Zero, new Vector3(0f, 0.6f, 8f));

        Assert.False(CapsuleQuad.TryLay(atTheCamera, Eye, Forward, Right, Up, 0.3f, 0f, corners, rays, out _, out _));
        Assert.False(CapsuleQuad.TryLay(flat, Eye, Forward, Right, Up, 0.3f, 0f, corners, rays, out _, out _));
    }

    private static Matrix4x4 Model(Vector3 scale, Vector3 degrees, Vector3 position) =>
        Matrix4x4.CreateScale(scale)
        * Matrix4x4.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180f, degrees.X * MathF.PI / 180f, degrees.Z * MathF.PI / 180f)
        * Matrix4x4.CreateTranslation(position)
        * ViewSpace.Mirror;

    // Where the eye sees a point, in the right and up coordinates of the plane at the quad's depth.
    private static (float X, float Y) OnPlane(Vector3 point, float depth)
    {
        var to = point - Eye;
        var scale = depth / Vector3.Dot(to, Forward);
        return (Vector3.Dot(to, Right) * scale, Vector3.Dot(to, Up) * scale);
    }

    // Points all over the unit capsule: its cylinder and both half-spheres.
    private static IEnumerable<Vector3> Surface()
    {
        for (var a = 0; a < 36; a++)
        {
            var phi = a * MathF.Tau / 36f;
            for (var r = 0; r <= 8; r++)
            {
                var theta = r * MathF.PI / 16f;
                var ring = new Vector3(MathF.Cos(phi) * MathF.Sin(theta), MathF.Cos(theta), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f;
                yield return ring + new Vector3(0f, 0.5f, 0f);
                yield return new Vector3(ring.X, -ring.Y - 0.5f, ring.Z);
            }
            for (var h = -2; h <= 2; h++) yield return new Vector3(MathF.Cos(phi) * 0.5f, h * 0.25f, MathF.Sin(phi) * 0.5f);
        }
    }
}
