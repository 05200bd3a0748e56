using System.Globalization;
using Quenvale.Game.Account.Backend;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Wallet;

/// <summary>
/// The menu header: shows the controller's sats and token balances every frame (tokens with two
/// decimals), animates while the player holds tokens, and carries the tournament countdown fields.
/// Without a live backend controller it keeps its previous texts.
/// </summary>
/// <remarks>Texts are rebuilt only when a balance changes, so the per-frame refresh does not allocate.</remarks>
public sealed partial class fetchBalance : Component
{
    /// <summary>Preference key of the menu's tournament flag (written, read by nothing).</summary>
    public const string TournamentClickedKey = "isTournamentClicked";

    private int _shownSats;
    private float _shownOrvel;
    private bool _hasShownBalances;

    /// <summary>The live header.</summary>
    public static fetchBalance? instance => HostSession.CurrentOrNull?.Get<LiveInstance<fetchBalance>>().Value;

    private LiveInstance<fetchBalance> LiveSlot => Host.Session.Get<LiveInstance<fetchBalance>>();

    /// <summary>The sats balance text (optional).</summary>
    public Label? MenuSatValueTxt;

    /// <summary>The token balance text.</summary>
    public Label? orvelText;

    /// <summary>The header's animation, on the same object.</summary>
    public Animator? anim;

    /// <summary>Days of the tournament countdown (written by the tournament standings).</summary>
    public Label? _menudaysText;

    /// <summary>Hours of the tournament countdown.</summary>
    public Label? _menuHoursText;

    /// <summary>Minutes of the tournament countdown.</summary>
    public Label? _menuMinutesText;

    /// <summary>Seconds of the tournament countdown.</summary>
    public Label? _menuSecondsText;

    /// <summary>The countdown control (shown and hidden by the menu leaderboard).</summary>
    public SceneObject? LeaderboardTimerBtn;

    /// <summary>Shows the controller's balances: "{sats} sats" and "{tokens:0.00} ovl"; the animation runs only while tokens are above 0.</summary>
    public void updateHeaderScores()
    {
        if (PlayfabGameController.Instance is not { IsDestroyed: false } controller) return;
        var sats = controller.Totalsats;
        var orvel = controller.TotalOrvel;
        if (_hasShownBalances && sats == _shownSats && orvel.Equals(_shownOrvel)) return;
        _hasShownBalances = true;
        _shownSats = sats;
        _shownOrvel = orvel;
        if (!SceneObject.IsNullOrDestroyed(MenuSatValueTxt)) MenuSatValueTxt!.Text = sats.ToString(CultureInfo.InvariantCulture) + " sats";
        if (!SceneObject.IsNullOrDestroyed(orvelText)) orvelText!.Text = orvel.ToString("F2", CultureInfo.InvariantCulture) + " ovl";
        if (!SceneObject.IsNullOrDestroyed(anim)) anim!.Enabled = orvel > 0f;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        LiveSlot.Value = this;
        anim = GetComponent<Animator>();
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        updateHeaderScores();
        Host.Platform.Preferences.SetInt(TournamentClickedKey, 0);
    }

    /// <inheritdoc />
    protected override void OnFrame() => updateHeaderScores();

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(LiveSlot.Value, this)) LiveSlot.Value = null;
    }
}
