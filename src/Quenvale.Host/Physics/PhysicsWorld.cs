using System.Numerics;
using Jitter2;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Physics;

/// <summary>
/// The host's 3D physics, on the Jitter2 engine: bodies of <see cref="Rigidbody"/> components,
/// shapes of <see cref="Collider"/> components, the layer collision matrix, gravity, and the trigger
/// and contact notifications.
/// </summary>
/// <remarks>
/// <para>Units: world units, seconds, kilograms.</para>
/// <para>Each fixed step (see <see cref="GameHost.RunFrame"/>), after the components' fixed-step
/// calls: bodies and colliders enabled or disabled since the last step are created or removed;
/// transform changes made by the game are taken over (dynamic bodies are teleported, kinematic and
/// static ones follow); the engine steps once by the fixed step, single-threaded so runs are
/// deterministic (fast bodies are swept first, see <see cref="Rigidbody.ContinuousCollision"/>);
/// dynamic bodies write their poses to their transforms; then trigger and contact
/// notifications go out (<see cref="ITriggerReceiver"/>, <see cref="IContactReceiver"/>). No
/// component code runs inside the engine step, so receivers may create, destroy, enable or disable
/// anything: such changes reach the engine at the start of the next step.</para>
/// <para>Bodies never fall asleep, so every overlap is looked at in every step.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    private readonly List<Jitter2.Dynamics.Arbiter> _contactScratch = new(8);
    private readonly World _world;
    private readonly LayerMatrix _layers = new();
    private readonly ContactTracker _tracker;
    private readonly MovedTriggerPass _movedTriggers = new();
    private readonly ContactDispatcher _dispatcher;
    private readonly SweepGuard _sweeps;
    private readonly BroadPhasePairs _pairs;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Stack<PhysicsBody> _retired = new();
    private readonly SpareShapes _spareShapes = new();
    private readonly List<PhysicsBody> _nonDynamic = new();
    private readonly List<PhysicsBody> _fast = new();
    private readonly List<(PhysicsBody Body, Vector3 Incoming, Vector3 WallNormal)> _stopped = new();
    private readonly List<Rigidbody> _pendingRigidbodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<ContactEvent> _events = new();
    private long _stepCount;

    /// <summary>Physics steps run so far.</summary>
    internal long StepCount => _stepCount;
    private int _lastColliderId;

    internal PhysicsWorld(FailureGuard guard)
    {
        _tracker = new ContactTracker(_layers);
        _dispatcher = new ContactDispatcher(guard);
        _world = new World
        {
            AllowDeactivation = false,
            BroadPhaseFilter = _tracker,
            NarrowPhaseFilter = _tracker,
        };
        _sweeps = new SweepGuard(_world, _layers, _tracker);
        _pairs = new BroadPhasePairs(_world.DynamicTree, _tracker);
    }

    /// <summary>Acceleration of every body with <see cref="Rigidbody.UseGravity"/>, in world units per second squared. Default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Number of engine bodies (one per rigid body, one per collider without a rigid body).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Sets whether colliders on layers <paramref name="layerA"/> and <paramref name="layerB"/>
    /// (0 to 31) collide; the matrix is symmetric and everything collides by default. A pair that
    /// does not collide neither pushes nor reports anything, triggers included.
    /// </summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        _layers.Set(layerA, layerB, collide, out var changed);
        if (changed && collide) _pairs.LayersChanged();
    }

    /// <summary>An object of this world's scenes moved to another layer: what matters is a collider already in the engine.</summary>
    internal void ObjectLayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Body: not null })
            {
                _pairs.LayersChanged();
                return;
            }
        }
    }

    /// <summary>The engine's table of potential pairs: its slots and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTableSize => _pairs.Size;

    /// <summary>Whether the engine's pair table is kept to the size its pairs need.</summary>
    internal bool PairTableResizable => _pairs.CanResize;

    /// <summary>Whether colliders on the two layers collide.</summary>
    public bool GetLayerCollision(int layerA, int layerB)
    {
        LayerMatrix.Check(layerA, nameof(layerA));
        LayerMatrix.Check(layerB, nameof(layerB));
        return _layers.Collide(layerA, layerB);
    }

    /// <inheritdoc />
    public void Dispose() => _world.Dispose();

    internal void ColliderChanged(Collider collider)
    {
        if (collider.QueuedForUpdate) return;
        collider.QueuedForUpdate = true;
        _pendingColliders.Add(collider);
    }

    internal void RigidbodyChanged(Rigidbody rigidbody)
    {
        if (rigidbody.QueuedForUpdate) return;
        rigidbody.QueuedForUpdate = true;
        _pendingRigidbodies.Add(rigidbody);
    }

    internal void Step(float dt)
    {
        _tracker.BeginStep(++_stepCount);
        ApplyPendingChanges();

        _nonDynamic.Clear();
        _fast.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.SyncFromTransform(dt);
            if (!body.IsDynamic) _nonDynamic.Add(body);
            else if (body.NeedsSweep(dt)) _fast.Add(body);
        }
        _movedTriggers.Run(_nonDynamic, _layers, _tracker);
        if (_fast.Count > 0) _sweeps.Prepare(_nonDynamic);
        for (var i = 0; i < _fast.Count; i++)
        {
            var body = _fast[i];
            var incoming = (Vector3)body.Jitter.Velocity;
            if (_sweeps.Guard(body, dt, out var wallNormal)) _stopped.Add((body, incoming, wallNormal));
        }

        _pairs.BeforeStep();
        _world.Step(dt, multiThread: false);

        for (var i = 0; i < _stopped.Count; i++) SweepGuard.Slide(_stopped[i].Body, _stopped[i].Incoming, _stopped[i].WallNormal);
        _stopped.Clear();

        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsDynamic) body.SyncToTransform();
        }

        _events.Clear();
        _tracker.Resolve(_events);
        try
        {
            _dispatcher.Dispatch(_events, _tracker);
        }
        finally
        {
            _events.Clear();
        }
    }

    private void ApplyPendingChanges()
    {
        for (var i = 0; i < _pendingRigidbodies.Count; i++)
        {
            var rigidbody = _pendingRigidbodies[i];
            rigidbody.QueuedForUpdate = false;
            if (rigidbody.IsActiveAndEnabled && rigidbody.Body is null) CreateBody(rigidbody);
            else if (!rigidbody.IsActiveAndEnabled && rigidbody.Body is { } body) RemoveBody(rigidbody, body);
        }
        _pendingRigidbodies.Clear();

        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var collider = _pendingColliders[i];
            collider.QueuedForUpdate = false;
            Place(collider);
        }
        _pendingColliders.Clear();
    }

    private void CreateBody(Rigidbody rigidbody)
    {
        var body = NewBody(rigidbody.SceneObject, rigidbody);
        rigidbody.Body = body;
        AddBody(body);
        // Colliders below may belong to this body now instead of being static or on a body further up.
        _scratch.Clear();
        rigidbody.SceneObject.GetComponentsInChildren(_scratch);
        for (var i = 0; i < _scratch.Count; i++) ColliderChanged(_scratch[i]);
        _scratch.Clear();
    }

    private void RemoveBody(Rigidbody rigidbody, PhysicsBody body)
    {
        rigidbody.StoreMotion(body.Jitter.Velocity, body.Jitter.AngularVelocity);
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = body.Colliders[i];
            body.Detach(collider);
            ColliderChanged(collider);
        }
        rigidbody.Body = null;
        DropBody(body);
    }

    /// <summary>Puts an enabled collider on the body it belongs to and takes a disabled one out.</summary>
    private void Place(Collider collider)
    {
        if (collider.Id == 0) collider.Id = ++_lastColliderId;
        var home = collider.IsActiveAndEnabled ? HomeOf(collider) : null;
        if (collider.Body is { } current)
        {
            var stays = collider.IsActiveAndEnabled && (home is null ? current.Owner is null : ReferenceEquals(current, home));
            if (stays) return;
            current.Detach(collider);
            if (current.Owner is null) DropBody(current);
        }
        if (!collider.IsActiveAndEnabled) return;

        if (home is null)
        {
            home = NewBody(collider.SceneObject, null);
            AddBody(home);
        }
        home.Attach(collider);
    }

    /// <summary>The body of the nearest enabled rigid body on the collider's object or an ancestor; null means static.</summary>
    private static PhysicsBody? HomeOf(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rigidbody = t.SceneObject.GetComponent<Rigidbody>();
            if (rigidbody is { Body: { } body, IsActiveAndEnabled: true }) return body;
        }
        return null;
    }

    /// <summary>
    /// Makes the engine body of a body to come (a copy made ahead of <paramref name="obj"/>'s template
    /// brings one) and puts it aside as <see cref="DropBody"/> leaves a gone one: shapeless and static
    /// in the engine's world, never stepped or tested, until the next body takes it.
    /// </summary>
    internal void ReserveBody(SceneObject obj)
    {
        var body = new PhysicsBody(_world, obj, null, _contactScratch, _spareShapes);
        KeepRetired(body);
    }

    /// <summary>Makes the engine shape of a sphere collider to come, placed on its body's origin, and keeps it as a gone one's.</summary>
    internal void ReserveSphereShape(SphereCollider collider, float radius)
    {
        _spareShapes.Keep(new ColliderSphereShape(collider, radius));
        _pendingColliders.EnsureCapacity(_spareShapes.Spheres.Count);
    }

    /// <summary>A body for <paramref name="obj"/>: one retired by <see cref="DropBody"/> when there is one, else a new one.</summary>
    private PhysicsBody NewBody(SceneObject obj, Rigidbody? owner)
    {
        if (!_retired.TryPop(out var body)) return new PhysicsBody(_world, obj, owner, _contactScratch, _spareShapes);
        body.Reuse(obj, owner);
        return body;
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
        // The step's lists of bodies never hold more than all of them: they grow with the body list
        // (at a new high of bodies), never later in a step when more bodies than ever happen to be fast.
        if (_fast.Capacity >= _bodies.Capacity) return;
        _fast.EnsureCapacity(_bodies.Capacity);
        _nonDynamic.EnsureCapacity(_bodies.Capacity);
        _stopped.EnsureCapacity(_bodies.Capacity);
    }

    private void DropBody(PhysicsBody body)
    {
        var last = _bodies[^1];
        _bodies[body.Index] = last;
        last.Index = body.Index;
        _bodies.RemoveAt(_bodies.Count - 1);
        KeepRetired(body);
    }

    /// <summary>
    /// Retires <paramref name="body"/> and keeps it for the next body, with room in the step's stores
    /// for every body, retired ones included: all of them may come or go in one step and all be in the
    /// world at once.
    /// </summary>
    private void KeepRetired(PhysicsBody body)
    {
        body.Retire();
        _retired.Push(body);
        _pendingRigidbodies.EnsureCapacity(_retired.Count);
        var most = _bodies.Count + _retired.Count;
        // A fast ball is near a wall or two at a time: its pairs and their events.
        _tracker.Reserve(2 * most);
        _events.EnsureCapacity(2 * most);
        if (_bodies.Capacity >= most) return;
        _bodies.EnsureCapacity(most);
        _fast.EnsureCapacity(_bodies.Capacity);
        _nonDynamic.EnsureCapacity(_bodies.Capacity);
        _stopped.EnsureCapacity(_bodies.Capacity);
    }
}
