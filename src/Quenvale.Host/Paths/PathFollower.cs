using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Paths;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="FollowSpeed"/> world units per
/// second of game time, keeping its position as a fraction 0..1 of the path (<see cref="Percent"/>,
/// double precision) and facing the direction of travel. Offset keys lift or shift the object over
/// stretches of the path. When it reaches the end it stops there and raises <see cref="ReachedEnd"/> once.
/// </summary>
/// <remarks>
/// <para>Moves in the frame notification, so it stands still while game time does. A follower with
/// no path, or whose <see cref="Following"/> is false, stays where it is.</para>
/// <para>The offset keys are a list of values, so a copy of a template gets its own keys. Events are
/// not copied with a template: whoever needs <see cref="ReachedEnd"/> subscribes on the copy.
/// Main thread only.</para>
/// </remarks>
public sealed class PathFollower : Component
{
    /// <summary>The path followed; null leaves the object where it is.</summary>
    public SplinePath? Path;

    /// <summary>Position along the path, 0 at its start and 1 at its end.</summary>
    public double Percent;

    /// <summary>World units per second of game time.</summary>
    public float FollowSpeed = 1f;

    /// <summary>False holds the follower at its percent.</summary>
    public bool Following = true;

    /// <summary>True turns the object to face along the path.</summary>
    public bool FacePath = true;

    /// <summary>Offsets applied over stretches of the path, in the order they were added.</summary>
    public List<PathOffsetKey> OffsetKeys = new();

    private bool _endRaised;

    /// <summary>Raised once when the follower reaches the end of its path (again after <see cref="Bind"/>).</summary>
    public event Action? ReachedEnd;

    /// <summary>Puts the follower at the start of <paramref name="path"/> (or at <paramref name="percent"/>), places the object there and starts following.</summary>
    public void Bind(SplinePath path, double percent = 0)
    {
        Path = path;
        Percent = Math.Clamp(percent, 0.0, 1.0);
        Following = true;
        _endRaised = false;
        ApplyPose();
    }

    /// <summary>Adds an offset key and returns its index in <see cref="OffsetKeys"/>.</summary>
    public int AddOffsetKey(Vector2 offset, double from, double to, ValueCurve? curve = null)
    {
        OffsetKeys.Add(new PathOffsetKey(offset, from, to, curve));
        return OffsetKeys.Count - 1;
    }

    /// <summary>Replaces the weight curve of the key at <paramref name="index"/>.</summary>
    public void SetOffsetKeyCurve(int index, ValueCurve? curve) => OffsetKeys[index] = OffsetKeys[index] with { Curve = curve };

    /// <summary>The sum of every key's offset at <paramref name="percent"/>.</summary>
    public Vector2 OffsetAt(double percent)
    {
        var sum = Vector2.Zero;
        for (var i = 0; i < OffsetKeys.Count; i++) sum += OffsetKeys[i].At(percent);
        return sum;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Path is null || !Following || Path.IsDestroyed) return;
        Percent = Path.Travel(Percent, FollowSpeed * (double)Clock.DeltaTime);
        ApplyPose();
        if (Percent >= 1.0 && !_endRaised)
        {
            _endRaised = true;
            ReachedEnd?.Invoke();
        }
    }

    private void ApplyPose()
    {
        if (Path is null) return;
        Path.EvaluateFrame(Percent, out var position, out var forward, out var normal, out var right);
        var offset = OffsetAt(Percent);
        Transform.Position = position + right * offset.X + normal * offset.Y;
        if (FacePath) Transform.Rotation = Transform.LookRotation(forward, normal);
    }
}
