using Quenvale.Game.Content;
using Quenvale.Game.Menu;
using Quenvale.Game.Scenes;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Journey;

/// <summary>
/// Where the controls of a scene sit in the window, read from the scene itself built headless at the
/// window's size (so the journey follows the layout as it changes): a control by the end of its
/// object's path ("User Name Panel/Card/Confirm", or just a unique name), inactive ones included (a
/// panel is often still hidden when the journey looks it up).
/// </summary>
internal sealed class ControlLayout
{
    private readonly List<(string Path, UiRect Rect)> _rects;

    private ControlLayout(List<(string, UiRect)> rects) => _rects = rects;

    /// <summary>The layout of the scene with <paramref name="buildIndex"/> in a window of the given size.</summary>
    public static ControlLayout Of(int buildIndex, int width = 540, int height = 960)
    {
        using var headless = new HeadlessHost(new HostOptions { RandomSeed = 3, ScreenSize = (width, height) });
        QuenvaleScenes.Register(headless.Host, GameContent.Load(), new MenuSettings());
        headless.Host.Scenes.LoadScene(buildIndex);
        headless.Step(2);
        var widgets = new List<Widget>();
        headless.Host.Scenes.FindComponents(widgets, includeInactive: true);
        var rects = new List<(string, UiRect)>();
        foreach (var widget in widgets) rects.Add((PathOf(widget.SceneObject), widget.ScreenRect));
        return new ControlLayout(rects);
    }

    /// <summary>The centre of the one control whose path ends with <paramref name="pathEnd"/>, in window pixels.</summary>
    public (int X, int Y) Centre(string pathEnd)
    {
        var found = _rects.Where(r => r.Path == pathEnd || r.Path.EndsWith("/" + pathEnd, StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == 1, $"The scene has {found.Count} controls at '{pathEnd}': {string.Join(", ", found.Select(f => f.Path))}");
        var rect = found[0].Rect;
        return ((int)rect.Center.X, (int)rect.Center.Y);
    }

    private static string PathOf(Quenvale.Host.Scenes.SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
