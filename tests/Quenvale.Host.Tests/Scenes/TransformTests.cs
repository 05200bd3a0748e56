/*
 * Pins down the rotation conventions, parent-child arithmetic and change tracking of Transform.
 * The first tests compare single results with values worked out by hand, using Near to absorb
 * rounding. The two larger theories share ChangesAtEachLevel: they build a chain of root, middle
 * and leaf, apply one change at one level, and check the whole chain afterwards. One compares
 * LocalToWorld with MadeFromScratch, the other checks which PoseChanges counts moved. Templates
 * are enough here, so no host is started.
 */
using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Scenes;

public sealed class TransformTests
{
    /// <summary>
    /// Passes when the distance between the two points is below the tolerance. A NaN component
    /// fails too, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Unrotated forward is +Z. The rows give yaw 90 as +X, yaw -90 as -X, yaw 180 as -Z, and pitch
    /// 90 as -Y, so positive pitch looks down.
    /// </summary>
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

    /// <summary>
    /// The pitches stay between -90 and 90 degrees. Beyond that, a different triple of angles
    /// describes the same rotation, and reading back need not return the input.
    /// </summary>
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
        // Expected values are wrapped first: -10 must read back as 350 and -5 as 355, while 355
        // stays as it is.
        Near(new Vector3(EulerAngles.Wrap(x), EulerAngles.Wrap(y), EulerAngles.Wrap(z)), back, 0.01f);
        // The closeness check alone would accept a value slightly below 0 or at 360; this keeps
        // the range half open.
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

        // Scale comes first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), yaw
        // 90 turns it to (2, 0, 0), and the parent's position makes it (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(1, 4, 0);
        // The way back undoes those steps in reverse: (1, 4, 0) less the parent's (1, 0, 0) is (0,
        // 4, 0), the yaw leaves Y alone, and halving gives (0, 2, 0).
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
        // Straight up is the special case, because a direction parallel to the Y axis leaves the
        // sideways axis undetermined when Y also serves as the up hint.
        t.LookAlong(Vector3.UnitY);
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = SceneObject.CreateTemplate("a");
        var b = a.CreateChild("b");
        // A parent loop would leave walks up the parents, such as the one in MadeFromScratch,
        // without an end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Names the ways to alter a pose that both theories run through. A new value is picked up by
    /// ChangesAtEachLevel by itself, but needs a case in both switches, or its rows would change
    /// nothing.
    /// </summary>
    public enum Change
    {
        LocalPosition, LocalRotation, LocalScale, LocalEulerAngles, Position, Rotation, EulerAngles,
        NewParentKeepingWorld, NewParentKeepingLocal, NoParent,
    }

    // The chain's matrix is read (and so kept) before the change; afterwards each level must give
    // the matrix made from scratch from the local values, whatever level changed.
    public static TheoryData<Change, int> ChangesAtEachLevel()
    {
        // Ten changes at three levels make 30 rows; level 0 is the root and level 2 the leaf.
        var data = new TheoryData<Change, int>();
        foreach (var change in Enum.GetValues<Change>())
        {
            for (var level = 0; level < 3; level++) data.Add(change, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ChangesAtEachLevel))]
    public void The_local_to_world_matrix_follows_every_change_up_the_chain(Change change, int level)
    {
        var root = SceneObject.CreateTemplate("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var middle = root.CreateChild("middle");
        middle.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        middle.Transform.LocalPosition = new Vector3(0, 1, 0);
        var leaf = middle.CreateChild("leaf");
        leaf.Transform.LocalPosition = new Vector3(0, 0, 4);
        var other = SceneObject.CreateTemplate("other");
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        other.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var chain = new[] { root.Transform, middle.Transform, leaf.Transform };
        // Without this read the matrices would first be computed after the change, and a kept
        // matrix that was not renewed would go unnoticed.
        foreach (var t in chain) _ = t.LocalToWorld;

        var changed = chain[level];
        switch (change)
        {
            case Change.LocalPosition: changed.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case Change.LocalRotation: changed.LocalRotation *= Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0); break;
            case Change.LocalScale: changed.LocalScale = new Vector3(3, 3, 3); break;
            case Change.LocalEulerAngles: changed.LocalEulerAngles = new Vector3(0, 0, 60); break;
            case Change.Position: changed.Position = new Vector3(7, 7, 7); break;
            case Change.Rotation: changed.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.4f, 0); break;
            case Change.EulerAngles: changed.EulerAnglesDegrees = new Vector3(30, 0, 0); break;
            // Keeping the world pose rewrites the local values, so the matrix is checked against
            // the local values as they stand after the move.
            case Change.NewParentKeepingWorld: changed.SetParent(other.Transform); break;
            case Change.NewParentKeepingLocal: changed.SetParent(other.Transform, keepWorldPosition: false); break;
            case Change.NoParent: changed.SetParent(null, keepWorldPosition: false); break;
        }

