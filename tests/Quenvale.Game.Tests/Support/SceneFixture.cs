/*
 * Runs a headless host on one scene that the caller's callback fills. The constructor registers
 * the scene, loads it and steps twice, so a test begins with the scene already running; disposing
 * the fixture disposes the host.
 */
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Tests.Support;

/// <summary>A headless host running one small scene built by the test,.</summary>
internal sealed class SceneFixture : IDisposable
{
    public SceneFixture(Action<Scene> build, HostPlatform? platform = null)
    {
        Platform = platform ?? InMemoryPlatform.Create();
        // Component exceptions are rethrown so that one raised inside a step surfaces in the test.
        Headless = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, Platform = Platform });
        Host.Scenes.Register(new SceneDefinition(0, "Fixture", build));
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
