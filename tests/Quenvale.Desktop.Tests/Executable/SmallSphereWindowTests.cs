using System.Numerics;
using Quenvale.Desktop.Tests.Harness;
using Raylib_cs;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>
/// Small spheres in the real window: a round one is drawn as a disc shaded like a lit ball, so it
/// must stand where the camera sees it, at its size, round, lit from above, and in the same shade
/// as a sphere drawn as a mesh. Particles (flat balls) are discs too: of their size, and a
/// see-through one as dense as its two-sided ball was. A capsule is traced on a quad: it must be
/// round and of its size, lit as a mesh is, and meet what stands in it at its surface.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SmallSphereWindowTests(XServerHolder x, SmallSphereWindowTests.SphereShot shot) : IClassFixture<SmallSphereWindowTests.SphereShot>
{
    /// <summary>One window of the sphere scene for the whole class: both tests read the same picture.</summary>
    public sealed class SphereShot : IDisposable
    {
        private readonly string _work = Directory.CreateTempSubdirectory("quenvale-spheres-").FullName;
        private Screenshot? _image;

        /// <summary>The scene's screenshot, taken on first use.</summary>
        internal Screenshot Take(XServerHolder x)
        {
            if (_image is not null) return _image;
            var path = Path.Combine(_work, "spheres.png");
            using var window = QuenvaleProcess.StartHarness([HarnessProgram.SphereCommand, Path.Combine(_work, "data"), path, "0.5"], x.Environment);
            var result = QuenvaleProcess.Finish(window);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            return _image = Screenshot.Load(path);
        }

        public void Dispose() => Directory.Delete(_work, recursive: true);
    }

    [XFact]
    public void A_small_round_sphere_is_a_lit_ball_of_its_size_where_the_camera_sees_it()
    {
        var image = shot.Take(x);
        var scale = SphereScene.PixelsPerUnit(image.Height);
        var radius = SphereScene.Diameter / 2 * scale;
        var round = Centre(image, SphereScene.Round, scale);
        var squashed = Centre(image, SphereScene.Squashed, scale);

        // Round and of its size: inside in every direction at 0.8 of its radius, sky at 1.3.
        foreach (var angle in new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f })
        {
            var direction = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
            Assert.False(IsSky(At(image, round + direction * radius * 0.8f)), $"The round sphere is missing at {angle} degrees inside its edge.");
            Assert.True(IsSky(At(image, round + direction * radius * 1.3f)), $"The round sphere reaches past its edge at {angle} degrees.");
        }
        // Lit from above: its upper half brighter than its lower half.
        Assert.True(Brightness(At(image, round + new Vector2(0, -0.5f * radius))) > Brightness(At(image, round + new Vector2(0, 0.5f * radius))) + 20,
            "The round sphere is not lit from above.");
        // Shaded as the mesh is: the two centres face the camera alike.
        Assert.InRange(Brightness(At(image, round)) - Brightness(At(image, squashed)), -25, 25);
        Assert.False(IsSky(At(image, squashed)), "The squashed sphere is missing.");

        // An emissive one is flat in its own colour, inside a red halo that ends short of twice its radius.
        var emissive = Centre(image, SphereScene.Emissive, scale);
        var body = At(image, emissive + new Vector2(0, -0.5f * radius));
        Assert.True(body.R > 200 && body.G < 90 && body.B < 90, $"The emissive sphere is not flat red at its top ({body}).");
        var halo = At(image, emissive + new Vector2(1.4f * radius, 0));
        Assert.True(halo.R > SphereScene.Sky.R * 255 + 60 && Math.Abs(halo.G - SphereScene.Sky.G * 255) < 25, $"The emissive sphere has no red halo round it ({halo}).");
        Assert.True(IsSky(At(image, emissive + new Vector2(2.2f * radius, 0))), "The halo reaches too far.");
    }

    [XFact]
    public void A_particle_is_a_flat_ball_of_its_size_and_a_see_through_one_lays_its_colour_as_its_two_faces_did()
    {
        var image = shot.Take(x);
        var scale = SphereScene.PixelsPerUnit(image.Height);
        var radius = SphereScene.Diameter / 2 * scale;
        foreach (var at in new[] { SphereScene.FadingParticle, SphereScene.OpaqueParticle })
        {
            var centre = Centre(image, at, scale);
            foreach (var angle in new[] { 0f, 90f, 180f, 270f })
            {
                var direction = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
                Assert.False(IsSky(At(image, centre + direction * radius * 0.8f)), $"The particle at {at} is missing at {angle} degrees inside its edge.");
                Assert.True(IsSky(At(image, centre + direction * radius * 1.3f)), $"The particle at {at} reaches past its edge at {angle} degrees.");
            }
        }
        // Flat: the same colour at its top as at its bottom.
        var green = Centre(image, SphereScene.OpaqueParticle, scale);
        var top = At(image, green + new Vector2(0, -0.5f * radius));
        var bottom = At(image, green + new Vector2(0, 0.5f * radius));
        Assert.True(Math.Abs(top.G - SphereScene.ParticleGreen.G * 255) <= 6 && Math.Abs(top.G - bottom.G) <= 4, $"The opaque particle is not flat green ({top}, {bottom}).");
        // White at half alpha over the sky twice (the ball's front and back faces): three quarters of the way to white.
        var a = SphereScene.ParticleAlpha;
        var expected = SphereScene.Sky.R * 255 + (255 - SphereScene.Sky.R * 255) * (1 - (1 - a) * (1 - a));
        var fading = At(image, Centre(image, SphereScene.FadingParticle, scale));
        Assert.InRange(fading.R, expected - 8, expected + 8);
    }

    [XFact]
    public void A_capsule_is_round_lit_as_a_mesh_and_meets_what_stands_in_it_at_its_surface()
    {
        var image = shot.Take(x);
        var scale = SphereScene.PixelsPerUnit(image.Height);
        var radius = SphereScene.CapsuleSize.X / 2 * scale;
        var halfHeight = SphereScene.CapsuleSize.Y * scale;
        var centre = Centre(image, SphereScene.Capsule, scale);

        // Of its size: across its middle, and from its top to its bottom.
        foreach (var side in new[] { -1f, 1f })
        {
            Assert.False(IsSky(At(image, centre + new Vector2(side * 0.8f * radius, 0))), $"The capsule is missing inside its side ({side}).");
            Assert.True(IsSky(At(image, centre + new Vector2(side * 1.3f * radius, 0))), $"The capsule reaches past its side ({side}).");
            Assert.False(IsSky(At(image, centre + new Vector2(0, side * 0.9f * halfHeight))), $"The capsule is missing inside its end ({side}).");
            Assert.True(IsSky(At(image, centre + new Vector2(0, side * (halfHeight + 0.3f * radius)))), $"The capsule reaches past its end ({side}).");
        }
        // Round ends: the corners of its box are sky.
        Assert.True(IsSky(At(image, centre + new Vector2(0.85f * radius, -0.95f * halfHeight))), "The capsule's end is not round.");
        // Lit from above, and facing the camera in the shade of the mesh-drawn sphere's centre.
        Assert.True(Brightness(At(image, centre + new Vector2(0, -0.75f * halfHeight))) > Brightness(At(image, centre + new Vector2(0, 0.75f * halfHeight))) + 20,
            "The capsule is not lit from above.");
        Assert.InRange(Brightness(At(image, centre)) - Brightness(At(image, Centre(image, SphereScene.Squashed, scale))), -25, 25);

        // The ball just in front of its surface shows; the one just inside it (in front of its middle) does not.
        Assert.True(IsBlue(At(image, Centre(image, SphereScene.BallInFront, scale))), "The ball in front of the capsule is hidden.");
        Assert.False(IsBlue(At(image, Centre(image, SphereScene.BallInside, scale))), "The ball inside the capsule shows through its surface.");
    }

    /// <summary>Where a world point on the spheres' plane appears in the window (y grows downwards).</summary>
    private static Vector2 Centre(Screenshot image, Vector3 world, float scale) =>
        new(image.Width / 2f + world.X * scale, image.Height / 2f - world.Y * scale);

    private static Color At(Screenshot image, Vector2 p) => image[(int)MathF.Round(p.X), (int)MathF.Round(p.Y)];

    private static bool IsSky(Color p) =>
        Math.Abs(p.R - SphereScene.Sky.R * 255) <= 6 && Math.Abs(p.G - SphereScene.Sky.G * 255) <= 6 && Math.Abs(p.B - SphereScene.Sky.B * 255) <= 6;

    private static bool IsBlue(Color p) => p.B > p.R + 60 && p.B > p.G + 40;

    private static int Brightness(Color p) => (p.R + p.G + p.B) / 3;
}
