using Quenvale.Game.Content;
using Quenvale.Game.Menu;
using Quenvale.Game.Scenes;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Journey;

/// <summary>
/// Where the controls of a scene sit in the window, read from the scene itself built headless at the
/// window's size (so the journey follows the layout as it changes): a control by its object's name,
/// inactive ones included (a panel is often still hidden when the journey looks it up).
/// </summary>
internal sealed class ControlLayout
{
    private readonly Dictionary<string, UiRect> _rects;

    private ControlLayout(Dictionary<string, UiRect> rects) => _rects = rects;

    /// <summary>The layout of the scene with <paramref name="buildIndex"/> in a window of the given size.</summary>
    public static ControlLayout Of(int buildIndex, int width = 540, int height = 960)
    {
        using var headless = new HeadlessHost(new HostOptions { RandomSeed = 3, ScreenSize = (width, height) });
        QuenvaleScenes.Register(headless.Host, GameContent.Load(), new MenuSettings());
        headless.Host.Scenes.LoadScene(buildIndex);
        headless.Step(2);
        var widgets = new List<Widget>();
        headless.Host.Scenes.FindComponents(widgets, includeInactive: true);
        var rects = new Dictionary<string, UiRect>(StringComparer.Ordinal);
        foreach (var widget in widgets) rects.TryAdd(widget.SceneObject.Name, widget.ScreenRect);
        return new ControlLayout(rects);
    }

    /// <summary>The centre of the control named <paramref name="name"/>, in window pixels.</summary>
    public (int X, int Y) Centre(string name)
    {
        Assert.True(_rects.TryGetValue(name, out var rect), $"The scene has no control named '{name}'.");
        return ((int)rect.Center.X, (int)rect.Center.Y);
    }
}
