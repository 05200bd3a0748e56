/*
 * Checks how InternetChecking turns probe answers into a connection state and a warning panel.
 * HeldHttp stands in for the network: it keeps each request's callback until the test calls
 * Answer, so the test decides when and how a probe ends. The loop then repeats one cycle: answer,
 * run a frame, compare state and panel, and wait for the next probe.
 */
using Quenvale.Game.Shell;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Shell;

public sealed class ConnectivityTests
{
    [Fact]
    public void An_error_status_shows_the_panel_a_success_hides_it_and_nothing_is_known_before_the_first_answer()
    {
        var http = new HeldHttp();
        var platform = new HostPlatform
        {
            Preferences = new InMemoryPreferenceStore(),
            SaveFile = new InMemorySaveFileStore(),
            Http = http,
            UrlOpener = new RecordingUrlOpener(),
            Clipboard = new MemoryClipboard(),
            DeviceId = "watcher-device",
        };
        InternetChecking? watcher = null;
        Quenvale.Host.Scenes.SceneObject? panel = null;
        using var fixture = new SceneFixture(scene =>
        {
            panel = scene.CreateObject("No Connection");
            panel.SetActive(false);
            watcher = scene.CreateObject("Watcher").AddComponent<InternetChecking>(w =>
            {
                w.InternetConnectionPanel = panel;
                w.ProbeAddress = "http://127.0.0.1:1/health";
            });
        }, platform);

        // The first probe goes out after 5 s, not at once, so nothing is asked at 4.9 s and one
        // request is waiting at 5.1 s.
        fixture.Headless.RunSeconds(4.9);
        Assert.Empty(http.Asked);
        fixture.Headless.RunSeconds(0.2);
        Assert.Equal(["http://127.0.0.1:1/health"], http.Asked);
        Assert.False(watcher!.IsConnected);

        // Only the 2xx statuses count as connected. The order covers changes in both directions
        // and, with 0 followed by 404, a failure after a failure, where the panel must stay up.
        foreach (var (status, connected) in new[] { (503, false), (200, true), (0, false), (404, false), (204, true) })
        {
            http.Answer(new HttpResult(status, "", status is >= 200 and < 300 ? null : "failed"));
            fixture.Headless.Step();
            Assert.Equal((connected, !connected), (watcher.IsConnected, panel!.ActiveSelf));
            // The next probe goes out one interval after the answer, not before.
            fixture.Headless.RunSeconds(4.9);
            Assert.False(http.IsWaiting);
            fixture.Headless.RunSeconds(0.2);
            Assert.True(http.IsWaiting);
        }
    }

    /// <summary>An HTTP transport whose GET answers wait until the test gives them.</summary>
    private sealed class HeldHttp : IHttpTransport
    {
        /// <summary>
        /// Holds one callback at a time: a second Get before Answer would replace the first, though
        /// Asked lists both.
        /// </summary>
        private Action<HttpResult>? _pending;

        public List<string> Asked { get; } = new();

        public bool IsWaiting => _pending is not null;

        public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
        {
            Asked.Add(url);
            _pending = onResult;
        }

        public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
            throw new NotSupportedException();

        public void Answer(HttpResult result)
        {
            var pending = _pending ?? throw new InvalidOperationException("No probe is waiting.");
            // Cleared before the callback runs, so a probe sent from inside the callback is kept
            // and not wiped out afterwards.
            _pending = null;
            pending(result);
        }
    }
}
