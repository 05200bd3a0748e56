using System.Numerics;
using Quenvale.Game.Players;
using Quenvale.Host.Feedback;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Weapons;

/// <summary>
/// A gun mounted on the player's gun point: its moving head (which recoils on each volley), its
/// muzzle, the missile it fires and its level-up feedback. Each kind of gun recoils its own way.
/// </summary>
public abstract class GunBase : Component
{
    internal Transform? _gunHeadParent;
    internal Transform? _shotPoint;
    internal MissileBase? _missileTemplate;
    internal FeedbackSequence? _onLevelUpDFeedbacks;
    internal GunMaterials? _gunMaterials;

    /// <summary>The shooting module whose interval times the recoil; set when the gun is created.</summary>
    public PlayerShootingModule? PlayerShootingModule;

    /// <summary>The moving head of the gun.</summary>
    public Transform? GunHeadParent => _gunHeadParent;

    /// <summary>
    /// The head's scale at rest, as the gun was made: recoils and the rainbow buff's swell move the
    /// head's scale and always come back to this one.
    /// </summary>
    public Vector3 GunHeadRestScale { get; private set; } = Vector3.One;

    /// <summary>The muzzle: missiles are created at its world position.</summary>
    public Transform? ShotPoint => _shotPoint;

    /// <summary>The missile template this gun fires.</summary>
    public MissileBase? MissileTemplate => _missileTemplate;

    /// <summary>The recoil of one volley; called just before the volley's missiles are created.</summary>
    public abstract void OnShootFeedbacks();

    /// <summary>Plays the level-up feedback, if the gun has one.</summary>
    public void OnLevelUpFeedbacks() => _onLevelUpDFeedbacks?.Play();

    /// <summary>
    /// The share of the authored kick (in model units) that our guns take: the authored kicks (a
    /// swell of 0.2 and a shift of 1 to 2 units) are sized for models some fifty times larger, and
    /// at full size the turret's head jumped a body width off its base. Scaled, the head stays on
    /// its base through a volley (its base is 1.4 units wide) and the kick still reads.
    /// </summary>
    public const float RecoilShiftScale = 0.02f;

    /// <summary>The share of the authored swell our guns take (see <see cref="RecoilShiftScale"/>).</summary>
    public const float RecoilSwellScale = 0.2f;

    /// <summary>Punches <paramref name="part"/> by the authored <paramref name="swell"/> and <paramref name="shift"/>, scaled to our models.</summary>
    protected void Recoil(Transform part, float swell, System.Numerics.Vector3 shift, float seconds)
    {
        if (swell != 0f) Host.Tweens.PunchScale(part, new System.Numerics.Vector3(swell * RecoilSwellScale), seconds, 10, 1f);
        Host.Tweens.PunchPosition(part, shift * RecoilShiftScale, seconds, 2, 1f);
    }

    /// <summary>Seconds a recoil lasts: the interval in force at the shot.</summary>
    protected float RecoilSeconds => PlayerShootingModule?.RefCurrentShootingDelay ?? 0.5f;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        PlayerShootingModule = Player.Instance?.ShootingModule;
        if (_gunHeadParent is not null) GunHeadRestScale = _gunHeadParent.LocalScale;
    }
}
