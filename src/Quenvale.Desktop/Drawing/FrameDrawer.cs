using System.Diagnostics.CodeAnalysis;

namespace Quenvale.Desktop.Drawing;

/// <summary>Draws one whole frame of a host: the world, the UI over it, the screen fades over everything.</summary>
/// <remarks>
/// Made before the host exists; each frame names the host it draws. The world's drawer (its shaders and
/// meshes, some 10 ms to make under software GL) is made by <see cref="PrepareWorld"/>: before the first
/// frame that has a world to draw, else just after the first frame, so a menu's first frame waits for none of it.
/// </remarks>
internal sealed class FrameDrawer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly UiDrawer _ui;
    private SceneDrawer? _scene;

    private FrameDrawer(FontSet fonts, UiDrawer ui)
    {
        _fonts = fonts;
        _ui = ui;
    }

    /// <summary>The world drawer (for its counts); null until <see cref="PrepareWorld"/> made it.</summary>
    public SceneDrawer? Scene => _scene;

    /// <summary>Prepares the UI's drawer; the world's comes with <see cref="PrepareWorld"/>.</summary>
    public static FrameDrawer Create(FontSet fonts, Icons.IconDrawer icons) => new(fonts, new UiDrawer(fonts, icons));

    /// <summary>True when the next frame of <paramref name="host"/> has a world to draw and the world's drawer is not made yet.</summary>
    public bool NeedsWorld(Host.GameHost host) => _scene is null && SceneDrawer.HasWorld(host.Render);

    /// <summary>Makes the world's drawer unless it exists; false with the reason when the graphics driver cannot run it.</summary>
    public bool PrepareWorld([NotNullWhen(false)] out string? error)
    {
        error = null;
        if (_scene is not null) return true;
        _scene = SceneDrawer.Create(_fonts, out error);
        if (_scene is not null) return true;
        error ??= "the world cannot be drawn";
        return false;
    }

    /// <summary>Draws a frame of <paramref name="host"/>; call between <c>BeginDrawing</c> and <c>EndDrawing</c>.</summary>
    /// <exception cref="InvalidOperationException">The frame has a world to draw and <see cref="PrepareWorld"/> has not made its drawer.</exception>
    public void Draw(Host.GameHost host)
    {
        if (_scene is not null) _scene.Draw(host);
        else if (SceneDrawer.HasWorld(host.Render)) throw new InvalidOperationException("The world's drawer is not prepared: call PrepareWorld before a frame with a world.");
        else SceneDrawer.Clear(host);
        _ui.Draw(host);
        FadeDrawer.Draw(host.Render.Fades);
    }

    /// <inheritdoc />
    public void Dispose() => _scene?.Dispose();
}
