/*
 * Drives the real game window with synthetic clicks while it talks to a backend started inside the
 * test process. Setup starts the backend, writes the game's data directory and registers the same
 * device id over HTTP, so the game and the test share one account. Each test then waits for log
 * lines between clicks, closes the window and checks the exit code; the wheel test also asks the
 * backend for the credited balance.
 */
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
    /// <summary>
    /// The amounts are all different, so the credited balance tells which piece was paid out.
    /// </summary>
    private static readonly int[] Amounts = [3, 7, 11, 13, 17, 19, 23, 29];

    private readonly XServerHolder _x;
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-engagement-").FullName;
    /// <summary>
    /// Sixteen random bytes give 32 hexadecimal digits. xUnit creates a new instance for each test,
    /// so each test plays on its own account with no earlier balance.
    /// </summary>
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
                // The chances rise by 12 from 15 for the first piece to 99 for the eighth, so
                // every piece can be drawn.
                o.Wheel.Pieces = [.. Amounts.Select((amount, i) => new WheelPiece { Category = "Money", Amount = amount, Chance = 12 * i + 15 })];
                o.HouseAds.Creatives = [new HouseAdCreativeOptions { Id = "test", Title = "House ad", Text = "A test creative", Background = "#7A1FA2", Foreground = "#FFFFFF", Seconds = 2 }];
            },
        }, CancellationToken.None);
        _http = new HttpClient { BaseAddress = _backend.BaseAddress };
        // The game's device already has a named account and the player has seen the one-time panels,
        // so nothing covers the menu.
        Directory.CreateDirectory(Path.Combine(_work, "data"));
        // The game must find this id at start, because SatsAsync later logs in with the same one
        // to read the balance.
        File.WriteAllText(Path.Combine(_work, "data", "device-id"), _deviceId + "\n");
        File.WriteAllText(Path.Combine(_work, "data", "preferences.json"),
            """{ "format": 1, "values": { "Intro.EarnSatsShown": { "int": 1 }, "TutorailData": { "int": 1 } } }""");
        // The login creates the account and returns the session ticket that the display name call
        // needs.
        var ticket = (await PostAsync("LoginWithCustomID", new { TitleId, CustomId = _deviceId, CreateAccount = true }, null))
            .GetProperty("data").GetProperty("SessionTicket").GetString()!;
        await PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Window Tester" }, ticket);
    }

    public async Task DisposeAsync()
    {
        // The client and the backend go first, since the backend keeps its data under the
        // directory deleted last.
        _http.Dispose();
        await _backend.DisposeAsync();
        Directory.Delete(_work, recursive: true);
    }

    /// <summary>
    /// Posts a JSON body to a client method and returns the parsed answer; a status outside the 2xx
    /// range throws. The ticket is left out for logins, which are what hand one out.
    /// </summary>
    private async Task<JsonElement> PostAsync(string method, object body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + method) { Content = JsonContent.Create(body) };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Logs in afresh without creating an account, then reads the balance through the getPoints
    /// function, whose result arrives as a string and is parsed independently of the machine's
    /// culture.
    /// </summary>
    private async Task<int> SatsAsync()
    {
        var ticket = (await PostAsync("LoginWithCustomID", new { TitleId, CustomId = _deviceId, CreateAccount = false }, null))
            .GetProperty("data").GetProperty("SessionTicket").GetString()!;
        var answer = await PostAsync("ExecuteCloudScript", new { FunctionName = "getPoints" }, ticket);
        return int.Parse(answer.GetProperty("data").GetProperty("FunctionResult").GetProperty("data").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    private string[] Args(params string[] more) =>
        ["--data-dir", Path.Combine(_work, "data"), "--backend", _backend.BaseAddress.ToString(), "--title-id", TitleId, "--seed", "3",
            "--windowed", "540x960", .. more];

    [XInputFact]
    public async Task The_wheel_is_spun_from_the_menu_and_its_drawn_prize_is_credited()
    {
        var layout = MenuLayout.Read("Lucky", "Lucky Panel/Turn", "Lucky Panel/Prize Popup/Claim");
        using var window = QuenvaleProcess.Start(Args("--scene", "1"), _x.Environment);
        var display = _x.Environment["DISPLAY"]!;

        // Each click waits for the log line showing that the game has reached the state it needs;
        // a click sent earlier could miss its control.
        QuenvaleProcess.WaitForLog(window, "Player display name");
        XDoTool.Run(display, Click(layout, "Lucky"));
        QuenvaleProcess.WaitForLog(window, "The wheel is ready");
        XDoTool.Run(display, Click(layout, "Lucky Panel/Turn"));
        QuenvaleProcess.WaitForLog(window, "The wheel stopped on piece");
        XDoTool.Run(display, "sleep 0.5", Click(layout, "Lucky Panel/Prize Popup/Claim"));
        QuenvaleProcess.WaitForLog(window, "Orvel Added");
        var result = Close(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        // The piece number sits between the phrase and the next colon: "The wheel stopped on piece
        // 3:" gives 3, and Amounts[3] is 13, the balance expected below.
        var piece = int.Parse(result.Stderr.Split("The wheel stopped on piece ")[1].Split(':')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Amounts[piece], await SatsAsync());
    }

    [XInputFact]
    public void An_interstitial_shows_over_the_game_after_a_level_and_closes()
    {
        // The level plays out by itself (the gun fires on its own); then the ad is up until it is closed.
        using var window = QuenvaleProcess.Start(Args("--level", "1"), _x.Environment);
        QuenvaleProcess.WaitForLog(window, "Interstitial revenue paid");
        // The pause outlasts the creative's configured 2 seconds before the click lands near the
        // top right corner of the 540x960 window.
        XDoTool.Run(_x.Environment["DISPLAY"]!, "sleep 2.5", XDoTool.Click(470, 40));
        QuenvaleProcess.WaitForLog(window, "Interstitial dismissed");
        var result = Close(window);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
    }

    private static string Click(MenuLayout layout, string path)
    {
        var (x, y) = layout.Centre(path);
        return XDoTool.Click(x, y);
    }

    /// <summary>Ends the window the way its close button does and returns what it printed.</summary>
    private static QuenvaleProcess.Result Close(System.Diagnostics.Process window)
    {
        // SIGTERM lets the game shut down and exit with code 0, which the callers assert;
        // Process.Kill would end it abruptly. The wait here is only for the kill command, and
        // Finish then deals with the window itself.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", window.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        return QuenvaleProcess.Finish(window);
    }
}
