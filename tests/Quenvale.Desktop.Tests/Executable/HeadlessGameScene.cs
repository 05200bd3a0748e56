using Quenvale.Game.Content;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>
/// The game scene built headless at the window's size and seed, so a window test reads where the
/// game puts its controls and objects instead of hard-coding a layout that changes with it.
/// </summary>
internal sealed class HeadlessGameScene : IDisposable
{
    private HeadlessGameScene(int width, int height, IReadOnlyDictionary<string, int>? preferences = null)
    {
        var platform = InMemoryPlatform.Create("window-test");
        foreach (var (key, value) in preferences ?? new Dictionary<string, int>()) platform.Preferences.SetInt(key, value);
        Headless = new HeadlessHost(new HostOptions { Platform = platform, RandomSeed = 3, ScreenSize = (width, height) });
        QuenvaleScenes.Register(Headless.Host, GameContent.Load());
        Headless.Host.Scenes.LoadScene(QuenvaleScenes.Game);
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    /// <summary>The game scene as it stands <paramref name="seconds"/> after loading, on the upgrade screen.</summary>
    public static HeadlessGameScene Loaded(double seconds = 1.5, int width = 540, int height = 960)
    {
        var scene = new HeadlessGameScene(width, height);
        scene.Headless.RunSeconds(seconds);
        return scene;
    }

    /// <summary>
    /// The game scene <paramref name="seconds"/> into a run started with the upgrade screen's start
    /// control, with the saved <paramref name="preferences"/> (such as upgrade levels) in place.
    /// </summary>
    public static HeadlessGameScene Playing(double seconds, IReadOnlyDictionary<string, int>? preferences = null, int width = 540, int height = 960)
    {
        var scene = new HeadlessGameScene(width, height, preferences);
        scene.Headless.Step();
        scene.Components<UpgradeScreenActions>()[0].OnStartClicked();
        scene.Headless.RunSeconds(seconds);
        return scene;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public List<T> Components<T>() where T : class
    {
        var found = new List<T>();
        Host.Scenes.FindComponents(found);
        return found;
    }

    /// <summary>The screen rectangles of the active widgets with these names.</summary>
    public List<(string Name, UiRect Rect)> Rects(params string[] names) =>
        [.. Components<Widget>().Where(w => w.IsActiveAndEnabled && names.Contains(w.SceneObject.Name)).Select(w => (w.SceneObject.Name, w.ScreenRect))];

    /// <summary>The screen rectangle of the one active widget named <paramref name="name"/>.</summary>
    public UiRect Rect(string name) => Components<Widget>().Single(w => w.IsActiveAndEnabled && w.SceneObject.Name == name).ScreenRect;

    public void Dispose() => Headless.Dispose();
}
