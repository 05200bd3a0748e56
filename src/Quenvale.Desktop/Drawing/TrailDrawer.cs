using System.Numerics;
using Quenvale.Host.Rendering;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Draws trails as ribbons turned towards the camera, from the tail through the recorded points to
/// the object, narrowing and fading from head to tail. Every trail of the frame goes into one
/// <see cref="RibbonBatch"/>; a long trail is drawn through every few of its points, at most
/// <see cref="MaxSegments"/> segments, which looks the same at the sizes trails have on screen.
/// Software GL pays dearly per ribbon vertex, so when very many trails are out at once (a screen
/// full of missiles) each gets fewer segments, keeping the frame within <see cref="SegmentBudget"/>;
/// and a point the ribbon would pass through anyway (on the straight line between its neighbours
/// within half a pixel, at the age it would have there) is left out, so a straight trail is one
/// segment, drawn exactly as before, and only a bent one (a bounce) pays for its bend. A cross-section
/// narrower than a pixel (the tail, where a trail thins out) is drawn as a point.
/// </summary>
internal sealed class TrailDrawer : IDisposable
{
    /// <summary>The most segments one trail is drawn with.</summary>
    public const int MaxSegments = 6;

    /// <summary>
    /// The most segments all trails of a frame are drawn with together (each trail keeps at least 2): a
    /// thousand trails in flight get two segments each, a few hundred the full six.
    /// </summary>
    public const int SegmentBudget = 2400;

    /// <summary>Segments per trail when <paramref name="trails"/> trails are drawn.</summary>
    public static int SegmentsPerTrail(int trails) => trails <= 0 ? MaxSegments : Math.Clamp(SegmentBudget / trails, 2, MaxSegments);

    private readonly RibbonBatch _ribbons = new();
    private readonly Vector3[] _points = new Vector3[MaxSegments + 2];
    private readonly float[] _ages = new float[MaxSegments + 2];
    private readonly Vector3[] _left = new Vector3[MaxSegments + 2];
    private readonly Vector3[] _right = new Vector3[MaxSegments + 2];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[MaxSegments + 2];
    // The camera's forward direction and a pixel's size one unit in front of it, this frame.
    private Vector3 _forward;
    private float _pixelPerDistance;

    /// <summary>Draws every trail; returns how many were drawn. Call inside the 3D mode, after the opaque meshes.</summary>
    public int Draw(RenderList<TrailRenderer> trails, in ViewSpace view)
    {
        var drawn = 0;
        var segments = SegmentsPerTrail(trails.Count);
        _forward = view.Forward;
        _pixelPerDistance = view.PixelSizeAt(1f);
        for (var i = 0; i < trails.Count; i++)
        {
            if (Queue(trails[i], view, segments)) drawn++;
        }
        if (drawn == 0) return 0;
        _ribbons.Draw();
        return drawn;
    }

    /// <inheritdoc />
    public void Dispose() => _ribbons.Dispose();

    private bool Queue(TrailRenderer trail, in ViewSpace view, int segments)
    {
        var count = trail.PointCount;
        var time = trail.Time;
        if (count == 0 || time <= 0f) return false;
        var eye = view.Pose.Position;
        var n = TrailPath.DropStraightPoints(_points, _ages, Sample(trail, count, segments), time, eye, _forward, _pixelPerDistance, view.Near);
        if (n < 2) return false;
        // The tint multiplies both ends alike, so it is taken into them once rather than at every point.
        var tint = trail.SharedMaterial?.Color ?? Host.Rendering.Color.White;
        var startColor = Multiply(trail.StartColor, tint);
        var endColor = Multiply(trail.EndColor, tint);
        for (var j = 0; j < n; j++)
        {
            var point = _points[j];
            var along = _points[Math.Min(n - 1, j + 1)] - _points[Math.Max(0, j - 1)];
            var side = Vector3.Cross(along, eye - point);
            var length = side.Length();
            var u = Math.Clamp(_ages[j] / time, 0f, 1f);
            var width = Lerp(trail.StartWidth, trail.EndWidth, u);
            // Narrower than a pixel on screen (a tail): the section is a point, one vertex instead of two.
            var pixel = MathF.Max(Vector3.Dot(point - eye, _forward), view.Near) * _pixelPerDistance;
            var half = width < pixel ? Vector3.Zero : (length > 1e-6f ? side / length : view.Right) * (width * 0.5f);
            _left[j] = ViewSpace.ToDrawing(point - half);
            _right[j] = ViewSpace.ToDrawing(point + half);
            _colors[j] = Colors.ToRaylib(Host.Rendering.Color.Lerp(startColor, endColor, u));
        }
        _ribbons.Ribbon(_left.AsSpan(0, n), _right.AsSpan(0, n), _colors.AsSpan(0, n));
        return true;
    }

    /// <summary>Copies the points the ribbon goes through, oldest first, ending at the head; returns how many.</summary>
    private int Sample(TrailRenderer trail, int count, int segments)
    {
        var stride = Math.Max(1, (count + segments - 1) / segments);
        var n = 0;
        for (var k = 0; k < count; k += stride)
        {
            var p = trail.GetPoint(k);
            _points[n] = p.Position;
            _ages[n++] = p.Age;
        }
        _points[n] = trail.Head;
        _ages[n++] = 0f;
        return n;
    }

    private static Host.Rendering.Color Multiply(Host.Rendering.Color a, Host.Rendering.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
