using System.Collections;
using System.Globalization;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Wallet;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>
/// The menu's leaderboard card: the player's name, token and sats amounts, the tournament control (with
/// the one-time tutorial) and an outside link. While it is shown it refreshes the amounts every second
/// and waits for the player's display name (kept under "DisplayName" by the backend controller), then
/// greets the player and shows the header's tournament countdown.
/// </summary>
public sealed class MainMenuLeaderboard : Component
{
    private static readonly WaitRealtime NameCheckDelay = new(0.5f), NameCheckRepeat = new(0.1f);
    private static readonly WaitRealtime AmountsDelay = new(0.25f), AmountsRepeat = new(1f);

    private Routine? _nameCheck;
    private Routine? _amounts;
    private float _shownOrvel = float.NaN;
    private int _shownSats = int.MinValue;

    /// <summary>The player's display name.</summary>
    public Label? userProfileName;

    /// <summary>The token amount ("12.5 orvel").</summary>
    public Label? txt_orvel;

    /// <summary>The sats amount ("40 sats").</summary>
    public Label? txt_sats;

    /// <summary>Opens the weekly tournament, or shows the tutorial the first time after it appeared on its own.</summary>
    public void OpenTournament()
    {
        Log.Info("Main menu: tournament control pressed");
        TournamentOpening.Open(Host.Platform.Preferences);
    }

    /// <summary>Opens an address in the browser.</summary>
    public void OpenURL(string url) => Host.Platform.UrlOpener.Open(url);

    /// <summary>Does nothing (a control of the card is bound to it).</summary>
    public void OpenConversion() { }

    /// <summary>Does nothing (a control of the card is bound to it).</summary>
    public void OpenWithdrawal() { }

    /// <summary>Does nothing (a control of the card is bound to it).</summary>
    public void OpenShareEarn() { }

    /// <summary>Does nothing (a control of the card is bound to it).</summary>
    public void OpenInviteEarn() { }

    /// <summary>Does nothing (a control of the card is bound to it).</summary>
    public void OpenWheel() { }

    /// <summary>Shows the stored token amount in its general number form and the controller's sats.</summary>
    public void UpdateSatsOrvel()
    {
        var orvel = Host.Platform.Preferences.GetFloat(PlayfabGameController.OrvelKey);
        if (!orvel.Equals(_shownOrvel) && Live(txt_orvel))
        {
            _shownOrvel = orvel;
            txt_orvel!.Text = orvel.ToString(CultureInfo.InvariantCulture) + " orvel";
        }
        if (PlayfabGameController.Instance is { IsDestroyed: false } controller && controller.Totalsats != _shownSats && Live(txt_sats))
        {
            _shownSats = controller.Totalsats;
            txt_sats!.Text = _shownSats.ToString(CultureInfo.InvariantCulture) + " sats";
        }
    }

    /// <summary>Once a display name is stored: shows it, shows the header's countdown control and stops checking.</summary>
    public void CheckName()
    {
        var name = Host.Platform.Preferences.GetString(PlayfabGameController.DisplayNameKey);
        if (string.IsNullOrEmpty(name)) return;
        if (Live(userProfileName)) userProfileName!.Text = name;
        StopRoutine(_nameCheck);
        _nameCheck = null;
        if (fetchBalance.instance?.LeaderboardTimerBtn is { IsDestroyed: false } timer) timer.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _nameCheck = StartRoutine(Repeat(NameCheckDelay, NameCheckRepeat, CheckName));
        _amounts = StartRoutine(Repeat(AmountsDelay, AmountsRepeat, UpdateSatsOrvel));
        Host.Platform.Preferences.SetInt(fetchBalance.TournamentClickedKey, 0);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        StopRoutine(_nameCheck);
        StopRoutine(_amounts);
        _nameCheck = _amounts = null;
        if (PlayfabGameController.Instance is null) return;
        if (fetchBalance.instance?.LeaderboardTimerBtn is { IsDestroyed: false } timer) timer.SetActive(false);
    }

    private static IEnumerator Repeat(WaitRealtime first, WaitRealtime then, Action step)
    {
        yield return first;
        while (true)
        {
            step();
            yield return then;
        }
    }

    private static bool Live(Component? component) => !SceneObject.IsNullOrDestroyed(component);
}
