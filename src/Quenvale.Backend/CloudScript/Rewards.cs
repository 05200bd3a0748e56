using System.Globalization;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// Reward credits the client reports ("UpdateBalance", "addOrvel", "addPoint"). The client is
/// not trusted: the reward type must be configured, the symbol must be the type's own, the
/// amount whole and from 1 to the type's maximum, and the player may claim the type at most its
/// daily number of times (per UTC day).
/// </summary>
internal static class Rewards
{
    public static async Task<ChangeResult> CreditAsync(FunctionContext context, string rewardType, string? symbol, long amount)
    {
        if (!context.Options.Rewards.TryGetValue(rewardType, out var rule))
            throw FunctionContext.Refuse($"There is no reward of type '{rewardType}'.");
        if (symbol is not null && symbol != rule.Symbol)
            throw FunctionContext.Refuse($"The reward '{rewardType}' is paid in {rule.Symbol}, not {symbol}.");
        if (!Currencies.TryParseSymbol(rule.Symbol, out var currency))
            throw new InvalidOperationException($"Reward '{rewardType}' has an unknown symbol.");
        if (amount < 1 || amount > rule.MaxAmount)
            throw FunctionContext.Refuse($"A '{rewardType}' reward is from 1 to {rule.MaxAmount} {rule.Symbol}.");
        var result = await context.Store.CreditRewardAsync(context.PlayerId, currency, Currencies.MinorUnits(currency, amount),
            rewardType, context.Clock.Today, rule.MaxClaimsPerDay, context.Clock.NowMs, context.Cancellation);
        return result.Status switch
        {
            ChangeStatus.Applied => result,
            ChangeStatus.LimitReached => throw FunctionContext.Refuse(
                $"The '{rewardType}' reward can be claimed {rule.MaxClaimsPerDay} times a day; come back tomorrow."),
            _ => throw FunctionContext.Refuse("The balance cannot grow any further."),
        };
    }

    /// <summary>An amount for people: "50 sats" or "1.5 OVL".</summary>
    public static string Describe(Currency currency, long minor) => currency == Currency.Sats
        ? string.Create(CultureInfo.InvariantCulture, $"{minor} sats")
        : string.Create(CultureInfo.InvariantCulture, $"{Currencies.FromMinorUnits(currency, minor):0.##} OVL");
}
