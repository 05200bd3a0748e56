/*
 * Checks which addresses the opener hands to the system and which it refuses, without starting a
 * real process: RecordingStarter keeps each start request instead. A test calls Open and then
 * looks at the starter and the log, because a refusal or a failed start is logged and not thrown.
 * The shared opener has a store address but no link scheme of the game's own; tests that need
 * other settings build their own opener on the same log.
 */
using System.Diagnostics;
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class SystemUrlOpenerTests
{
    private const string Store = "https://store.example";

    private sealed class RecordingStarter : IProcessStarter
    {
        public List<ProcessStartInfo> Started { get; } = new();

        public void Start(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }

    private readonly DebugLog _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly RecordingStarter _starter = new();
    private readonly SystemUrlOpener _opener;

    public SystemUrlOpenerTests()
    {
        _log.AddSink(_lines);
        _opener = new SystemUrlOpener(_log, _starter, Store);
    }

    [Theory]
    [InlineData("https://zbd.example/v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1&state=abc", "https://zbd.example/v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1&state=abc")]
    [InlineData("http://example.org/privacy", "http://example.org/privacy")]
    [InlineData("HTTPS://Example.org/a;b&c|d$(e)", "HTTPS://Example.org/a;b&c|d$(e)")]
    [InlineData("market://details?id=com.morrowick.quenvale", Store + "/store/apps/details?id=com.morrowick.quenvale")]
    public void A_web_address_goes_to_the_browser_as_one_argument_without_a_shell(string url, string expected)
    {
        _opener.Open(url);

        var start = Assert.Single(_starter.Started);
        Assert.False(start.UseShellExecute);
        // .NET refuses to start a process with both Arguments and ArgumentList set, so this one
        // stays empty and the address is a single list entry that no shell splits.
        Assert.Equal("", start.Arguments);
        Assert.Equal([expected], start.ArgumentList);
        Assert.Contains(start.FileName, new[] { "xdg-open", "open", "explorer" });
        // No `?` in the log means that no query was written there, and a query may carry sign-in
        // state.
        Assert.DoesNotContain(_lines.Lines, l => l.Message.Contains('?'));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("quenvale://zbd?code=1")]
    [InlineData("ftp://example.org/file")]
    [InlineData("rm -rf ~")]
    [InlineData("--help")]
    [InlineData("calc.exe")]
    [InlineData("https://example.org/a b")]
    [InlineData(" https://example.org")]
    [InlineData("https://example.org/\n--new-window")]
    [InlineData("https://")]
    [InlineData("market://search?q=x")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_refused_and_logged(string url)
    {
        _opener.Open(url);

        Assert.Empty(_starter.Started);
        Assert.Equal(LogLevel.Warning, Assert.Single(_lines.Lines).Level);
    }

    [Theory]
    [InlineData("mailto:?subject=Join%20me&body=Referral%20code%3A%20AB12")]
    [InlineData("quenvale://refer?code=AB12")]
    public void Mail_links_and_the_games_own_links_are_opened_without_their_content_in_the_log(string url)
    {
        new SystemUrlOpener(_log, _starter, Store, "quenvale").Open(url);

        Assert.Equal([url], Assert.Single(_starter.Started).ArgumentList);
        Assert.DoesNotContain(_lines.Lines, l => l.Message.Contains("AB12") || l.Message.Contains("Join"));
    }

    [Fact]
    public void A_store_link_without_a_store_address_is_refused()
    {
        new SystemUrlOpener(_log, _starter).Open("market://details?id=com.morrowick.quenvale");

        Assert.Empty(_starter.Started);
        Assert.Single(_lines.Lines);
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_not_thrown()
    {
        var opener = new SystemUrlOpener(_log, new FailingStarter());

        opener.Open("https://example.org/privacy");

        Assert.Contains("could not be opened", Assert.Single(_lines.Lines).Message, StringComparison.Ordinal);
    }

    private sealed class FailingStarter : IProcessStarter
    {
        /// <summary>
        /// Win32Exception is what Process.Start throws when the program cannot be found, as on a
        /// desktop without `xdg-open`.
        /// </summary>
        public void Start(ProcessStartInfo startInfo) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }
}
