using System.Globalization;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// The fortune wheel. The client shows the pieces "GetWheel" lists, asks "GetRewardIndex" for
/// each spin (the server draws the piece and records the sats it owes), and claims with
/// "UpdateBalance" of type "Spinner", which pays exactly the owed prize, once.
/// </summary>
internal static class WheelFunctions
{
    /// <summary>The reward type of a wheel prize credit.</summary>
    public const string SpinnerType = "Spinner";

    public static IEnumerable<CloudFunction> All() =>
    [
        new("GetWheel", AnswerShape.Wheel, GetWheelAsync),
        new("GetRewardIndex", AnswerShape.Text, GetRewardIndexAsync),
        new("RewardedAdWatched", AnswerShape.Text, RewardedAdWatchedAsync),
    ];

    /// <summary>Today's spin limit: the daily spins and those earned with watched rewarded ads.</summary>
    private static async Task<int> SpinLimitAsync(FunctionContext context)
    {
        var wheel = context.Options.Wheel;
        if (wheel.SpinsPerRewardedAd == 0) return wheel.SpinsPerDay;
        var adSpins = await context.Store.AdSpinsOnDayAsync(context.PlayerId, context.Clock.Today, context.Cancellation);
        return (int)Math.Min(int.MaxValue, wheel.SpinsPerDay + adSpins * wheel.SpinsPerRewardedAd);
    }

    private static async Task<object> GetWheelAsync(FunctionContext context)
    {
        var wheel = context.Options.Wheel;
        var spins = await context.Store.WheelSpinsOnDayAsync(context.PlayerId, context.Clock.Today, context.Cancellation);
        var pieces = wheel.EffectivePieces.Select(p => new WheelPieceAnswer(p.Category, p.Amount, p.Chance)).ToList();
        return new WheelAnswer("GetWheel", true, pieces, wheel.ControlledDraw, (int)Math.Max(0, await SpinLimitAsync(context) - spins));
    }

    /// <summary>Draws the piece of one spin, counts the spin and records the prize it owes (a new spin forfeits an unclaimed one).</summary>
    private static async Task<object> GetRewardIndexAsync(FunctionContext context)
    {
        var wheel = context.Options.Wheel;
        var index = WheelDraw.Pick(wheel);
        var piece = wheel.EffectivePieces[index];
        var limit = await SpinLimitAsync(context);
        var result = await context.Store.SpinWheelAsync(context.PlayerId, context.Clock.Today, limit, index,
            piece.PaysSats ? piece.Amount : 0, context.Clock.NowMs, context.Cancellation);
        if (result.Status == ChangeStatus.LimitReached)
            throw FunctionContext.Refuse(wheel.SpinsPerRewardedAd > 0
                ? $"No spins left today: watch a rewarded ad for another, or come back tomorrow."
                : $"The wheel can be spun {wheel.SpinsPerDay} times a day; come back tomorrow.");
        context.Log($"Spin {result.Extra} of {limit} today.");
        return context.Answer(true, index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A rewarded ad watched to the end (<c>impression</c>, the token its load answered with) earns
    /// <c>Wheel:SpinsPerRewardedAd</c> more spins today, once per ad, for at most
    /// <c>Wheel:MaxRewardedAdsPerDay</c> ads; an ad reported before it could have run to the end earns nothing.
    /// <c>data</c> = the spins left today.
    /// </summary>
    private static async Task<object> RewardedAdWatchedAsync(FunctionContext context)
    {
        var wheel = context.Options.Wheel;
        var impression = context.Args.Text("impression", 128);
        if (wheel.SpinsPerRewardedAd == 0) throw FunctionContext.Refuse("Watched ads earn no spins.");
        var result = await context.Store.ClaimAdSpinAsync(context.PlayerId, Accounts.Secrets.Hash(impression), context.Clock.Today,
            wheel.MaxRewardedAdsPerDay, context.Clock.NowMs, context.Cancellation);
        if (!result.Applied)
            throw FunctionContext.Refuse(result.Status switch
            {
                ChangeStatus.LimitReached => $"Ads earn spins {wheel.MaxRewardedAdsPerDay} times a day; come back tomorrow.",
                ChangeStatus.Mismatch => "The ad has not run to its end yet.",
                ChangeStatus.AlreadyDone => "This ad has earned its spin already.",
                _ => "There is no such ad.",
            });
        var spins = await context.Store.WheelSpinsOnDayAsync(context.PlayerId, context.Clock.Today, context.Cancellation);
        return context.Answer(true, Math.Max(0, await SpinLimitAsync(context) - spins).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Pays the owed prize of the last spin when <paramref name="amount"/> is that prize in sats.</summary>
    public static async Task<object> ClaimAsync(FunctionContext context, long amount, string symbol)
    {
        if (symbol != "BTC") throw FunctionContext.Refuse("Wheel prizes are paid in BTC.");
        var result = await context.Store.ClaimWheelPrizeAsync(context.PlayerId, amount, context.Clock.NowMs, context.Cancellation);
        return result.Status switch
        {
            ChangeStatus.Applied => context.Answer(true, $"Added {Rewards.Describe(Economy.Currency.Sats, amount)}."),
            ChangeStatus.NotFound => throw FunctionContext.Refuse("There is no wheel prize to claim."),
            ChangeStatus.Mismatch => throw FunctionContext.Refuse("The claim is not the prize the wheel drew."),
            _ => throw FunctionContext.Refuse("The balance cannot grow any further."),
        };
    }
}
