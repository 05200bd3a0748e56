/*
 * Checks that the host itself writes preferences to disk when it loses focus and when it quits.
 * MoneyKeeper puts its value into the store from those two callbacks without calling Save, and the
 * test then opens a fresh store on the same folder to see what reached the file.
 */
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;
using Quenvale.Host.Storage;

namespace Quenvale.Host.Tests.Storage;

public sealed class HostSavesPreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    private sealed class MoneyKeeper : Component
    {
        public int Money;

        protected override void OnFocusChanged(bool hasFocus)
        {
            // Acts on losing focus alone; regaining it leaves the stored value as it was.
            if (!hasFocus) Host.Platform.Preferences.SetInt("MoneyCount", Money);
        }

        protected override void OnQuit() => Host.Platform.Preferences.SetInt("MoneyCount", Money);
    }

    /// <summary>
    /// Takes the in-memory platform and replaces just the preferences with a file store in the
    /// temporary folder. Exceptions from components are rethrown, so a failing callback fails the
    /// test.
    /// </summary>
    private HeadlessHost Start(out MoneyKeeper keeper)
    {
        var platform = InMemoryPlatform.Create();
        var run = new HeadlessHost(new HostOptions
        {
            RethrowComponentExceptions = true,
            Platform = new HostPlatform
            {
                Preferences = new FilePreferenceStore(_dir.Path, _log),
                SaveFile = platform.SaveFile,
                Http = platform.Http,
                UrlOpener = platform.UrlOpener,
                Clipboard = platform.Clipboard,
                DeviceId = platform.DeviceId,
            },
        });
        keeper = run.Host.Scenes.ActiveScene.CreateObject("money").AddComponent<MoneyKeeper>();
        run.Step();
        return run;
    }

    [Fact]
    public void What_components_store_on_focus_loss_and_at_quit_reaches_the_file()
    {
        using var run = Start(out var keeper);
        keeper.Money = 40;
        run.Host.SetFocus(false);
        // SetInt alone does not reach the file, so finding 40 here means the host saved after the
        // component's callback had run.
        Assert.Equal(40, new FilePreferenceStore(_dir.Path, _log).GetInt("MoneyCount"));

        run.Host.SetFocus(true);
        // Set after focus is back, so 55 can reach the file just through what happens during Quit.
        keeper.Money = 55;
        run.Host.Quit();
        Assert.Equal(55, new FilePreferenceStore(_dir.Path, _log).GetInt("MoneyCount"));
    }
}
