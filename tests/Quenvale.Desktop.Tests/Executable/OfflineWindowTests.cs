/*
 * Runs the real menu window against an address where no backend answers yet, clicks through to an
 * offline run, then starts an embedded backend on that same port and waits for the login in the
 * log. Control follows the window's log: each wait reads on from where the last stopped, so the
 * waits must stay in the order the lines appear.
 */
using Quenvale.Backend;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The real window with its backend unreachable at first: offline play, then the account once the backend comes up.</summary>
[Collection(WindowCollection.Name)]
public sealed class OfflineWindowTests(XServerHolder x) : IDisposable
{
    private const string TitleId = "QOFF";

    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-offline-").FullName;

    /// <summary>
    /// xUnit calls this after the test method, whose own locals, the window and the backend, have
    /// been disposed by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XInputFact]
    public async Task With_the_backend_down_the_player_plays_offline_and_the_account_logs_in_once_the_backend_comes_up()
    {
        // Read at 540 × 960, so the window below must be started at that size for the clicks to
        // land.
        var layout = MenuLayout.Read("Loading Overlay/Offline/Play Offline", "Play");
        var display = x.Environment["DISPLAY"]!;
        var data = Path.Combine(_work, "data");
        Directory.CreateDirectory(data);
        // The one-time panels have been seen, so nothing but the overlay covers the menu.
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            """{ "format": 1, "values": { "Intro.EarnSatsShown": { "int": 1 }, "TutorailData": { "int": 1 } } }""");
        using var closed = new ClosedPort();
        var address = closed.HttpAddress;

        using var window = QuenvaleProcess.Start(["--data-dir", data, "--backend", address.ToString(), "--title-id", TitleId, "--seed", "3",
            "--windowed", "540x960", "--scene", "1"], x.Environment);
        QuenvaleProcess.WaitForLog(window, "Failed to log in to PlayFab. Error: ");
        XDoTool.Run(display, "sleep 1", Click(layout, "Loading Overlay/Offline/Play Offline"));
        QuenvaleProcess.WaitForLog(window, "Playing offline; the account is retried in the background.");
        XDoTool.Run(display, "sleep 1", Click(layout, "Play"));
        QuenvaleProcess.WaitForLog(window, "Scene 'Game' (2) loaded");

        // Released before the backend starts, because the backend binds the port the window was
        // given at launch.
        closed.Dispose();
        await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = Path.Combine(_work, "server"),
            TitleId = TitleId,
            Port = address.Port,
        }, CancellationToken.None);
        // The retries wait longer after each failure (up to a minute): no restart is needed.
        QuenvaleProcess.WaitForLog(window, "Successfully logged in to PlayFab.", TimeSpan.FromSeconds(150));

        // The window was started without --after, so SIGTERM ends it; the exit code must still be
        // 0.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", window.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var result = QuenvaleProcess.Finish(window);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
    }

    private static string Click(MenuLayout layout, string path)
    {
        var (cx, cy) = layout.Centre(path);
        return XDoTool.Click(cx, cy);
    }
}
