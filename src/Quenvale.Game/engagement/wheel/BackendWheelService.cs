using Quenvale.Game.Account.Backend;

namespace FortuneWheel;

/// <summary>The wheel's server side through the live backend controller; without one every request fails with a message.</summary>
public sealed class BackendWheelService : IWheelService
{
    /// <summary>The message when no backend controller is live.</summary>
    public const string NoBackend = "The wheel needs a connection to your account.";

    /// <inheritdoc />
    public void GetWheel(Action<WheelSetup> onLoaded, Action<string> onFailed)
    {
        if (PlayfabGameController.Instance is { IsDestroyed: false } controller) controller.GetWheel(onLoaded, onFailed);
        else onFailed(NoBackend);
    }

    /// <inheritdoc />
    public void DrawPiece(Action<int> onDrawn, Action<string> onRefused)
    {
        if (PlayfabGameController.Instance is { IsDestroyed: false } controller) controller.GetRewardIndex(onDrawn, onRefused);
        else onRefused(NoBackend);
    }

    /// <inheritdoc />
    public void ReportWatchedAd(string impression, Action<int> onSpinsLeft, Action<string> onRefused)
    {
        if (PlayfabGameController.Instance is { IsDestroyed: false } controller) controller.RewardedAdWatched(impression, onSpinsLeft, onRefused);
        else onRefused(NoBackend);
    }

    /// <inheritdoc />
    public void ClaimMoney(int amount) => PlayfabGameController.Instance?.UpdateBalance("BTC", amount, "Spinner");
}
