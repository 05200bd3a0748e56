namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    /// <summary>Preference key of the player's display name, which the menu's leaderboard panel waits for.</summary>
    public const string DisplayNameKey = "DisplayName";

    /// <summary>
    /// Keeps the display name the backend confirmed (at login or after a change) under "DisplayName", so the
    /// menu can greet the player and show the tournament countdown once the player has a name.
    /// </summary>
    private void RememberDisplayName(string displayName) => Host.Platform.Preferences.SetString(DisplayNameKey, displayName);
}
