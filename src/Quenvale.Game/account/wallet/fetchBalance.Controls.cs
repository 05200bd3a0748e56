using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Account.Wallet;

/// <remarks>The header's controls: each opens a panel of the backend controller (or the browser).</remarks>
public sealed partial class fetchBalance
{
    /// <summary>The tournament control: the one-time tutorial, else the weekly tournament.</summary>
    public void OpenTournament() => TournamentOpening.Open(Host.Platform.Preferences);

    /// <summary>Opens the weekly tournament.</summary>
    public void TournamentBtn() => Controller?.ShowTournament("weekly");

    /// <summary>Opens the withdraw screen at its connect step.</summary>
    public void RedeemPanel() => Controller?.OnStartReset();

    /// <summary>Opens the fortune wheel.</summary>
    public void LuckyPanel() => Controller?.OpenLuckyWheelPanel();

    /// <summary>Opens the share panel.</summary>
    public void SharePanel() => Controller?.OpenSharePanel();

    /// <summary>Opens the menu's leaderboard panel.</summary>
    public void LeaderboardPanel() => Controller?.OpenLeaderboardPanel();

    /// <summary>Opens the token information panel.</summary>
    public void OrvelInfoPanel() => Controller?.OpenOrvelInfoPanel();

    /// <summary>Opens the invite panel.</summary>
    public void OpenReferrelPanel() => Show(Controller?.ReferPanel);

    /// <summary>Opens the follow-and-win panel.</summary>
    public void FollowAndWinPanel() => Show(Controller?.FollowAndWinPanel);

    /// <summary>Opens an address in the system browser.</summary>
    public void OpenLink(string str) => Host.Platform.UrlOpener.Open(str);

    private static PlayfabGameController? Controller => PlayfabGameController.Instance is { IsDestroyed: false } live ? live : null;

    private static void Show(SceneObject? panel)
    {
        if (!SceneObject.IsNullOrDestroyed(panel)) panel!.SetActive(true);
    }
}
