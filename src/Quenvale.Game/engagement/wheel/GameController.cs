using System.Collections;
using System.Numerics;
using Quenvale.Game.Shell;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.UI;
using Quenvale.Services.Ads;

namespace FortuneWheel;

/// <summary>
/// The fortune wheel panel: eight prize pieces on a wheel that the turn control spins for five
/// seconds on one of two easing curves, a popup that offers the prize (claim, watch an ad, close),
/// confetti, and the header that follows the piece under the pointer.
/// </summary>
/// <remarks>
/// <para>The server owns the prizes. When the wheel starts it reads the pieces (kinds, amounts,
/// chances) from <see cref="WheelService"/> and only then creates the pieces, so what the player
/// sees is what the server draws from; each spin asks the server for the piece
/// (<see cref="GetRewardIndex"/>), and a claim of a money prize asks the server to pay the prize
/// it drew. A refused spin (none left today, no connection) shows the server's message and turns
/// the control back on.</para>
/// <para>States (<see cref="State"/>): Loading → Idle → Drawing → Spinning → Awarded → Idle (claim, ad
/// claim or close); a prize of 0 or less goes straight back to Idle; closing destroys the panel.
/// The spin advances one step per fixed step; the popup waits 0.1 s of game time. Main thread only.</para>
/// </remarks>
public sealed partial class GameController : Component
{
    /// <summary>A wheel has exactly this many pieces.</summary>
    public const int PieceCount = 8;

    /// <summary>Logged (and the spin ends there) when the wheel rests between pieces.</summary>
    public const string NoRewardMessage = "There is no reward for this angle, please check angles";

    /// <summary>The live wheel of the current host, or null.</summary>
    public static GameController? ins =>
        HostSession.CurrentOrNull?.Get<LiveInstance<GameController>>().Value is { IsDestroyed: false } live ? live : null;

    private LiveInstance<GameController> LiveSlot => Host.Session.Get<LiveInstance<GameController>>();

    /// <summary>The eight pieces, index 0..7; their prizes are filled from the server's wheel.</summary>
    public PieceFeatures[] PiecesOfWheel = [.. Enumerable.Range(0, PieceCount).Select(_ => new PieceFeatures())];

    /// <summary>The rotating object that carries the pieces.</summary>
    public SceneObject? wheelParent;

    /// <summary>The template of one piece: carries a <see cref="PieceObject"/> and a pin tagged "PinPoint".</summary>
    public SceneObject? piecePrefab;

    /// <summary>Per-piece backgrounds used when <see cref="useCustomBackgrounds"/> is set.</summary>
    public string?[] CustomBackgrounds = [];

    /// <summary>Use <see cref="CustomBackgrounds"/> instead of each piece's own background.</summary>
    public bool useCustomBackgrounds;

    /// <summary>The icon of each prize kind.</summary>
    public CategoryIcons[] categoryIcons = [];

    /// <summary>The cost shown on the turn control (nothing is charged).</summary>
    public int turnCost;

    /// <summary>True when the server draws by the chances (as it reports); informational on this side.</summary>
    public bool controlResultReward;

    /// <summary>The prize popup.</summary>
    public SceneObject? popupPanel;

    /// <summary>The turn control.</summary>
    public Button? turnButton;

    /// <summary>The header's prize icon.</summary>
    public Image? rewardImageHeader;

    /// <summary>The header's prize amount.</summary>
    public Label? rewardTextHeader;

    /// <summary>The popup's prize icon.</summary>
    public Image? rewardImagePopup;

    /// <summary>The popup's prize amount.</summary>
    public Label? rewardTextPopup;

    /// <summary>Shows <see cref="turnCost"/>.</summary>
    public Label? turnCostText;

    /// <summary>The confetti burst of a claim.</summary>
    public ParticleSystem? confetiEffect;

    /// <summary>The panel destroyed on close.</summary>
    public SceneObject? WheelPanel;

    /// <summary>The ad network the wheel checks for a ready rewarded ad; null: the ad control does nothing.</summary>
    public IAdNetwork? AdNetwork;