        // The comparison is exact, without tolerance, so MadeFromScratch and Transform must
        // multiply the same factors in the same order; an equivalent rearrangement could differ in
        // the last bits and fail.
        foreach (var t in chain) Assert.Equal(MadeFromScratch(t), t.LocalToWorld);
    }

    // Readers keep world values while a transform's count of pose changes stays: every change at a
    // level must move the count of that level and of every level below it, and nothing else may.
    [Theory]
    [MemberData(nameof(ChangesAtEachLevel))]
    public void The_count_of_pose_changes_moves_for_every_change_up_the_chain(Change change, int level)
    {
        var root = SceneObject.CreateTemplate("root");
        var middle = root.CreateChild("middle");
        var leaf = middle.CreateChild("leaf");
        var other = SceneObject.CreateTemplate("other");
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        var chain = new[] { root.Transform, middle.Transform, leaf.Transform };
        // ToArray takes the counts now; a lazy query would read them again after the change and
        // compare them with themselves.
        var before = chain.Select(t => t.PoseChanges).ToArray();
        // Reading a count must not move it, otherwise the differences found below would prove
        // nothing.
        Assert.Equal(before, chain.Select(t => t.PoseChanges).ToArray());

        var changed = chain[level];
        switch (change)
        {
            case Change.LocalPosition: changed.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case Change.LocalRotation: changed.LocalRotation *= Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0); break;
            case Change.LocalScale: changed.LocalScale = new Vector3(3, 3, 3); break;
            case Change.LocalEulerAngles: changed.LocalEulerAngles = new Vector3(0, 0, 60); break;
            case Change.Position: changed.Position = new Vector3(7, 7, 7); break;
            case Change.Rotation: changed.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.4f, 0); break;
            case Change.EulerAngles: changed.EulerAnglesDegrees = new Vector3(30, 0, 0); break;
            case Change.NewParentKeepingWorld: changed.SetParent(other.Transform); break;
            case Change.NewParentKeepingLocal: changed.SetParent(other.Transform, keepWorldPosition: false); break;
            case Change.NoParent: changed.SetParent(null, keepWorldPosition: false); break;
        }

        for (var i = 0; i < chain.Length; i++)
        {
            // A root given no parent keeps everything as it was.
            var moves = i >= level && !(change == Change.NoParent && level == 0);
            if (moves) Assert.NotEqual(before[i], chain[i].PoseChanges);
            else Assert.Equal(before[i], chain[i].PoseChanges);
        }
        if (change is Change.NewParentKeepingWorld or Change.NewParentKeepingLocal)
        {
            // The new parent moving moves the count of what now hangs below it.
            var after = changed.PoseChanges;
            other.Transform.LocalPosition += Vector3.UnitY;
            Assert.NotEqual(after, changed.PoseChanges);
        }
    }

    /// <summary>
    /// Serves as the independent reference: it recurses up to the root and uses nothing that
    /// Transform may have kept from earlier reads.
    /// </summary>
    private static Matrix4x4 MadeFromScratch(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts first:
        // scale, rotation, translation, and then the parent's matrix.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * MadeFromScratch(t.Parent);
    }
}
