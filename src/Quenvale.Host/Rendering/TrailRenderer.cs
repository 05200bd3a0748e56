using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>One recorded point of a trail: where the object was and how long ago, in game seconds.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);

/// <summary>
/// A ribbon behind a moving object. While <see cref="Emitting"/>, every late frame records the
/// object's world position (when it has moved at least <see cref="MinVertexDistance"/>); each point
/// fades away <see cref="Time"/> game seconds after it was recorded, so at time scale 0 the trail holds
/// still. Listed in <see cref="RenderRegistry.Trails"/> while enabled and active.
/// </summary>
/// <remarks>
/// The window draws from the oldest point through the newest to the object's current position
/// (<see cref="Head"/>), with width and colour going from <see cref="StartWidth"/>/<see cref="StartColor"/>
/// at the head to <see cref="EndWidth"/>/<see cref="EndColor"/> at the tail, each colour multiplied by the
/// material's colour when a material is set. Switching emission off keeps the points, which fade out on
/// their own; <see cref="Clear"/> removes them at once (after a teleport). Main thread only.
/// </remarks>
public sealed class TrailRenderer : Component
{
    internal int RenderSlot = -1;
    private Vector3[] _positions = [];
    private double[] _times = [];
    private int _first;
    private int _count;

    /// <summary>Game seconds a point stays on the trail; 0.5 by default.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>Width at the head, world units.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the tail, world units.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the head.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the tail.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Shortest distance, world units, between two recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Most points kept (the oldest give way); read when the component is created.</summary>
    public int MaxPoints { get; set; } = 64;

    /// <summary>Whether new points are recorded. Off keeps the trail's points until they fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Optional material whose colour tints the trail (shared; see <see cref="MeshRenderer"/> for sharing).</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>Number of recorded points still on the trail.</summary>
    public int PointCount => _count;

    /// <summary>The object's current world position, where the trail starts.</summary>
    public Vector3 Head => Transform.Position;

    /// <summary>Point <paramref name="index"/>, from the oldest (0) to the newest (<see cref="PointCount"/> − 1).</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        var i = (_first + index) % _positions.Length;
        return new TrailPoint(_positions[i], (float)(Clock.Time - _times[i]));
    }

    /// <summary>Removes every point at once.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // Buffers of trails that are gone are reused: missiles with trails come and go many times a second.
        (_positions, _times) = Host.Render.TrailBuffers.Rent(Math.Max(MaxPoints, 2));
        Clear();
    }

    internal override void PrepareKeptParts()
    {
        // The buffers this copy takes when created, put in the store of gone trails' buffers ahead.
        var capacity = Math.Max(MaxPoints, 2);
        Host.Render.TrailBuffers.Return(new Vector3[capacity], new double[capacity]);
        Host.Render.Trails.MakeRoomForOneMore();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        Host.Render.TrailBuffers.Return(_positions, _times);
        _positions = [];
        _times = [];
        Clear();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        DropExpired();
        Host.Render.Trails.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Trails.Remove(this);

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        DropExpired();
        if (!Emitting) return;
        var position = Transform.Position;
        if (_count > 0)
        {
            var newest = _positions[(_first + _count - 1) % _positions.Length];
            if (Vector3.DistanceSquared(newest, position) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == _positions.Length)
        {
            _first = (_first + 1) % _positions.Length;
            _count--;
        }
        var slot = (_first + _count) % _positions.Length;
        _positions[slot] = position;
        _times[slot] = Clock.Time;
        _count++;
    }

    private void DropExpired()
    {
        var now = Clock.Time;
        while (_count > 0 && now - _times[_first] + GameClock.TimeEpsilon >= Time)
        {
            _first = (_first + 1) % _positions.Length;
            _count--;
        }
    }
}
