using System.Collections.Concurrent;
using Quenvale.Desktop.Links;
using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Links;

/// <summary>A launch with a game link on a display: with no game running the game starts and acts on it, else the running game gets it.</summary>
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

    [XFact]
    public void With_a_game_running_a_launch_on_a_display_hands_it_the_link_and_starts_nothing_of_its_own()
    {
        var data = Path.Combine(_work, "data");
        var runtime = Directory.CreateDirectory(Path.Combine(_work, "runtime")).FullName;
        var environment = new Dictionary<string, string?>(x.Environment) { ["XDG_RUNTIME_DIR"] = runtime };
        var socket = InstanceChannel.SocketPath(data, name => environment.GetValueOrDefault(name), out var problem) ?? throw new InvalidOperationException(problem);
        var messages = new BlockingCollection<string>();
        using var running = InstanceChannel.Listen(socket, messages.Add, _ => { }) ?? throw new InvalidOperationException("A game already listens.");

        var result = QuenvaleProcess.Run(["--data-dir", data, "quenvale://refer?code=FRIEND42"], environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.Contains("received the link", result.Stdout);
        Assert.True(messages.TryTake(out var message, TimeSpan.FromSeconds(20)), "The running game got nothing.");
        Assert.Equal("quenvale://refer?code=FRIEND42", message);
        // The window it opened stayed hidden and no session was made: no embedded backend beside the running game's.
        Assert.False(Directory.Exists(Path.Combine(data, "backend")), "The second launch started a backend on the running game's data folder.");
    }
}
