/*
 * Drives the built game window through three runs against a backend hosted inside the test, then
 * checks logs, screenshots and the backend's own answers. Setup starts the backend and an HTTP
 * client aimed at it; the test logs in over that client and funds the account before any window
 * opens. The runs depend on their order: the first earns the score, the second shows it on the
 * menu, the third pays the fee and opens the standings. They share one data directory, so the
 * stored device id ties them to the same account. Small helpers wrap the backend calls, turn
 * layout names into clicks and compare pixels.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Quenvale.Backend;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>
/// The scores and the tournament screen in the real window, on a backend the test runs and can ask: a
/// won level's score reaches the menu's top ten, and the tournament screen opened from the menu shows
/// the standings once the fee is paid.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TournamentWindowTests : IAsyncLifetime
{
    private const string TitleId = "QWIN";
    private const string LoggedIn = "Successfully logged in to PlayFab.";
    private static readonly Quenvale.Host.Rendering.Color Ink = new(0.95f, 0.96f, 1f);
    private static readonly Quenvale.Host.Rendering.Color Card = new(0.13f, 0.17f, 0.27f);

    private readonly XServerHolder _x;
    /// <summary>
    /// Holds both the backend's data and the game's, so deleting it at the end clears everything
    /// the test wrote.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("quenvale-tournament-").FullName;
    private EmbeddedBackend _backend = null!;
    private HttpClient _http = null!;

    public TournamentWindowTests(XServerHolder x) => _x = x;

    public async Task InitializeAsync()
    {
        _backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = Path.Combine(_work, "server"), TitleId = TitleId }, CancellationToken.None);
        _http = new HttpClient { BaseAddress = _backend.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _backend.DisposeAsync();
        // Goes last, because the backend keeps its data under this directory until it is disposed.
        Directory.Delete(_work, recursive: true);
    }

    [XInputFact]
    public async Task A_won_level_s_score_shows_in_the_menu_s_top_ten_and_the_tournament_shows_its_standings_once_the_fee_is_paid()
    {
        var layout = MenuLayout.Read("Earn Sats Panel/Close", "Tournament Tutorial/Close", "Play", "Boards Control", "Leaderboard Panel/WEEKLY · 10 OVL", "Pay Button",
            "Name 0", "Score 0", "Standings", "Tournament Panel");
        var display = _x.Environment["DISPLAY"]!;
        var data = Path.Combine(_work, "data");
        // The data directory, backend, title and seed stay the same for each run; only the
        // picture's name, the delay and extra switches differ.
        string[] Args(string shot, string seconds, params string[] more) =>
            ["--data-dir", data, "--backend", _backend.BaseAddress.ToString(), "--title-id", TitleId, "--seed", "3", "--scene", "1",
             "--screenshot", Path.Combine(_work, shot), "--after", seconds, .. more];

        // The account behind the window, made before the first start: a name, and the weekly fee in tokens.
        var device = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "device-id"), device);
        var player = await LoginAsync(device);
        await PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Window Tester" }, player.Ticket);
        // Ten calls of 1 add up to the 10 OVL named on the weekly control.
        for (var i = 0; i < 10; i++) await CloudAsync(player.Ticket, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });

        // First start: the tutorial and the intro cover the menu; close them, play the first level and win it.
        using (var window = QuenvaleProcess.Start(Args("won.png", "50", "--level", "1"), _x.Environment))
        {
            QuenvaleProcess.WaitForLog(window, LoggedIn);
            // The clicks go to fixed positions, so the order matters: Play can be reached only
            // after both panels are closed.
            XDoTool.Run(display, "sleep 6", Click(layout, "Tournament Tutorial/Close"), Click(layout, "Earn Sats Panel/Close"), Click(layout, "Play"));
            var won = QuenvaleProcess.Finish(window);
            Assert.True(won.ExitCode == 0, $"exit {won.ExitCode}: {won.Stderr}");
            var log = won.Stdout + won.Stderr;
            Assert.True(log.Contains("Run won with score 18", StringComparison.Ordinal), log);
            Assert.Contains("Score posted to leaderboard: PlayerScore", log);
        }

        // No input is sent in this run, so the picture shows the menu as it opens.
        using (var window = QuenvaleProcess.Start(Args("menu.png", "10"), _x.Environment))
        {
            // The menu's own row is read right after its top ten: the board shows the won run.
            QuenvaleProcess.WaitForLog(window, "Position: 0, Name: Window Tester, Score: 18");
            var menu = QuenvaleProcess.Finish(window);
            Assert.True(menu.ExitCode == 0, $"exit {menu.ExitCode}: {menu.Stderr}");
        }
        var menuShot = Screenshot.Load(Path.Combine(_work, "menu.png"));
        Assert.True(menuShot.Share(Inner(layout["Name 0"]), p => Near(p, Ink, 40)) > 0.02, "The top ten's first row shows no name.");
        // The threshold is lower than for the name because the two digits of 18 cover fewer
        // pixels.
        Assert.True(menuShot.Share(Inner(layout["Score 0"]), p => Near(p, Ink, 40)) > 0.005, "The top ten's first row shows no score.");

        using (var window = QuenvaleProcess.Start(Args("tournament.png", "12"), _x.Environment))
        {
            QuenvaleProcess.WaitForLog(window, LoggedIn);
            // The pauses give each panel time to appear before the next click lands on it.
            XDoTool.Run(display, "sleep 1.5", Click(layout, "Boards Control"), "sleep 0.5", Click(layout, "Leaderboard Panel/WEEKLY · 10 OVL"), "sleep 1.5",
                Click(layout, "Pay Button"));
            var paid = QuenvaleProcess.Finish(window);
            Assert.True(paid.ExitCode == 0, $"exit {paid.ExitCode}: {paid.Stderr}");
            var log = paid.Stdout + paid.Stderr;
            Assert.True(log.Contains("Tournament fee paid", StringComparison.Ordinal), log);
            // The standings log names the player by id, where the menu's log used the display
            // name.
            Assert.Contains($"Position: 0, Name: {player.Id}, Score: 18", log);
        }
        // Asks the backend itself, so enrolment is proved apart from what the window draws.
        var enrolled = await CloudAsync(player.Ticket, "isEnrolledInTournament", new { leaderBoard = "PlayerScore" });
        Assert.True(enrolled.GetProperty("success").GetBoolean());
        var shot = Screenshot.Load(Path.Combine(_work, "tournament.png"));
        Assert.True(shot.Share(Inner(layout["Standings"]), p => Near(p, Card, 6)) > 0.5, "The standings panel is not showing.");
        var firstRow = layout["Standings"];
        // A strip 36 pixels high, 44 below the panel's top and 20 in from each side: a panel at
        // (50, 200) and 440 wide gives (70, 244, 400, 36).
        Assert.True(shot.Share(((int)firstRow.X + 20, (int)firstRow.Y + 44, (int)firstRow.Width - 40, 36), p => Near(p, Ink, 40)) > 0.02,
            "The standings show no first row.");
    }

    /// <summary>
    /// Only builds the command text; nothing is clicked until XDoTool.Run receives it.
    /// </summary>
    private static string Click(MenuLayout layout, string path)
    {
        var (x, y) = layout.Centre(path);
        return XDoTool.Click(x, y);
    }

    private sealed record Player(string Id, string Ticket);

    /// <summary>
    /// The device id serves as the custom id, and CreateAccount makes the account on first use.
    /// </summary>
    private async Task<Player> LoginAsync(string device)
    {
        var data = await PostAsync("LoginWithCustomID", new { TitleId, CustomId = device, CreateAccount = true });
        return new Player(data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    private async Task<JsonElement> CloudAsync(string ticket, string function, object parameter) =>
        (await PostAsync("ExecuteCloudScript", new { FunctionName = function, FunctionParameter = parameter }, ticket)).GetProperty("FunctionResult");

    /// <summary>
    /// The body is read before the status is checked, so a failed call reports the backend's answer
    /// in the assertion message.
    /// </summary>
    private async Task<JsonElement> PostAsync(string method, object body, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "Client/" + method) { Content = JsonContent.Create(body) };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await _http.SendAsync(request);
        var envelope = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(response.IsSuccessStatusCode, $"{method}: {envelope}");
        return envelope.GetProperty("data").Clone();
    }

    /// <summary>
    /// Trims 2 pixels from each side to keep edges out of the count: (10, 20, 100, 30) becomes (12,
    /// 22, 96, 26).
    /// </summary>
    private static (int, int, int, int) Inner(UiRect r) => ((int)r.X + 2, (int)r.Y + 2, (int)r.Width - 4, (int)r.Height - 4);

    /// <summary>
    /// Expected channels run from 0 to 1 and are scaled to 255: Ink's red 0.95 becomes 242.25, so a
    /// tolerance of 40 accepts 203 and up. Alpha is ignored.
    /// </summary>
    private static bool Near(Raylib_cs.Color pixel, Quenvale.Host.Rendering.Color expected, int tolerance) =>
        Math.Abs(pixel.R - expected.R * 255) <= tolerance && Math.Abs(pixel.G - expected.G * 255) <= tolerance && Math.Abs(pixel.B - expected.B * 255) <= tolerance;
}
