using System.Globalization;
using System.Text.RegularExpressions;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Linking;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>Functions that reach outside services: linking a ZBD account and moving funds to the maker's wallet.</summary>
internal static partial class LinkedServiceFunctions
{
    public static IEnumerable<CloudFunction> All() =>
    [
        new("getUserData", AnswerShape.ZbdAccount, GetUserDataAsync),
        new("UserWithdraw", AnswerShape.Text, UserWithdrawAsync),
    ];

    /// <summary>
    /// Links the player's ZBD account from an OAuth authorisation code. Refused unless
    /// <c>grant_type</c> is "authorization_code", <c>client_id</c> is the configured client,
    /// <c>redirect_uri</c> is a registered redirect address (a loopback one on any port), the verifier has the PKCE form (43 to
    /// 128 unreserved characters), the ZBD service accepts code and verifier, and the ZBD account
    /// is linked to fewer game accounts than the configured maximum.
    /// </summary>
    private static async Task<object> GetUserDataAsync(FunctionContext context)
    {
        var zbd = context.Options.Zbd;
        var clientId = context.Args.Text("client_id", 128);
        var verifier = context.Args.OptionalText("code_verifier", 256) ?? "";
        var grantType = context.Args.Text("grant_type", 64);
        var redirectUri = context.Args.Text("redirect_uri", 2048);
        var code = context.Args.OptionalText("code", 512);
        if (grantType != "authorization_code") throw FunctionContext.Refuse("grant_type must be authorization_code.");
        if (clientId != zbd.ClientId) throw FunctionContext.Refuse("client_id is not this game's ZEBEDEE client.");
        if (!Configuration.RedirectAddresses.IsRegistered(zbd.EffectiveRedirectUris, redirectUri))
            throw FunctionContext.Refuse("redirect_uri is not a registered redirect address.");
        if (string.IsNullOrEmpty(code)) throw FunctionContext.Refuse("code is required.");
        if (!PkceVerifier().IsMatch(verifier)) throw FunctionContext.Refuse("code_verifier is not a PKCE verifier.");

        var account = await context.Services.GetRequiredService<IZbdService>()
            .ExchangeAsync(new ZbdExchange(clientId, redirectUri, code, verifier), context.Cancellation);
        if (account.Problem is not null || account.Gamertag is null || account.Email is null)
            throw FunctionContext.Refuse(account.Problem ?? "ZEBEDEE did not return the account.");
        var linked = await context.Store.LinkZbdAsync(context.PlayerId, account.Gamertag, account.Email,
            zbd.MaxGameAccountsPerZbdAccount, context.Clock.NowMs, context.Cancellation);
        if (linked != Storage.ChangeStatus.Applied)
            throw FunctionContext.Refuse($"The ZEBEDEE account {account.Gamertag} is already linked to {zbd.MaxGameAccountsPerZbdAccount} game accounts, the most it may be.");
        context.Log($"Linked ZEBEDEE account {account.Gamertag}.");
        return new ZbdUserAnswer("getUserData", true, new ZbdUserData(account.Email, account.Gamertag));
    }

    /// <summary>
    /// Moves sats ("BTC") or tokens ("OVL") to the wallet account of a wallet login token. The
    /// amount is text as typed: a plain decimal number above 0 (whole for sats, at most two
    /// decimals for tokens) up to the configured maximum, covered by the balance and within the day's
    /// caps for the player and for the wallet account.
    /// </summary>
    private static async Task<object> UserWithdrawAsync(FunctionContext context)
    {
        var token = context.Args.OptionalText("token", 256);
        var amountText = context.Args.Text("amount", 32);
        var currency = FunctionContext.CurrencyOf(context.Args.Text("symbol", 8));
        if (!decimal.TryParse(amountText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount))
            throw FunctionContext.Refuse("Invalid Input");
        var tokens = context.Options.Tokens;
        var minor = currency == Currency.Tokens
            ? TokenFunctions.TokenAmount(amount, tokens.MaxWalletTransferOvl, "amount")
            : amount > 0 && amount <= tokens.MaxWalletTransferSats && amount == decimal.Truncate(amount)
                ? (long)amount
                : throw FunctionContext.Refuse($"amount must be a whole number of sats from 1 to {tokens.MaxWalletTransferSats}.");
        if (string.IsNullOrEmpty(token)) throw FunctionContext.Refuse("Connect your wallet first.");
        var wallet = await context.Services.GetRequiredService<IWalletService>().AccountOfTokenAsync(token, context.Cancellation)
            ?? throw FunctionContext.Refuse("The wallet connection has expired; connect your wallet again.");
        var caps = currency == Currency.Tokens ? tokens.WalletTransferOvlPerDay : tokens.WalletTransferSatsPerDay;
        var result = await context.Store.TransferToWalletAsync(context.PlayerId, currency, minor, wallet,
            caps.For(currency, context.Clock.Today), context.Clock.NowMs, context.Cancellation);
        return result.Status switch
        {
            ChangeStatus.Applied => context.Answer(true, $"{Rewards.Describe(currency, minor)} sent to {wallet}."),
            ChangeStatus.LimitReached => context.Answer(false, $"Daily limit reached: {Rewards.Describe(currency, result.Extra)} more can be sent today."),
            _ => context.Answer(false, $"Insufficient Balance: you hold {Rewards.Describe(currency, result.Balance)}."),
        };
    }

    // Anchored with \z, not $: $ also matches before a trailing newline, which would let one through.
    [GeneratedRegex(@"^[A-Za-z0-9._~-]{43,128}\z")]
    private static partial Regex PkceVerifier();
}
