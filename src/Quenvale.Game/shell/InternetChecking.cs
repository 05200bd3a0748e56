using System.Collections;
using Quenvale.Host.Platform;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>
/// The connectivity watcher: every <see cref="checkInterval"/> seconds it sends a GET to
/// <see cref="ProbeAddress"/> and shows <see cref="InternetConnectionPanel"/> while the answer is a
/// connection failure or an HTTP error status. The first check is one interval after start.
/// </summary>
/// <remarks>
/// The probe address is a setting: the game's backend by default, so a game on the embedded
/// backend never needs the internet to count as connected; a public page can be set instead.
/// Waits are wall-clock, so a paused game keeps watching.
/// </remarks>
public sealed class InternetChecking : Component
{
    /// <summary>The no-connection panel.</summary>
    public SceneObject? InternetConnectionPanel;

    /// <summary>Seconds between two checks.</summary>
    public float checkInterval = 5f;

    /// <summary>The address probed when <see cref="ProbeSource"/> is not set; without either the watcher does nothing.</summary>
    public string ProbeAddress = "";

    /// <summary>Gives the address at each check (a backend still starting has none yet: that check is skipped).</summary>
    public Func<string>? ProbeSource;

    /// <summary>Whether the last check got an answer; false until the first answer.</summary>
    public bool IsConnected { get; private set; }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (ProbeSource is null && ProbeAddress.Length == 0)
        {
            Log.Warning("InternetChecking: no probe address is set; connectivity is not watched.");
            return;
        }
        StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return Wait.Realtime(checkInterval);
            var address = ProbeSource?.Invoke() ?? ProbeAddress;
            if (address.Length == 0) continue;
            HttpResult? answer = null;
            Host.Platform.Http.Get(address, result => answer = result);
            yield return Wait.Until(() => answer is not null);
            if (IsDestroyed) yield break;
            // A status of 0 is no answer at all; 4xx and 5xx are error statuses. Anything else got through.
            IsConnected = answer!.StatusCode is >= 200 and < 400;
            if (!SceneObject.IsNullOrDestroyed(InternetConnectionPanel)) InternetConnectionPanel!.SetActive(!IsConnected);
        }
    }
}
