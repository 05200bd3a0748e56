/*
 * Exercises the hand-over of links between launches over a Unix socket. An InstanceChannel opened
 * in the test process plays the running game, while messages come either from a real child launch
 * or straight from TryHandOff. The listener's callbacks put accepted and refused messages into two
 * queues, which the tests read through Next. Child and listener must be given the same data folder
 * and runtime folder, or their socket paths would differ and the launch would find no running
 * game.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Quenvale.Desktop.Links;
using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Links;

/// <summary>One running game per user and data folder: a second launch hands its link over and ends.</summary>
public sealed class InstanceChannelTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, so Environment copies it before adding a key of its own.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-instance-").FullName;
    /// <summary>
    /// Blocking, so that a test can wait for a message the listener delivers from its callback.
    /// </summary>
    private readonly BlockingCollection<string> _messages = new();
    private readonly BlockingCollection<string> _refusals = new();

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private string Runtime => Path.Combine(_work, "runtime");

    private string DataFolder => Path.Combine(_work, "data");

    private Dictionary<string, string?> Environment => new(NoDisplay) { ["XDG_RUNTIME_DIR"] = Runtime };

    private InstanceChannel ListenAsTheRunningGame()
    {
        Directory.CreateDirectory(Runtime);
        // The lookup function feeds the test's own variables to SocketPath, so the path matches
        // the one the child works out from the same environment. A null path becomes an exception
        // carrying the reported problem.
        var path = InstanceChannel.SocketPath(DataFolder, name => Environment.GetValueOrDefault(name), out var problem) ?? throw new InvalidOperationException(problem);
        return InstanceChannel.Listen(path, _messages.Add, _refusals.Add) ?? throw new InvalidOperationException("A game already listens.");
    }

    /// <summary>
    /// Takes the oldest item and waits up to 20 seconds for it; a message that never comes fails
    /// the test instead of hanging it.
    /// </summary>
    private static string Next(BlockingCollection<string> queue) =>
        queue.TryTake(out var item, TimeSpan.FromSeconds(20)) ? item : throw new TimeoutException("Nothing arrived.");

    [Fact]
    public void A_second_launch_with_a_link_hands_it_to_the_running_game_and_exits_0()
    {
        using var running = ListenAsTheRunningGame();

        var launch = QuenvaleProcess.Run(["--data-dir", DataFolder, "quenvale://refer?code=AB12CD"], Environment);

        Assert.True(launch.ExitCode == 0, launch.Stderr);
        Assert.Contains("received the link", launch.Stdout);
        Assert.Equal("quenvale://refer?code=AB12CD", Next(_messages));
        Assert.Empty(_refusals);
    }

    [Fact]
    public void A_launch_with_a_foreign_link_says_it_ignores_it_and_only_brings_the_running_game_to_the_front()
    {
        using var running = ListenAsTheRunningGame();

        var launch = QuenvaleProcess.Run(["--data-dir", DataFolder, "--url", "https://evil.example/x"], Environment);

        Assert.Equal(0, launch.ExitCode);
        Assert.Contains("ignoring a link that is not a quenvale:// link", launch.Stderr);
        // The running game still gets a message, but an empty one: the foreign link itself is not
        // passed on.
        Assert.Equal("", Next(_messages));
    }

    [Fact]
    public void A_socket_left_by_a_killed_game_is_replaced_and_another_data_folder_has_its_own_game()
    {
        Directory.CreateDirectory(Runtime);
        var path = InstanceChannel.SocketPath(DataFolder, name => Environment.GetValueOrDefault(name), out _)!;
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            dead.Bind(new UnixDomainSocketEndPoint(path)); // bound, never listening: what a killed game leaves
        }
        var other = InstanceChannel.SocketPath(Path.Combine(_work, "other"), name => Environment.GetValueOrDefault(name), out _);

        using var running = InstanceChannel.Listen(path, _messages.Add, _refusals.Add);

        Assert.NotNull(running);
        // While the first listener is open, a second one on the same path gets null, which is how
        // a launch learns that a game already runs.
        Assert.Null(InstanceChannel.Listen(path, _messages.Add, _refusals.Add));
        Assert.NotEqual(path, other);
        Assert.False(InstanceChannel.TryHandOff(other!, "quenvale://refer?code=A", out _));
        if (OperatingSystem.IsLinux())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// A null refusal means the message is accepted. The newline ends a message, so the same link
    /// passes with it and counts as too long without it, and a lone newline is the valid empty
    /// message.
    /// </summary>
    [Theory]
    [InlineData("quenvale://refer?code=AB12\n", null)]
    [InlineData("\n", null)]
    [InlineData("quenvale://refer?code=AB12", "the message is longer than one link")]
    [InlineData("quenvale://refer?code=A\nquenvale://refer?code=B\n", "the message holds more than one line")]
    [InlineData("https://evil.example/\n", "the message is not a link of the game")]
    [InlineData("quenvale://refer?code=A B\n", "the message is not a link of the game")]
    [InlineData("javascript:alert(1)\n", "the message is not a link of the game")]
    public void A_message_is_one_line_with_one_game_link_or_nothing(string message, string? refusal)
    {
        var bytes = Encoding.UTF8.GetBytes(message);
        Assert.Equal(refusal, InstanceChannel.Refusal(bytes, bytes.Length));
    }

    [Fact]
    public void Overlong_and_malformed_messages_are_answered_no_and_reported_and_deliver_nothing()
    {
        using var running = ListenAsTheRunningGame();

        var overlong = "quenvale://refer?code=" + new string('A', GameLink.MaxLength * 5);
        Assert.False(InstanceChannel.TryHandOff(running.Path, overlong, out var refusedLong));
        Assert.False(InstanceChannel.TryHandOff(running.Path, "quenvale://a\nquenvale://b", out var refusedTwo));
        // Sent last on purpose: it shows that the listener goes on serving after two refusals.
        Assert.True(InstanceChannel.TryHandOff(running.Path, "quenvale://refer?code=OK1", out _));

        Assert.True(refusedLong && refusedTwo);
        Assert.Equal("the message is longer than one link", Next(_refusals));
        Assert.Equal("the message holds more than one line", Next(_refusals));
        // Had a refused message been delivered, it would stand ahead of this one in the queue and
        // be taken here instead.
        Assert.Equal("quenvale://refer?code=OK1", Next(_messages));
        Assert.Empty(_messages);
    }
}
