using System.Numerics;
using Quenvale.Desktop.Drawing;

namespace Quenvale.Desktop.Tests.Drawing;

/// <summary>
/// A trail's points are thinned before they become a ribbon; a point may go only where the ribbon
/// would pass through it anyway, so a straight trail shrinks to its ends and every bend stays.
/// The camera looks along +Z from the origin; a pixel is 0.01 units wide ten units away.
/// </summary>
public class TrailPathTests
{
    private const float PixelPerDistance = 0.001f;
    private const float Time = 0.25f;

    public static TheoryData<string, Vector3[], float[], int[]> Trails => new()
    {
        // A missile flying straight at constant speed: one segment from the tail to the head.
        { "straight", Line(5, new Vector3(0, 0, 10), new Vector3(0.1f, 0, 0)), Ages(5), [0, 4] },
        // Off the line by a third of a pixel (at ten units): still drawn as one segment.
        { "a third of a pixel off", Bent(Line(5, new Vector3(0, 0, 10), new Vector3(0.1f, 0, 0)), 2, new Vector3(0, 0.0033f, 0)), Ages(5), [0, 4] },
        // Off by two pixels: the ribbon must bend there, and its neighbours are a pixel off the line that would skip them.
        { "two pixels off", Bent(Line(5, new Vector3(0, 0, 10), new Vector3(0.1f, 0, 0)), 2, new Vector3(0, 0.02f, 0)), Ages(5), [0, 1, 2, 3, 4] },
        // The same two pixels far away are a fraction of a pixel: left out.
        { "two near pixels, far away", Bent(Line(5, new Vector3(0, 0, 100), new Vector3(0.1f, 0, 0)), 2, new Vector3(0, 0.02f, 0)), Ages(5), [0, 4] },
        // A bounce off a wall: the corner stays, the straight runs either side of it go.
        { "bounce", [new(0, 0, 10), new(0.1f, 0, 10), new(0.2f, 0, 10), new(0.1f, 0, 10.1f), new(0f, 0, 10.2f)], Ages(5), [0, 2, 4] },
        // Straight, but slowing down: the ages (and so width and colour) do not follow the line.
        { "slowing down", [new(0, 0, 10), new(0.3f, 0, 10), new(0.5f, 0, 10), new(0.6f, 0, 10)], Ages(4), [0, 1, 2, 3] },
        // Two points are already a segment.
        { "two points", Line(2, new Vector3(0, 0, 10), new Vector3(0.1f, 0, 0)), Ages(2), [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Trails))]
    public void Only_the_points_the_ribbon_would_pass_through_anyway_are_left_out(string trail, Vector3[] points, float[] ages, int[] kept)
    {
        var expectedPoints = kept.Select(i => points[i]).ToArray();
        var expectedAges = kept.Select(i => ages[i]).ToArray();

        var count = TrailPath.DropStraightPoints(points, ages, points.Length, Time, Vector3.Zero, Vector3.UnitZ, PixelPerDistance, 0.3f);

        Assert.True(count == kept.Length, $"{trail}: {count} points left, expected {kept.Length}");
        Assert.Equal(expectedPoints, points[..count]);
        Assert.Equal(expectedAges, ages[..count]);
    }

    private static Vector3[] Line(int count, Vector3 start, Vector3 step) => Enumerable.Range(0, count).Select(i => start + step * i).ToArray();

    /// <summary>Oldest first, evenly spaced in time, the last (the head) new.</summary>
    private static float[] Ages(int count) => Enumerable.Range(0, count).Select(i => Time * (count - 1 - i) / (count - 1)).ToArray();

    private static Vector3[] Bent(Vector3[] points, int at, Vector3 offset)
    {
        points[at] += offset;
        return points;
    }
}
