using System.Collections;
using Quenvale.BackendClient;
using Quenvale.Game.Shell;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Account.Backend;

// After a failed login: the overlay says the account is offline, offers a retry and offline play, and
// the controller tries again by itself, waiting longer after each failure. The game itself needs no
// backend, so offline play is the whole game; it credits nothing until a login succeeds.
public sealed partial class PlayfabGameController
{
    /// <summary>Wall-clock seconds before the first automatic retry of a failed login.</summary>
    public const float FirstLoginRetryDelay = 3f;

    /// <summary>The longest wait between automatic retries.</summary>
    public const float MaxLoginRetryDelay = 60f;

    private Routine? _loginRetry;
    private bool _loginInFlight;
    private bool _overlayOffline;

    /// <summary>Failed logins since the last success (or the start).</summary>
    public int FailedLogins { get; private set; }

    /// <summary>Wall-clock seconds until the next automatic retry, once one is waiting.</summary>
    public float NextLoginRetryDelay { get; private set; }

    /// <summary>True once the player has chosen to play while the account is offline; the overlay then stays hidden.</summary>
    public bool PlaysOffline { get; private set; }

    /// <summary>The wait before the retry that follows the <paramref name="failures"/>th failure in a row: 3, 6, 12 … up to 60 seconds.</summary>
    public static float LoginRetryDelay(int failures) =>
        MathF.Min(MaxLoginRetryDelay, FirstLoginRetryDelay * MathF.Pow(2f, Math.Clamp(failures - 1, 0, 16)));

    /// <summary>The retry control: tries to log in now (the automatic retries go on if it fails too).</summary>
    public void RetryLogin()
    {
        if (IsLoggedIn || _loginInFlight || Backend is null) return;
        StopLoginRetry();
        Login();
        ShowOverlay(offline: false);
    }

    /// <summary>The play-offline control: hides the overlay; the account keeps being retried in the background.</summary>
    public void PlayOffline()
    {
        PlaysOffline = true;
        SetShown(loding_canva, false);
        Log.Info("Playing offline; the account is retried in the background.");
    }

    private void OnLoginFailure(BackendError error)
    {
        _loginInFlight = false;
        Log.Warning("Failed to log in to PlayFab. Error: " + error.GenerateErrorReport());
        FailedLogins++;
        NextLoginRetryDelay = LoginRetryDelay(FailedLogins);
        ShowOverlay(offline: true);
        StopLoginRetry();
        _loginRetry = StartRoutine(RetryLoginLater(NextLoginRetryDelay));
    }

    private IEnumerator RetryLoginLater(float delay)
    {
        // Wall-clock time: a paused run must not hold the account back.
        yield return Wait.Realtime(delay);
        _loginRetry = null;
        // The offline notice stays up meanwhile: a retry every few seconds must not make the overlay flicker.
        if (!IsLoggedIn && !_loginInFlight) Login();
    }

    private void StopLoginRetry()
    {
        if (_loginRetry is null) return;
        StopRoutine(_loginRetry);
        _loginRetry = null;
    }

    /// <summary>After a success: no retry waits and the next failure starts the back-off afresh.</summary>
    private void ResetLoginRetries()
    {
        _loginInFlight = false;
        StopLoginRetry();
        FailedLogins = 0;
        NextLoginRetryDelay = 0f;
    }

    /// <summary>
    /// Shows the overlay connecting or offline (<paramref name="offline"/>; null: as it was last shown),
    /// unless the player plays offline or the account is logged in.
    /// </summary>
    private void ShowOverlay(bool? offline = null)
    {
        _overlayOffline = offline ?? _overlayOffline;
        if (IsLoggedIn || PlaysOffline) return;
        SetShown(loding_canva, true);
        var overlay = Quenvale.Host.Scenes.SceneObject.IsNullOrDestroyed(loding_canva) ? null : loding_canva!.GetComponent<LoginOverlay>();
        if (overlay is null) return;
        if (_overlayOffline) overlay.ShowOffline();
        else overlay.ShowConnecting();
    }
}
