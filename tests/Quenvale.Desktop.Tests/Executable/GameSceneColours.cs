using Quenvale.Game.Content;
using Quenvale.Game.Scenes;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The colours the game scene shows, read from the scene itself built headless (so the test follows the game's palette).</summary>
internal sealed record GameSceneColours(Color Sky, IReadOnlyList<Color> Meshes)
{
    public static GameSceneColours Read()
    {
        using var headless = new HeadlessHost(new HostOptions { RandomSeed = 3 });
        QuenvaleScenes.Register(headless.Host, GameContent.Load());
        headless.Host.Scenes.LoadScene(QuenvaleScenes.Game);
        headless.RunSeconds(1.5);
        var render = headless.Host.Render;
        var sky = render.MainCamera?.ClearColor ?? throw new InvalidOperationException("The game scene has no camera.");
        var meshes = new List<Color>();
        foreach (var mesh in render.Meshes.AsSpan()) meshes.Add(mesh.DrawnMaterial?.Color ?? Color.White);
        return new GameSceneColours(sky, meshes.Distinct().ToList());
    }
}
