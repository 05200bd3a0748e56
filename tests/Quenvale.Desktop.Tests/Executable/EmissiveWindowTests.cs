using Quenvale.Desktop.Tests.Harness;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>An emissive surface (the game's missiles) in the real window: bright in its own colour, with a halo over what is behind it.</summary>
[Collection(WindowCollection.Name)]
public sealed class EmissiveWindowTests : IDisposable
{
    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-glow-").FullName;

    public EmissiveWindowTests(XServerHolder x) => _x = x;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XFact]
    public void A_glowing_ball_is_drawn_unshaded_with_a_halo_that_brightens_the_sky_around_it()
    {
        var shot = Path.Combine(_work, "glow.png");
        using var window = QuenvaleProcess.StartHarness([HarnessProgram.Command, Path.Combine(_work, "data"), shot, "2"], _x.Environment);
        var result = QuenvaleProcess.Finish(window);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = Screenshot.Load(shot);

        // The ball's core: its own bright colour (the halo adds a little more over it).
        var (sumX, sumY, core) = (0.0, 0.0, 0);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var p = image[x, y];
            if (p.R >= 120 || p.G < 200 || p.B < 200) continue;
            sumX += x;
            sumY += y;
            core++;
        }
        Assert.True(core > 200, $"The glowing ball's bright core is missing ({core} pixels).");
        var (cx, cy) = (sumX / core, sumY / core);
        var radius = Math.Sqrt(core / Math.PI);

        // The ring just outside it: the sky with the ball's colour added, far above the plain sky's green.
        var (ring, brightened) = (0, 0);
        for (var angle = 0; angle < 360; angle += 10)
        {
            var r = radius * 1.35;
            var (x, y) = ((int)(cx + r * Math.Cos(angle * Math.PI / 180)), (int)(cy + r * Math.Sin(angle * Math.PI / 180)));
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            ring++;
            var p = image[x, y];
            if (p.G > HarnessScene.Sky.G * 255 + 40 && p.B > HarnessScene.Sky.B * 255 + 40) brightened++;
        }
        Assert.True(ring > 20 && brightened >= ring * 0.8, $"No halo around the glowing ball at ({cx:0}, {cy:0}), radius {radius:0.0}: {brightened} of {ring} points brightened.");
    }
}
