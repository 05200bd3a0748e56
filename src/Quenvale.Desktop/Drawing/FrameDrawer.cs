using Quenvale.Host;

namespace Quenvale.Desktop.Drawing;

/// <summary>Draws one whole frame of the game: the world, the UI over it, the screen fades over everything.</summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly GameHost _host;
    private readonly SceneDrawer _scene;
    private readonly UiDrawer _ui;

    private FrameDrawer(GameHost host, SceneDrawer scene, UiDrawer ui)
    {
        _host = host;
        _scene = scene;
        _ui = ui;
    }

    /// <summary>The world drawer (for its counts).</summary>
    public SceneDrawer Scene => _scene;

    /// <summary>Prepares the drawers; null with the reason when the graphics driver cannot run them.</summary>
    public static FrameDrawer? Create(GameHost host, FontSet fonts, Icons.IconDrawer icons, out string? error)
    {
        var scene = SceneDrawer.Create(host, fonts, out error);
        return scene is null ? null : new FrameDrawer(host, scene, new UiDrawer(host, fonts, icons));
    }

    /// <summary>Draws the frame; call between <c>BeginDrawing</c> and <c>EndDrawing</c>.</summary>
    public void Draw()
    {
        _scene.Draw();
        _ui.Draw();
        FadeDrawer.Draw(_host.Render.Fades);
    }

    /// <inheritdoc />
    public void Dispose() => _scene.Dispose();
}
