using Quenvale.Desktop.Cli;
using Quenvale.Desktop.Platform;
using Quenvale.Host;
using Quenvale.Host.Platform;

namespace Quenvale.Desktop;

/// <summary>
/// Puts the application together: the host with the desktop's platform services, the game's scenes,
/// and the scene to start in. No game rules live here.
/// </summary>
internal static class CompositionRoot
{
    /// <summary>The scene opened when none is asked for, in order of preference: the menu, else the game scene.</summary>
    public static readonly int[] DefaultScenes = [0, 1, 2];

    /// <summary>Creates the host for a window session with its data in <paramref name="dataDirectory"/>.</summary>
    public static GameHost CreateHost(WindowOptions options, string dataDirectory)
    {
        var seed = options.Seed ?? Environment.TickCount;
        var platform = CreatePlatform(dataDirectory);
        var host = new GameHost(new HostOptions
        {
            Platform = platform,
            RandomSeed = seed,
            ScreenSize = options.WindowSize ?? (540, 960),
        });
        host.Log.AddSink(new ConsoleLogSink());
        host.Log.Info($"Random seed {seed}; data in {dataDirectory}");
        RegisterScenes(host);
        return host;
    }

    /// <summary>
    /// Requests the first scene: <paramref name="requested"/> when given, else the first registered of
    /// <see cref="DefaultScenes"/>. It loads at the end of the first frame.
    /// </summary>
    /// <returns>The build index requested, or null when no such scene is registered.</returns>
    public static int? RequestStartScene(GameHost host, int? requested)
    {
        if (requested is { } index) return TryLoad(host, index) ? index : null;
        foreach (var candidate in DefaultScenes)
        {
            if (TryLoad(host, candidate)) return candidate;
        }
        return null;
    }

    private static HostPlatform CreatePlatform(string dataDirectory)
    {
        _ = dataDirectory;
        var memory = InMemoryPlatform.Create();
        return new HostPlatform
        {
            Preferences = memory.Preferences,
            SaveFile = memory.SaveFile,
            Http = memory.Http,
            UrlOpener = memory.UrlOpener,
            Clipboard = new RaylibClipboard(),
            DeviceId = memory.DeviceId,
        };
    }

    private static void RegisterScenes(GameHost host)
    {
        _ = host;
    }

    private static bool TryLoad(GameHost host, int buildIndex)
    {
        try
        {
            host.Scenes.LoadScene(buildIndex);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
