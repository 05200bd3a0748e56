using System.Numerics;
using Quenvale.Host.Rendering;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Draws trails as ribbons turned towards the camera, from the tail through the recorded points to
/// the object, narrowing and fading from head to tail. Every trail of the frame goes into one
/// <see cref="RibbonBatch"/>; a long trail is drawn through every few of its points, at most
/// <see cref="MaxSegments"/> segments, which looks the same at the sizes trails have on screen.
/// </summary>
internal sealed class TrailDrawer : IDisposable
{
    /// <summary>The most segments one trail is drawn with.</summary>
    public const int MaxSegments = 6;

    private readonly RibbonBatch _ribbons = new();
    private readonly Vector3[] _points = new Vector3[MaxSegments + 2];
    private readonly float[] _ages = new float[MaxSegments + 2];
    private readonly Vector3[] _sides = new Vector3[MaxSegments + 2];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[MaxSegments + 2];

    /// <summary>Draws every trail; returns how many were drawn. Call inside the 3D mode, after the opaque meshes.</summary>
    public int Draw(RenderList<TrailRenderer> trails, in ViewSpace view)
    {
        var drawn = 0;
        for (var i = 0; i < trails.Count; i++)
        {
            if (Queue(trails[i], view)) drawn++;
        }
        if (drawn == 0) return 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _ribbons.Draw();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    /// <inheritdoc />
    public void Dispose() => _ribbons.Dispose();

    private bool Queue(TrailRenderer trail, in ViewSpace view)
    {
        var count = trail.PointCount;
        if (count == 0 || trail.Time <= 0f) return false;
        var n = Sample(trail, count);
        var tint = trail.SharedMaterial?.Color ?? Host.Rendering.Color.White;
        for (var j = 0; j < n; j++)
        {
            var along = _points[Math.Min(n - 1, j + 1)] - _points[Math.Max(0, j - 1)];
            var side = Vector3.Cross(along, view.Pose.Position - _points[j]);
            var length = side.Length();
            var u = Math.Clamp(_ages[j] / trail.Time, 0f, 1f);
            _sides[j] = (length > 1e-6f ? side / length : view.Right) * (Lerp(trail.StartWidth, trail.EndWidth, u) * 0.5f);
            _colors[j] = Colors.ToRaylib(Multiply(Host.Rendering.Color.Lerp(trail.StartColor, trail.EndColor, u), tint));
        }
        for (var j = 1; j < n; j++)
        {
            var a0 = ViewSpace.ToDrawing(_points[j - 1] - _sides[j - 1]);
            var a1 = ViewSpace.ToDrawing(_points[j - 1] + _sides[j - 1]);
            var b0 = ViewSpace.ToDrawing(_points[j] - _sides[j]);
            var b1 = ViewSpace.ToDrawing(_points[j] + _sides[j]);
            _ribbons.Triangle(a0, _colors[j - 1], b0, _colors[j], a1, _colors[j - 1]);
            _ribbons.Triangle(a1, _colors[j - 1], b0, _colors[j], b1, _colors[j]);
        }
        return true;
    }

    /// <summary>Copies the points the ribbon goes through, oldest first, ending at the head; returns how many.</summary>
    private int Sample(TrailRenderer trail, int count)
    {
        var stride = Math.Max(1, (count + MaxSegments - 1) / MaxSegments);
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
