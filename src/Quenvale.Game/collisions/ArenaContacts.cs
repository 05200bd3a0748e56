/*
 * Drives contacts from two registration lists: colliders and missiles join through Register and
 * leave through Unregister. OnFixedStep copies both lists into reused arrays, moves the missiles
 * one after another through StepMissile, then lets StepRunners compare sphere colliders by
 * distance. Two lists of touching pairs carry over between steps, so a contact is reported only
 * when its pair is new, and dropping a pair lets it be reported again. The intersection maths is
 * left to ArenaGeometry; this class decides order, nearest hit and who is told.
 */
using System.Numerics;
using Quenvale.Game.Enemies;
using Quenvale.Game.Weapons;
using Quenvale.Host.Scene;

namespace Quenvale.Game.Collisions;

/// <summary>
/// The game's own contact pass, standing in for a physics engine: every fixed step it moves each
/// missile by its velocity, stops it at the first solid box on its way and reports that contact
/// (point and outward normal), then reports each trigger the missile starts to touch (enemies,
/// absorbing boxes), and each enemy a runner starts to touch. Sweeps are continuous, so fast
/// missiles do not pass through thin walls or small enemies.
/// </summary>
/// <remarks>
/// Colliders and missiles join while enabled and active. Contacts are reported once when they
/// begin. Main thread only; the steady-state step allocates nothing.
/// </remarks>
public sealed class ArenaContacts : SceneSingleton<ArenaContacts>
{
    private readonly List<ArenaCollider> _colliders = new();
    private readonly List<MissileBase> _missiles = new();
    /// <summary>
    /// A pair stays here from the step its touch begins until a step finds them apart or either
    /// side unregisters.
    /// </summary>
    private readonly List<(MissileBase Missile, ArenaCollider Collider)> _touching = new();
    private readonly List<(ArenaCollider Runner, ArenaCollider Other)> _runnerTouching = new();
    /// <summary>
    /// Only the entries below the count returned by Snapshot are meaningful during a step.
    /// </summary>
    private ArenaCollider[] _colliderSnapshot = new ArenaCollider[64];
    private MissileBase[] _missileSnapshot = new MissileBase[128];

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count;

