using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Support;

/// <summary>A headless host running one small scene built by the test,.</summary>
internal sealed class SceneFixture : IDisposable
{
    public SceneFixture(Action<Quenvale.Host.Scene.Scene> build, HostPlatform? platform = null)
    {
        Platform = platform ?? InMemoryPlatform.Create();
        Headless = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, Platform = Platform });
        Host.Scenes.Register(new Quenvale.Host.Scene.SceneDefinition(0, "Fixture", build));
        Host.Scenes.LoadScene(0);
        Headless.Step(2);
    }

    public HeadlessHost Headless { get; }

    public HostPlatform Platform { get; }

    public GameHost Host => Headless.Host;

    public void Dispose()
    {
        Headless.Dispose();
    }
}
