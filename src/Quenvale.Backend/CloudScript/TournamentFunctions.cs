using System.Globalization;
using Quenvale.Backend.Api;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Leaderboards;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// Tournament entry: a statistic with an entry fee is a tournament; paying the fee enrols the
/// player for the statistic's current period only (the next period needs a new fee).
/// </summary>
internal static class TournamentFunctions
{
    public static IEnumerable<CloudFunction> All() =>
    [
        new("isEnrolledInTournament", AnswerShape.Text, IsEnrolledAsync),
        new("subtractOrvelForTournament", AnswerShape.Text, PayFeeAsync),
    ];

    private static async Task<object> IsEnrolledAsync(FunctionContext context)
    {
        var (name, rule, _) = Tournament(context);
        var version = StatisticPeriods.Version(rule.Reset, context.Clock.UtcNow);
        var enrolled = await context.Store.IsEnrolledAsync(context.PlayerId, name, version, context.Cancellation);
        return context.Answer(enrolled, enrolled ? $"Enrolled in {name}." : $"Not enrolled in {name}.");
    }

    /// <summary>
    /// Takes the configured fee: <c>amount</c> must equal it (so the player pays what the game
    /// showed) and <c>isTournamentFee</c> must be true; refused when already enrolled for this
    /// period or when the token balance is short.
    /// </summary>
    private static async Task<object> PayFeeAsync(FunctionContext context)
    {
        var (name, rule, fee) = Tournament(context);
        var amount = context.Args.WholeNumber("amount", 1, int.MaxValue);
        if (context.Args.OptionalFlag("isTournamentFee") != true) throw FunctionContext.Refuse("isTournamentFee must be true.");
        if (amount != fee) throw FunctionContext.Refuse($"The entry fee of {name} is {fee} OVL.");
        var version = StatisticPeriods.Version(rule.Reset, context.Clock.UtcNow);
        var result = await context.Store.EnrollAsync(context.PlayerId, name, version, Currencies.MinorUnits(Currency.Tokens, fee),
            context.Clock.NowMs, context.Cancellation);
        return result.Status switch
        {
            ChangeStatus.Applied => context.Answer(true, $"Enrolled in {name}; {fee} OVL paid."),
            ChangeStatus.AlreadyDone => context.Answer(false, $"Already enrolled in {name} for this period."),
            _ => context.Answer(false, string.Create(CultureInfo.InvariantCulture,
                $"{fee} OVL needed to participate; you hold {Rewards.Describe(Currency.Tokens, result.Balance)}.")),
        };
    }

    private static (string Name, StatisticRule Rule, int Fee) Tournament(FunctionContext context)
    {
        var name = context.Args.Text("leaderBoard", 64);
        return context.Options.Statistics.TryGetValue(name, out var rule) && rule.EntryFeeOvl is { } fee
            ? (name, rule, fee)
            : throw FunctionContext.Refuse($"There is no tournament on '{Echo.Of(name)}'.");
    }
}
