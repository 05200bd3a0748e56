using Quenvale.Host;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>Draws the host's 3D scene content from the active camera.</summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Raylib_cs.Color Background = new(28, 30, 44, 255);
    private readonly GameHost _host;

    public SceneDrawer(GameHost host) => _host = host;

    /// <summary>Items drawn in the last frame.</summary>
    public int DrawnItems { get; private set; }

    /// <summary>Draw calls issued in the last frame (an instanced batch counts once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Clears the screen and draws the scene.</summary>
    public void Draw()
    {
        _ = _host;
        Raylib.ClearBackground(Background);
        DrawnItems = 0;
        DrawCalls = 0;
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
