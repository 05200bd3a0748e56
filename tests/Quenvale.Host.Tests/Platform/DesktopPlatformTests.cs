/*
 * Runs a headless host on the desktop platform over a temporary data folder, then opens the same
 * folder again to see which state outlives the first run. The inner block writes the values and
 * ends by disposing host and platform, so the second platform can only get them from disk.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class DesktopPlatformTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Changes the text it stores, so a test can tell from the result which clipboard answered.
    /// </summary>
    private sealed class UpperCaseClipboard : IClipboard
    {
        private string _text = "";

        public string GetText() => _text;

        public void SetText(string text) => _text = text.ToUpperInvariant();
    }

    [Fact]
    public void A_host_on_the_desktop_platform_keeps_its_state_in_the_data_folder_across_runs()
    {
        string deviceId;
        {
            var log = new DebugLog();
            var mainThread = new MainThreadQueue();
            using var desktop = DesktopPlatform.Create(_dir.Path, log, mainThread, new DesktopPlatformOptions { LaunchUrl = "quenvale://start" });
            // Declared after the platform and so disposed before it, since `using` declarations
            // end in reverse order.
            using var run = new HeadlessHost(new HostOptions { Platform = desktop.Platform, Log = log, MainThread = mainThread });
            Assert.Same(log, run.Host.Log);
            Assert.Same(mainThread, run.Host.MainThread);
            Assert.Equal("quenvale://start", run.Host.Platform.DeepLinks.LaunchUrl);
            Assert.IsType<LoopbackRedirectListener>(run.Host.Redirects);
            Assert.False(run.Host.Redirects.IsWaiting);

            run.Host.Platform.Preferences.SetFloat("orvel", 3.25f);
            run.Host.Platform.SaveFile.SetInt("current_leve_", 2);
            run.Host.Platform.Clipboard.SetText("code");
            Assert.Equal("code", run.Host.Platform.Clipboard.GetText());
            // Replaced while the host is running: the next call must already go to the new
            // clipboard, turning `code` into `CODE`.
            desktop.Clipboard.SystemClipboard = new UpperCaseClipboard();
            run.Host.Platform.Clipboard.SetText("code");
            Assert.Equal("CODE", run.Host.Platform.Clipboard.GetText());

            log.Info("first run");
            run.Host.Quit();
            deviceId = run.Host.Platform.DeviceId;
        }

        // Has no launch link, so the empty LaunchUrl below shows that the first one was not
        // stored, and no log file, so the text read below was written by the first run.
        using var again = DesktopPlatform.Create(_dir.Path, new DebugLog(), new MainThreadQueue(), new DesktopPlatformOptions { LogToFile = false });
        Assert.Equal(3.25f, again.Platform.Preferences.GetFloat("orvel"));
        Assert.Equal(2, again.Platform.SaveFile.GetInt("current_leve_"));
        Assert.Equal(deviceId, again.Platform.DeviceId);
        Assert.Equal("", again.Platform.DeepLinks.LaunchUrl);
        Assert.Contains("[info] first run", File.ReadAllText(Path.Combine(_dir.Path, "logs", "quenvale.log")), StringComparison.Ordinal);
    }
}
