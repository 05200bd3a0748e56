using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Paths;

/// <summary>
/// A smooth path through control points (a Catmull-Rom spline that passes through every point),
/// parameterised by arc length: a position given as a fraction 0..1 of the path ("percent") lies
/// that share of the path's length from its start, so equal steps of percent are equal distances.
/// </summary>
/// <remarks>
/// <para><see cref="ControlPoints"/> are in the local space of the path's object; positions and
/// lengths are in world units. The arc-length table is rebuilt on the next query after the number
/// of points or the object's transform changes; after editing a point in place call <see cref="Rebuild"/>.</para>
/// <para>Queries do not allocate. Main thread only.</para>
/// </remarks>
public sealed class SplinePath : Component
{
    /// <summary>Samples per segment of the arc-length table; more give a more even speed on tight bends.</summary>
    public const int SamplesPerSegment = 24;

    /// <summary>The points the path passes through, in order, in the object's local space.</summary>
    public List<Vector3> ControlPoints = new();

    private Vector3[] _world = [];
    private float[] _cumulative = [];
    private Matrix4x4 _bakedMatrix;
    private int _bakedCount = -1;

    /// <summary>The path's length in world units (0 for fewer than two points).</summary>
    public float Length
    {
        get
        {
            EnsureBaked();
            return _cumulative.Length == 0 ? 0f : _cumulative[^1];
        }
    }

    /// <summary>Forces the arc-length table to be rebuilt at the next query.</summary>
    public void Rebuild() => _bakedCount = -1;

    /// <summary>The world position at <paramref name="percent"/> (clamped to 0..1).</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        EnsureBaked();
        if (_world.Length == 0) return Transform.Position;
        if (_world.Length == 1) return _world[0];
        Locate(percent, out var segment, out var t);
        return Point(segment, t);
    }

    /// <summary>The path's frame at <paramref name="percent"/>: position, unit direction of travel, unit normal (up, square to the direction) and unit right (across the path).</summary>
    public void EvaluateFrame(double percent, out Vector3 position, out Vector3 forward, out Vector3 normal, out Vector3 right)
    {
        EnsureBaked();
        if (_world.Length < 2)
        {
            position = EvaluatePosition(percent);
            forward = Vector3.UnitZ;
            normal = Vector3.UnitY;
            right = Vector3.UnitX;
            return;
        }
        Locate(percent, out var segment, out var t);
        position = Point(segment, t);
        var d = Derivative(segment, t);
        forward = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Normalize(_world[segment + 1] - _world[segment]);
        var r = Vector3.Cross(Vector3.UnitY, forward);
        right = r.LengthSquared() > 1e-10f ? Vector3.Normalize(r) : Vector3.UnitX;
        normal = Vector3.Cross(forward, right);
    }

    /// <summary>The percent reached by travelling <paramref name="distance"/> world units along the path from <paramref name="fromPercent"/> (negative: backwards), clamped to 0..1.</summary>
    public double Travel(double fromPercent, double distance)
    {
        var length = (double)Length;
        if (length <= 0) return distance > 0 ? 1.0 : Math.Clamp(fromPercent, 0.0, 1.0);
        return Math.Clamp(fromPercent + distance / length, 0.0, 1.0);
    }

    /// <summary>The distance in world units from the start of the path to <paramref name="percent"/>.</summary>
    public double DistanceAt(double percent) => Math.Clamp(percent, 0.0, 1.0) * Length;

    private void EnsureBaked()
    {
        var matrix = Transform.LocalToWorld;
        if (_bakedCount == ControlPoints.Count && matrix == _bakedMatrix) return;
        _bakedMatrix = matrix;
        _bakedCount = ControlPoints.Count;

        var n = ControlPoints.Count;
        if (_world.Length != n) _world = new Vector3[n];
        for (var i = 0; i < n; i++) _world[i] = Vector3.Transform(ControlPoints[i], matrix);

        var samples = n < 2 ? 0 : (n - 1) * SamplesPerSegment + 1;
        if (_cumulative.Length != samples) _cumulative = new float[samples];
        if (samples == 0) return;
        _cumulative[0] = 0f;
        var previous = _world[0];
        for (var k = 1; k < samples; k++)
        {
            var segment = Math.Min((k - 1) / SamplesPerSegment, n - 2);
            var t = (float)(k - segment * SamplesPerSegment) / SamplesPerSegment;
            var p = Point(segment, t);
            _cumulative[k] = _cumulative[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    private void Locate(double percent, out int segment, out float t)
    {
        var total = _cumulative[^1];
        var target = (float)(Math.Clamp(percent, 0.0, 1.0) * total);
        // The last sample whose distance is at or below the target.
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= target) lo = mid;
            else hi = mid;
        }
        var span = _cumulative[hi] - _cumulative[lo];
        var frac = span > 0f ? (target - _cumulative[lo]) / span : 0f;
        var u = (lo + frac) / SamplesPerSegment;
        segment = Math.Min((int)u, _world.Length - 2);
        t = Math.Clamp(u - segment, 0f, 1f);
    }

    private void Neighbours(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p1 = _world[segment];
        p2 = _world[segment + 1];
        // Beyond the ends, mirror the neighbour so the path leaves its end points straight.
        p0 = segment > 0 ? _world[segment - 1] : 2f * p1 - p2;
        p3 = segment + 2 < _world.Length ? _world[segment + 2] : 2f * p2 - p1;
    }

    private Vector3 Point(int segment, float t)
    {
        Neighbours(segment, out var p0, out var p1, out var p2, out var p3);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Derivative(int segment, float t)
    {
        Neighbours(segment, out var p0, out var p1, out var p2, out var p3);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }
}
