using Quenvale.Game.Contracts;
using Quenvale.Game.Players;
using Quenvale.Host.Paths;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Enemies;

/// <summary>
/// An enemy: walks the level's path towards the player showing its hit points, takes missile
/// damage, and at zero or below pays out, plays its death effects and leaves the spawner's list.
/// One that reaches the end of the path alive loses the run.
/// </summary>
/// <remarks>
/// Death does not stop the path follower: the emptied enemy object walks on to the end of the path
/// (where it harms nobody) and is removed there, so dead enemies do not pile up over a session.
/// </remarks>
public class EnemyBase : Component, IDamagable
{
    internal EnemyVisualModule? _visualModule;
    internal EnemyDropModule? _dropModule;
    internal WorldLabel? _numberText;
    internal PathFollower? _splineFollower;
    internal Quenvale.Host.Physics.Collider? _collider;
    internal int _currentHp;
    // Made once per enemy object: a reused enemy keeps its own (delegates are not copied from the template).
    private Action? _onReachedEnd;

    /// <summary>Remaining hit points; 0 or below runs the death sequence.</summary>
    public int CurrentHp
    {
        get => _currentHp;
        set
        {
            _currentHp = value;
            if (value <= 0)
            {
                EnemyIsDead();
                return;
            }
            _visualModule?.ChangeMaterial(value);
            _visualModule?.ScaleForNumber(_currentHp);
        }
    }

    /// <summary>Materials, scale, flashes and death effects.</summary>
    public EnemyVisualModule? VisualModule => _visualModule;

    /// <summary>The path follower.</summary>
    public PathFollower? SplineFollower => _splineFollower;

    /// <summary>True once the death sequence has run.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Sets the first hit points and shows them; called once by the spawner after binding the enemy to the path.</summary>
    public void InitEnemy(int number)
    {
        CurrentHp = number;
        WriteNumber(number);
    }

    /// <summary>Subtracts a missile's damage, shows the new number (also 0 or below) and flashes.</summary>
    public virtual void TakeDamage(int damage)
    {
        // The run's score counts only hit points the enemy still had.
        RunScore.AddDestroyedHitPoints(Math.Min(damage, Math.Max(_currentHp, 0)));
        CurrentHp = _currentHp - damage;
        WriteNumber(_currentHp);
        _visualModule?.OnTakeDamage();
        var effects = UI.ImpactEffects.Instance;
        effects?.HitFlash(Transform.Position);
        effects?.DamageNumber(Transform.Position, damage);
    }

    /// <summary>The enemy reached the player: a living enemy ends the run as lost; a dead one does nothing.</summary>
    public void DamagePlayer()
    {
        if (_currentHp >= 1) Player.Instance?.PlayerStats?.TakeDamage();
    }

    /// <summary>The path position the payout is computed from.</summary>
    public virtual double ReturnPercent() => _splineFollower?.Percent ?? 0.0;

    /// <summary>The end-of-run clearing: stops where it is and shrinks away within 0.5 s, with no payout and no death effects.</summary>
    internal void Vanish()
    {
        var trail = _visualModule?.EnemyTrailRenderer;
        if (trail is not null) Destroy(trail);
        if (_splineFollower is not null) Destroy(_splineFollower);
        Host.Tweens.Scale(Transform, 0.1f, 0.5f);
        Destroy(SceneObject, 0.5f);
    }

    /// <summary>World units of label height per font point (a 40-point number stands one world unit high).</summary>
    public const float WorldUnitsPerFontPoint = 0.025f;

    /// <summary>The label's font size in points for a number: 0–9 → 40, 10–99 → 35, 100 and more → 25; null (keep the size) for a negative number.</summary>
    internal static int? FontPointsFor(int number) => number switch
    {
        < 0 => null,
        < 10 => 40,
        < 100 => 35,
        _ => 25,
    };

    /// <summary>The death sequence: label gone, payout, death effects, out of the spawner's list, collider off.</summary>
    protected virtual void EnemyIsDead()
    {
        IsDead = true;
        EnemySpawner.Instance?.NoteKill();
        if (!SceneObject.IsNullOrDestroyed(_numberText)) Destroy(_numberText!.SceneObject);
        _dropModule?.OnDead();
        _visualModule?.OnDead();
        UI.ImpactEffects.Instance?.Kill();
        EnemySpawner.Instance?.RemoveThis(this);
        if (_collider is not null) _collider.Enabled = false;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (_splineFollower is not null) _splineFollower.ReachedEnd += _onReachedEnd ??= OnReachedEnd;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_splineFollower is not null) _splineFollower.ReachedEnd -= _onReachedEnd;
    }

    private void OnReachedEnd()
    {
        DamagePlayer();
        if (_currentHp <= 0) Destroy(SceneObject);
    }

    private void WriteNumber(int number)
    {
        // Written also when the death sequence has just queued the label's removal: it still shows this frame.
        if (_numberText is null) return;
        _numberText.SetNumber(number);
        if (FontPointsFor(number) is { } points) _numberText.FontSize = points * WorldUnitsPerFontPoint;
    }
}
