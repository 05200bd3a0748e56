using Microsoft.Extensions.Options;

namespace Quenvale.Backend.Configuration;

/// <summary>Refuses settings the service cannot run on safely; checked once at start.</summary>
internal sealed class BackendOptionsValidator : IValidateOptions<BackendOptions>
{
    public ValidateOptionsResult Validate(string? name, BackendOptions options)
    {
        var problems = new List<string>();
        void Require(bool condition, string problem) { if (!condition) problems.Add(problem); }

        Require(!string.IsNullOrWhiteSpace(options.TitleId), "TitleId is required.");
        Require(options.SessionTicketLifetime > TimeSpan.Zero, "SessionTicketLifetime must be positive.");
        Require(options.Storage.MaxTransactionAttempts >= 1, "Storage:MaxTransactionAttempts must be at least 1.");
        Require(options.Storage.SqliteSynchronous.ToUpperInvariant() is "FULL" or "NORMAL", "Storage:SqliteSynchronous must be FULL or NORMAL.");
        Require(options.MaxScore > 0, "MaxScore must be positive.");
        Require(options.Withdrawals.DailyLimitSats > 0, "Withdrawals:DailyLimitSats must be positive.");
        Require(options.Tokens.MaxWithdrawalOvl > 0 && options.Tokens.MaxWalletTransferOvl > 0 && options.Tokens.MaxWalletTransferSats > 0,
            "Tokens: every maximum must be positive.");
        Require(options.Referral.RedeemerRewardSats >= 0 && options.Referral.ReferrerRewardSats >= 0, "Referral rewards must not be negative.");
        Require(!string.IsNullOrWhiteSpace(options.Referral.BadgeItemId), "Referral:BadgeItemId is required.");
        Require(!string.IsNullOrWhiteSpace(options.Zbd.ClientId), "Zbd:ClientId is required.");
        Require(options.Zbd.CodeLifetime > TimeSpan.Zero, "Zbd:CodeLifetime must be positive.");
        Require(options.Wallet.TokenLifetime > TimeSpan.Zero, "Wallet:TokenLifetime must be positive.");
        var offset = options.StandIns.TimeZone.UtcOffset;
        Require(offset.Duration() <= TimeSpan.FromHours(14) && offset.Ticks % TimeSpan.TicksPerMinute == 0,
            "StandIns:TimeZone:UtcOffset must be whole minutes within 14 hours of UTC.");
        foreach (var (type, rule) in options.Rewards)
        {
            Require(rule.Symbol is "BTC" or "OVL", $"Rewards:{type}:Symbol must be BTC or OVL.");
            Require(rule.MaxAmount >= 1, $"Rewards:{type}:MaxAmount must be at least 1.");
            Require(rule.MaxClaimsPerDay >= 0, $"Rewards:{type}:MaxClaimsPerDay must not be negative.");
        }
        foreach (var (statistic, rule) in options.Statistics)
            Require(rule.EntryFeeOvl is null or > 0, $"Statistics:{statistic}:EntryFeeOvl must be positive when set.");

        return problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(problems);
    }
}
