namespace Quenvale.Desktop.Drawing;

/// <summary>Draws one whole frame of a host: the world, the UI over it, the screen fades over everything.</summary>
/// <remarks>Made before the host exists (its shaders compile while the game's session is prepared); each frame names the host it draws.</remarks>
internal sealed class FrameDrawer : IDisposable
{
    private readonly SceneDrawer _scene;
    private readonly UiDrawer _ui;

    private FrameDrawer(SceneDrawer scene, UiDrawer ui)
    {
        _scene = scene;
        _ui = ui;
    }

    /// <summary>The world drawer (for its counts).</summary>
    public SceneDrawer Scene => _scene;

    /// <summary>Prepares the drawers; null with the reason when the graphics driver cannot run them.</summary>
    public static FrameDrawer? Create(FontSet fonts, Icons.IconDrawer icons, out string? error)
    {
        var scene = SceneDrawer.Create(fonts, out error);
        return scene is null ? null : new FrameDrawer(scene, new UiDrawer(fonts, icons));
    }

    /// <summary>Draws a frame of <paramref name="host"/>; call between <c>BeginDrawing</c> and <c>EndDrawing</c>.</summary>
    public void Draw(Host.GameHost host)
    {
        _scene.Draw(host);
        _ui.Draw(host);
        FadeDrawer.Draw(host.Render.Fades);
    }

    /// <inheritdoc />
    public void Dispose() => _scene.Dispose();
}
