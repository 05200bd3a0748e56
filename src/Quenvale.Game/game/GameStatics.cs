using Quenvale.Game.Enemies;
using Quenvale.Game.Localisation;
using Quenvale.Game.Run;
using Quenvale.Game.UI;

namespace Quenvale.Game;

/// <summary>The game's process-wide state: the pause flag, the difficulty balance, the vibration switch, the interface language, the advertising link, and the account layer's live controller and flags.</summary>
public static class GameStatics
{
    /// <summary>Back to the state of a freshly started process (before a simulation, or between tests).</summary>
    public static void Reset()
    {
        Pause.Reset();
        DifficultyModifier.ResetProcessState();
        VibrationManager.Reset();
        // A controller left by an earlier host would otherwise receive this host's win credits.
        Account.AccountStatics.Reset();
        Translations.Reset();
        InterstitialAds.Reset();
    }
}
