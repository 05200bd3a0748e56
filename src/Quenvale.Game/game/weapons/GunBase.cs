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

    /// <summary>Seconds a recoil lasts: the interval in force at the shot.</summary>
    protected float RecoilSeconds => PlayerShootingModule?.RefCurrentShootingDelay ?? 0.5f;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        PlayerShootingModule = Player.Instance?.ShootingModule;
        if (_gunHeadParent is not null) GunHeadRestScale = _gunHeadParent.LocalScale;
    }
}
