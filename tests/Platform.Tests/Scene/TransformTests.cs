/*
 * Pins down the pose rules of scene objects: +Z is forward, yaw turns it towards +X, positive
 * pitch turns it down, and Euler angles are in degrees. The tests write a rotation, parent or
 * target through Transform and compare the resulting directions, positions or angles within a
 * small tolerance, since they pass through floating-point rotations.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Scene;
public sealed class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-10f, 370f, -5f, 350f, 10f, 355f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex = float.NaN, float ey = float.NaN, float ez = float.NaN)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        // NaN marks an expected angle left out of the case, meaning the input should come back
        // unchanged. Otherwise the wrapped value is given: -10, 370, -5 reads back as 350, 10,
        // 355.
        Assert.Equal(float.IsNaN(ex) ? x : ex, e.X, 2);
        Assert.Equal(float.IsNaN(ey) ? y : ey, e.Y, 2);
        Assert.Equal(float.IsNaN(ez) ? z : ez, e.Z, 2);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        var t = new SceneObject().Transform;
        t.Rotation = Rotations.Euler(0, 90, 0);
        AssertClose(Vector3.UnitX, t.Forward);
        AssertClose(-Vector3.UnitZ, t.Right);
        t.Rotation = Rotations.Euler(90, 0, 0);
        AssertClose(-Vector3.UnitY, t.Forward); // pitch down
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_moved()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        parent.AddChild(child);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        // The parent's yaw of 90 turns the local offset (0, 0, 2) into (2, 0, 0), and its position
        // adds 10. The inverse call undoes both steps.
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Leaving the parent must rewrite the local pose: the child takes over the parent's offset
        // and its yaw of 90.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        AssertClose(Vector3.UnitZ, t.Forward);
        // The target is ten units towards -X, a yaw of -90, which reads back as 270.
        t.LookAt(new Vector3(-9, 1, 1));
        AssertClose(-Vector3.UnitX, t.Forward);
        Assert.Equal(270f, t.EulerAngles.Y, 2);
    }

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
