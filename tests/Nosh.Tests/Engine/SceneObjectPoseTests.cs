/*
 * Checks how a SceneObject's local and world poses relate: through a parent's turn and scale,
 * across SetParent, and after LookAt. Objects are created straight in the harness's scene and read
 * back without Play or a single frame, so pose values must be right as soon as they are set. Pose
 * takes a snapshot of an object's world pose, and AssertPose compares a later state with it.
 */
using System.Numerics;
using Nosh.Engine.Maths;

namespace Nosh.Tests.Engine;

public sealed class SceneObjectPoseTests
{
    // A parent at (10, 0, 0) turned by a yaw and scaled evenly; a child at a local position
    // with a local yaw of its own.
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f, 11f, 0f, 0f)]
    [InlineData(90f, 2f, 1f, 0f, 0f, 10f, 0f, -2f)]
    [InlineData(90f, 2f, 0f, 0f, 1f, 12f, 0f, 0f)]
    [InlineData(180f, 0.5f, 0f, 1f, 2f, 10f, 0.5f, -1f)]
    [InlineData(-90f, 3f, 0f, 2f, 1f, 7f, 6f, 0f)]
    public void A_child_sits_in_its_parents_turned_and_scaled_frame(float parentYaw, float parentScale, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        using var h = new SceneHarness();
        var parent = h.Scene.CreateObject("Table");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Angles.Yaw(parentYaw);
        parent.LocalScale = new Vector3(parentScale);
        var child = h.Scene.CreateObject("Plate", parent);
        child.LocalPosition = new Vector3(lx, ly, lz);
        child.LocalRotation = Angles.Yaw(30);

        // A local position is scaled first, then turned, then moved. For yaw 90 and scale 2, (1,
        // 0, 0) becomes (2, 0, 0), then (0, 0, -2), then (10, 0, -2).
        Near.Equal(new Vector3(wx, wy, wz), child.Position);
        Near.Equal(new Vector3(wx, wy, wz), Vector3.Transform(Vector3.Zero, child.WorldMatrix));
        // The sum can pass 180: 180 + 30 = 210 is the same heading as -150.
        Near.SameAngle(parentYaw + 30, Angles.YawOf(child.Rotation));
        Near.Equal(new Vector3(parentScale), child.LossyScale);

        // Goes the other way: setting the world position must undo the parent's move, turn and
        // scale, so (10, 0, -2) gives back (1, 0, 0).
        var placed = h.Scene.CreateObject("Cup", parent);
        placed.Position = new Vector3(wx, wy, wz);
        Near.Equal(new Vector3(lx, ly, lz), placed.LocalPosition);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_and_makes_the_object_the_last_child()
    {
        using var h = new SceneHarness();
        var table = h.Scene.CreateObject("Table");
        table.LocalPosition = new Vector3(4, 1, -2);
        table.LocalRotation = Angles.FromEuler(10, 90, 0);
        // An even scale lets the turned plate keep its world shape exactly under the table: its
        // scale (1, 3, 1) becomes (0.5, 1.5, 0.5) locally. An uneven one would skew it, which
        // position, rotation and scale cannot express.
        table.LocalScale = new Vector3(2);
        var chair1 = h.Scene.CreateObject("Chair1", table);
        var chair2 = h.Scene.CreateObject("Chair2", table);
        var plate = h.Scene.CreateObject("Plate");
        plate.LocalPosition = new Vector3(1, 2, 3);
        plate.LocalRotation = Angles.FromEuler(20, 30, 5);
        plate.LocalScale = new Vector3(1, 3, 1);
        var pose = Pose(plate);

        plate.SetParent(table);
        Assert.Same(table, plate.Parent);
        Assert.Equal(new[] { chair1, chair2, plate }, table.Children);
        Assert.Same(plate, table.GetChild(2));
        Assert.DoesNotContain(plate, h.Scene.Roots);
        AssertPose(pose, plate);

        var chairPose = Pose(chair1);
        // Setting the parent an object already has still moves it to the end of the children.
        chair1.SetParent(table);
        Assert.Equal(new[] { chair2, plate, chair1 }, table.Children);
        AssertPose(chairPose, chair1);

        plate.SetParent(null);
        Assert.Null(plate.Parent);
        Assert.Same(plate, h.Scene.Roots[^1]);
        Assert.Equal(new[] { chair2, chair1 }, table.Children);
        AssertPose(pose, plate);

        // chair2 is a child of the table, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => table.SetParent(chair2));
    }

    // Where the looker is (under a parent that is pitched and turned) and what it looks at.
    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 4f)]
    [InlineData(0f, 0f, 1f, -5f, 3f)]
    [InlineData(0f, 0f, 0f, 10f, 0f)]
    [InlineData(10f, 90f, 2f, 1f, -5f)]
    [InlineData(-20f, -135f, -6f, -1f, -1f)]
    public void Look_at_points_forward_at_the_target_without_roll(float parentPitch, float parentYaw, float tx, float ty, float tz)
    {
        using var h = new SceneHarness();
        var parent = h.Scene.CreateObject("Guard");
        parent.LocalPosition = new Vector3(1, 1, 1);
        parent.LocalRotation = Angles.FromEuler(parentPitch, parentYaw, 0);
        var head = h.Scene.CreateObject("Head", parent);
        head.LocalPosition = new Vector3(0, 1, 0);
        // The target is a world position, so LookAt has to allow for the parent's pitch and yaw
        // when it turns the head.
        var target = new Vector3(tx, ty, tz);

        head.LookAt(target);

        Near.Equal(Vector3.Normalize(target - head.Position), head.Forward);
        Assert.Equal(0f, head.Right.Y, 4);
        // A level Right also fits a head rolled by 180 degrees, so Up must be checked to rule out
        // an upside-down one.
        Assert.True(head.Up.Y >= -1e-4f);
    }

    /// <summary>
    /// Forward and Up together fix the whole rotation. The tuple holds copies of the vectors, so it
    /// keeps the old pose when the object changes.
    /// </summary>
    private static (Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Scale) Pose(Nosh.Engine.Scene.SceneObject o) =>
        (o.Position, o.Forward, o.Up, o.LossyScale);

    private static void AssertPose((Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Scale) expected, Nosh.Engine.Scene.SceneObject o)
    {
        Near.Equal(expected.Position, o.Position);
        Near.Equal(expected.Forward, o.Forward);
        Near.Equal(expected.Up, o.Up);
        Near.Equal(expected.Scale, o.LossyScale);
    }
}
