using Quenvale.Host.Session;

namespace Quenvale.Game.UI;

/// <summary>The account layer as the upgrade screen uses it: one token credit for each won level, and the run's score.</summary>
public interface IWinCredit
{
    /// <summary>Asks the backend to credit the won level and to take the run's <paramref name="score"/> as the player's high score.</summary>
    void CreditWonLevel(int score);
}

/// <summary>
/// Where the upgrade screen finds the live account controller. The controller registers itself when it
/// becomes the live one and clears the link when it goes; while none is registered a win credits nothing.
/// </summary>
/// <remarks>Kept per host (session state), main thread only.</remarks>
public static class WinCredit
{
    /// <summary>The live win credit of the current host, or null.</summary>
    public static IWinCredit? Instance => HostSession.CurrentOrNull?.Get<LiveInstance<IWinCredit>>().Value;
}
