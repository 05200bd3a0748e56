/*
 * Checks a bound BackendOptions and gathers each broken rule as one readable message, so a single
 * failed start lists them all instead of only the first. Validate runs its checks in order through
 * a local function that appends to one shared list, and hands that function to ValidateWheel so
 * the wheel's problems land in the same list. No check stops the ones after it, so each must cope
 * with values an earlier one has already rejected. The result is a success only if the list is
 * still empty at the end.
 */
using Microsoft.Extensions.Options;

namespace Quenvale.Backend.Configuration;

/// <summary>Refuses settings the service cannot run on safely; checked once at start.</summary>
internal sealed class BackendOptionsValidator : IValidateOptions<BackendOptions>
{
    /// <summary>
    /// The name is not read, so every named instance of the options is held to the same rules.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, BackendOptions options)
    {
        var problems = new List<string>();
        // Arguments are evaluated before the call, so a message is built even when its condition
        // holds; both must be computable for bad settings too.
        void Require(bool condition, string problem) { if (!condition) problems.Add(problem); }

        Require(!string.IsNullOrWhiteSpace(options.TitleId), "TitleId is required.");
        Require(options.SessionTicketLifetime > TimeSpan.Zero, "SessionTicketLifetime must be positive.");
        Require(options.Storage.MaxTransactionAttempts >= 1, "Storage:MaxTransactionAttempts must be at least 1.");
        // Upper-casing first makes the check ignore case: "full" passes, "OFF" does not.
        Require(options.Storage.SqliteSynchronous.ToUpperInvariant() is "FULL" or "NORMAL", "Storage:SqliteSynchronous must be FULL or NORMAL.");
        Require(options.MaxScore > 0, "MaxScore must be positive.");
        // Depends on MaxScore: with MaxScore at 0 no MaxRunScore can pass, so both problems are
        // reported.
        Require(options.MaxRunScore > 0 && options.MaxRunScore <= options.MaxScore, "MaxRunScore must be positive and at most MaxScore.");
        Require(options.PrizeJob.PollInterval > TimeSpan.Zero, "PrizeJob:PollInterval must be positive.");
        Require(options.PrizeJob.SettleDelay >= TimeSpan.Zero, "PrizeJob:SettleDelay must not be negative.");
        foreach (var link in options.FollowLinks)
            Require(!string.IsNullOrWhiteSpace(link.Link) && link.RewardSats >= 1, "FollowLinks: every link needs a Link and a RewardSats of at least 1.");
        foreach (var statistic in options.ClientWritableStatistics)
            Require(options.Statistics.ContainsKey(statistic), $"ClientWritableStatistics: there is no statistic named '{statistic}'.");
        Require(options.Withdrawals.DailyLimitSats > 0, "Withdrawals:DailyLimitSats must be positive.");
        Require(options.Withdrawals.PayoutTimeout > TimeSpan.Zero, "Withdrawals:PayoutTimeout must be positive.");
        Require(options.Zbd.MaxGameAccountsPerZbdAccount >= 1, "Zbd:MaxGameAccountsPerZbdAccount must be at least 1.");
        Require(options.Tokens.MaxWithdrawalOvl > 0 && options.Tokens.MaxWalletTransferOvl > 0 && options.Tokens.MaxWalletTransferSats > 0,
            "Tokens: every maximum must be positive.");
        // Pairing each cap with its setting name lets one check serve them all and still say which
        // failed. A new daily cap is checked only once it is added to this array.
        foreach (var (setting, cap) in new[] { ("WalletTransferSatsPerDay", options.Tokens.WalletTransferSatsPerDay),
                     ("WalletTransferOvlPerDay", options.Tokens.WalletTransferOvlPerDay), ("WithdrawalOvlPerDay", options.Tokens.WithdrawalOvlPerDay) })
            Require(cap.PerPlayer > 0 && cap.PerAccount > 0, $"Tokens:{setting}: PerPlayer and PerAccount must be positive.");
        Require(options.Referral.MaxRedemptionsPerCodePerDay >= 1, "Referral:MaxRedemptionsPerCodePerDay must be at least 1.");
        Require(options.Referral.RedeemerRewardSats >= 0 && options.Referral.ReferrerRewardSats >= 0, "Referral rewards must not be negative.");
        Require(!string.IsNullOrWhiteSpace(options.Referral.BadgeItemId), "Referral:BadgeItemId is required.");
        Require(!string.IsNullOrWhiteSpace(options.Zbd.ClientId), "Zbd:ClientId is required.");
        Require(options.Zbd.CodeLifetime > TimeSpan.Zero, "Zbd:CodeLifetime must be positive.");
        Require(options.Wallet.TokenLifetime > TimeSpan.Zero, "Wallet:TokenLifetime must be positive.");
        var offset = options.StandIns.TimeZone.UtcOffset;
        // Duration() drops the sign, so the limit holds both east and west of UTC. An offset of
        // 5:30 passes; 5:30:30 fails because its ticks leave a remainder of half a minute.
        Require(offset.Duration() <= TimeSpan.FromHours(14) && offset.Ticks % TimeSpan.TicksPerMinute == 0,
            "StandIns:TimeZone:UtcOffset must be whole minutes within 14 hours of UTC.");
        // The port matters only while metrics are enabled; when they are off, any number passes.
        Require(!options.Metrics.Enabled || options.Metrics.Port is > 0 and <= 65535, "Metrics:Port must be a port number (1 to 65535).");
        // Only literal IPv4 or IPv6 addresses parse; a host name or a CIDR range is refused.
        foreach (var proxy in options.Proxies.KnownProxies)
            Require(System.Net.IPAddress.TryParse(proxy, out _), $"Proxies:KnownProxies: '{proxy}' is not an IP address.");
        // These are checked even when rate limiting is switched off.
        foreach (var (bucket, limit) in new[] { ("AccountCreation", options.RateLimits.AccountCreation), ("PlayerBurst", options.RateLimits.PlayerBurst),
                     ("PlayerSustained", options.RateLimits.PlayerSustained), ("AnonymousPerAddress", options.RateLimits.AnonymousPerAddress) })
            Require(limit.Calls >= 1 && limit.Period > TimeSpan.Zero, $"RateLimits:{bucket} needs Calls of at least 1 and a positive Period.");
        foreach (var (type, rule) in options.Rewards)
        {
            Require(rule.Symbol is "BTC" or "OVL", $"Rewards:{type}:Symbol must be BTC or OVL.");
            Require(rule.MaxAmount >= 1, $"Rewards:{type}:MaxAmount must be at least 1.");
            // Zero is accepted here, unlike MaxAmount, which must be at least 1.
            Require(rule.MaxClaimsPerDay >= 0, $"Rewards:{type}:MaxClaimsPerDay must not be negative.");
        }
        ValidateWheel(options.Wheel, Require);
        // Both ends are allowed, and NaN fails because it matches neither comparison.
        Require(options.HouseAds.FillRate is >= 0 and <= 1 && options.HouseAds.FailureRate is >= 0 and <= 1,
            "HouseAds:FillRate and HouseAds:FailureRate must be from 0 to 1.");
        Require(options.HouseAds.Latency >= TimeSpan.Zero, "HouseAds:Latency must not be negative.");
        foreach (var (statistic, rule) in options.Statistics)
        {
            Require(rule.EntryFeeOvl is null or > 0, $"Statistics:{statistic}:EntryFeeOvl must be positive when set.");
            Require(rule.PrizeSats is null or >= 0, $"Statistics:{statistic}:PrizeSats must not be negative.");
            // A null or zero prize needs nothing else. A prize of 1,000 with a daily reset but no
            // fee fails, as does one with a fee and Reset at Never.
            Require(rule.PrizeSats is null or 0 || rule is { EntryFeeOvl: not null, Reset: not ResetPeriod.Never },
                $"Statistics:{statistic}:PrizeSats needs an entry fee and a reset period (a prize is paid per period to an enrolled player).");
        }

        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }

