using Quenvale.Backend.Accounts;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// Referral redemption. A referral code is another existing player's id (letter case and
/// surrounding spaces are ignored); each player redeems one code, once, and never their own.
/// The redeemer gets the badge item and the configured sats; the referrer the configured sats
/// (none by default). One code collects a bounded number of redemptions per UTC day, so a farm of
/// fresh accounts cannot drain rewards through one code.
/// </summary>
internal static class ReferralFunctions
{
    public static IEnumerable<CloudFunction> All() => [new("RedeemReferral", AnswerShape.Referral, RedeemAsync)];

    private static async Task<object> RedeemAsync(FunctionContext context)
    {
        var code = context.Args.OptionalText("referralCode", 64)?.Trim().ToUpperInvariant();
        if (string.IsNullOrEmpty(code)) throw FunctionContext.Refuse("Enter a referral code.");
        if (code == context.PlayerId) throw FunctionContext.Refuse("You cannot redeem your own referral code.");
        var options = context.Options.Referral;
        var result = await context.Store.RedeemReferralAsync(context.PlayerId, code, options.BadgeItemId, Secrets.NewPlayerId(),
            options.RedeemerRewardSats, options.ReferrerRewardSats, context.Clock.Today, options.MaxRedemptionsPerCodePerDay,
            context.Clock.NowMs, context.Cancellation);
        switch (result.Status)
        {
            case ChangeStatus.NotFound: throw FunctionContext.Refuse("This referral code does not exist.");
            case ChangeStatus.AlreadyDone: throw FunctionContext.Refuse("You have already redeemed a referral code.");
            case ChangeStatus.LimitReached: throw FunctionContext.Refuse("This referral code has been used too often today; try again tomorrow.");
            case ChangeStatus.BalanceCap: throw FunctionContext.Refuse("The balance cannot grow any further.");
        }
        var items = (await context.Store.InventoryAsync(context.PlayerId, context.Cancellation))
            .Where(item => item.ItemId == options.BadgeItemId).Select(Accounts.AccountsApi.ToItemInstance).ToList();
        var message = $"You received {options.RedeemerRewardSats} sats.";
        context.Log($"Granted {options.BadgeItemId} and {options.RedeemerRewardSats} sats.");
        return new ReferralAnswer("RedeemReferral", true, message, items, message);
    }
}
