using System.Globalization;
using Quenvale.Backend.Api;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// Reward credits the client reports ("UpdateBalance", "addOrvel", "addPoint"). The client is
/// not trusted: the reward type must be configured, the symbol must be the type's own, the
/// amount whole and from 1 to the type's maximum, and the player may claim the type at most its
/// daily number of times (per UTC day). Follow links pay their configured reward once per player.
/// </summary>
internal static class Rewards
{
    public static async Task<ChangeResult> CreditAsync(FunctionContext context, string rewardType, string? symbol, long amount)
    {
        if (!context.Options.Rewards.TryGetValue(rewardType, out var rule))
            throw FunctionContext.Refuse($"There is no reward of type '{Echo.Of(rewardType)}'.");
        if (symbol is not null && symbol != rule.Symbol)
            throw FunctionContext.Refuse($"The reward '{rewardType}' is paid in {rule.Symbol}, not {Echo.Of(symbol)}.");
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

    /// <summary>The reward type of a follow link's first visit.</summary>
    public const string FollowType = "Follow";

    /// <summary>The claim day under which once-per-player rewards are counted (they have no day).</summary>
    private const long Lifetime = -1;

    /// <summary>
    /// A follow link's reward: the link must be configured, the symbol BTC and the amount the link's
    /// reward; each link pays each player once, ever.
    /// </summary>
    public static async Task<ChangeResult> CreditFollowLinkAsync(FunctionContext context, string link, string symbol, long amount)
    {
        var rule = context.Options.EffectiveFollowLinks.FirstOrDefault(l => l.Link == link)
            ?? throw FunctionContext.Refuse("There is no reward for this link.");
        if (symbol != "BTC") throw FunctionContext.Refuse($"A follow reward is paid in BTC, not {Echo.Of(symbol)}.");
        if (amount != rule.RewardSats) throw FunctionContext.Refuse($"This link's reward is {rule.RewardSats} sats.");
        var result = await context.Store.CreditRewardAsync(context.PlayerId, Currency.Sats, amount, FollowType + " " + link, Lifetime, 1,
            context.Clock.NowMs, context.Cancellation);
        return result.Status switch
        {
            ChangeStatus.Applied => result,
            ChangeStatus.LimitReached => throw FunctionContext.Refuse("This link's reward was paid before."),
            _ => throw FunctionContext.Refuse("The balance cannot grow any further."),
        };
    }

    /// <summary>An amount for people: "50 sats" or "1.5 OVL".</summary>
    public static string Describe(Currency currency, long minor) => currency == Currency.Sats
        ? string.Create(CultureInfo.InvariantCulture, $"{minor} sats")
        : string.Create(CultureInfo.InvariantCulture, $"{Currencies.FromMinorUnits(currency, minor):0.##} OVL");
}