    internal void Register(ArenaCollider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    /// <summary>
    /// Also forgets the collider's pairs, so touching it after it registers again counts as a new
    /// contact. The loops run backwards because RemoveAt shifts later entries down, which would
    /// make a forward loop skip one.
    /// </summary>
    internal void Unregister(ArenaCollider collider)
    {
        _colliders.Remove(collider);
        for (var i = _touching.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_touching[i].Collider, collider)) _touching.RemoveAt(i);
        }
        for (var i = _runnerTouching.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_runnerTouching[i].Runner, collider) || ReferenceEquals(_runnerTouching[i].Other, collider)) _runnerTouching.RemoveAt(i);
        }
    }

    /// <summary>
    /// The Contains check matters: a missile listed twice would be moved twice in one step.
    /// </summary>
    internal void Register(MissileBase missile)
    {
        if (!_missiles.Contains(missile)) _missiles.Add(missile);
    }

    internal void Unregister(MissileBase missile)
    {
        _missiles.Remove(missile);
        for (var i = _touching.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_touching[i].Missile, missile)) _touching.RemoveAt(i);
        }
    }

    /// <inheritdoc />
    protected override void OnFixedStep()
    {
        var dt = Clock.DeltaTime;
        // The step walks copies because contact callbacks may register or unregister objects,
        // changing the lists mid-loop. Something registered during the step is first handled in
        // the next one; something that left is still in the copy, hence the active checks in the
        // loops.
        var colliders = Snapshot(_colliders, ref _colliderSnapshot);
        var missiles = Snapshot(_missiles, ref _missileSnapshot);
        for (var i = 0; i < missiles; i++)
        {
            var missile = _missileSnapshot[i];
            if (missile.IsDestroyed || !missile.IsActiveAndEnabled) continue;
            StepMissile(missile, dt, colliders);
        }
        StepRunners(colliders);
        // Drops the references so the buffers do not keep departed objects alive between steps.
        Array.Clear(_missileSnapshot, 0, missiles);
        Array.Clear(_colliderSnapshot, 0, colliders);
    }

    private void StepMissile(MissileBase missile, float dt, int colliders)
    {
        var from = missile.Transform.Position;
        var move = missile.Velocity * dt;
        var radius = missile.ContactRadius;

        ArenaCollider? wall = null;
        var best = float.MaxValue;
        Vector3 point = default, normal = default;
        for (var c = 0; c < colliders; c++)
        {
            var collider = _colliderSnapshot[c];
            if (collider.IsTrigger || collider.Shape != ArenaShape.Box || !collider.IsActiveAndEnabled) continue;
            var t = collider.Transform;
            // Keeps the smallest share of the move. With a move of 4 units and boxes hit at shares
            // 0.75 and 0.25, best ends at 0.25 and the missile travels 1 unit. On a tie the
            // earlier collider stays.
            if (ArenaGeometry.SweepBox(from, move, radius, t.Position, t.Rotation, collider.HalfExtents, out var share, out var p, out var n) && share < best)
            {
                best = share;
                wall = collider;
                point = p;
                normal = n;
            }
        }
        // Shortened before the trigger pass, so triggers are tested only along the path up to the
        // wall.
        if (wall is not null) move *= best;
        missile.Transform.Position = from + move;

        for (var c = 0; c < colliders; c++)
        {
            var collider = _colliderSnapshot[c];
            // The missile is tested again for each collider because an earlier OnTriggerWith may
            // have destroyed it.
            if (!collider.IsTrigger || !collider.IsActiveAndEnabled || missile.IsDestroyed) continue;
            var touches = collider.Shape == ArenaShape.Sphere
                ? ArenaGeometry.SweepSphere(from, move, radius, collider.Center, collider.Radius)
                : ArenaGeometry.TouchesBox(from, move, radius, collider.Transform.Position, collider.Transform.Rotation, collider.HalfExtents);
            var index = IndexOf(missile, collider);
            if (touches && index < 0)
            {
                // Recorded before the callback, so an Unregister made during it finds the pair and
                // removes it.
                _touching.Add((missile, collider));
                missile.OnTriggerWith(collider.SceneObject);
            }
            else if (!touches && index >= 0)
            {
                _touching.RemoveAt(index);
            }
        }

        // Comes last, so triggers on the way are reported before the wall, and a missile destroyed
        // by one of them reports no wall hit.
        if (wall is not null && !missile.IsDestroyed) missile.OnSolidContact(wall.SceneObject, point, normal);
    }

    /// <summary>
    /// Pairs each sphere whose object has a RunnerEnemy with every other active sphere, trigger or
    /// not, using their positions at this moment rather than a sweep. Two touching runners give two
    /// ordered pairs, so each is told of the other.
    /// </summary>
    private void StepRunners(int colliders)
    {
        for (var a = 0; a < colliders; a++)
        {
            var runnerCollider = _colliderSnapshot[a];
            if (!runnerCollider.IsActiveAndEnabled || runnerCollider.Shape != ArenaShape.Sphere) continue;
            var runner = runnerCollider.SceneObject.GetComponent<RunnerEnemy>();
            if (runner is null || runner.IsDestroyed) continue;
            for (var b = 0; b < colliders; b++)
            {
                var other = _colliderSnapshot[b];
                if (a == b || !other.IsActiveAndEnabled || other.Shape != ArenaShape.Sphere) continue;
                var reach = runnerCollider.Radius + other.Radius;
                // Squared values avoid a square root; radii of 0.5 and 0.5 touch at a distance of
                // exactly 1.
                var touches = Vector3.DistanceSquared(runnerCollider.Center, other.Center) <= reach * reach;
                var index = RunnerIndexOf(runnerCollider, other);
                if (touches && index < 0)
                {
                    _runnerTouching.Add((runnerCollider, other));
                    if (!runner.IsDestroyed) runner.Touch(other.SceneObject);
                }
                else if (!touches && index >= 0)
                {
                    _runnerTouching.RemoveAt(index);
                }
            }
        }
    }

    private int IndexOf(MissileBase missile, ArenaCollider collider)
    {
        for (var i = 0; i < _touching.Count; i++)
        {
            if (ReferenceEquals(_touching[i].Missile, missile) && ReferenceEquals(_touching[i].Collider, collider)) return i;
        }
        return -1;
    }

    private int RunnerIndexOf(ArenaCollider runner, ArenaCollider other)
    {
        for (var i = 0; i < _runnerTouching.Count; i++)
        {
            if (ReferenceEquals(_runnerTouching[i].Runner, runner) && ReferenceEquals(_runnerTouching[i].Other, other)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Fills the buffer and returns how many entries are valid. Growth at least doubles: 65 items
    /// in a 64-slot buffer give 128 slots, 200 items give 200. Old contents need no copying, since
    /// CopyTo rewrites the used part.
    /// </summary>
    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
