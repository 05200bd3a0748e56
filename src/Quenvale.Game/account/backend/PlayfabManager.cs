using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Account.Backend;

/// <summary>
/// A minimal login for scenes without the backend controller: logs in with the device identifier when it
/// starts (creating the account on first use, asking for nothing more) and reports the outcome in the log.
/// </summary>
public sealed class PlayfabManager : Component
{
    /// <summary>The backend client (set by the scene); the title id is the client's.</summary>
    public BackendApi? Backend;

    /// <summary>Does nothing: the player's internal data is not used by the game.</summary>
    public void GetUserInternalData()
    {
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (Backend is null)
        {
            Log.Warning("Failed to log in: no backend client is configured for this scene.");
            return;
        }
        Backend.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = Host.Platform.DeviceId, CreateAccount = true },
            _ => Log.Info("Successfull login"),
            error => Log.Warning(error.GenerateErrorReport()));
    }
}
