using Raylib_cs;

namespace Quenvale.Desktop.Window;

/// <summary>
/// The screenshot asked for on the command line: one frame, or several frames in a row. The frames
/// are held in memory and written once the last is taken, so encoding files never stretches the
/// frames between them.
/// </summary>
internal sealed class TimedScreenshots(string path, int frames) : IDisposable
{
    private readonly List<Image> _taken = new();

    /// <summary>The file of frame <paramref name="index"/> (from 0): the path itself for a single frame, else numbered from 1 (shot-1.png).</summary>
    public static string FileOf(string path, int frames, int index) =>
        frames <= 1 ? path : $"{Path.ChangeExtension(path, null)}-{index + 1}{Path.GetExtension(path)}";

    /// <summary>
    /// Takes this frame (call before <c>EndDrawing</c>); once the last frame is taken, writes them all
    /// and returns true, with the first failure in <paramref name="error"/> (null when all were written).
    /// </summary>
    public bool Take(out string? error)
    {
        error = null;
        _taken.Add(Screenshot.Capture());
        if (_taken.Count < frames) return false;
        for (var i = 0; i < _taken.Count; i++) error ??= Screenshot.Save(_taken[i], FileOf(path, frames, i));
        return true;
    }

    public void Dispose()
    {
        foreach (var image in _taken) Raylib.UnloadImage(image);
        _taken.Clear();
    }
}
