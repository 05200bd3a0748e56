/*
 * Checks the geometry of SplinePath: that percent means distance along the curve, that the curve
 * meets its control points, and that its frame follows the transform of the object it sits on.
 * Each test builds its own path through the Path helper, which adds the component to a fresh
 * headless scene.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Paths;

namespace Quenvale.Game.Tests.Paths;

public sealed class SplinePathTests
{
    private static SplinePath Path(params Vector3[] points)
    {
        var host = new HeadlessHost();
        var obj = host.Host.Scenes.ActiveScene.CreateObject("path");
        return obj.AddComponent<SplinePath>(p => p.ControlPoints.AddRange(points));
    }

    [Fact]
    public void A_straight_path_is_parameterised_by_distance()
    {
        var path = Path(new(0, 0, 0), new(0, 0, 10), new(0, 0, 30));

        Assert.Equal(30f, path.Length, 3);
        // The control point at z = 10 splits the path unevenly, yet half the percent is half the
        // length, 15; percent above 1 gives the end point.
        Assert.Equal(new Vector3(0, 0, 15), path.EvaluatePosition(0.5), new Vector3Comparer(0.02f));
        Assert.Equal(new Vector3(0, 0, 30), path.EvaluatePosition(2.0), new Vector3Comparer(1e-4f));
        // Travel adds distance over length, 0.5 + 3 / 30 = 0.6, and stops at 1 when the distance
        // overshoots.
        Assert.Equal(0.6, path.Travel(0.5, 3.0), 6);
        Assert.Equal(1.0, path.Travel(0.9, 100.0));
    }

    [Fact]
    public void A_curved_path_passes_through_its_points_with_even_speed()
    {
        var path = Path(new(0, 0, 0), new(10, 0, 10), new(0, 0, 20), new(-10, 0, 30));

        // Equal steps of percent cover equal lengths of curve (each measured along the curve in fine chords).
        var step = path.Length / 50.0;
        for (var i = 0; i < 50; i++)
        {
            var covered = 0.0;
            var previous = path.EvaluatePosition(i / 50.0);
            for (var k = 1; k <= 20; k++)
            {
                // Twenty chords per step follow the bend closely enough for the 2% tolerance; one
                // straight chord would cut the corner and come out short.
                var p = path.EvaluatePosition((i + k / 20.0) / 50.0);
                covered += Vector3.Distance(previous, p);
                previous = p;
            }
            Assert.InRange(covered, step * 0.98, step * 1.02);
        }
        var nearest = float.MaxValue;
        for (var i = 0; i <= 1000; i++) nearest = MathF.Min(nearest, Vector3.Distance(path.EvaluatePosition(i / 1000.0), new Vector3(10, 0, 10)));
        Assert.True(nearest < 0.05f, $"the path misses its control point by {nearest}");
    }

    [Fact]
    public void The_frame_follows_the_object_transform_and_has_an_upward_normal()
    {
        var path = Path(new(0, 0, 0), new(0, 0, 10));
        path.Transform.Position = new Vector3(5, 1, 0);

        path.EvaluateFrame(0.5, out var position, out var forward, out var normal, out var right);

        // Halfway is z = 5 in the path's own space, and the object's position (5, 1, 0) is added
        // to it.
        Assert.Equal(new Vector3(5, 1, 5), position, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitZ, forward, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitY, normal, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitX, right, new Vector3Comparer(1e-4f));
    }
}
