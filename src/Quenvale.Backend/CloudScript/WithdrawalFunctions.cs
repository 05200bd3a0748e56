using System.Globalization;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// Sats withdrawals to the linked ZBD account, capped per UTC day by the daily allowance. The
/// day's redeemed total lives on the server and starts at 0 each UTC day by itself; no call can
/// lower it.
/// </summary>
internal static class WithdrawalFunctions
{
    public const string NotLinkedMessage = "please login with ZEBEDEE";

    public static IEnumerable<CloudFunction> All() =>
    [
        new("getsatRedeemed", AnswerShape.Text, GetRedeemedAsync),
        new("hasDayPassed", AnswerShape.Text, HasDayPassedAsync),
        new("withdraw", AnswerShape.Text, WithdrawAsync),
        new("setsatRedeemed", AnswerShape.Text, SetRedeemedAsync),
    ];

    private static async Task<object> GetRedeemedAsync(FunctionContext context) =>
        context.Answer(true, await RedeemedTodayTextAsync(context));

    /// <summary><c>success</c> is true when the player has not withdrawn yet on the current UTC day.</summary>
    private static async Task<object> HasDayPassedAsync(FunctionContext context)
    {
        var lastDay = await context.Store.LastWithdrawalDayAsync(context.PlayerId, context.Cancellation);
        return lastDay is { } day && day >= context.Clock.Today
            ? context.Answer(false, $"The next withdrawal day begins at {NextDay(context)}.")
            : context.Answer(true, "A new withdrawal day has begun.");
    }

    /// <summary>
    /// Kept for the game's day-change step; it cannot reset the day's total (that would lift the
    /// daily allowance), so it only reports it.
    /// </summary>
    private static async Task<object> SetRedeemedAsync(FunctionContext context) =>
        context.Answer(true, await RedeemedTodayTextAsync(context));

    /// <summary>
    /// Withdraws <c>amount</c> sats, all or nothing: refused without a ZBD link ("please login
    /// with ZEBEDEE"), beyond what is left of today's allowance (of this game account, or of its
    /// ZBD account, which its linked game accounts share), or beyond the balance. An amount of 0
    /// or less (the game's answer to a full allowance) is answered as a day check: type
    /// "hasDayPassed", success false while today's allowance is used up, true when a new day has
    /// begun since the last withdrawal.
    /// </summary>
    /// <remarks>
    /// The debit and a pending payout row commit first; then the payment service is asked, and
    /// its answer is recorded: paid, or failed, which returns the sats (once) to the balance. A
    /// service that does not answer in time leaves the payout pending: it may have paid, so
    /// nothing is refunded and nothing is sent again.
    /// </remarks>
    private static async Task<object> WithdrawAsync(FunctionContext context)
    {
        var amount = context.Args.WholeNumber("amount", int.MinValue, int.MaxValue);
        var limit = context.Options.Withdrawals.DailyLimitSats;
        var player = await context.Store.GetPlayerAsync(context.PlayerId, context.Cancellation);
        if (player?.ZbdGamertag is null) return context.Answer(false, NotLinkedMessage);
        if (amount <= 0) return await DayCheckAsync(context, limit);

        var result = await context.Store.WithdrawSatsAsync(context.PlayerId, amount, context.Clock.Today, limit,
            context.Clock.NowMs, context.Cancellation);
        switch (result.Status)
        {
            case ChangeStatus.Applied: break;
            case ChangeStatus.NotLinked: return context.Answer(false, NotLinkedMessage);
            case ChangeStatus.LimitReached:
                var left = Math.Max(0, limit - Math.Max(result.RedeemedByPlayer, result.RedeemedByAccount));
                return context.Answer(false, result.RedeemedByAccount > result.RedeemedByPlayer
                    ? $"Only {left} of today's {limit} sats are left to withdraw to {result.Gamertag}, shared by the game accounts linked to it."
                    : $"Only {left} of today's {limit} sats are left to withdraw.");
            default: return context.Answer(false, $"Insufficient balance: you hold {result.Balance} sats.");
        }

        var gamertag = result.Gamertag!;
        var answer = await PayAsync(context, new Linking.PayoutOrder(result.PayoutId!.Value, gamertag, amount));
        if (answer.Outcome == Linking.PayoutOutcome.Unknown)
        {
            context.Log($"Payout {result.PayoutId} is pending: {answer.Problem}");
            Operations.BackendMetrics.Payout("pending", amount);
            return context.Answer(true, $"{amount} sats are on their way to {gamertag}; the payment is not confirmed yet.");
        }
        var paid = answer.Outcome == Linking.PayoutOutcome.Paid;
        // The bookkeeping must finish even if the game hung up meanwhile.
        await context.Store.SettlePayoutAsync(result.PayoutId.Value, paid, answer.Problem, context.Clock.NowMs, CancellationToken.None);
        Operations.BackendMetrics.Payout(paid ? "paid" : "failed", amount);
        return paid
            ? context.Answer(true, $"{amount} sats are on their way to {gamertag}.")
            : context.Answer(false, $"The payment to {gamertag} failed ({answer.Problem ?? "refused"}); your {amount} sats are back in your balance.");
    }

    /// <summary>Asks the payment service, at most the configured time; no answer, a broken connection or a fault counts as unknown.</summary>
    private static async Task<Linking.PayoutAnswer> PayAsync(FunctionContext context, Linking.PayoutOrder order)
    {
        var service = context.Services.GetRequiredService<Linking.IPayoutService>();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.Cancellation);
        timeout.CancelAfter(context.Options.Withdrawals.PayoutTimeout);
        try
        {
            return await service.SendAsync(order, timeout.Token);
        }
        catch (OperationCanceledException)
        {
            return new Linking.PayoutAnswer(Linking.PayoutOutcome.Unknown, "the payment service did not answer in time");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new Linking.PayoutAnswer(Linking.PayoutOutcome.Unknown, "the payment service could not be reached");
        }
    }

    private static async Task<object> DayCheckAsync(FunctionContext context, int limit)
    {
        var today = context.Clock.Today;
        var redeemed = await context.Store.RedeemedOnDayAsync(context.PlayerId, today, context.Cancellation);
        if (redeemed >= limit)
            return new ResponseData("hasDayPassed", false,
                $"You have withdrawn today's {limit} sats. The next withdrawal day begins at {NextDay(context)}.");
        var lastDay = await context.Store.LastWithdrawalDayAsync(context.PlayerId, context.Cancellation);
        if (redeemed == 0 && lastDay < today)
            return new ResponseData("hasDayPassed", true, $"A new withdrawal day has begun: up to {limit} sats can be withdrawn.");
        throw FunctionContext.Refuse("amount must be at least 1 sat.");
    }

    private static async Task<string> RedeemedTodayTextAsync(FunctionContext context) =>
        (await context.Store.RedeemedOnDayAsync(context.PlayerId, context.Clock.Today, context.Cancellation))
            .ToString(CultureInfo.InvariantCulture);

    private static string NextDay(FunctionContext context) =>
        context.Clock.NextDayStart.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
