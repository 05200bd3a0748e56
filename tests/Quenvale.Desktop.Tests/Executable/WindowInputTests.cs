using Quenvale.Desktop.Tests.Harness;
using Raylib_cs;
using HostColor = Quenvale.Host.Rendering.Color;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The real window over a scene the test knows: clicks and typing reach the UI, and the picture shows it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-input-").FullName;

    public WindowInputTests(XServerHolder x) => _x = x;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XInputFact]
    public void A_click_on_a_button_and_typing_into_a_field_show_in_the_next_frames()
    {
        var shot = Path.Combine(_work, "after-input.png");
        var environment = _x.Environment;
        using var window = QuenvaleProcess.StartHarness([HarnessProgram.Command, Path.Combine(_work, "data"), shot, "4"], environment);

        var (bx, by, bw, bh) = HarnessScene.ButtonRect;
        var (fx, fy, fw, fh) = HarnessScene.FieldRect;
        XDoTool.Run(environment["DISPLAY"]!, XDoTool.Click(bx + bw / 2, by + bh / 2), XDoTool.Click(fx + fw / 2, fy + fh / 2), "type --delay 40 Quenvale Ёж");
        var result = QuenvaleProcess.Finish(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = Screenshot.Load(shot);
        // The button's handler turned the status panel green.
        Assert.True(image.Share(Inside(HarnessScene.StatusRect), p => Near(p, HarnessScene.StatusClicked)) > 0.95, "The status panel did not turn green: the click did not reach the button.");
        // The button is drawn where it was laid out.
        Assert.True(image.Share(Inside(HarnessScene.ButtonRect), p => Near(p, HarnessScene.ButtonColor, 30)) > 0.9, "The button is not where its widget placed it.");
        // Typed text: dark glyph pixels in the left part of the light field.
        var (tx, ty, tw, th) = (fx + 5, fy + 10, fw / 2, fh - 20);
        var ink = image.Share(tx, ty, tw, th, p => p.R < 100 && p.G < 100 && p.B < 100);
        Assert.True(ink is > 0.03 and < 0.6, $"The typed text is not in the field (ink share {ink:0.000}).");
        // The world under the UI: the block's lit faces are red, the sky keeps the camera's colour.
        Assert.True(image.Share(200, 420, 140, 200, p => p.R > 120 && p.G < 60 && p.B < 60) > 0.95, "The lit block is missing from the middle of the picture.");
        Assert.True(image.Share(0, 260, 60, 400, p => Near(p, HarnessScene.Sky)) > 0.95, "The camera's clear colour is missing.");
    }

    private static (int, int, int, int) Inside((int X, int Y, int W, int H) r) => (r.X + 4, r.Y + 4, r.W - 8, r.H - 8);

    private static bool Near(Color pixel, HostColor expected, int tolerance = 12) =>
        Math.Abs(pixel.R - expected.R * 255) <= tolerance && Math.Abs(pixel.G - expected.G * 255) <= tolerance && Math.Abs(pixel.B - expected.B * 255) <= tolerance;
}
