using System.Numerics;
using Quenvale.Desktop.Window;
using Quenvale.Game.Economy;
using Quenvale.Game.Weapons;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The gun's recoil in the real window: a kick shakes the head on its base, it never throws it off.</summary>
[Collection(WindowCollection.Name)]
public sealed class GunRecoilWindowTests : IDisposable
{
    // An attack-rate level well into the turret's part of the gun ladder: some ten volleys a second.
    private const int AttackRateLevel = 12;
    private const int Frames = 16;

    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-recoil-").FullName;

    public GunRecoilWindowTests(XServerHolder x) => _x = x;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XFact]
    public void Through_volleys_at_a_high_attack_rate_the_turret_s_head_stays_within_its_base_s_width()
    {
        File.WriteAllText(Path.Combine(_work, "preferences.json"), $$"""{ "format": 1, "values": { "{{PlayerUpgradesImplementer.AttackRateKey}}": { "int": {{AttackRateLevel}} } } }""");
        var shot = Path.Combine(_work, "volley.png");
        // The frames are taken in a row once the run is under way, counted from the game's own log line.
        var result = QuenvaleProcess.Run(["--data-dir", _work, "--windowed", "540x960", "--seed", "3", "--level", "3",
            "--screenshot", shot, "--after-log", "Player activated", "--after", "1.5", "--frames", $"{Frames}"], _x.Environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var gun = GunOnScreen.Read(AttackRateLevel);
        Assert.Equal("Turret", gun.Kind);
        for (var frame = 0; frame < Frames; frame++)
        {
            var image = Screenshot.Load(TimedScreenshots.FileOf(shot, Frames, frame));
            var (baseLeft, baseRight) = gun.BaseInPixels(image);
            var (headLeft, headRight) = gun.HeadInPixels(image);
            var width = baseRight - baseLeft + 1;
            Assert.True(width >= gun.Base.Width * 0.6f, $"Frame {frame + 1}: the gun's base was not found near {gun.Base} (dark columns {baseLeft}..{baseRight}).");
            // The head's top plate is a little narrower than the base and a little nearer the camera:
            // at rest it spans the base's width; a kick may shake it by a tenth of that, no more.
            var slack = width * 0.1f;
            Assert.True(headLeft >= baseLeft - slack && headRight <= baseRight + slack,
                $"Frame {frame + 1}: the turret's head spans columns {headLeft}..{headRight}, beyond its base's {baseLeft}..{baseRight} (searched about {gun.Base} and {gun.Head}).");
        }
    }

    /// <summary>Where the game draws its gun at the window's size, read from the game scene built headless with the same upgrades.</summary>
    private sealed record GunOnScreen(string Kind, Box Base, Box Head)
    {
        public static GunOnScreen Read(int attackRateLevel)
        {
            using var scene = HeadlessGameScene.Playing(seconds: 1, new Dictionary<string, int> { [PlayerUpgradesImplementer.AttackRateKey] = attackRateLevel });
            var camera = scene.Host.Render.MainCamera ?? throw new InvalidOperationException("The game scene has no camera.");
            var gun = scene.Components<GunBase>().Single(g => g.IsActiveAndEnabled);
            var kind = gun.SceneObject.Name.Split(' ')[0];
            var head = gun.GunHeadParent ?? throw new InvalidOperationException($"The {kind} has no head.");
            var baseBox = Box.Of(camera, gun.SceneObject.Transform.Find("Base")!);
            // The turret's head: its cab under a light top plate, the head's widest part.
            var headBox = Box.Union(Box.Of(camera, head.Find("Cab")!), Box.Of(camera, head.Find("Stripe")!));
            return new GunOnScreen(kind, baseBox, headBox);
        }

        /// <summary>The columns of the base's dark metal, read in the rows where only the base is drawn.</summary>
        public (int Left, int Right) BaseInPixels(Screenshot image)
        {
            var top = (int)MathF.Max(Base.Top, Head.Bottom) + 1;
            var bottom = (int)Base.Bottom - 1;
            return Columns(image, Wide(Base), top, bottom, IsMetal);
        }

        /// <summary>The columns of the head's light grey top plate, searched far to either side of the base.</summary>
        public (int Left, int Right) HeadInPixels(Screenshot image) =>
            Columns(image, Wide(Base), (int)Head.Top - 4, (int)MathF.Max(Base.Top, Head.Bottom),
                IsLitPlate);

        // The gun's metal and its light grey plates are bluish greys (blue above red, green between),
        // unlike the plain greys of the pad under the gun, the warm wall, path and floor, and the missiles.
        private static bool IsMetal(Raylib_cs.Color p) => p.B < 90 && p.B >= p.R + 4 && p.G >= p.R && p.G <= p.B;

        // The plate's top in the light; its shaded faces are darker than this.
        private static bool IsLitPlate(Raylib_cs.Color p) => p.R >= 130 && p.B <= 225 && p.B >= p.R + 8 && p.G > p.R && p.G < p.B;

        // Three base widths to either side: a head kicked off its base is still looked for.
        private static (int Left, int Right) Wide(Box b) => ((int)(b.Left - 3 * b.Width), (int)(b.Right + 3 * b.Width));

        // The first and last column with at least two matching pixels in the rows (stray blended pixels do not count).
        private static (int Left, int Right) Columns(Screenshot image, (int Left, int Right) span, int top, int bottom, Func<Raylib_cs.Color, bool> match)
        {
            var (left, right) = (int.MaxValue, int.MinValue);
            top = Math.Clamp(top, 0, image.Height - 1);
            bottom = Math.Clamp(bottom, top, image.Height - 1);
            for (var x = Math.Max(0, span.Left); x <= Math.Min(image.Width - 1, span.Right); x++)
            {
                var hits = 0;
                for (var y = top; y <= bottom; y++) if (match(image[x, y])) hits++;
                if (hits < 2) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
            return (left, right);
        }
    }

    /// <summary>A part's box on the screen (pixels, y from the top).</summary>
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public float Width => Right - Left;

        /// <summary>The screen box around the corners of <paramref name="part"/>'s unit mesh.</summary>
        public static Box Of(Camera camera, Transform part)
        {
            var box = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, (corner >> 1 & 1) - 0.5f, (corner >> 2 & 1) - 0.5f);
                var p = camera.WorldToScreenPoint(part.TransformPoint(local), 540, 960);
                box = Union(box, new Box(p.X, p.Y, p.X, p.Y));
            }
            return box;
        }

        public static Box Union(Box a, Box b) => new(MathF.Min(a.Left, b.Left), MathF.Min(a.Top, b.Top), MathF.Max(a.Right, b.Right), MathF.Max(a.Bottom, b.Bottom));
    }
}