    /// <summary>The wheel's key at the ad network (a setting).</summary>
    public string sdkKey = "";

    /// <summary>The rewarded ad unit (a setting; the same unit as the advertising component's rewarded format).</summary>
    public string adUnitId = "";

    /// <summary>Where pieces are read, spins drawn and prizes claimed.</summary>
    public IWheelService WheelService = new BackendWheelService();

    /// <summary>Consecutive rewarded-ad load failures of the wheel's own ad handling.</summary>
    public int retryAttempt;

    /// <summary>The resting angle of the wheel, in degrees, for each piece index.</summary>
    public float[] sectorsAngles = [.. WheelMotion.SectorsAngles];

    /// <summary>The spin's start angle (degrees).</summary>
    public float startAngle;

    /// <summary>The spin's target angle (degrees).</summary>
    public float finalAngle;

    /// <summary>Seconds of the current spin so far.</summary>
    public float currentLerpRotationTime;

    /// <summary>Seconds a spin takes unless the scene says otherwise.</summary>
    public const float MaxLerpSeconds = 5f;

    /// <summary>Seconds one spin takes.</summary>
    public float maxLerpRotationTime = MaxLerpSeconds;

    /// <summary>The easing curve of the current spin: 0, 1 or 2.</summary>
    public int randomChange;

    /// <summary>The piece won.</summary>
    public int rewardIndex;

    /// <summary>Always 1.</summary>
    public int rewardMultiplier = 1;

    /// <summary>A spin is in progress.</summary>
    public bool isStarted;

    /// <summary>No spin has been made yet.</summary>
    public bool firstSpin = true;

    private int _fullTurns;

    /// <summary>Where the wheel is in its cycle.</summary>
    public WheelState State { get; private set; } = WheelState.Loading;

    /// <summary>Spins the server said are left today when the wheel was read.</summary>
    public int SpinsLeft { get; private set; }

    /// <summary>The copies of the piece template, index 0..7, once the wheel is created.</summary>
    public IReadOnlyList<PieceObject> Pieces => _pieces;

