using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quenvale.Bench;

/// <summary>What a body of a bare Jitter2 baseline scene stands for; kept in its <c>Tag</c>.</summary>
internal enum BareKind
{
    Wall,
    Ball,
    Trigger,
}

/// <summary>Balls pass through one another, as the game's missiles do.</summary>
internal sealed class BallsIgnoreBalls : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
        || (BareKind)a.RigidBody.Tag! != BareKind.Ball || (BareKind)b.RigidBody.Tag! != BareKind.Ball;
}

/// <summary>Trigger shapes are looked at but push nothing.</summary>
internal sealed class PassThroughTriggers : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        (BareKind)shapeA.RigidBody.Tag! != BareKind.Trigger && (BareKind)shapeB.RigidBody.Tag! != BareKind.Trigger;
}
