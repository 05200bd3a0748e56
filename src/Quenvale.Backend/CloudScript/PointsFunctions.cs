using System.Globalization;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Leaderboards;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>The sats balance ("points") and the high score.</summary>
internal static class PointsFunctions
{
    public static IEnumerable<CloudFunction> All() =>
    [
        new("addPoint", AnswerShape.Text, AddPointAsync),
        new("subtractPoint", AnswerShape.Text, SubtractPointAsync),
        new("getPoints", AnswerShape.Text, GetPointsAsync),
        new("UpdateHighScore", AnswerShape.Text, UpdateHighScoreAsync),
    ];

    /// <summary>Coins turned into sats: a reward of type "addPoint", bounded like every reported credit.</summary>
    private static async Task<object> AddPointAsync(FunctionContext context)
    {
        var amount = context.Args.WholeNumber("amount", 1, int.MaxValue);
        var result = await Rewards.CreditAsync(context, "addPoint", null, amount);
        return context.Answer(true, result.Balance.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Takes sats away; never below zero.</summary>
    private static async Task<object> SubtractPointAsync(FunctionContext context)
    {
        var amount = context.Args.WholeNumber("amount", 1, int.MaxValue);
        var result = await context.Store.DebitAsync(context.PlayerId, Currency.Sats, amount, "subtractPoint", context.Clock.NowMs, context.Cancellation);
        return result.Applied
            ? context.Answer(true, result.Balance.ToString(CultureInfo.InvariantCulture))
            : throw FunctionContext.Refuse($"Not enough sats: the balance is {result.Balance}.");
    }

    private static async Task<object> GetPointsAsync(FunctionContext context)
    {
        var balance = await context.Store.GetBalanceAsync(context.PlayerId, Currency.Sats, context.Cancellation);
        return context.Answer(true, balance.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Raises the player's best score of one run, for the current period: on every tournament statistic
    /// the player is enrolled in this period, and on every statistic that is no tournament; a lower score
    /// changes nothing. A score above one run's plausible maximum is refused.
    /// </summary>
    private static async Task<object> UpdateHighScoreAsync(FunctionContext context)
    {
        var score = context.Args.WholeNumber("amount", 0, context.Options.MaxRunScore);
        var writes = context.Options.Statistics
            .Select(pair => new StatisticWrite(pair.Key, StatisticPeriods.Version(pair.Value.Reset, context.Clock.UtcNow), score,
                Configuration.Aggregation.Max, EnrolledOnly: pair.Value.EntryFeeOvl is not null))
            .ToList();
        await context.Store.UpdateStatisticsAsync(context.PlayerId, writes, context.Options.MaxScore, context.Clock.NowMs, context.Cancellation);
        return context.Answer(true, score.ToString(CultureInfo.InvariantCulture));
    }
}
