/*
 * Follows EmbeddedBackendStarter from options to a running backend. TakeOptions lifts the
 * backend's options out of the command line into a BackendChoice, WithEnvironment fills its gaps,
 * and Start turns it into a BackendConnection. With no address chosen, Start launches an embedded
 * server on a data folder, and the connection's Started task yields that server, or null if none
 * runs. Settings must be read after awaiting Started in that case, since the address or the reason
 * for failure is checked there once it completes.
 */
using System.Text;
using Quenvale.Host;

namespace Quenvale.Desktop.Tests.Backend;

public sealed class EmbeddedBackendStarterTests
{
    [Theory]
    [InlineData(new[] { "--backend", "http://h:1/", "--scene", "1" }, "http://h:1/", null, new[] { "--scene", "1" })]
    [InlineData(new[] { "--seed=3", "--backend=http://h:1/", "--title-id=ABC" }, "http://h:1/", "ABC", new[] { "--seed=3" })]
    [InlineData(new[] { "--windowed", "540x960" }, null, null, new[] { "--windowed", "540x960" })]
    public void The_backend_options_are_taken_out_and_everything_else_is_left_in_order(string[] args, string? address, string? title, string[] rest)
    {
        var left = EmbeddedBackendStarter.TakeOptions(args, out var choice, out var error);

        Assert.Null(error);
        Assert.Equal(rest, left);
        Assert.Equal(new BackendChoice(address, title), choice);
    }

