/*
 * Covers the life of a player account through the HTTP API: login by custom id, session tickets,
 * and the display name with its rules for form, uniqueness and visibility. Each test starts its
 * own backend and logs in one or more devices, whose tickets then authorise the calls that follow.
 * Names are compared after Unicode normalisation and without regard to letter case, which several
 * tests approach from different sides. Ticket expiry is driven by the backend's adjustable clock,
 * so no test waits for real time.
 */
using System.Net;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Api;

public sealed class LoginAndProfileTests
{
    [Fact]
    public async Task Login_creates_the_account_once_per_custom_id_and_returns_both_currencies()
    {
        await using var backend = await TestBackend.StartAsync();
        // The order matters: the first login of device-A has to create the account, and the second
        // has to find it and issue a different ticket.
        var first = await backend.Api.LoginAsync("device-A");
        var again = await backend.Api.LoginAsync("device-A");
        var other = await backend.Api.LoginAsync("device-B");

        Assert.True(first.Login.GetProperty("NewlyCreated").GetBoolean());
        Assert.False(again.Login.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        Assert.NotEqual(first.PlayFabId, other.PlayFabId);
        Assert.NotEqual(first.Ticket, again.Ticket);
        var currencies = first.Login.GetProperty("InfoResultPayload").GetProperty("UserVirtualCurrency");
        // GetProperty throws when a name is missing, so both currencies must be listed even at a
        // zero balance.
        Assert.Equal(0, currencies.GetProperty("PT").GetInt32());
        Assert.Equal(0, currencies.GetProperty("SR").GetInt32());
        Assert.Equal(first.PlayFabId, first.Login.GetProperty("InfoResultPayload").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString());
        // Both tickets stay valid: a second device session does not end the first.
        Assert.Equal(HttpStatusCode.OK, (await backend.Api.PostAsync("GetAccountInfo", "{}", first.Ticket)).Status);
    }

    [Fact]
    public async Task Login_without_account_creation_or_with_another_title_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        // The two requests fail for different reasons: this one names the right title but an
        // unknown id it may not create, the next may create an account but names another title.
        var missing = await backend.Api.PostAsync("LoginWithCustomID", new { TitleId = TestBackend.TitleId, CustomId = "nobody", CreateAccount = false });
        var wrongTitle = await backend.Api.PostAsync("LoginWithCustomID", new { TitleId = "OTHER", CustomId = "x", CreateAccount = true });

        Assert.Equal(("AccountNotFound", 1001), (missing.Error, missing.ErrorCode));
        Assert.Equal(("InvalidTitleId", 1004), (wrongTitle.Error, wrongTitle.ErrorCode));
    }

