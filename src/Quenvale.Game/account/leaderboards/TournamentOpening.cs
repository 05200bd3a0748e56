using Quenvale.Game.Account.Backend;
using Quenvale.Host.Storage;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>
/// The menu's tournament controls: the first press after the tutorial appeared on its own shows it once
/// more and marks it seen ("TutorailData" 1 becomes 2); every other press opens the weekly tournament.
/// </summary>
public static class TournamentOpening
{
    /// <summary>Shows the tutorial or opens the weekly tournament, by the tutorial key.</summary>
    public static void Open(IPreferenceStore preferences)
    {
        if (preferences.GetInt(MyLeaderboardManager.TutorialKey) == 1)
        {
            if (MyLeaderboardManager.instance?.leaderboardTutorial is { IsDestroyed: false } tutorial) tutorial.SetActive(true);
            preferences.SetInt(MyLeaderboardManager.TutorialKey, 2);
            return;
        }
        PlayfabGameController.Instance?.ShowTournament("weekly");
    }
}
