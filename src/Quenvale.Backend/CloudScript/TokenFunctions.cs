using System.Text.RegularExpressions;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>The token (OVL) account, balance read-backs and reward credits by symbol.</summary>
internal static partial class TokenFunctions
{
    public static IEnumerable<CloudFunction> All() =>
    [
        new("createUser", AnswerShape.Text, CreateUserAsync),
        new("getOrvel", AnswerShape.Number, GetOrvelAsync),
        new("addOrvel", AnswerShape.Text, AddOrvelAsync),
        new("withdrawOrvel", AnswerShape.Text, WithdrawOrvelAsync),
        new("GetBalance", AnswerShape.Number, GetBalanceAsync),
        new("UpdateBalance", AnswerShape.Text, UpdateBalanceAsync),
    ];

    /// <summary>Creates the token account; calling it again is harmless and says so.</summary>
    private static async Task<object> CreateUserAsync(FunctionContext context)
    {
        var created = await context.Store.CreateTokenAccountAsync(context.PlayerId, context.Clock.NowMs, context.Cancellation);
        return context.Answer(true, created ? "Token account created." : "Token account already exists.");
    }

    private static async Task<object> GetOrvelAsync(FunctionContext context)
    {
        var minor = await context.Store.GetBalanceAsync(context.PlayerId, Currency.Tokens, context.Cancellation);
        return new ResponseGetOrvel("getOrvel", true, Currencies.FromMinorUnits(Currency.Tokens, minor));
    }

    /// <summary>"BTC": the sats balance; "OVL": the token balance, exactly.</summary>
    private static async Task<object> GetBalanceAsync(FunctionContext context)
    {
        var currency = FunctionContext.CurrencyOf(context.Args.Text("symbol", 8));
        var minor = await context.Store.GetBalanceAsync(context.PlayerId, currency, context.Cancellation);
        return new ResponseGetOrvel("GetBalance", true, Currencies.FromMinorUnits(currency, minor));
    }

    /// <summary>
    /// A reward credit: "win" (OVL) under the reward rules; "Follow" (BTC) names its <c>link</c> and
    /// pays that link's configured reward once per player; "Spinner" (BTC) pays the prize the wheel's
    /// last spin drew, once.
    /// </summary>
    private static async Task<object> UpdateBalanceAsync(FunctionContext context)
    {
        var amount = context.Args.WholeNumber("amount", 1, int.MaxValue);
        var type = context.Args.Text("type", 64);
        var symbol = context.Args.Text("symbol", 8);
        var currency = FunctionContext.CurrencyOf(symbol);
        if (type == WheelFunctions.SpinnerType) return await WheelFunctions.ClaimAsync(context, amount, symbol);
        if (type == Rewards.FollowType) await Rewards.CreditFollowLinkAsync(context, context.Args.Text("link", 512), symbol, amount);
        else await Rewards.CreditAsync(context, type, symbol, amount);
        return context.Answer(true, $"Added {Rewards.Describe(currency, Currencies.MinorUnits(currency, amount))}.");
    }

    /// <summary>
    /// A token reward by type, like "UpdateBalance" with symbol OVL. Fees are never taken this way
    /// (<c>isTournamentFee</c> true is refused: "subtractOrvelForTournament" takes fees).
    /// The client's <c>timestamp</c> is ignored: the server's clock decides the day.
    /// </summary>
    private static async Task<object> AddOrvelAsync(FunctionContext context)
    {
        var score = context.Args.WholeNumber("score", 1, int.MaxValue);
        var type = context.Args.Text("type", 64);
        if (context.Args.OptionalFlag("isTournamentFee") == true)
            throw FunctionContext.Refuse("Tournament fees are paid with subtractOrvelForTournament.");
        await Rewards.CreditAsync(context, type, "OVL", score);
        return context.Answer(true, $"Added {Rewards.Describe(Currency.Tokens, Currencies.MinorUnits(Currency.Tokens, score))}.");
    }

    /// <summary>
    /// Sends tokens to an Ethereum address: <c>symbol</c> "ORVEL", <c>market</c> "ethereum", an
    /// address of the form 0x and 40 hexadecimal digits, an amount above 0 with at most two
    /// decimals and at most the configured maximum, covered by the balance and within the day's caps
    /// for the player and for the address. The withdrawal is
    /// recorded for the token service with the debit.
    /// </summary>
    private static async Task<object> WithdrawOrvelAsync(FunctionContext context)
    {
        var address = context.Args.Text("address", 64);
        var amount = context.Args.Number("amountInOrvel");
        if (context.Args.Text("symbol", 16) != "ORVEL") throw FunctionContext.Refuse("symbol must be ORVEL.");
        var market = context.Args.Text("market", 32);
        if (market != "ethereum") throw FunctionContext.Refuse("market must be ethereum.");
        if (!EthereumAddress().IsMatch(address)) throw FunctionContext.Refuse("address is not an Ethereum address.");
        var minor = TokenAmount(amount, context.Options.Tokens.MaxWithdrawalOvl, "amountInOrvel");
        var limits = context.Options.Tokens.WithdrawalOvlPerDay.For(Currency.Tokens, context.Clock.Today);
        var result = await context.Store.WithdrawTokensAsync(context.PlayerId, minor, address, market, limits, context.Clock.NowMs, context.Cancellation);
        return result.Status switch
        {
            ChangeStatus.Applied => context.Answer(true, $"Withdrawal of {Rewards.Describe(Currency.Tokens, minor)} to {address} accepted."),
            ChangeStatus.LimitReached => throw FunctionContext.Refuse($"Daily limit reached: {Rewards.Describe(Currency.Tokens, result.Extra)} more can be withdrawn today."),
            _ => throw FunctionContext.Refuse($"Insufficient balance: you hold {Rewards.Describe(Currency.Tokens, result.Balance)}."),
        };
    }

    /// <summary>Hundredths of a token of an amount above 0, with at most two decimals, up to <paramref name="max"/>.</summary>
    public static long TokenAmount(decimal amount, decimal max, string field)
    {
        if (amount <= 0 || amount > max) throw FunctionContext.Refuse($"{field} must be above 0 and at most {max} OVL.");
        return Currencies.TryMinorUnits(Currency.Tokens, amount, out var minor)
            ? minor
            : throw FunctionContext.Refuse($"{field} may have at most two decimals.");
    }

    // Anchored with \z, not $: $ also matches before a trailing newline, which would let one through.
    [GeneratedRegex(@"^0x[0-9a-fA-F]{40}\z")]
    private static partial Regex EthereumAddress();
}
