/*
 * Pins down the conventions of the math types: the direction of yaw, the range of Euler angles,
 * parent and child composition, and the results for zero or tiny input. Float results are compared
 * with a tolerance where rounding can enter.
 */
namespace Fieldwork.Engine.Tests.Core;

public class MathTests
{
    [Fact]
    public void Yaw_of_ninety_turns_forward_into_right_and_euler_angles_read_back_in_range()
    {
        var q = Quaternion.Euler(0, 90, 0);
        var v = q * Vector3.forward;
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Z, 4);

        // Angles read back between 0 and 360, so -30 returns as 330.
        var e = Quaternion.Euler(-30, 200, 10).eulerAngles;
        Assert.Equal(330f, e.X, 2);
        Assert.Equal(200f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
    }

    [Fact]
    public void Parented_transforms_compose_and_keep_world_pose_on_reparent()
    {
        using var host = new Testing.EngineTestHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        // The parent's yaw of 90 turns local +Z into world +X, so the child lands at 10 + 2 = 12
        // on X.
        child.localPosition = new Vector3(0, 0, 2);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.position) < 1e-4f);

        // Passing true keeps the world pose, so position and yaw must be the same without the
        // parent.
        child.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.position) < 1e-4f);
        Assert.Equal(90f, child.eulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_of_zero_is_positive(float v, float expected) => Assert.Equal(expected, Mathf.Sign(v));

    [Fact]
    public void Normalize_returns_zero_for_tiny_vectors_and_look_rotation_falls_back()
    {
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).normalized);
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        var up = Quaternion.LookRotation(Vector3.up) * Vector3.forward;
        Assert.Equal(1f, up.Y, 4);
        // 200 - 10 is 190, and the shorter way round is 190 - 360 = -170.
        Assert.Equal(-170f, Mathf.DeltaAngle(10, 200), 3);
    }
}
