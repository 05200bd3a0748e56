using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The window draws the game's sprites as icons: pictures, not plain squares, that follow the settings' state.</summary>
[Collection(WindowCollection.Name)]
public sealed class IconWindowTests : IDisposable
{
    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-icons-").FullName;

    public IconWindowTests(XServerHolder x) => _x = x;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XFact]
    public void The_coin_the_settings_control_and_the_upgrade_icons_are_pictures_not_solid_squares()
    {
        var shot = Path.Combine(_work, "icons.png");

        var result = QuenvaleProcess.Run(["--data-dir", _work, "--scene", "2", "--screenshot", shot, "--after", "1.5"], _x.Environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = Screenshot.Load(shot);
        var rects = Rects("Coin", "SettingsButton", "Icon");
        Assert.Equal(5, rects.Count);
        foreach (var (name, rect) in rects)
        {
            // A solid square is one colour over its whole inside; a picture leaves a real part in other colours.
            var square = name == "SettingsButton" ? Square(rect, rect.Height) : rect;
            var box = Screenshot.Inner(square);
            var middle = image[box.X + box.W / 2, box.Y + box.H / 2];
            var same = image.Share(box, p => Near(p, middle, 10));
            Assert.True(same < 0.9, $"The icon {name} at {rect} is drawn as a solid square ({same:0.00} of it one colour).");
            Assert.True(image.ProminentColoursIn(box, 0.04) >= 2, $"The icon {name} at {rect} shows a single colour.");
        }
    }

    [XInputFact]
    public void The_sound_control_s_picture_follows_the_saved_sound_state()
    {
        var on = FannedOutSoundIcon(soundOn: true);
        var off = FannedOutSoundIcon(soundOn: false);

        var differing = 0;
        for (var i = 0; i < on.Length; i++) if (!Near(on[i], off[i], 24)) differing++;
        Assert.True(differing > on.Length / 20, $"The sound control looks the same on and off ({differing} of {on.Length} pixels differ).");
    }

    /// <summary>The pixels of the sound control's icon with the settings fanned out, the sound saved on or off.</summary>
    private Raylib_cs.Color[] FannedOutSoundIcon(bool soundOn)
    {
        var data = Path.Combine(_work, soundOn ? "on" : "off");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""{ "format": 1, "values": { "Settings.SoundOn": { "int": {{(soundOn ? 1 : 0)}} } } }""");
        var shot = Path.Combine(data, "fan.png");
        var environment = _x.Environment;
        var settings = Rects("SettingsButton")[0].Rect;
        using var window = QuenvaleProcess.Start(["--data-dir", data, "--scene", "2", "--screenshot", shot, "--after", "9"], environment);
        QuenvaleProcess.WaitForLog(window, "Scene 'Game' (2) loaded");
        XDoTool.Run(environment["DISPLAY"]!, "sleep 1", XDoTool.Click((int)settings.Center.X, (int)settings.Center.Y));
        var result = QuenvaleProcess.Finish(window);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var image = Screenshot.Load(shot);
        // Fanned out, the sound control is the first option under the settings control.
        var sound = Rects("SoundPoint")[0].Rect;
        var (x, y, w, h) = Screenshot.Inner(Square(sound, sound.Height));
        var pixels = new Raylib_cs.Color[w * h];
        for (var j = 0; j < h; j++) for (var i = 0; i < w; i++) pixels[j * w + i] = image[x + i, y + j];
        return pixels;
    }

    /// <summary>The screen rectangles (540 × 960) of the game scene's active widgets with these names.</summary>
    private static List<(string Name, UiRect Rect)> Rects(params string[] names)
    {
        using var scene = HeadlessGameScene.Loaded();
        return scene.Rects(names);
    }

    // The square at the left end of a wide control, where its icon is drawn.
    private static UiRect Square(UiRect r, float side) => new(r.X, r.Y, side, side);

    private static bool Near(Raylib_cs.Color a, Raylib_cs.Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