    /// <summary>Every draw must land on a piece: eight pieces of known kinds, ascending thresholds, the last at least 99.</summary>
    private static void ValidateWheel(WheelOptions wheel, Action<bool, string> require)
    {
        var pieces = wheel.EffectivePieces;
        require(pieces.Count == WheelOptions.PieceCount, $"Wheel:Pieces must list exactly {WheelOptions.PieceCount} pieces.");
        require(wheel.SpinsPerDay >= 0, "Wheel:SpinsPerDay must not be negative.");
        require(wheel.SpinsPerRewardedAd >= 0 && wheel.MaxRewardedAdsPerDay >= 0, "Wheel:SpinsPerRewardedAd and MaxRewardedAdsPerDay must not be negative.");
        // Loops over the actual count, since a list of the wrong length has been reported but not
        // stopped.
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            require(WheelPiece.Categories.Contains(piece.Category), $"Wheel:Pieces:{i}:Category must be one of {string.Join(", ", WheelPiece.Categories)}.");
            require(piece.Amount >= 0, $"Wheel:Pieces:{i}:Amount must not be negative.");
            // The i == 0 test keeps the first piece from reading index -1. Equal neighbours pass:
            // 10, 10, 40 is accepted, while 10, 9 is reported at index 1.
            require(piece.Chance >= 0 && (i == 0 || piece.Chance >= pieces[i - 1].Chance), $"Wheel:Pieces:{i}:Chance must not be below the chance before it.");
        }
        // The empty case is let through because pieces[^1] would throw, and the count check has
        // already reported it.
        require(pieces.Count == 0 || pieces[^1].Chance >= 99, "Wheel:Pieces: the last piece's Chance must be at least 99.");
    }
}
