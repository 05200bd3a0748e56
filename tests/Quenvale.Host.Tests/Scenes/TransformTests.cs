using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Scenes;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void Yaw_turns_forward_towards_right_and_pitch_towards_down(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = SceneObject.CreateTemplate("t").Transform;
        t.EulerAnglesDegrees = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 355, 0)]
    [InlineData(-5, -10, 0)]
    [InlineData(80, 200, 300)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var t = SceneObject.CreateTemplate("t").Transform;
        t.EulerAnglesDegrees = new Vector3(x, y, z);
        var back = t.EulerAnglesDegrees;
        Near(new Vector3(EulerAngles.Wrap(x), EulerAngles.Wrap(y), EulerAngles.Wrap(z)), back, 0.01f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.999f));
    }

    [Fact]
    public void World_values_follow_a_rotated_scaled_parent()
    {
        var parent = SceneObject.CreateTemplate("p");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(3, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(1, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
    }

    [Fact]
    public void Look_along_a_mirrored_direction_faces_it()
    {
        var t = SceneObject.CreateTemplate("t").Transform;
        var direction = Vector3.Normalize(new Vector3(-1, 0, 1));
        t.LookAlong(direction);
        Near(direction, t.Forward);
        t.LookAlong(Vector3.UnitY);
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = SceneObject.CreateTemplate("a");
        var b = a.CreateChild("b");
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
