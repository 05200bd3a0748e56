using Quenvale.Game.Enemies;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Weapons;

/// <summary>
/// A barrier: removes any enemy that touches it, at once, with no payout and no death effect; the
/// player is not harmed. The enemy leaves the spawner's list first, so a barrier that takes the
/// level's last enemy wins the level.
/// </summary>
/// <remarks>Needs a trigger collider on its object. Main thread only.</remarks>
public sealed class Barrier : Component, ITriggerReceiver
{
    /// <summary>Enemies removed by this barrier.</summary>
    public int Removed { get; private set; }

    /// <inheritdoc />
    public void OnTriggerEntered(Collider other)
    {
        var enemy = other.SceneObject.GetComponent<EnemyBase>();
        if (enemy is null || enemy.IsDestroyed) return;
        Removed++;
        EnemySpawner.Instance?.RemoveThis(enemy);
        Destroy(enemy.SceneObject);
    }

    /// <inheritdoc />
    public void OnTriggerExited(Collider other)
    {
    }
}
