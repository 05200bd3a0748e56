using Quenvale.Game.Engagement.Referrals;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Account.Backend;

/// <remarks>
/// The account panels the menu header opens. Each panel is one scene object set by the menu scene (its
/// builder makes one object per panel); a screen that fills a panel replaces that builder's content, and
/// the openers here stay as they are.
/// </remarks>
public sealed partial class PlayfabGameController
{
    /// <summary>The withdraw screen's frame.</summary>
    public SceneObject? parentPanel;

    /// <summary>The withdraw screen's connect step.</summary>
    public SceneObject? connectionPanel;

    /// <summary>The withdraw screen's amount step.</summary>
    public SceneObject? withdrawPanel;

    /// <summary>The withdraw screen's message step.</summary>
    public SceneObject? messagePanel;

    /// <summary>The fortune wheel.</summary>
    public SceneObject? LuckyWheelPanel;

    /// <summary>Sharing the game.</summary>
    public SceneObject? SharePanel;

    /// <summary>Inviting friends with the referral code.</summary>
    public SceneObject? ReferPanel;

    /// <summary>The follow links and their rewards.</summary>
    public SceneObject? FollowAndWinPanel;

    /// <summary>The menu's leaderboard panel (the tournaments and the main board).</summary>
    public SceneObject? LeaderboardPanel;

    /// <summary>What the token (OVL) is and how it is earned.</summary>
    public SceneObject? OrvelInfoPanel;

    /// <summary>Opens the withdraw screen at its connect step.</summary>
    public void OnStartReset()
    {
        SetShown(parentPanel, true);
        SetShown(connectionPanel, true);
        SetShown(withdrawPanel, false);
        SetShown(messagePanel, false);
    }

    /// <summary>Opens the withdraw screen at its connect step.</summary>
    public void OpenWithdrawPanel() => OnStartReset();

    /// <summary>Opens the fortune wheel.</summary>
    public void OpenLuckyWheelPanel() => SetShown(LuckyWheelPanel, true);

    /// <summary>Opens the share panel; a panel that shares through a <see cref="ShareManager"/> shares the game's invitation with it.</summary>
    public void OpenSharePanel()
    {
        if (!SceneObject.IsNullOrDestroyed(SharePanel) && SharePanel!.GetComponent<ShareManager>() is { } sharing) sharing.ShareBtn();
        else SetShown(SharePanel, true);
    }

    /// <summary>Opens the menu's leaderboard panel.</summary>
    public void OpenLeaderboardPanel() => SetShown(LeaderboardPanel, true);

    /// <summary>Opens the token information panel.</summary>
    public void OpenOrvelInfoPanel() => SetShown(OrvelInfoPanel, true);

    /// <summary>Takes over a reloaded menu's panels and tournament screen texts.</summary>
    private void AdoptPanels(PlayfabGameController newer)
    {
        parentPanel = newer.parentPanel;
        connectionPanel = newer.connectionPanel;
        withdrawPanel = newer.withdrawPanel;
        messagePanel = newer.messagePanel;
        LuckyWheelPanel = newer.LuckyWheelPanel;
        SharePanel = newer.SharePanel;
        ReferPanel = newer.ReferPanel;
        FollowAndWinPanel = newer.FollowAndWinPanel;
        LeaderboardPanel = newer.LeaderboardPanel;
        OrvelInfoPanel = newer.OrvelInfoPanel;
        go_leaderboard = newer.go_leaderboard;
        lowBalanceText = newer.lowBalanceText;
        entryFeeText = newer.entryFeeText;
        entryRewardText = newer.entryRewardText;
        winningPrizeText = newer.winningPrizeText;
        tournamentTitleText = newer.tournamentTitleText;
    }
}
