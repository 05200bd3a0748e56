using System.Collections;
using System.Globalization;
using Quenvale.Game.Engagement.Ads;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Services.Ads;

namespace FortuneWheel;

public sealed partial class GameController
{
    /// <summary>Seconds of game time between the wheel stopping and the popup.</summary>
    public const float PopupDelay = 0.1f;

    private static readonly WaitSeconds PopupWait = Wait.Seconds(PopupDelay);

    /// <summary>The prize of the piece won.</summary>
    public PieceFeatures Won => PiecesOfWheel[rewardIndex];

    /// <summary>Claims the prize: confetti, then a money prize is credited by the server (the prize it drew).</summary>
    public void ClaimReward()
    {
        if (State != WheelState.Awarded) return;
        var piece = Won;
        if (!SceneObject.IsNullOrDestroyed(confetiEffect))
        {
            confetiEffect!.Texture = piece.confetiIcon;
            confetiEffect.Play();
        }
        SetShown(popupPanel, false);
        switch (piece.rewardCategory)
        {
            case RewardEnum.Money:
                WheelService.ClaimMoney(piece.rewardAmount);
                break;
            case RewardEnum.None:
                Log.Info(NoRewardMessage);
                break;
        }
        BackToIdle();
    }

    /// <summary>Watches a rewarded ad for the prize: only when one is ready; the prize is claimed at once.</summary>
    public void CallRewardedAd()
    {
        if (State != WheelState.Awarded || AdNetwork is not { } ads || !ads.IsReady(AdFormat.Rewarded, adUnitId)) return;
        HomeScreen.instance?.ShowRewardedAd();
        DoubleReward();
    }

    /// <summary>Claims the prize after an ad (the multiplier is always 1: the amount is the piece's own).</summary>
    public void DoubleReward()
    {
        rewardMultiplier = 1;
        Log.Info("Rewards multiplier setted as " + rewardMultiplier.ToString(CultureInfo.InvariantCulture));
        ClaimReward();
    }

    /// <summary>Closes the wheel: the panel is destroyed (it comes back with its scene). An unclaimed prize is forfeited.</summary>
    public void ClosePanel()
    {
        rewardMultiplier = 1;
        SetTurnInteractable(true);
        Destroy(WheelPanel);
    }

    /// <summary>
    /// The wheel's own rewarded-ad handling (nothing calls it; the advertising component keeps the
    /// rewarded ad loaded): listens to the network's rewarded-ad events and loads one.
    /// </summary>
    public void InitializeRewardedAds()
    {
        if (AdNetwork is not { } ads) return;
        ads.Events -= OnRewardedAdEvent;
        ads.Events += OnRewardedAdEvent;
        ads.Load(AdFormat.Rewarded, adUnitId);
    }

    private void AwardByAngle()
    {
        if (WheelMotion.PieceAt(startAngle) is not { } piece)
        {
            Log.Info(NoRewardMessage);
            State = WheelState.Stuck;
            return;
        }
        rewardIndex = piece;
        State = WheelState.Awarded;
        Log.Info($"The wheel stopped on piece {piece}: {Won.rewardAmount} {Won.rewardCategory}.");
        StartRoutine(ShowPopup());
    }

    private IEnumerator ShowPopup()
    {
        yield return PopupWait;
        var piece = Won;
        if (!SceneObject.IsNullOrDestroyed(rewardImagePopup)) rewardImagePopup!.SpriteName = piece.rewardIcon;
        if (!SceneObject.IsNullOrDestroyed(rewardTextPopup)) rewardTextPopup!.Text = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        if (piece.rewardAmount <= 0)
        {
            BackToIdle();
            yield break;
        }
        SetShown(popupPanel, true);
    }

    private void BackToIdle()
    {
        rewardMultiplier = 1;
        State = WheelState.Idle;
        SetTurnInteractable(true);
    }

    private void OnRewardedAdEvent(AdEvent e)
    {
        if (e.Format != AdFormat.Rewarded || IsDestroyed || AdNetwork is not { } ads) return;
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                retryAttempt = 0;
                break;
            case AdEventKind.LoadFailed:
                retryAttempt++;
                StartRoutine(LoadAfter(AdBackoff.DelaySeconds(retryAttempt)));
                break;
            case AdEventKind.DisplayFailed or AdEventKind.Hidden:
                ads.Load(AdFormat.Rewarded, adUnitId);
                break;
            case AdEventKind.Clicked:
                Log.Info("clciked");
                break;
            case AdEventKind.RevenuePaid:
                Log.Info("NOW WORK1");
                break;
            case AdEventKind.RewardReceived:
                DoubleReward();
                break;
        }
    }

    private IEnumerator LoadAfter(float seconds)
    {
        yield return Wait.Realtime(seconds);
        AdNetwork?.Load(AdFormat.Rewarded, adUnitId);
    }

    private static void SetShown(SceneObject? panel, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(panel)) panel!.SetActive(shown);
    }
}
