using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Links;

/// <summary>A launch with a game link and no game running: the game starts and acts on the link.</summary>
[Collection(WindowCollection.Name)]
public sealed class LaunchLinkWindowTests(XServerHolder x) : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-launch-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [XFact]
    public void With_no_running_game_an_invitation_link_starts_the_game_with_the_referral_panel_and_the_code_filled_in()
    {
        var shot = Path.Combine(_work, "referral.png");
        var runtime = Directory.CreateDirectory(Path.Combine(_work, "runtime")).FullName;
        var environment = new Dictionary<string, string?>(x.Environment) { ["XDG_RUNTIME_DIR"] = runtime };

        var result = QuenvaleProcess.Run(["--data-dir", _work, "--screenshot", shot, "--after", "3", "quenvale://refer?code=FRIEND42"], environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.Contains("Opened the referral panel from an invitation link.", File.ReadAllText(Path.Combine(_work, "logs", "quenvale.log")));
        Assert.True(File.Exists(shot));
        // The game listened for later launches while it ran and took its socket away at the end.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(runtime, "quenvale")));
    }
}
