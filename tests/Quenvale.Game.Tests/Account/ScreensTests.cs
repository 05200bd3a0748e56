/*
 * Checks the text and visibility that the header, the two leaderboards and the referral code show
 * for given backend answers. All answers are scripted, so names, scores and reset times are exact.
 * Where a component needs labels or rows, the test builds them and assigns them to its fields,
 * then runs frames so the component can fill them in. The helpers at the end find a leaderboard
 * label and build a leaderboard answer.
 */
using System.Text.Json;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

public sealed class ScreensTests
{
    /// <summary>
    /// The amount is shown with two decimals, so 3.456 becomes 3.46. Zero tokens is the one case in
    /// which the animation has to be off.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00 ovl", false)]
    [InlineData(3.456f, "3.46 ovl", true)]
    [InlineData(12.5f, "12.50 ovl", true)]
    public void The_header_shows_both_balances_and_animates_only_while_tokens_are_held(float tokens, string shown, bool animated)
    {
        using var world = AccountWorld.Scripted(out _);
        world.LoggedIn().Settle();
        var header = world.Host.Scenes.ActiveScene.CreateObject("Test Header");
        var animator = header.AddComponent<Animator>();
        var sats = header.CreateChild("Sats").AddComponent<Label>();
        var orvel = header.CreateChild("Orvel").AddComponent<Label>();
        // The labels are assigned in the callback, so the component has them before its first
        // frame.
        header.AddComponent<fetchBalance>(h => { h.MenuSatValueTxt = sats; h.orvelText = orvel; });
        world.Controller.Totalsats = 42;

        world.Controller.TotalOrvel = tokens;
        world.Headless.Step(2);

        Assert.Equal("42 sats", sats.Text);
        Assert.Equal(shown, orvel.Text);
        Assert.Equal(animated, animator.Enabled);
        // The default of -1 tells a stored 0 from a missing key: the header must have written the
        // value.
        Assert.Equal(0, world.Platform.Preferences.GetInt(fetchBalance.TournamentClickedKey, -1));
    }

    [Fact]
    public void The_top_ten_fills_the_rows_received_and_keeps_the_others_and_a_zero_own_score_changes_nothing()
    {
        using var world = AccountWorld.Scripted(out var script);
        // Four entries for more rows than that, one of them without a name. Positions count from
        // zero, so position 0 is shown as rank "1.".
        script.AnswerMethod("GetLeaderboard", Board(("P1", "Ace", 90, 0), ("P2", null, 70, 1), ("P3", "Cid", 50, 2), ("P4", "Dee", 30, 3)));
        script.AnswerMethod("GetLeaderboardAroundPlayer", Board(("P9", "Me", 0, 11)));
        world.OpenMenu();
        // Marks every row before the answers are handled; a row that still reads "keep" afterwards
        // was not touched.
        for (var i = 0; i < LeaderboardManager.RowCount; i++) Row(world, "Rank", i).Text = "keep";
        Row(world, "Own Rank", null).Text = "keep";

        world.Settle();

        Assert.Equal(["1.", "2.", "3.", "4.", "keep", "keep"], Enumerable.Range(0, 6).Select(i => Row(world, "Rank", i).Text));
        // A player without a display name gets an empty text here, not the player id.
        Assert.Equal(["Ace", "", "Cid", "Dee"], Enumerable.Range(0, 4).Select(i => Row(world, "Name", i).Text));
        Assert.Equal("90", Row(world, "Score", 0).Text);
        Assert.Equal("Ace", world.Find("Winner").GetComponent<Label>()!.Text);
        // The own entry has score 0, so the row is left as it was, although the entry is still
        // logged.
        Assert.Equal("keep", Row(world, "Own Rank", null).Text);
        Assert.True(world.Logged(LogLevel.Error, "Position: 11, Name: Me, Score: 0"));
    }

    [Fact]
    public void The_tournament_standings_rebuild_their_rows_and_count_down_to_the_next_reset()
    {
        using var world = AccountWorld.Scripted(out var script);
        // 3 days, 4 hours, 5 minutes and 6 seconds ahead: four different numbers, so a mixed-up
        // label would show.
        var reset = AccountWorld.Now + new TimeSpan(3, 4, 5, 6);
        script.AnswerMethod("GetLeaderboardAroundPlayer", Board(reset, ("SCRIPTEDPLAYER01", "Me", 25, 4)));
        script.AnswerMethod("GetLeaderboard", Board(reset, ("P1", "Ace", 90, 0), ("P2", null, 70, 1)));
        world.Host.Scenes.LoadScene(1);
        world.Headless.Step(1);
        var standings = MyLeaderboardManager.instance!;
        var scene = world.Host.Scenes.ActiveScene;
        var container = scene.CreateObject("Rows");
        // A leftover from an earlier list; it must be gone once the standings have been rebuilt.
        container.CreateChild("Old Row");
        // The standings copy this template once per player, so its labels and prize are wired on
        // the template itself.
        var template = SceneObject.CreateTemplate("Row");
        var rowTemplate = template.AddComponent<LeaderboardPlayerContainer>();
        rowTemplate.rankText = template.CreateChild("Rank").AddComponent<Label>();
        rowTemplate.nameText = template.CreateChild("Name").AddComponent<Label>();
        rowTemplate.scoreText = template.CreateChild("Score").AddComponent<Label>();
        rowTemplate.prize = template.CreateChild("Prize");
        standings.leaderboardContainer = container;
        standings.leaderboardScoreUI = rowTemplate;
        var texts = new[] { "Days", "Hours", "Minutes", "Seconds", "Own Rank", "Own Score" }.Select(n => scene.CreateObject(n).AddComponent<Label>()).ToArray();
        (standings.daysText, standings.HoursText, standings.MinutesText, standings.SecondsText, standings.URankTxt, standings.UScoreTxt) =
            (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);

        world.Headless.Step(1);
        world.Settle();
        // A little over a second, so that a countdown refreshed once a second has run at least
        // once.
        world.Headless.RunSeconds(1.1);

        // The own position of 4 counts from zero and is shown as rank 5.
        Assert.Equal("5.", texts[4].Text);
        Assert.Equal("25", texts[5].Text);
        // A destroyed row can still be listed under the container, so those are filtered out
        // before counting.
        var rows = container.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed).ToList();
        Assert.Equal(["P1", "P2"], rows.Select(r => r.Name));
        var first = rows[0].GetComponent<LeaderboardPlayerContainer>()!;
        var second = rows[1].GetComponent<LeaderboardPlayerContainer>()!;
        Assert.Equal(("1", "Ace", "90", true), (first.rank, first.userName, first.score, first.prize!.ActiveSelf));
        // The nameless second player is shown by id, unlike in the top ten list, and only the
        // first of the two rows shows a prize.
        Assert.Equal(("2", "P2", false), (second.rank, second.userName, second.prize!.ActiveSelf));
        // Still 06 after the run: the remaining time is measured against the world's own clock,
        // which moves only when the test sets it.
        Assert.Equal(["03 :", "04 :", "05 :", "06"], texts.Take(4).Select(t => t.Text));

