/*
 * Checks that the current host, its session state and the SceneSingleton accessor belong to the
 * thread and host in use, not to the whole process. One test runs two hosts side by side on two
 * threads, one nests hosts on a single thread, and one follows the accessor as managers are
 * destroyed.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Host.Tests.Session;

public sealed class HostSessionTests
{
    [Fact]
    public void Two_hosts_on_two_threads_each_see_only_their_own_manager_and_state()
    {
        using var ready = new Barrier(2);
        var seen = new (Manager? Own, int Counter)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var run = new HeadlessHost();
            var mine = run.Host.Scenes.ActiveScene.CreateObject("manager " + i).AddComponent<Manager>();
            // Both managers exist before either thread reads, so a shared slot would show the other one.
            ready.SignalAndWait();
            // Thread 0 runs one frame and thread 1 two, so separate counters end at 1 and 2, while
            // a shared one could not give that pair.
            for (var frame = 0; frame <= i; frame++)
            {
                run.Step();
                HostSession.Current.Get<Counter>().Value++;
            }
            // Both threads finish counting before either reads its result, and both hosts are
            // still alive then.
            ready.SignalAndWait();
            // Each thread writes just its own slot, and the joins below come before the reading. A
            // foreign manager is recorded as null.
            seen[i] = (ReferenceEquals(Manager.Instance, mine) ? mine : null, HostSession.Current.Get<Counter>().Value);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(seen, s => Assert.NotNull(s.Own));
        Assert.Equal([1, 2], seen.Select(s => s.Counter));
    }

    [Fact]
    public void Entering_a_host_makes_it_current_until_the_scope_ends_and_a_disposed_host_is_no_longer_current()
    {
        var first = new HeadlessHost();
        var firstManager = first.Host.Scenes.ActiveScene.CreateObject("first").AddComponent<Manager>();
        using (var second = new HeadlessHost())
        {
            Assert.Same(second.Host, GameHost.Current);
            Assert.Null(Manager.Instance);
            using (first.Host.Enter())
            {
                Assert.Same(firstManager, Manager.Instance);
            }
            Assert.Same(second.Host, GameHost.Current);
        }
        // Disposing the second host does not bring the first one back, although that one is still
        // undisposed.
        Assert.Null(GameHost.Current);
        Assert.Null(Manager.Instance);
        Assert.Throws<InvalidOperationException>(() => HostSession.Current);
        first.Dispose();
    }

    [Fact]
    public void A_destroyed_manager_leaves_the_accessor_unless_a_newer_one_took_it()
    {
        using var run = new HeadlessHost();
        var scene = run.Host.Scenes.ActiveScene;
        var older = scene.CreateObject("older").AddComponent<Manager>();
        var newer = scene.CreateObject("newer").AddComponent<Manager>();
        SceneObject.Destroy(older.SceneObject);
        // The accessor is read after a frame has run, which gives the requested destruction time
        // to take effect.
        run.Step();
        Assert.Same(newer, Manager.Instance);

        SceneObject.Destroy(newer.SceneObject);
        run.Step();
        Assert.Null(Manager.Instance);
    }

    private sealed class Manager : SceneSingleton<Manager>;

    private sealed class Counter
    {
        public int Value;
    }
}