    [Fact]
    public async Task Session_tickets_expire_after_the_configured_lifetime()
    {
        await using var backend = await TestBackend.StartAsync(o => o.SessionTicketLifetime = TimeSpan.FromHours(2));
        var player = await backend.Api.LoginAsync("device-A");
        // One second before the end, at 1:59:59, the ticket still works. At exactly 2:00:00 it is
        // refused, so the lifetime excludes its last instant, and the successful call in between
        // has not extended it.
        backend.Clock.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await backend.Api.PostAsync("GetAccountInfo", "{}", player.Ticket)).Status);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        var expired = await backend.Api.PostAsync("GetAccountInfo", "{}", player.Ticket);
        Assert.Equal((HttpStatusCode.Unauthorized, "InvalidSessionTicket"), (expired.Status, expired.Error));
    }

    /// <summary>
    /// Quotes, SQL and markup must come back as plain text, neither escaped nor stripped. A flag
    /// emoji takes four UTF-16 units, so the row of flags is far longer by string.Length than the
    /// 25 digits above it, and must still be accepted. The last row is the one that normalising
    /// changes: "e" plus a combining accent becomes a single "é", four characters becoming three.
    /// </summary>
    [Theory]
    [InlineData("O'Brien \"the\" --")]
    [InlineData("x'); DROP TABLE players--")]
    [InlineData("<b>Zoë</b> 😀")]
    [InlineData("abc")]
    [InlineData("1234567890123456789012345")]
    [InlineData("🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷")]
    [InlineData("Zoe\u0301")]
    public async Task Display_names_are_stored_and_returned_as_given_once_normalised(string name)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var set = await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, player.Ticket);
        // Read back in a second request, so the name is checked as stored and not only as echoed
        // by the update.
        var info = await backend.Api.PostAsync("GetAccountInfo", "{}", player.Ticket);

        var stored = name.Normalize(System.Text.NormalizationForm.FormC);
        Assert.Equal(stored, set.Data.GetProperty("DisplayName").GetString());
        Assert.Equal(stored, info.Data.GetProperty("AccountInfo").GetProperty("TitleInfo").GetProperty("DisplayName").GetString());
        // The account table is intact: another device still gets its own account.
        Assert.NotEqual(player.PlayFabId, (await backend.Api.LoginAsync("device-B")).PlayFabId);
    }

    [Theory]
    [MemberData(nameof(DisplayNameCases.Refused), MemberType = typeof(DisplayNameCases))]
    public async Task Display_names_outside_the_rules_are_refused(string name)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, player.Ticket);
        // A name that breaks the rules gives InvalidParams, distinct from the NameNotAvailable
        // given for a well-formed name that is taken.
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidParams"), (answer.Status, answer.Error));
    }

    [Fact]
    public async Task A_taken_display_name_is_refused_whatever_its_letter_case_but_the_holder_may_set_it_again()
    {
        await using var backend = await TestBackend.StartAsync();
        var ann = await backend.Api.LoginAsync("device-A");
        var bob = await backend.Api.LoginAsync("device-B");
        await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Annie" }, ann.Ticket);

        var taken = await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "ANNIE" }, bob.Ticket);
        // The uniqueness check must leave out the caller's own account, or a player could not
        // submit an unchanged name.
        var again = await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Annie" }, ann.Ticket);

        Assert.Equal(("NameNotAvailable", 1058), (taken.Error, taken.ErrorCode));
        Assert.Equal(HttpStatusCode.OK, again.Status);
    }

    [Fact]
    public async Task Names_equal_once_normalised_are_one_name()
    {
        await using var backend = await TestBackend.StartAsync();
        var ann = await backend.Api.LoginAsync("device-A");
        var bob = await backend.Api.LoginAsync("device-B");
        Assert.Equal(HttpStatusCode.OK, (await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Café" }, ann.Ticket)).Status);

        // This composes to "CAFÉ", which differs from the stored "Café" only in letter case. The
        // comparison therefore needs both steps, and its case folding must reach beyond ASCII to
        // match É with é.
        var decomposed = await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "CAFE\u0301" }, bob.Ticket);
        // Bob does the lookup but Ann's id is expected, so searching by name follows the same
        // equality as claiming one.
        var found = await backend.Api.PostAsync("GetAccountInfo", new { TitleDisplayName = "cafe\u0301" }, bob.Ticket);

        Assert.Equal(("NameNotAvailable", 1058), (decomposed.Error, decomposed.ErrorCode));
        Assert.Equal(ann.PlayFabId, found.Data.GetProperty("AccountInfo").GetProperty("PlayFabId").GetString());
    }

    [Fact]
    public async Task Concurrent_claims_of_one_name_give_it_to_exactly_one_player()
    {
        await using var backend = await TestBackend.StartAsync();
        // The logins finish before the claims begin, so that the sixteen requests compete for the
        // name alone.
        var players = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => backend.Api.LoginAsync($"device-{i}")));
        var answers = await Task.WhenAll(players.Select(p =>
            backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Champion" }, p.Ticket)));
        Assert.Equal(1, answers.Count(a => a.Status == HttpStatusCode.OK));
        // One success and fifteen refusals account for all sixteen answers, so a losing claim may
        // not surface as some other error, such as a failed database write.
        Assert.Equal(15, answers.Count(a => a.Error == "NameNotAvailable"));
    }

    [Fact]
    public async Task Another_players_account_info_shows_only_id_and_display_name()
    {
        await using var backend = await TestBackend.StartAsync();
        var ann = await backend.Api.LoginAsync("device-A");
        var bob = await backend.Api.LoginAsync("device-B");
        await backend.Api.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Annie" }, ann.Ticket);

        // Bob's ticket asks for Ann's id, which makes this the view of a stranger and not of the
        // owner.
        var seen = (await backend.Api.PostAsync("GetAccountInfo", new { PlayFabId = ann.PlayFabId }, bob.Ticket)).Data.GetProperty("AccountInfo");

        Assert.Equal("Annie", seen.GetProperty("TitleInfo").GetProperty("DisplayName").GetString());
        // Private fields must be left out altogether, as a null value would still count as
        // present. LastLogin is looked for inside TitleInfo, the object that also carries the
        // public name.
        Assert.False(seen.TryGetProperty("CustomIdInfo", out _));
        Assert.False(seen.TryGetProperty("Created", out _));
        Assert.False(seen.GetProperty("TitleInfo").TryGetProperty("LastLogin", out _));
    }
}
