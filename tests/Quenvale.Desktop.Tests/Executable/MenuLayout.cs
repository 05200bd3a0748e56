using Quenvale.Game.Content;
using Quenvale.Game.Menu;
using Quenvale.Game.Scenes;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>
/// Where the menu lays out its controls, read from the menu itself built headless at the window's size
/// (every panel opened, so hidden controls have their places too), so the window tests click what the
/// game draws as its layout changes.
/// </summary>
internal sealed class MenuLayout
{
    private readonly Dictionary<string, UiRect> _rects;

    private MenuLayout(Dictionary<string, UiRect> rects) => _rects = rects;

    /// <summary>The rectangle of the object at <paramref name="path"/> ("Panel/Child"; the first match of each name).</summary>
    public UiRect this[string path] => _rects.TryGetValue(path, out var rect) ? rect : throw new KeyNotFoundException($"The menu has no '{path}'.");

    /// <summary>The centre of the object at <paramref name="path"/>, in window pixels.</summary>
    public (int X, int Y) Centre(string path) => ((int)this[path].Center.X, (int)this[path].Center.Y);

    public static MenuLayout Read(params string[] paths)
    {
        using var headless = new HeadlessHost(new HostOptions { RandomSeed = 3, ScreenSize = (540, 960) });
        QuenvaleScenes.Register(headless.Host, GameContent.Load(), new MenuSettings());
        headless.Host.Scenes.LoadScene(MenuScene.BuildIndex);
        headless.Step(2);
        var scene = headless.Host.Scenes.ActiveScene;
        var rects = new Dictionary<string, UiRect>();
        foreach (var path in paths)
        {
            SceneObject? found = null;
            foreach (var name in path.Split('/'))
            {
                found = found is null ? scene.Find(name) : Descendant(found, name);
                if (found is null) throw new KeyNotFoundException($"The menu has no '{path}'.");
            }
            for (var up = found; up is not null; up = up.Transform.Parent?.SceneObject) up.SetActive(true);
            headless.Step(1);
            rects[path] = found!.GetComponent<Widget>()!.ScreenRect;
        }
        return new MenuLayout(rects);
    }

    private static SceneObject? Descendant(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (Descendant(child.SceneObject, name) is { } deeper) return deeper;
        }
        return null;
    }
}
