using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Quenvale.Backend;
using Quenvale.Backend.Configuration;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>The wheel and the ads in the real window, against a backend of the test's own.</summary>
[Collection(WindowCollection.Name)]
public sealed class EngagementWindowTests : IAsyncLifetime
{
    private const string TitleId = "QWIN";
    private static readonly int[] Amounts = [3, 7, 11, 13, 17, 19, 23, 29];

    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-engagement-").FullName;
    private readonly string _deviceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    private EmbeddedBackend _backend = null!;
    private HttpClient _http = null!;

    public EngagementWindowTests(XServerHolder x) => _x = x;

    public async Task InitializeAsync()
    {
        _backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = Path.Combine(_work, "server"),
            TitleId = TitleId,
            Configure = o =>
            {
                o.Wheel.Pieces = [.. Amounts.Select((amount, i) => new WheelPiece { Category = "Money", Amount = amount, Chance = 12 * i + 15 })];
                o.HouseAds.Creatives = [new HouseAdCreativeOptions { Id = "test", Title = "House ad", Text = "A test creative", Background = "#7A1FA2", Foreground = "#FFFFFF", Seconds = 2 }];
            },
        }, CancellationToken.None);
        _http = new HttpClient { BaseAddress = _backend.BaseAddress };
        // The game's device already has a named account, so no first-run dialog covers the menu.
        Directory.CreateDirectory(Path.Combine(_work, "data"));
        File.WriteAllText(Path.Combine(_work, "data", "device-id"), _deviceId + "\n");
        var ticket = (await PostAsync("LoginWithCustomID", new { TitleId, CustomId = _deviceId, CreateAccount = true }, null))
            .GetProperty("data").GetProperty("SessionTicket").GetString()!;
        await PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Window Tester" }, ticket);
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _backend.DisposeAsync();
        Directory.Delete(_work, recursive: true);
    }

    private async Task<JsonElement> PostAsync(string method, object body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + method) { Content = JsonContent.Create(body) };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    private async Task<int> SatsAsync()
    {
        var ticket = (await PostAsync("LoginWithCustomID", new { TitleId, CustomId = _deviceId, CreateAccount = false }, null))
            .GetProperty("data").GetProperty("SessionTicket").GetString()!;
        var answer = await PostAsync("ExecuteCloudScript", new { FunctionName = "getPoints" }, ticket);
        return int.Parse(answer.GetProperty("data").GetProperty("FunctionResult").GetProperty("data").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    private string[] Args(string shot, double after, params string[] more) =>
        ["--data-dir", Path.Combine(_work, "data"), "--backend", _backend.BaseAddress.ToString(), "--title-id", TitleId, "--seed", "3",
            "--windowed", "540x960", "--screenshot", shot, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), .. more];

    [XInputFact]
    public async Task The_wheel_is_spun_from_the_menu_and_its_drawn_prize_is_credited()
    {
        var shot = Path.Combine(_work, "wheel.png");
        using var window = QuenvaleProcess.Start(Args(shot, 16, "--scene", "1"), _x.Environment);

        // The one-time intro panel comes first: its OK control, then the wheel control.
        XDoTool.Run(_x.Environment["DISPLAY"]!, "sleep 3", XDoTool.Click(270, 600), XDoTool.Click(470, 845), "sleep 1.5", XDoTool.Click(270, 720), "sleep 6.5",
            XDoTool.Click(175, 550));
        var result = QuenvaleProcess.Finish(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var sats = await SatsAsync();
        Assert.Contains(sats, Amounts);
        var image = Screenshot.Load(shot);
        Assert.True(image.ProminentColours(0.01) >= 4, "The picture is nearly blank.");
    }

    [XInputFact]
    public void An_interstitial_shows_over_the_game_after_a_level_and_closes()
    {
        var shot = Path.Combine(_work, "ad-closed.png");
        using var window = QuenvaleProcess.Start(Args(shot, 26, "--level", "1"), _x.Environment);
        // The level plays out by itself (the gun fires on its own) in under 20 s; then the ad is up until closed.
        XDoTool.Run(_x.Environment["DISPLAY"]!, "sleep 12");
        XDoTool.Run(_x.Environment["DISPLAY"]!, "sleep 11", XDoTool.Click(470, 40));
        var result = QuenvaleProcess.Finish(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var log = result.Stderr + result.Stdout;
        Assert.True(log.IndexOf("Interstitial revenue paid", StringComparison.Ordinal) is >= 0 and var shown
            && log.IndexOf("Interstitial dismissed", shown, StringComparison.Ordinal) > shown, log);
        var image = Screenshot.Load(shot);
        var left = image.Share(p => Math.Abs(p.R - 0x7A) <= 6 && Math.Abs(p.G - 0x1F) <= 6 && Math.Abs(p.B - 0xA2) <= 6);
        Assert.True(left < 0.05, $"The house ad is still showing (share {left:0.00}).");
        Assert.True(image.ProminentColours(0.01) >= 4, "The game under the ad is not drawn.");
    }
}
