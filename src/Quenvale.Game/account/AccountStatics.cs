using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Shell;

namespace Quenvale.Game.Account;

/// <summary>The account layer's process-wide state: the live controller and managers, the intro flag, the currency event.</summary>
public static class AccountStatics
{
    /// <summary>Back to the state of a freshly started process (between tests or simulations that build several hosts).</summary>
    public static void Reset()
    {
        PlayfabGameController.ResetAppRun();
        MyLeaderboardManager.ResetAppRun();
        LeaderboardManager.ResetAppRun();
        fetchBalance.ResetAppRun();
        Toast.ResetAppRun();
    }
}
