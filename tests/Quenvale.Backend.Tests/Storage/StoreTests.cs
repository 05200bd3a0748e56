/*
 * Runs one set of store expectations against the database kinds that StoreFactory.Kinds supplies,
 * so a difference between them shows up as a failing case. A test creates accounts with
 * PlayerAsync, gives them money with FundAsync, and then often starts many operations at once with
 * Task.WhenAll. Which caller wins a race is left open; the assertions check how many win, how the
 * losers are refused, and that balances, ledger rows and payouts agree. Days and times are passed
 * in as plain numbers, so a new day is simply Day + 1 and nothing waits for the clock.
 */
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.Storage;

/// <summary>The same store behaviour on SQLite and on PostgreSQL.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// The tests compare this day with Day + 1 only, so daily limits reset by argument and not by
    /// the date on which the tests run.
    /// </summary>
    private const long Day = 19725;

    /// <summary>
    /// Limits too high to refuse a transfer in the mixed load. Half the range leaves room to add an
    /// amount to a limit without overflowing a long.
    /// </summary>
    private static readonly DailyLimits Unbounded = new(Day, long.MaxValue / 2, long.MaxValue / 2);

    /// <summary>
    /// Logs in with account creation on, which is why the result can be used without a null check:
    /// with creation off, an unknown custom id yields null. The ticket hash mixes in the custom id
    /// and the time, so different players get different tickets.
    /// </summary>
    private static async Task<string> PlayerAsync(IBackendStore store, string customId, long now = 1)
    {
        var login = await store.LoginAsync(customId, true, Accounts.Secrets.NewPlayerId(), Accounts.Secrets.Hash(customId + now), now, now + 1000);
        return login!.Player.Id;
    }

    /// <summary>
    /// Funds through the ordinary reward path, which also writes a ledger row. That is what lets
    /// tests demand that the ledger sums to the balance from zero. The int.MaxValue limit keeps the
    /// daily reward cap out of the way, and the assertion stops a test whose funding was refused.
    /// </summary>
    private static async Task FundAsync(IBackendStore store, string player, Currency currency, long amount) =>
        Assert.True((await store.CreditRewardAsync(player, currency, amount, "seed", Day, int.MaxValue, 1)).Applied);

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Migrations_run_once_and_a_reopened_store_keeps_its_data(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var player = await PlayerAsync(store, "device-A");
        await FundAsync(store, player, Currency.Sats, 42);

        // The store has been in use already, so its tables exist. Applying the migrations again
        // must neither run a script twice nor disturb the player's data.
        await Migrations.ApplyAsync(store.Database, 2, CancellationToken.None);
        var applied = await store.Database.ReadAsync(s => s.ScalarAsync<long>("SELECT COUNT(*) FROM schema_migrations"));

        // One row per migration: a repeated run that recorded itself again would push the count
        // above Migrations.Latest.
        Assert.Equal(Migrations.Latest, applied);
        Assert.Equal(42, await store.GetBalanceAsync(player, Currency.Sats));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Login_creates_one_account_per_custom_id_even_when_raced(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        // Sixteen logins race for one custom id, each offering its own new player id and ticket.
        // One offered id may become the account; the other logins must return that account
        // instead.
        var logins = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            store.LoginAsync("device-A", true, Accounts.Secrets.NewPlayerId(), $"ticket-{i}", 1, 1000)));

        Assert.Single(logins.Select(l => l!.Player.Id).Distinct());
        Assert.Equal(1, logins.Count(l => l!.NewlyCreated));
        // With creation off, an unknown custom id gives null and no account.
        Assert.Null(await store.LoginAsync("device-B", false, "NEW", "t", 1, 1000));
        // A ticket from the race works whether or not its login created the account. The expiry is
        // exclusive: a ticket that expires at 1000 is good at 999 and refused at 1000.
        Assert.Equal(logins[0]!.Player.Id, await store.PlayerForTicketAsync("ticket-7", 999));
        Assert.Null(await store.PlayerForTicketAsync("ticket-7", 1000));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Display_names_are_unique_by_key_and_stored_literally(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var a = await PlayerAsync(store, "a");
        var b = await PlayerAsync(store, "b");
        // The quote and the SQL after it would break a statement built by joining strings. Reading
        // the same text back shows the name is handled as data.
        const string name = "'; DROP TABLE players; --";

        Assert.True(await store.SetDisplayNameAsync(a, name, name.ToUpperInvariant()));
        // Uniqueness rests on the third argument, the upper-case key, so the second player is
        // refused because the key is taken.
        Assert.False(await store.SetDisplayNameAsync(b, name, name.ToUpperInvariant()));
        Assert.Equal(name, (await store.GetPlayerAsync(a))!.DisplayName);
        Assert.Equal(a, (await store.FindByDisplayNameAsync(name.ToUpperInvariant()))!.Id);
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Concurrent_debits_never_overdraw_and_the_ledger_matches(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var player = await PlayerAsync(store, "device-A");
        await FundAsync(store, player, Currency.Tokens, 1000);

        // The 64 debits ask for 1920 tokens in total against a balance of 1000, so the race must
        // end in refusals.
        var results = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => store.DebitAsync(player, Currency.Tokens, 30, "test", 2)));

        // 33 × 30 = 990 fits into 1000, while a 34th debit would need 1020. The other 31 must be
        // refused, and 10 tokens remain.
        Assert.Equal(33, results.Count(r => r.Applied));
        Assert.All(results.Where(r => !r.Applied), r => Assert.Equal(ChangeStatus.InsufficientFunds, r.Status));
        Assert.Equal(10, await store.GetBalanceAsync(player, Currency.Tokens));
        var ledger = await store.LedgerAsync(player, Currency.Tokens);
        // The funding row of +1000 and 33 rows of -30 add up to 10. A refused debit that still
        // left a row would break the sum.
        Assert.Equal(10, ledger.Sum(e => e.Delta));
        // Checks the balance after each step too, since an overdraft in mid-race could be hidden
        // by a correct final balance.
        Assert.All(ledger, e => Assert.True(e.BalanceAfter >= 0));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Each_owed_prize_is_paid_once_under_64_concurrent_claims(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var player = await PlayerAsync(store, "device-A");

        // A new spin follows once the last prize has been claimed, so the rounds show that a claim
        // clears the debt and does not block later prizes.
        for (var round = 0; round < 3; round++)
        {
            Assert.True((await store.SpinWheelAsync(player, Day, 10, 2, 30, 2)).Applied);
            // Even callers claim the owed amount of 30, odd ones claim 31. The wrong amount must
            // neither be paid nor use up the prize.
            var claims = await Task.WhenAll(Enumerable.Range(0, 64).Select(i => store.ClaimWheelPrizeAsync(player, i % 2 == 0 ? 30 : 31, 3)));
            Assert.Single(claims, c => c.Applied);
            // A loser's status depends on timing: Mismatch for a claim of 31 while the prize is
            // still owed, NotFound once it has been paid.
            Assert.All(claims.Where(c => !c.Applied), c => Assert.Contains(c.Status, new[] { ChangeStatus.NotFound, ChangeStatus.Mismatch }));
        }

        // Three rounds of one 30 sat prize give 90. The ledger must show three separate credits,
        // not merely the right total.
        Assert.Equal(90, await store.GetBalanceAsync(player, Currency.Sats));
        var ledger = await store.LedgerAsync(player, Currency.Sats);
        Assert.Equal([30L, 30L, 30L], ledger.Select(e => e.Delta));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Concurrent_withdrawals_respect_the_daily_allowance_and_need_a_link(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var player = await PlayerAsync(store, "device-A");
        // 5000 sats are far more than the attempts can use, so the daily allowance is the limit
        // that binds and not the balance.
        await FundAsync(store, player, Currency.Sats, 5000);
        // Tried before linking on purpose. The refusal must take nothing, which the final balance
        // of 5000 - 396 confirms.
        Assert.Equal(ChangeStatus.NotLinked, (await store.WithdrawSatsAsync(player, 10, Day, 200, 2)).Status);
        await store.LinkZbdAsync(player, "tag", "tag@example.com", 10, 2);

        // The 64 attempts ask for 448 sats against an allowance of 200. A 29th withdrawal would
        // bring the day to 203, so it is refused although 4 sats of allowance remain.
        var results = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => store.WithdrawSatsAsync(player, 7, Day, 200, 3)));
        // Takes the full 200 in one go, which succeeds only if the new day starts with nothing
        // used.
        var tomorrow = await store.WithdrawSatsAsync(player, 200, Day + 1, 200, 4);

        Assert.Equal(28, results.Count(r => r.Applied)); // 28 × 7 = 196
        Assert.Equal(196, await store.RedeemedOnDayAsync(player, Day));
        Assert.True(tomorrow.Applied);
        Assert.Equal(Day + 1, await store.LastWithdrawalDayAsync(player));
        // 196 from the first day and 200 from the next make 396, and the payout rows must come to
        // the same sum as the balance lost.
        Assert.Equal(5000 - 396, await store.GetBalanceAsync(player, Currency.Sats));
        Assert.Equal(396, (await store.PayoutsAsync(player)).Sum(p => p.AmountSats));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Ten_game_accounts_linked_to_one_zbd_account_share_one_allowance_under_concurrent_withdrawals(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var players = new List<string>();
        // Ten links fill the limit of 10 passed to LinkZbdAsync, so the eleventh player below is
        // the first to be refused.
        for (var i = 0; i < 10; i++)
        {
            var p = await PlayerAsync(store, $"device-{i}");
            await FundAsync(store, p, Currency.Sats, 100);
            // The gamer tag's case does not make it another ZBD account.
            Assert.Equal(ChangeStatus.Applied, await store.LinkZbdAsync(p, i % 2 == 0 ? "Shared" : "shared", "s@example.com", 10, 1));
            players.Add(p);
        }
        var eleventh = await PlayerAsync(store, "device-10");
        // A third spelling of the tag still meets the full account, so the link count ignores case
        // as well.
        Assert.Equal(ChangeStatus.LimitReached, await store.LinkZbdAsync(eleventh, "SHARED", "s@example.com", 10, 1));
        // Linking again to the account it already has is not a further link.
        Assert.Equal(ChangeStatus.Applied, await store.LinkZbdAsync(players[0], "shared", "s@example.com", 10, 1));

        // The attempts rotate over the ten players. An allowance kept per game account would let
        // far more than 200 sats through in total.
        var results = await Task.WhenAll(Enumerable.Range(0, 64).Select(i => store.WithdrawSatsAsync(players[i % 10], 15, Day, 200, 2)));

        Assert.Equal(13, results.Count(r => r.Applied)); // 13 × 15 = 195 ≤ 200 < 14 × 15
        Assert.All(results.Where(r => !r.Applied), r => Assert.Equal(ChangeStatus.LimitReached, r.Status));
        var paidOut = 0L;
        foreach (var p in players)
        {
            // Payouts, balance and ledger are checked per player, because a correct total could
            // hide a withdrawal charged to the wrong game account.
            var payouts = await store.PayoutsAsync(p);
            paidOut += payouts.Sum(x => x.AmountSats);
            Assert.Equal(100 - payouts.Sum(x => x.AmountSats), await store.GetBalanceAsync(p, Currency.Sats));
            Assert.Equal(await store.GetBalanceAsync(p, Currency.Sats), (await store.LedgerAsync(p, Currency.Sats)).Sum(e => e.Delta));
            // Each game account sees the shared account's total: the allowance that binds it.
            Assert.Equal(195, await store.RedeemedOnDayAsync(p, Day));
        }
        Assert.Equal(195, paidOut);
        // The next day opens a new allowance for the shared account.
        Assert.True((await store.WithdrawSatsAsync(players[3], 15, Day + 1, 200, 3)).Applied);
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task A_failed_payout_is_refunded_once_with_its_ledger_row_and_frees_the_allowance(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var player = await PlayerAsync(store, "device-A");
        await FundAsync(store, player, Currency.Sats, 300);
        await store.LinkZbdAsync(player, "tag", "tag@example.com", 10, 1);
        // 120 and 80 use up the allowance of 200 exactly, so a refund has a visible effect on both
        // the balance and the amount redeemed that day.
        var failed = await store.WithdrawSatsAsync(player, 120, Day, 200, 2);
        var paid = await store.WithdrawSatsAsync(player, 80, Day, 200, 2);
        Assert.Equal(200, await store.RedeemedOnDayAsync(player, Day));

        // Answers for the same payout may arrive twice, or contradict each other: only the first counts.
        var settlements = await Task.WhenAll(
            store.SettlePayoutAsync(failed.PayoutId!.Value, false, "route not found", 3),
            store.SettlePayoutAsync(failed.PayoutId.Value, false, "route not found", 3),
            store.SettlePayoutAsync(failed.PayoutId.Value, true, null, 3));
        Assert.Equal(PayoutSettlement.Paid, await store.SettlePayoutAsync(paid.PayoutId!.Value, true, null, 4));
        Assert.Equal(PayoutSettlement.AlreadySettled, await store.SettlePayoutAsync(paid.PayoutId.Value, false, "late", 5));
        // The id is far above those handed out in this test, so it stands for a payout that does
        // not exist.
        Assert.Equal(PayoutSettlement.Unknown, await store.SettlePayoutAsync(999_999, false, "no such payout", 5));

        Assert.Equal(2, settlements.Count(s => s == PayoutSettlement.AlreadySettled));
        var first = Assert.Single(settlements, s => s != PayoutSettlement.AlreadySettled);
        // If a failure won, the 120 sats came back: 300 - 200 + 120 = 220. If the success won, the
        // payout stands and 100 remain.
        var refunded = first == PayoutSettlement.Refunded;
        Assert.Equal(refunded ? 220 : 100, await store.GetBalanceAsync(player, Currency.Sats));
        var ledger = await store.LedgerAsync(player, Currency.Sats);
        // The refund row must name its payout and appear once. A duplicate failure that was
        // refunded again would give two rows.
        Assert.Equal(refunded ? 1 : 0, ledger.Count(e => e.Reason == "payout-refund" && e.Delta == 120 && e.Reference == $"payout#{failed.PayoutId}"));
        Assert.Equal(await store.GetBalanceAsync(player, Currency.Sats), ledger.Sum(e => e.Delta));
        // A refunded payout no longer counts toward the day: 80 remains redeemed, against 200 if
        // both were paid.
        Assert.Equal(refunded ? 80 : 200, await store.RedeemedOnDayAsync(player, Day));
        var rows = await store.PayoutsAsync(player);
        // The expected order is that of the withdrawals, the disputed payout before the paid one.
        Assert.Equal([refunded ? "failed" : "paid", "paid"], rows.Select(r => r.Status));
        Assert.All(rows, r => Assert.NotNull(r.SettledAt));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Concurrent_wallet_moves_stay_within_the_caps_per_player_and_per_receiving_account(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var players = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(await PlayerAsync(store, $"farm-{i}"));
            await FundAsync(store, players[^1], Currency.Sats, 5000);
            await FundAsync(store, players[^1], Currency.Tokens, 5000);
        }
        // With transfers of 20, a player can make 15 a day (300) and one receiving account can
        // take 25 (500).
        var caps = new DailyLimits(Day, PerPlayer: 300, PerAccount: 500);

        // Every player sends to one shared wallet (the account cap binds), and the first also to its own (its player cap binds).
        var shared = await Task.WhenAll(Enumerable.Range(0, 64).Select(i =>
            store.TransferToWalletAsync(players[i % 4], Currency.Sats, 20, i % 2 == 0 ? "Shared@Example.com" : "shared@example.com", caps, 2)));
        // Starts after the shared transfers have finished. If k of the first player's went through
        // there, 15 - k can still go to the own wallet, whose total therefore stays below the
        // account cap.
        var own = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ =>
            store.TransferToWalletAsync(players[0], Currency.Sats, 20, "own@example.com", caps, 2)));
        var addresses = await Task.WhenAll(Enumerable.Range(0, 64).Select(i =>
            store.WithdrawTokensAsync(players[i % 4], 20, "0xABC", "ethereum", caps, 2)));
        // Only the day changes in the caps, and the wallet that was full accepts a transfer again.
        var tomorrow = await store.TransferToWalletAsync(players[1], Currency.Sats, 20, "shared@example.com", caps with { Day = Day + 1 }, 3);

        Assert.Equal(25, shared.Count(r => r.Applied)); // 25 × 20 = 500 into the shared wallet
        // Task.WhenAll keeps the input order, so index i still belongs to players[i % 4] and i % 4
        // == 0 picks the first player's transfers. Shared and own together must reach exactly 300.
        Assert.Equal(300, (shared.Where((r, i) => r.Applied && i % 4 == 0).Count() + own.Count(r => r.Applied)) * 20);
        Assert.All(shared.Concat(own).Where(r => !r.Applied), r => Assert.Equal(ChangeStatus.LimitReached, r.Status));
        // Tokens withdrawn to one address meet the same account cap: 25 × 20 = 500.
        Assert.Equal(25, addresses.Count(r => r.Applied));
        Assert.True(tomorrow.Applied);
        var sent = 0L;
        foreach (var p in players) sent += 5000 - await store.GetBalanceAsync(p, Currency.Sats);
        // The extra 1 is the next day's transfer. Token withdrawals do not enter, since this sum
        // covers sats balances.
        Assert.Equal((shared.Count(r => r.Applied) + own.Count(r => r.Applied) + 1) * 20, sent);
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task One_referral_code_collects_at_most_the_daily_number_of_redemptions(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var referrer = await PlayerAsync(store, "referrer");
        var redeemers = new List<string>();
        // Separate accounts are needed because a player can redeem a referral once; repeated tries
        // by one player would be refused for that and not for the referrer's daily limit.
        for (var i = 0; i < 12; i++) redeemers.Add(await PlayerAsync(store, $"fresh-{i}"));

        // Ten redemptions race for a limit of 4 on the same referrer and day.
        var today = await Task.WhenAll(redeemers.Take(10).Select(r =>
            store.RedeemReferralAsync(r, referrer, "referralBadge", Guid.NewGuid().ToString(), 50, 5, Day, 4, 2)));
        var nextDay = await Task.WhenAll(redeemers.Skip(10).Select(r =>
            store.RedeemReferralAsync(r, referrer, "referralBadge", Guid.NewGuid().ToString(), 50, 5, Day + 1, 4, 3)));

        Assert.Equal(4, today.Count(r => r.Applied));
        Assert.All(today.Where(r => !r.Applied), r => Assert.Equal(ChangeStatus.LimitReached, r.Status));
        Assert.All(nextDay, r => Assert.True(r.Applied));
        // Four redemptions on the first day and two on the next pay the referrer 5 sats each, 30
        // in total. Refused ones must pay nothing.
        Assert.Equal(6 * 5, await store.GetBalanceAsync(referrer, Currency.Sats));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task A_mixed_concurrent_load_leaves_every_ledger_summing_to_its_balance(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var players = new List<string>();
        for (var i = 0; i < 4; i++) players.Add(await PlayerAsync(store, $"device-{i}"));
        foreach (var p in players)
        {
            await FundAsync(store, p, Currency.Sats, 300);
            await FundAsync(store, p, Currency.Tokens, 3000);
            // The players share one tag, so their withdrawals also compete for a single allowance
            // and not just for their own rows.
            await store.LinkZbdAsync(p, "tag", "t@example.com", 10, 1);
        }

        // The results are not inspected, since refusals are expected here; what counts is that
        // none of these operations leaves money and ledger apart. Both i % 4 and i % 6 keep the
        // parity of i, so players 0 and 2 get the even cases and players 1 and 3 the odd ones.
        // Referrals still cross over: player 1 credits player 2, and player 3 credits player 0.
        var work = Enumerable.Range(0, 200).Select<int, Task>(i =>
        {
            var p = players[i % players.Count];
            return (i % 6) switch
            {
                0 => store.CreditRewardAsync(p, Currency.Sats, 5, "spin", Day, 20, 2),
                1 => store.DebitAsync(p, Currency.Sats, 9, "spend", 2),
                2 => store.WithdrawSatsAsync(p, 11, Day, 200, 2) as Task,
                3 => store.EnrollAsync(p, "Daily", i % 3, 1000, 2),
                4 => store.TransferToWalletAsync(p, Currency.Tokens, 55, "w@example.com", Unbounded, 2),
                _ => store.RedeemReferralAsync(p, players[(i + 1) % players.Count], "referralBadge", Guid.NewGuid().ToString(), 50, 5, Day, 100, 2),
            };
        });
        // Select is lazy, so the operations start when WhenAll enumerates them here.
        await Task.WhenAll(work);

        foreach (var p in players)
            foreach (var currency in new[] { Currency.Sats, Currency.Tokens })
            {
                var ledger = await store.LedgerAsync(p, currency);
                var balance = await store.GetBalanceAsync(p, currency);
                Assert.Equal(balance, ledger.Sum(e => e.Delta));
                Assert.True(balance >= 0);
                // The last row must carry the current balance, so rows have to be returned in the
                // order in which the changes took effect. Funding guarantees at least one row per
                // currency.
                Assert.Equal(balance, ledger[^1].BalanceAfter);
            }
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Tournament_entry_and_referral_happen_once(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var a = await PlayerAsync(store, "a");
        var b = await PlayerAsync(store, "b");
        // Enough for two entries at 1000, so a second charge would succeed and show up as 500
        // instead of 1500.
        await FundAsync(store, a, Currency.Tokens, 2500);

        var entries = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => store.EnrollAsync(a, "Daily", 5, 1000, 2)));
        var referrals = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            store.RedeemReferralAsync(a, b, "referralBadge", Guid.NewGuid().ToString(), 50, 5, Day, 100, 2)));

        Assert.Equal(1, entries.Count(r => r.Applied));
        Assert.True(await store.IsEnrolledAsync(a, "Daily", 5));
        // Enrolment belongs to one numbered instance of the tournament: entering 5 does not enter
        // 6.
        Assert.False(await store.IsEnrolledAsync(a, "Daily", 6));
        Assert.Equal(1500, await store.GetBalanceAsync(a, Currency.Tokens));
        Assert.Equal(1, referrals.Count(r => r.Applied));
        Assert.Single(await store.InventoryAsync(a));
        // The redeemer receives 50 and the referrer 5, once, although eight calls raced.
        Assert.Equal((50, 5), (await store.GetBalanceAsync(a, Currency.Sats), await store.GetBalanceAsync(b, Currency.Sats)));
        Assert.Equal(ChangeStatus.NotFound, (await store.RedeemReferralAsync(b, "NOSUCHPLAYER", "referralBadge", "x", 50, 5, Day, 100, 2)).Status);
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Leaderboards_rank_and_window_the_same_way(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var ids = new List<string>();
        // The two scores of 50 tie on purpose; their times, 10 and 12, decide the order.
        var scores = new[] { 50, 80, 50, 10 };
        for (var i = 0; i < scores.Length; i++)
        {
            ids.Add(await PlayerAsync(store, $"p{i}"));
            await store.UpdateStatisticsAsync(ids[i], [new StatisticWrite("Daily", 7, scores[i], Aggregation.Max)], 1000, 10 + i);
        }
        // Max keeps the better score, so 5 leaves the 10 in place. Sum then adds 5000, and the
        // limit of 1000 holds the result at 1000, which moves the last player to the top.
        await store.UpdateStatisticsAsync(ids[3], [new StatisticWrite("Daily", 7, 5, Aggregation.Max)], 1000, 20);
        await store.UpdateStatisticsAsync(ids[3], [new StatisticWrite("Daily", 7, 5000, Aggregation.Sum)], 1000, 21);

        var board = await store.LeaderboardAsync("Daily", 7, 0, 10);
        var around = await store.LeaderboardAroundAsync("Daily", 7, ids[2], 3);

        Assert.Equal([(ids[3], 1000L, 0), (ids[1], 80L, 1), (ids[0], 50L, 2), (ids[2], 50L, 3)], board.Select(r => (r.PlayerId, r.Value, r.Position)));
        // The player is last, at position 3 counting from 0, so a centred window would run past
        // the end. It shifts up to 1, 2, 3 and keeps its full size.
        Assert.Equal([1, 2, 3], around.Select(r => r.Position));
        // Version 8 has no scores; those of version 7 must not show through.
        Assert.Empty(await store.LeaderboardAsync("Daily", 8, 0, 10));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Every_window_around_a_player_matches_the_ranked_board_through_ties_and_at_both_ends(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var entries = new List<(string Id, long Value, long Time)>();
        for (var i = 0; i < 30; i++)
        {
            // Few values (in bands of their own, and some within one band) and few times: most players tie with
            // others on the value, many on both.
            var id = await PlayerAsync(store, $"tie{i}");
            // Every third player stays nameless: a window carries each row's own name, or none.
            if (i % 3 != 0) Assert.True(await store.SetDisplayNameAsync(id, $"Tie {i}", $"TIE {i}"));
            // For i = 1 this gives 7 % 4 × 300 + 1 = 901 at time 102. The remainders repeat
            // quickly, which is what makes the ties.
            var (value, time) = (i * 7 % 4 * 300 + i % 2, 100 + i * 5 % 3);
            await store.UpdateStatisticsAsync(id, [new StatisticWrite("Daily", 7, value, Aggregation.Max)], 10_000, time);
            if (i % 5 == 0)
            {
                // A better score later moves the entry to a higher band.
                (value, time) = (value + 700, 200 + i % 2);
                await store.UpdateStatisticsAsync(id, [new StatisticWrite("Daily", 7, value, Aggregation.Max)], 10_000, time);
            }
            // Records the final value and time, in creation order; the name lookup below relies on
            // the index here still being i.
            entries.Add((id, value, time));
        }
        // The expected ranking: higher value first, then the earlier time, then the id by ordinal
        // comparison, so that the order does not vary with the culture of the machine.
        var ranked = entries.OrderByDescending(e => e.Value).ThenBy(e => e.Time).ThenBy(e => e.Id, StringComparer.Ordinal).Select(e => e.Id).ToList();
        var names = entries.Select((e, i) => (e.Id, Name: i % 3 != 0 ? $"Tie {i}" : null)).ToDictionary(e => e.Id, e => e.Name);

        Assert.Equal(ranked.Skip(4).Take(10), (await store.LeaderboardAsync("Daily", 7, 4, 10)).Select(r => r.PlayerId));
        // Covers a single row, an even and an odd size, the whole board of 30, and a request
        // larger than the board.
        foreach (var count in new[] { 1, 4, 5, 30, 40 })
            foreach (var (id, position) in ranked.Select((id, position) => (id, position)))
            {
                // The player sits in the middle, or just above it for an even count: position 10
                // with count 4 starts at 9. Near the end the window shifts up, so position 29 with
                // count 5 starts at 25. For count 40 the difference is -10, and Max brings the
                // start back to 0.
                var start = Math.Max(0, Math.Min(position - (count - 1) / 2, ranked.Count - count));
                var expected = ranked.Select((other, at) => (other, names[other], at)).Skip(start).Take(count);
                var window = await store.LeaderboardAroundAsync("Daily", 7, id, count);
                Assert.Equal(expected, window.Select(r => (r.PlayerId, r.DisplayName, r.Position)));
            }
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Authorisation_codes_are_single_use_and_states_unique(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        var store = factory.Store;
        var code = new AuthorizationCodeRecord("hash-1", "state-1", "client", "app://cb", "challenge", "tag", "e@x", 100, null);

        Assert.True(await store.CreateAuthorizationCodeAsync(code));
        // The hash is new but the state is the same, so the refusal comes from the state.
        Assert.False(await store.CreateAuthorizationCodeAsync(code with { CodeHash = "hash-2" }));
        var consumed = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => store.ConsumeAuthorizationCodeAsync("hash-1", 50)));
        // Every caller gets the record, in the form it had before that call. The one that finds
        // UsedAt empty has won; the others can tell that the code was already used.
        Assert.Equal(1, consumed.Count(c => c!.UsedAt is null));
        // The refused record must not have been stored, so its hash finds nothing.
        Assert.Null(await store.ConsumeAuthorizationCodeAsync("hash-2", 50));
    }
}
