using System.Numerics;

namespace Quenvale.Host.Physics;

/// <summary>What the tracker knows of two colliders that touch; A always has the smaller id.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;

    /// <summary>The last step in which the pair was found touching.</summary>
    public long LastSeen;

    /// <summary>Trigger pairs report enter and exit; solid pairs report their beginning. Fixed when the pair begins.</summary>
    public bool IsTrigger;

    /// <summary>True once the beginning has been queued for dispatch.</summary>
    public bool Began;

    /// <summary>Which sides heard the beginning (so only they hear the end).</summary>
    public PairSides Told;

    /// <summary>First contact: the point on A, the point on B, the normal from A towards B and A's velocity minus B's.</summary>
    public Vector3 PointOnA;
    public Vector3 PointOnB;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;

    public static ulong KeyOf(int idA, int idB) =>
        idA < idB ? ((ulong)(uint)idA << 32) | (uint)idB : ((ulong)(uint)idB << 32) | (uint)idA;
}

[Flags]
internal enum PairSides : byte
{
    None = 0,
    A = 1,
    B = 2,
}

internal enum ContactEventKind
{
    TriggerEntered,
    TriggerExited,
    ContactBegan,
}

/// <summary>A notification waiting for dispatch; <see cref="Sides"/> says who hears an exit.</summary>
internal readonly record struct ContactEvent(ContactEventKind Kind, ulong Key, Collider A, Collider B, PairSides Sides,
    Vector3 PointOnA, Vector3 PointOnB, Vector3 Normal, Vector3 RelativeVelocity);