    private readonly List<PieceObject> _pieces = new(PieceCount);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (LiveSlot.Value is not { IsDestroyed: false }) LiveSlot.Value = this;
        if (!SceneObject.IsNullOrDestroyed(turnCostText)) turnCostText!.Text = turnCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetTurnInteractable(false);
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (AdNetwork is { } ads)
        {
            ads.SetSdkKey(sdkKey);
            ads.Load(AdFormat.Rewarded, adUnitId);
            ads.Events += OnAdWatched;
        }
        WheelService.GetWheel(OnWheelLoaded, message =>
        {
            Log.Warning("The wheel could not be read: " + message);
            ShowMessage(message);
        });
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(LiveSlot.Value, this)) LiveSlot.Value = null;
        if (AdNetwork is { } ads)
        {
            ads.Events -= OnRewardedAdEvent;
            ads.Events -= OnAdWatched;
        }
    }

    /// <summary>Creates the eight pieces from the template under <see cref="wheelParent"/>, each turned 45° further.</summary>
    public void CreateWheel()
    {
        if (SceneObject.IsNullOrDestroyed(piecePrefab) || SceneObject.IsNullOrDestroyed(wheelParent)) return;
        foreach (var old in _pieces) Destroy(old.SceneObject);
        _pieces.Clear();
        for (var i = 0; i < PieceCount; i++)
        {
            var copy = SceneObject.Instantiate(piecePrefab!, wheelParent!.Transform);
            copy.Name = "Piece " + (i + 1);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45f * i * MathF.PI / 180f);
            copy.SetActive(true);
            var piece = copy.GetComponent<PieceObject>()!;
            piece.SetValues(this, i);
            _pieces.Add(piece);
        }
    }

    /// <summary>The turn control: asks the server for the piece, then spins to it.</summary>
    public void TurnWheel()
    {
        if (State != WheelState.Idle) return;
        SetTurnInteractable(false);
        randomChange = Host.Random.Range(0, 3);
        currentLerpRotationTime = 0f;
        if (firstSpin)
        {
            ShowInHeader(6);
            firstSpin = false;
        }
        _fullTurns = Host.Random.Range(5, 8);
        GetRewardIndex();
    }

    /// <summary>Asks the server to draw the piece of this spin; the spin starts when it answers.</summary>
    public void GetRewardIndex()
    {
        State = WheelState.Drawing;
        WheelService.DrawPiece(OnPieceDrawn, message =>
        {
            if (IsDestroyed) return;
            State = WheelState.Idle;
            SetTurnInteractable(true);
            ShowMessage(message);
        });
    }

    private void OnWheelLoaded(WheelSetup setup)
    {
        if (IsDestroyed) return;
        for (var i = 0; i < PieceCount; i++)
        {
            var piece = setup.Pieces[i];
            PiecesOfWheel[i].rewardCategory = piece.Category;
            PiecesOfWheel[i].rewardAmount = piece.Amount;
            PiecesOfWheel[i].rewardChance = piece.Chance;
        }
        controlResultReward = setup.Controlled;
        SpinsLeft = setup.SpinsLeft;
        CreateWheel();
        GetComponent<UIProfileController>()?.ShowKinds(this);
        State = WheelState.Idle;
        SetTurnInteractable(true);
        Log.Info($"The wheel is ready: {SpinsLeft} spins left today.");
    }

    private void OnPieceDrawn(int index)
    {
        if (IsDestroyed) return;
        finalAngle = WheelMotion.FinalAngle(index, _fullTurns);
        isStarted = true;
        State = WheelState.Spinning;
        SpinsLeft = Math.Max(0, SpinsLeft - 1);
        StartRoutine(Spin());
    }

    private IEnumerator Spin()
    {
        while (isStarted)
        {
            var t = currentLerpRotationTime / maxLerpRotationTime;
            var e = WheelMotion.Ease(randomChange, t);
            SetWheelAngle(startAngle + (finalAngle - startAngle) * e);
            currentLerpRotationTime += Clock.FixedDeltaTime;
            if (currentLerpRotationTime > maxLerpRotationTime)
            {
                currentLerpRotationTime = maxLerpRotationTime;
                isStarted = false;
                startAngle = WheelMotion.RestingAngle(finalAngle);
                AwardByAngle();
            }
            yield return Wait.FixedStep;
        }
    }

    /// <summary>A rewarded ad ran to its end: the server may turn it into more spins today.</summary>
    private void OnAdWatched(AdEvent e)
    {
        if (e.Kind != AdEventKind.RewardReceived || e.Format != AdFormat.Rewarded || e.Impression.Length == 0 || IsDestroyed) return;
        WheelService.ReportWatchedAd(e.Impression, left =>
        {
            if (IsDestroyed) return;
            SpinsLeft = left;
            Log.Info($"The watched ad leaves {left} spins today.");
        }, message => Log.Info("The watched ad earned no spin: " + message));
    }

    private void SetWheelAngle(float degrees)
    {
        if (!SceneObject.IsNullOrDestroyed(wheelParent))
            wheelParent!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private void SetTurnInteractable(bool on)
    {
        if (!SceneObject.IsNullOrDestroyed(turnButton)) turnButton!.Interactable = on;
    }

    /// <summary>Shows a piece's icon and amount in the header.</summary>
    internal void ShowInHeader(int pieceIndex)
    {
        var piece = PiecesOfWheel[pieceIndex];
        if (!SceneObject.IsNullOrDestroyed(rewardImageHeader))
        {
            rewardImageHeader!.SpriteName = piece.rewardIcon;
            rewardImageHeader.SceneObject.SetActive(true);
        }
        if (!SceneObject.IsNullOrDestroyed(rewardTextHeader))
        {
            rewardTextHeader!.Text = piece.rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            rewardTextHeader.SceneObject.SetActive(true);
        }
    }

    private static void ShowMessage(string message) => Toast.Instance?.ShowAndroidToastMessage(message, 1);
}
