/*
 * Compares the renderer's own projection with the host camera's, so that labels drawn over the
 * picture sit on the objects they belong to. The first test gives both the same pose, field of
 * view and screen size; the second checks handedness, clipping and the mirrored drawing space
 * directly.
 */
using System.Numerics;
using Quenvale.Desktop.Drawing;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;

namespace Quenvale.Desktop.Tests.Drawing;

public class ViewSpaceTests
{
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(2f, 1f, 8f)]
    [InlineData(-3f, -2f, 20f)]
    public void Labels_land_where_the_host_camera_says_a_world_point_is(float x, float y, float z)
    {
        using var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.ActiveScene;
        var obj = scene.CreateObject("Camera");
        obj.Transform.Position = new Vector3(1, 6, -4);
        // A tilted, off-centre pose makes mistakes in axis order or sign show up, which an
        // identity rotation could hide.
        obj.Transform.Rotation = Quenvale.Host.Scenes.Transform.LookRotation(new Vector3(0.1f, -0.5f, 1f), Vector3.UnitY);
        var camera = obj.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var view = new ViewSpace
        {
            Pose = new CameraPose(obj.Transform.Position, obj.Transform.Rotation, 55f),
            Near = 0.3f,
            Far = 100f,
            Width = 540,
            Height = 960,
        };
        var world = new Vector3(x, y, z);

        var expected = camera.WorldToScreenPoint(world, 540, 960);
        Assert.True(view.Project(world, out var screen, out var depth));

        // Screen positions must agree to two decimals of a pixel, and depth to three decimals.
        Assert.Equal(expected.X, screen.X, 2);
        Assert.Equal(expected.Y, screen.Y, 2);
        Assert.Equal(expected.Z, depth, 3);
    }

    [Fact]
    public void The_host_worlds_right_is_drawn_on_the_right_and_points_behind_are_dropped()
    {
        var view = new ViewSpace
        {
            Pose = new CameraPose(Vector3.Zero, Quaternion.Identity, 60f),
            Near = 0.3f,
            Far = 100f,
            Width = 540,
            Height = 960,
        };

        Assert.True(view.Project(new Vector3(1, 0, 5), out var right, out _));
        // The middle of a 540 pixel wide screen is 270, so a point at positive x must land beyond
        // it.
        Assert.True(right.X > 270);
        Assert.False(view.Project(new Vector3(0, 0, -5), out _, out _));
        // This point is in front of the camera but nearer than the near plane at 0.3, so it is
        // dropped as well.
        Assert.False(view.Project(new Vector3(0, 0, 0.1f), out _, out _));
        // Drawing space is mirrored in x so that OpenGL's right-handed view shows the same picture.
        Assert.Equal(new Vector3(-1, 2, 3), ViewSpace.ToDrawing(new Vector3(1, 2, 3)));
        // The point conversion and the matrix must describe the same mirroring, or geometry sent
        // through one would part from geometry sent through the other.
        Assert.Equal(ViewSpace.ToDrawing(new Vector3(1, 2, 3)), Vector3.Transform(new Vector3(1, 2, 3), ViewSpace.Mirror));
    }
}
