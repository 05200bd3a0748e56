using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quenvale.Backend;
using Quenvale.Game.Menu;
using Raylib_cs;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>
/// The real window on a backend the test runs (stand-ins on): a player with sats links a ZEBEDEE
/// account through the browser's return to the game's loopback address and withdraws, and the panel
/// shows the balance drop, the redeemed bar full and the cash-out locked with its countdown.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WithdrawWindowTests : IAsyncLifetime
{
    private const string TitleId = "QUENV";

    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-withdraw-").FullName;
    private EmbeddedBackend _backend = null!;
    private HttpClient _http = null!;

    public WithdrawWindowTests(XServerHolder x) => _x = x;

    public async Task InitializeAsync()
    {
        _backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = Path.Combine(_work, "backend"), TitleId = TitleId }, CancellationToken.None);
        _http = new HttpClient { BaseAddress = _backend.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _backend.DisposeAsync();
        Directory.Delete(_work, recursive: true);
    }

    [XInputFact]
    public async Task A_player_with_sats_links_zebedee_through_the_browser_withdraws_and_sees_the_bar_fill_and_the_cash_out_lock()
    {
        var layout = MenuLayout.Read("Earn Sats Panel/Close", "Tournament Tutorial/Close", "Withdraw Control", "Sats Withdraw Panel/Withdraw All",
            "Sats Withdraw Panel/Redeemed Bar", "Sats Withdraw Panel/Cash-out Bar");
        string Click(string path) => XDoTool.Click(layout.Centre(path).X, layout.Centre(path).Y);
        (int, int, int, int) Inside(string path, float margin)
        {
            var r = layout[path];
            return ((int)(r.X + margin), (int)(r.Y + margin), (int)(r.Width - 2 * margin), (int)(r.Height - 2 * margin));
        }

        // The player the game will log in as: its device id, a name (so no name panel) and 300 sats.
        var data = Path.Combine(_work, "data");
        Directory.CreateDirectory(data);
        var deviceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await File.WriteAllTextAsync(Path.Combine(data, "device-id"), deviceId + "\n");
        var ticket = await LoginAsync(deviceId);
        await PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Withdrawer" }, ticket);
        for (var i = 0; i < 3; i++) await CloudAsync(ticket, "addPoint", new { amount = 100 });

        // The system browser is a script that writes down the address the game opens.
        var bin = Directory.CreateDirectory(Path.Combine(_work, "bin")).FullName;
        var opened = Path.Combine(_work, "opened.txt");
        var browser = Path.Combine(bin, "xdg-open");
        await File.WriteAllTextAsync(browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var environment = new Dictionary<string, string?>(_x.Environment) { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };

        var shot = Path.Combine(_work, "withdrawn.png");
        using var window = QuenvaleProcess.Start(["--data-dir", data, "--backend", _backend.BaseAddress.ToString(), "--title-id", TitleId,
            "--scene", "1", "--windowed", "540x960", "--screenshot", shot, "--after", "45"], environment);
        using var log = new ProcessLog(window);
        var display = environment["DISPLAY"]!;
        await WaitForAsync(() => log.Contains("Player display name: Withdrawer") ? "logged in" : null, "the game's login");

        // A first run shows the tournament tutorial (a few seconds in) over the intro panel; close both, open
        // the cash-out screen and press WITHDRAW ALL: with no link the login starts. Each step is harmless
        // when repeated, so a click a busy machine lost is simply made again.
        XDoTool.Run(display, "sleep 5");
        var authorize = await WaitForAsync(() =>
        {
            if (File.Exists(opened)) return File.ReadAllLines(opened).FirstOrDefault();
            XDoTool.Run(display, Click("Tournament Tutorial/Close"), Click("Earn Sats Panel/Close"), Click("Withdraw Control"), "sleep 0.5",
                Click("Sats Withdraw Panel/Withdraw All"), "sleep 1");
            return File.Exists(opened) ? File.ReadAllLines(opened).FirstOrDefault() : null;
        }, "the game to open the ZEBEDEE login");
        Assert.StartsWith(_backend.BaseAddress + "v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1%3A", authorize, StringComparison.Ordinal);

        // The browser: consent on the stand-in's page, then its redirect to the game's loopback address.
        var location = await ConsentBrowser.ConsentAsync(authorize, "windowtester");
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/quenvale/zbd\?code=", location);
        var (status, page) = await ConsentBrowser.FollowAsync(location);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("return to the game", page, StringComparison.Ordinal);
        await WaitForAsync(async () => await IsLinkedAsync(ticket) ? "linked" : null, "the game to link the account");

        // Linked: WITHDRAW ALL pays today's whole allowance (once paid, the locked control takes no more clicks).
        await WaitForAsync(async () =>
        {
            if (await BalanceAsync(ticket) == 100) return "paid";
            XDoTool.Run(display, Click("Sats Withdraw Panel/Withdraw All"), "sleep 1");
            return await BalanceAsync(ticket) == 100 ? "paid" : null;
        }, "the withdrawal");
        await WaitForAsync(() => log.Contains("remainingTime: ") ? "counting" : null, "the cash-out countdown");
        Assert.True(window.WaitForExit(QuenvaleProcess.Timeout), "The game did not take its screenshot and quit.");
        window.WaitForExit();

        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}: {log.Text}");
        // The game's log: the balance read back, the cash-out claimed and counting down, no authorisation code.
        Assert.Contains("type getPoints Success: True Data: 100", log.Text);
        Assert.Contains("==> Claim Button Clicked", log.Text);
        Assert.DoesNotContain("code=", log.Text);
        Assert.Equal("200", (await CloudAsync(ticket, "getsatRedeemed", new { })).GetProperty("data").GetString());

        var image = Screenshot.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The redeemed bar is full (the accent colour), the cash-out bar green for the wait left, WITHDRAW ALL greyed.
        var full = image.Share(Inside("Sats Withdraw Panel/Redeemed Bar", 4), p => Near(p, 250, 173, 46, 30));
        Assert.True(full > 0.9, $"The redeemed bar is not full (accent share {full:0.00}).");
        // The bar's fill is the wait left: the whole wait, cut at the next UTC midnight when that comes first, so how
        // full it is depends on the time of day (nearly full just after midnight); compare it with the logged countdown.
        var draining = image.Share(Inside("Sats Withdraw Panel/Cash-out Bar", 2), p => p.G > 150 && p.R < 140 && p.B < 150);
        var (hours, minutes, seconds) = new WithdrawalSettings().CashOutWait;
        var expected = LoggedRemainingTime(log.Text).TotalSeconds / new TimeSpan(hours, minutes, seconds).TotalSeconds;
        Assert.True(Math.Abs(draining - expected) < 0.015,
            $"The cash-out bar does not show the wait left (green share {draining:0.000}, countdown {expected:0.000} of the wait).");
        var accent = image.Share(Inside("Sats Withdraw Panel/Withdraw All", 6), p => Near(p, 250, 173, 46, 30));
        Assert.True(accent < 0.2, $"WITHDRAW ALL still shows its live colour (share {accent:0.00}): the cash-out is not locked.");
    }

    /// <summary>
    /// Everything a running game writes, read as it comes (a long run must not fill the pipe and stall the game),
    /// so the test can wait for a line instead of guessing how long a busy machine takes.
    /// </summary>
    private sealed class ProcessLog : IDisposable
    {
        private readonly System.Diagnostics.Process _process;
        private readonly System.Text.StringBuilder _text = new();

        public ProcessLog(System.Diagnostics.Process process)
        {
            _process = process;
            process.StandardInput.Close();
            process.OutputDataReceived += Append;
            process.ErrorDataReceived += Append;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Text
        {
            get
            {
                lock (_text) return _text.ToString();
            }
        }

        public bool Contains(string line) => Text.Contains(line, StringComparison.Ordinal);

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }

        private void Append(object sender, System.Diagnostics.DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (_text) _text.AppendLine(e.Data);
        }
    }

    private static bool Near(Color pixel, int r, int g, int b, int tolerance) =>
        Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;

    private async Task<bool> IsLinkedAsync(string ticket) =>
        (await CloudAsync(ticket, "withdraw", new { amount = 0 })).GetProperty("data").GetString() != "please login with ZEBEDEE";

    /// <summary>The countdown the game logged last (the one on the screen).</summary>
    private static TimeSpan LoggedRemainingTime(string log)
    {
        var matches = Regex.Matches(log, @"remainingTime: (\S+)");
        Assert.NotEmpty(matches);
        return TimeSpan.Parse(matches[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static async Task<string> WaitForAsync(Func<Task<string?>> probe, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (await probe() is { } value) return value;
            await Task.Delay(100);
        }
        throw new TimeoutException($"Timed out waiting for {what}.");
    }

    private static Task<string> WaitForAsync(Func<string?> probe, string what) => WaitForAsync(() => Task.FromResult(probe()), what);

    private async Task<string> LoginAsync(string deviceId)
    {
        var login = await PostAsync("LoginWithCustomID", new { TitleId, CustomId = deviceId, CreateAccount = true }, null);
        return login.GetProperty("SessionTicket").GetString()!;
    }

    private async Task<decimal> BalanceAsync(string ticket) =>
        (await CloudAsync(ticket, "GetBalance", new { symbol = "BTC" })).GetProperty("data").GetDecimal();

    private async Task<JsonElement> CloudAsync(string ticket, string function, object parameter) =>
        (await PostAsync("ExecuteCloudScript", new { FunctionName = function, FunctionParameter = parameter }, ticket)).GetProperty("FunctionResult");

    private async Task<JsonElement> PostAsync(string method, object body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + method) { Content = JsonContent.Create(body) };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await _http.SendAsync(request);
        var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.True(response.IsSuccessStatusCode, $"{method}: {json}");
        return json.GetProperty("data").Clone();
    }
}