    [Theory]
    [InlineData("--backend")]
    [InlineData("--backend=")]
    [InlineData("--title-id")]
    public void An_option_without_a_value_is_an_error(string arg)
    {
        // A missing value and an empty one after "=" are treated alike: no remaining arguments are
        // returned, so a caller can't carry on with a half-read command line.
        Assert.Null(EmbeddedBackendStarter.TakeOptions([arg], out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_environment_fills_only_what_the_command_line_left_open()
    {
        var environment = new Dictionary<string, string?> { ["QUENVALE_BACKEND"] = "http://env/", ["QUENVALE_TITLE_ID"] = " T1 " };

        // The address from the command line beats QUENVALE_BACKEND, while the open title is filled
        // from " T1 " with its spaces trimmed.
        Assert.Equal(new BackendChoice("http://cli/", "T1"),
            EmbeddedBackendStarter.WithEnvironment(new BackendChoice("http://cli/", null), n => environment.GetValueOrDefault(n)));
        // A variable set to an empty string counts as not set, so both values stay null.
        Assert.Equal(new BackendChoice(null, null), EmbeddedBackendStarter.WithEnvironment(new BackendChoice(null, null), _ => ""));
    }

    [Fact]
    public async Task Without_an_address_the_embedded_backend_starts_with_its_data_in_the_data_folder_and_answers()
    {
        // Declared before the connection, so the folder is deleted after the server using it has
        // been disposed.
        using var folder = new TempFolder("quenvale-starter-");
        var data = folder.Path;
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using (var connection = EmbeddedBackendStarter.Start(new BackendChoice(null, null), data, log))
        {
            // Settings exposes the very task that Started does, so code holding just the settings
            // can wait for the same start.
            Assert.Same(connection.Started, connection.Settings.Connecting);
            var server = await connection.Started;
            // On failure the assertion message carries the captured log lines, which say why the
            // server didn't start.
            Assert.True(server is not null, string.Join("\n", sink.Lines.Select(l => l.Message)));
            Assert.Equal(server.BaseAddress, connection.Settings.BaseAddress);
            Assert.Equal("QUENV", connection.Settings.TitleId);
            using var http = new HttpClient { BaseAddress = connection.Settings.BaseAddress };
            // The relative path resolves against BaseAddress. A real login proves that the server
            // answers requests and knows the default title, beyond merely having an address.
            using var answer = await http.PostAsync("Client/LoginWithCustomID",
                new StringContent("""{"TitleId":"QUENV","CustomId":"starter-test","CreateAccount":true}""", Encoding.UTF8, "application/json"));
            Assert.True(answer.IsSuccessStatusCode);
        }
        // Checked after the connection is disposed: closing the backend must leave the player's
        // database in place.
        Assert.True(File.Exists(Path.Combine(data, "backend", "quenvale.sqlite")));
    }

    [Fact]
    public async Task The_embedded_backend_waits_to_be_let_start_and_starts_none_when_the_game_closes_first()
    {
        using var folder = new TempFolder("quenvale-starter-");
        var database = Path.Combine(folder.Path, "backend", "quenvale.sqlite");
        // Start receives this task as its gate: true lets the server start, false means the game
        // closed first.
        var letStart = new TaskCompletionSource<bool>();
        using (var opened = EmbeddedBackendStarter.Start(new BackendChoice(null, null), folder.Path, new DebugLog(), letStart.Task))
        {
            Assert.Same(opened.Started, opened.Settings.Connecting);
            // While the gate is open-ended nothing may happen, neither a finished start nor a
            // database on disk.
            Assert.False(opened.Started.IsCompleted);
            Assert.False(File.Exists(database));
            letStart.SetResult(true);
            var server = await opened.Started;
            Assert.NotNull(server);
            Assert.Equal(server.BaseAddress, opened.Settings.BaseAddress);
        }

        using var other = new TempFolder("quenvale-starter-");
        var closedFirst = new TaskCompletionSource<bool>();
        using var closed = EmbeddedBackendStarter.Start(new BackendChoice(null, null), other.Path, new DebugLog(), closedFirst.Task);
        closedFirst.SetResult(false);
        // A refused start completes normally with null instead of throwing or being cancelled, so
        // awaiting code needs no special case for an early close.
        Assert.Null(await closed.Started);
        Assert.Null(closed.Settings.BaseAddress);
        Assert.Equal(EmbeddedBackendStarter.NotStartedReason, closed.Settings.UnavailableReason);
        // Not even the backend's folder is created when the start is called off.
        Assert.False(Directory.Exists(Path.Combine(other.Path, "backend")));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/", null)]
    [InlineData("ftp://files/", null, "not an http or https address")]
    [InlineData("nonsense", null, "not an http or https address")]
    public async Task A_configured_address_is_used_as_given_and_nothing_starts(string configured, string? expected, string? reason)
    {
        // The data folder doesn't exist, which must not matter when an address is configured, even
        // an unusable one.
        using var connection = EmbeddedBackendStarter.Start(new BackendChoice(configured, "T9"), "/nonexistent", new DebugLog());

        Assert.True(connection.Started.IsCompletedSuccessfully);
        Assert.Null(await connection.Started);
        // Null tells readers of the settings that there is no start to wait for.
        Assert.Null(connection.Settings.Connecting);
        Assert.Equal(expected, connection.Settings.BaseAddress?.AbsoluteUri);
        Assert.Equal("T9", connection.Settings.TitleId);
        if (reason is null) Assert.Null(connection.Settings.UnavailableReason);
        else Assert.Contains(reason, connection.Settings.UnavailableReason, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_backend_that_cannot_start_leaves_the_reason_and_no_address()
    {
        using var folder = new TempFolder("quenvale-starter-");
        var data = folder.Path;
        // A file where the backend's folder should be: the server cannot create its database.
        File.WriteAllText(Path.Combine(data, "backend"), "in the way");
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);

        using var connection = EmbeddedBackendStarter.Start(new BackendChoice(null, null), data, log);

        // The failure arrives as a null server, not as an exception from Started.
        Assert.Null(await connection.Started);
        Assert.Null(connection.Settings.BaseAddress);
        Assert.StartsWith("the embedded backend could not start: ", connection.Settings.UnavailableReason, StringComparison.Ordinal);
        // The reason in Settings isn't enough: the failure must also reach the log as an error.
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("the game runs without its account layer", StringComparison.Ordinal));
    }
}
