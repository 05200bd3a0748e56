using Raylib_cs;

namespace Quenvale.Desktop.Window;

/// <summary>
/// The screenshot asked for on the command line: one frame, or several frames in a row. The frames
/// are held in memory and written once the last is taken and shown, so encoding files never
/// stretches the frames between them nor delays the last one.
/// </summary>
internal sealed class TimedScreenshots(string path, int frames) : IDisposable
{
    private readonly List<Image> _taken = new();

    /// <summary>The file of frame <paramref name="index"/> (from 0): the path itself for a single frame, else numbered from 1 (shot-1.png).</summary>
    public static string FileOf(string path, int frames, int index) =>
        frames <= 1 ? path : $"{Path.ChangeExtension(path, null)}-{index + 1}{Path.GetExtension(path)}";

    /// <summary>Takes this frame (call before <c>EndDrawing</c>); true once the last frame is taken.</summary>
    public bool Take()
    {
        _taken.Add(Screenshot.Capture());
        return _taken.Count >= frames;
    }

    /// <summary>Writes every frame taken; returns the first failure, or null when all were written.</summary>
    public string? Write()
    {
        string? error = null;
        for (var i = 0; i < _taken.Count; i++) error ??= Screenshot.Save(_taken[i], FileOf(path, frames, i));
        return error;
    }

    public void Dispose()
    {
        foreach (var image in _taken) Raylib.UnloadImage(image);
        _taken.Clear();
    }
}
