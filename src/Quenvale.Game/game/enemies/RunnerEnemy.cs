using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Host.Paths;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Enemies;

/// <summary>
/// A fast enemy that overtakes: when it touches the enemy created just before it (the one walking
/// just ahead), that enemy is lifted out of its way over a stretch of the path and the two swap
/// places in the spawner's order. Its payout uses the path position of its previous hit.
/// </summary>
/// <remarks>
/// Each lift is an offset key of the lifted enemy's path follower from where it is to a point ahead
/// of the runner, shaped by the runner's curve (up and back down). The first key's curve is set to the
/// runner's curve as well; keys added later carry it from the start, so every lift ends on the ground.
/// </remarks>
public sealed class RunnerEnemy : EnemyBase, ITriggerReceiver
{
    /// <summary>How far an overtaken enemy is lifted along the path's normal, in world units.</summary>
    public static readonly Vector2 LiftOffset = new(0f, 10f);

    internal ValueCurve? _curve;
    internal EnemySpawner? _enemySpawner;
    internal double _percentOnLastHit;

    /// <inheritdoc />
    public override void TakeDamage(int damage)
    {
        base.TakeDamage(damage);
        var percent = _splineFollower?.Percent ?? 0.0;
        if (percent != 0.0) _percentOnLastHit = percent;
    }

    /// <inheritdoc />
    public override double ReturnPercent() => _percentOnLastHit;

    /// <summary>The runner's trigger touched <paramref name="other"/>: overtakes it if it is the enemy directly ahead in the spawn order.</summary>
    internal void Touch(SceneObject other)
    {
        var enemy = other.GetComponent<EnemyBase>();
        if (enemy is null || ReferenceEquals(enemy, this)) return;
        var list = (_enemySpawner ?? EnemySpawner.Instance)?.CreatedEnemies;
        if (list is null) return;
        var mine = list.IndexOf(this);
        var theirs = list.IndexOf(enemy);
        if (mine < 0 || theirs < 0 || mine != theirs + 1) return;

        var follower = enemy.SplineFollower;
        var own = _splineFollower;
        var path = own?.Path;
        if (follower is not null && own is not null && path is not null)
        {
            var p = follower.Percent;
            float hp = enemy.CurrentHp;
            float maxHp = LevelSequence.Instance?.CurrentLevelRules?.MaxEnemyHp ?? 1;
            var distance = hp / maxHp + 2f * own.FollowSpeed;
            var end = path.Travel(own.Percent, distance);
            // The new key takes the runner's curve as well, so an enemy lifted a second time comes down again too.
            follower.AddOffsetKey(LiftOffset, p, end, _curve);
            follower.SetOffsetKeyCurve(0, _curve);
        }
        (list[theirs], list[mine]) = (list[mine], list[theirs]);
    }

    /// <inheritdoc />
    public void OnTriggerEntered(Collider other) => Touch(other.SceneObject);

    /// <inheritdoc />
    public void OnTriggerExited(Collider other)
    {
    }

    /// <inheritdoc />
    protected override void OnStarted() => _enemySpawner = EnemySpawner.Instance;
}