        // Past the reset the countdown stops at zero instead of counting into negative numbers.
        world.Clock.Now = reset + TimeSpan.FromSeconds(5);
        // The labels change only at the next refresh, so frames have to run after the clock was
        // moved.
        world.Headless.RunSeconds(1.1);
        Assert.Equal(["00 :", "00 :", "00 :", "00"], texts.Take(4).Select(t => t.Text));
    }

    [Fact]
    public void The_login_hands_the_player_id_to_the_referral_code_and_unlocks_redeeming_after_the_inventory()
    {
        using var world = AccountWorld.Scripted(out var script);
        // The account already owns the referral badge, which stands for a code redeemed earlier,
        // and holds 7 PT.
        script.AnswerMethod("GetUserInventory", """{"Inventory":[{"ItemId":"referralBadge","ItemInstanceId":"I1","UnitPrice":0}],"VirtualCurrency":{"PT":7}}""");
        Quenvale.Game.Engagement.Referrals.ReferralCodeDemo? wired = null;
        // Wired as the scene loads, before its components start, as scene data would be.
        world.Host.Scenes.SceneLoaded += scene =>
        {
            wired = world.Controller.SceneObject.GetComponent<Quenvale.Game.Engagement.Referrals.ReferralCodeDemo>()!;
            wired.myReferralCode = scene.CreateObject("My Code").AddComponent<Label>();
            wired.redeemGroup = scene.CreateObject("Redeem Group");
            wired.redeem = scene.CreateObject("Redeem").AddComponent<Button>();
        };
        world.Host.Scenes.LoadScene(1);

        // Loads the scene and starts the components, but stops before the login completes, so the
        // locked state can be checked first.
        world.Headless.Step(1);
        var referral = wired ?? throw new InvalidOperationException("The menu did not load.");
        var (redeemGroup, redeem, myCode) = (referral.redeemGroup!, referral.redeem!, referral.myReferralCode!);
        Assert.False(redeemGroup.ActiveSelf);
        Assert.False(redeem.Interactable);
        world.RunUntil(() => world.Controller.IsLoggedIn, "the login");
        world.Settle();

        Assert.Equal("SCRIPTEDPLAYER01", referral.referralCode);
        Assert.Equal("SCRIPTEDPLAYER01", myCode.Text);
        Assert.True(referral.wasReferralBageFound);
        // The inventory answer enables the button, but the group stays hidden because the badge
        // was found.
        Assert.False(redeemGroup.ActiveSelf);
        Assert.True(redeem.Interactable);
        var lines = world.Lines.Select(l => l.Message).ToList();
        Assert.Contains("Login Successful. Welcome Player:SCRIPTEDPLAYER01!", lines);
        Assert.Contains("Your friend referral code is: SCRIPTEDPLAYER01", lines);
        Assert.Contains("Inventory retrieved. You have 1 items.", lines);
        Assert.Contains("You have 7 Points.", lines);
    }

    /// <summary>
    /// Finds a label by object name: "Rank" with index 3 gives "Rank 3", and a null index uses the
    /// name alone, as for "Own Rank".
    /// </summary>
    private static Label Row(AccountWorld world, string kind, int? index) =>
        world.Find(index is { } i ? kind + " " + i : kind).GetComponent<Label>()!;

    /// <summary>
    /// For tests that do not look at the countdown; NextReset is then written as null.
    /// </summary>
    private static string Board(params (string Id, string? Name, int Score, int Position)[] rows) => Board(null, rows);

    /// <summary>
    /// Builds a leaderboard answer in the backend's field names. Rows are sent in the order given
    /// and positions are not derived from it, so the caller must supply matching, zero-based ones.
    /// </summary>
    private static string Board(DateTimeOffset? reset, params (string Id, string? Name, int Score, int Position)[] rows) => JsonSerializer.Serialize(new
    {
        Leaderboard = rows.Select(r => new { PlayFabId = r.Id, DisplayName = r.Name, StatValue = r.Score, r.Position }),
        NextReset = reset?.UtcDateTime,
        Version = 1,
    });
}
