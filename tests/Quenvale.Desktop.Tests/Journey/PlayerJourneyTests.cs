using System.Globalization;
using Quenvale.Desktop.Tests.Executable;
using Quenvale.Game.Scenes;

namespace Quenvale.Desktop.Tests.Journey;

/// <summary>
/// A new player's first session and their return, in the real window under X, driven with xdotool.
/// Each step is one screen; a screen that joins the journey gets a step method here and a line in
/// <see cref="A_new_player_plays_buys_loses_switches_to_Russian_quits_and_comes_back_to_everything_kept"/>.
/// Screenshots: the test assembly's <c>journey/</c> folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerJourneyTests(XServerHolder x)
{
    private const string PlayerName = "JourneyPilot";
    private const int MostLevelsToLose = 6;

    /// <summary>The game's line at the end of a run.</summary>
    private static readonly System.Text.RegularExpressions.Regex RunEnd = new(@"\] Level \d+ (won|lost)\.$");

    private static readonly Lazy<ControlLayout> Menu = new(() => ControlLayout.Of(QuenvaleScenes.Menu));
    private static readonly Lazy<ControlLayout> Game = new(() => ControlLayout.Of(QuenvaleScenes.Game));

    [XInputFact]
    public void A_new_player_plays_buys_loses_switches_to_Russian_quits_and_comes_back_to_everything_kept()
    {
        using var journey = new Journey(x.Environment);
        journey.Run(
            ("splash", Splash),
            ("menu-logged-in", MenuLoggedInWithAName),
            ("level-1-won", FirstLevelWon),
            ("menu-after-the-win", MenuAfterTheWin),
            ("cash-out-checks-the-amount", CashOutChecksTheAmount),
            ("upgrade-bought", UpgradeBought),
            ("level-lost", LevelLost),
            ("settings-russian", SettingsSwitchedToRussian),
            ("quit", QuitByClosingTheWindow),
            ("menu-again", MenuAgainInRussian),
            ("progress-kept", ProgressKept));
    }

    /// <summary>The splash shows the game's name and its bar, then hands over to the menu.</summary>
    private static void Splash(Journey journey)
    {
        var window = journey.Launch();
        window.WaitFor("Scene 'Splash' (0) loaded");
        var texts = window.ShownTexts();
        Assert.Contains(texts, t => t.Text == "QUENVALE");
        Assert.Contains(texts, t => t.Path.EndsWith("Bar Text", StringComparison.Ordinal) && t.Text.EndsWith('%'));
    }

    /// <summary>The menu logs in, asks a new player for a name, and the back control closes the intro panels.</summary>
    private static void MenuLoggedInWithAName(Journey journey)
    {
        var window = journey.Window;
        window.WaitFor("Scene 'Menu' (1) loaded");
        window.WaitFor("Successfully logged in to PlayFab.");
        window.WaitFor("Player display name:");
        // A dialog that opens over the panel while the name is typed is closed and the name typed again
        // (the back control ends the field's editing, which gives its text up).
        for (var attempt = 0; ; attempt++)
        {
            BringToTop(window, "/User Name Panel");
            window.Click(Menu.Value.Centre("User Name Panel/Card/User Name Field"));
            if (window.Shown("User Name Field/Text") != PlayerName) window.Type(PlayerName);
            var texts = window.ShownTexts();
            if (window.TopmostDialog.EndsWith("/User Name Panel", StringComparison.Ordinal) && Text(texts, "User Name Field/Text") == PlayerName) break;
            Assert.True(attempt < 3, "The name could not be typed into the name panel.");
        }
        window.Click(Menu.Value.Centre("User Name Panel/Card/Confirm"));
        window.WaitFor("Display name updated successfully");
        // The invite panel opened over the intro about earning sats: the back control closes them, the
        // topmost first (a first Escape may only end the name field's editing).
        static bool IntroShown(IReadOnlyList<ShownText> texts) =>
            texts.Any(t => t.Path.Contains("Referral Panel", StringComparison.Ordinal) || t.Path.Contains("Earn Sats Panel", StringComparison.Ordinal));
        Assert.True(IntroShown(window.ShownTexts()));
        for (var presses = 0; presses < 6 && window.TopmostDialog != "none"; presses++)
        {
            window.Key("Escape");
            window.ShownTexts();
        }
        Assert.False(IntroShown(window.ShownTexts()), "Escape did not close the intro panels.");
        Assert.Equal("none", window.TopmostDialog);
        journey.Facts["tokens"] = Tokens(window).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Play opens the game; the first level, played without moving, is won.</summary>
    private static void FirstLevelWon(Journey journey)
    {
        var window = journey.Window;
        window.Click(Menu.Value.Centre("Menu Canvas/Play"));
        window.WaitFor("Scene 'Game' (2) loaded");
        window.Click(Game.Value.Centre("StartButton"));
        window.WaitFor("Level 1 won.", TimeSpan.FromSeconds(90));
        window.WaitFor(l => l.Contains("Orvel Added", StringComparison.Ordinal), "the win's token credit");
        CloseAdvertisement(window);
    }

    /// <summary>Back in the menu (Escape, then the pause panel's menu control) the token balance has risen by one.</summary>
    private static void MenuAfterTheWin(Journey journey)
    {
        var window = journey.Window;
        window.Key("Escape");
        window.Click(Game.Value.Centre("PauseMenuButton"));
        window.WaitFor("Scene 'Menu' (1) loaded");
        var expected = journey.Number("tokens") + 1;
        var deadline = DateTime.UtcNow + JourneyWindow.Patience;
        while (Tokens(window) != expected && DateTime.UtcNow < deadline) Thread.Sleep(500);
        Assert.Equal(expected, Tokens(window));
        journey.Facts["tokens"] = expected.ToString(CultureInfo.InvariantCulture);
        // The won level posted its score: the player is one of the top ten's rows.
        static bool OnTheBoard(IReadOnlyList<ShownText> texts) =>
            texts.Any(t => t.Path.Contains("Leaderboard/Name ", StringComparison.Ordinal) && t.Text == PlayerName);
        deadline = DateTime.UtcNow + JourneyWindow.Patience;
        while (!OnTheBoard(window.ShownTexts()) && DateTime.UtcNow < deadline) Thread.Sleep(500);
        Assert.True(OnTheBoard(window.ShownTexts()), "The top ten does not show the player after the won level.");
    }

    /// <summary>
    /// The header's cash-out control opens the withdraw panel: nothing withdrawn today and the cash-out free;
    /// an amount above the sats balance is refused on the panel and no ZEBEDEE login starts; the back
    /// control closes the panel.
    /// </summary>
    private static void CashOutChecksTheAmount(Journey journey)
    {
        var window = journey.Window;
        window.Click(Menu.Value.Centre("Header Controls/Withdraw Control"));
        BringToTop(window, "/Sats Withdraw Panel");
        var texts = window.ShownTexts();
        Assert.Equal("0/200", Text(texts, "Sats Withdraw Panel/Card/Redeemed Text"));
        Assert.Equal("*You can withdraw 200 sats in a day.", Text(texts, "Sats Withdraw Panel/Card/Cash-out Label"));
        var sats = Text(texts, "Sats Withdraw Panel/Card/Balance") ?? "";
        var balance = int.Parse(sats.Split(' ')[0], CultureInfo.InvariantCulture);
        window.Click(Menu.Value.Centre("Sats Withdraw Panel/Card/Amount Field"));
        window.Type((balance + 1).ToString(CultureInfo.InvariantCulture));
        window.Click(Menu.Value.Centre("Sats Withdraw Panel/Card/Withdraw Amount"));
        window.WaitFor("Withdrawal not sent: Insufficient Balance");
        Assert.DoesNotContain(window.Lines, l => l.Contains("oauth2/authorize", StringComparison.Ordinal));
        for (var presses = 0; presses < 3 && window.TopmostDialog != "none"; presses++)
        {
            window.Key("Escape");
            window.ShownTexts();
        }
        Assert.Equal("none", window.TopmostDialog);
    }

    /// <summary>The upgrade screen sells the first attack-rate level for the money of the first level.</summary>
    private static void UpgradeBought(Journey journey)
    {
        var window = journey.Window;
        window.Click(Menu.Value.Centre("Menu Canvas/Play"));
        window.WaitFor("Scene 'Game' (2) loaded");
        var before = Money(window);
        window.Click(Game.Value.Centre("AttackRateUpgrade"));
        var texts = window.ShownTexts();
        Assert.Equal("1", Text(texts, "AttackRateUpgrade/Level"));
        Assert.True(Money(window) < before, $"Buying did not cost money ({before} before).");
    }

    /// <summary>Played from the edge of the band (the left key held), a level is lost within a few levels.</summary>
    private static void LevelLost(Journey journey)
    {
        var window = journey.Window;
        for (var played = 0; played < MostLevelsToLose; played++)
        {
            window.Click(Game.Value.Centre("StartButton"));
            window.Hold("Left");
            var end = window.WaitFor(l => RunEnd.IsMatch(l), "the end of the level", TimeSpan.FromSeconds(120));
            window.Release("Left");
            // A lost run's screen (and its advertisement) comes after the loss's slow motion.
            if (end.EndsWith(" lost.", StringComparison.Ordinal)) window.WaitFor("Run lost");
            CloseAdvertisement(window);
            if (end.EndsWith(" won.", StringComparison.Ordinal))
            {
                journey.Facts["tokens"] = (journey.Number("tokens") + 1).ToString(CultureInfo.InvariantCulture);
                continue;
            }
            var level = end[(end.IndexOf("Level ", StringComparison.Ordinal) + 6)..].Split(' ')[0];
            journey.Facts["lost level"] = level;
            journey.Facts["money"] = SettledMoney(window).ToString(CultureInfo.InvariantCulture);
            return;
        }
        Assert.Fail($"No level was lost in {MostLevelsToLose} levels played from the edge.");
    }

    /// <summary>The settings fan out over the pause panel; the language control switches the captions to Russian.</summary>
    private static void SettingsSwitchedToRussian(Journey journey)
    {
        var window = journey.Window;
        window.Click(Game.Value.Centre("SettingsButton"));
        window.Click(Game.Value.Centre("LanguagePoint"));
        var texts = window.ShownTexts();
        Assert.Equal("ЕЩЁ РАЗ", Text(texts, "RestartButton/Caption"));
        Assert.Equal("ПРОДОЛЖИТЬ", Text(texts, "ResumeButton/Caption"));
    }

    /// <summary>Closing the window ends the game cleanly.</summary>
    private static void QuitByClosingTheWindow(Journey journey)
    {
        var window = journey.Window;
        Assert.Equal(0, window.Close());
        Journey.AssertNoExceptionLogged(window);
    }

    /// <summary>A second launch logs in to the same account, in Russian, with the tokens won and no intro panel.</summary>
    private static void MenuAgainInRussian(Journey journey)
    {
        var window = journey.Launch();
        window.WaitFor("Successfully logged in to PlayFab.");
        var deadline = DateTime.UtcNow + JourneyWindow.Patience;
        while (Tokens(window) != journey.Number("tokens") && DateTime.UtcNow < deadline) Thread.Sleep(500);
        var texts = window.ShownTexts();
        Assert.Equal("ИГРАТЬ", Text(texts, "Play/Caption"));
        Assert.Equal(journey.Number("tokens"), Tokens(window));
        Assert.DoesNotContain(texts, t => t.Path.Contains("Earn Sats Panel", StringComparison.Ordinal) || t.Path.Contains("User Name Panel", StringComparison.Ordinal));
    }

    /// <summary>The game opens on the level that was lost, with the money and the upgrade of the first session.</summary>
    private static void ProgressKept(Journey journey)
    {
        var window = journey.Window;
        window.Click(Menu.Value.Centre("Menu Canvas/Play"));
        window.WaitFor("Scene 'Game' (2) loaded");
        var texts = window.ShownTexts();
        Assert.Contains(texts, t => t.Text == "УРОВЕНЬ " + journey.Facts["lost level"]);
        Assert.Equal(journey.Facts["money"], Text(texts, "/Money"));
        Assert.Equal("1", Text(texts, "AttackRateUpgrade/Level"));
        Assert.Equal("ИГРАТЬ", Text(texts, "StartButton/Caption"));
    }

    /// <summary>
    /// Closes, with the back control, the one-time dialogs that open over <paramref name="dialog"/> while the
    /// login's answers come in (the tournament tutorial), until it has stayed the topmost dialog for a moment.
    /// </summary>
    private static void BringToTop(JourneyWindow window, string dialog)
    {
        var steady = 0;
        for (var look = 0; look < 12 && steady < 2; look++)
        {
            window.ShownTexts();
            if (window.TopmostDialog.EndsWith(dialog, StringComparison.Ordinal))
            {
                steady++;
                Thread.Sleep(700);
                continue;
            }
            steady = 0;
            if (window.TopmostDialog != "none") window.Key("Escape");
            else Thread.Sleep(500);
        }
        Assert.True(steady >= 2, $"'{dialog}' did not stay the topmost dialog (last: {window.TopmostDialog}).");
    }

    /// <summary>
    /// The advertisement shown after a run: waits out its countdown and presses its close control.
    /// Returns at once when none is on screen.
    /// </summary>
    private static void CloseAdvertisement(JourneyWindow window)
    {
        var deadline = DateTime.UtcNow + JourneyWindow.Patience;
        while (DateTime.UtcNow < deadline)
        {
            var texts = window.ShownTexts();
            var ad = texts.Where(t => t.Path.Contains("Full-screen Ad/", StringComparison.Ordinal)).ToList();
            if (ad.Count == 0) return;
            if (ad.Any(t => t.Text.StartsWith("Close in", StringComparison.Ordinal)))
            {
                Thread.Sleep(500);
                continue;
            }
            window.Click(ad.Single(t => t.Path.EndsWith("Full-screen Ad/Close/Caption", StringComparison.Ordinal)).Centre);
            window.WaitFor("dismissed");
            return;
        }
        Assert.Fail("The advertisement could not be closed.");
    }

    private static string? Text(IReadOnlyList<ShownText> texts, string pathEnd) =>
        texts.LastOrDefault(t => t.Path.EndsWith(pathEnd, StringComparison.Ordinal))?.Text;

    /// <summary>The menu header's token balance (shown as "1.00 ovl"), in whole tokens.</summary>
    private static int Tokens(JourneyWindow window)
    {
        var shown = window.Shown("Header/Orvel") ?? "";
        var number = shown.Split(' ')[0];
        return double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var tokens) ? (int)Math.Round(tokens) : -1;
    }

    /// <summary>The money counter of the game scene.</summary>
    /// <summary>The money figure once it has stopped running up (a last payout or a droppable part still counting in).</summary>
    private static int SettledMoney(JourneyWindow window)
    {
        var shown = Money(window);
        var deadline = DateTime.UtcNow + JourneyWindow.Patience;
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1000);
            var again = Money(window);
            if (again == shown) return shown;
            shown = again;
        }
        return shown;
    }

    private static int Money(JourneyWindow window) =>
        int.TryParse(window.Shown("/Money"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var money) ? money : -1;
}
