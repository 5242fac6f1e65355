/*
 * Pins down the conventions of the vector, quaternion and transform code: the direction of
 * rotations, the range of angles read back, parenting, sibling order and tolerances. The pure
 * maths tests call the value types directly. Tests that need a GameObject first create a headless
 * host and keep it until the test ends. Results of trigonometry are compared by the length of the
 * difference, since they are seldom exact in floats.
 */
using Slate.Testing;

namespace Slate.Tests.Mathematics;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // positive yaw turns right: forward becomes +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // positive pitch looks down
    public void Euler_rotations_follow_the_world_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        Vector3 f = Quaternion.Euler(x, y, z) * Vector3.forward;
        Assert.True(f == new Vector3(fx, fy, fz) || (f - new Vector3(fx, fy, fz)).magnitude < 1e-5f, $"forward was {f}");
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(370f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.0001f, 359.9999f)]
    public void Euler_angles_read_back_in_zero_to_360(float yaw, float expected)
    {
        using var host = HeadlessHost.Create();
        var t = new GameObject("T").transform;
        t.localEulerAngles = new Vector3(0f, yaw, 0f);
        float read = t.localEulerAngles.y;
        Assert.InRange(read, 0f, 359.99999f);
        // DeltaAngle measures around the circle, so readings on either side of the 0/360 seam
        // count as close. A plain subtraction would see them as almost 360 apart.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(read, expected)) < 1e-3f, $"read {read}");
    }

    [Fact]
    public void Euler_angles_round_trip_through_all_three_axes()
    {
        // A pitch of 20 lies well inside -90 to 90, where the angles have one natural reading, so
        // the same three numbers can be expected back.
        Vector3 e = Quaternion.Euler(20f, 130f, 40f).eulerAngles;
        Assert.True((e - new Vector3(20f, 130f, 40f)).magnitude < 1e-3f, e.ToString("F4"));
    }

    [Fact]
    public void Children_follow_parents_and_points_transform_both_ways_with_scale()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        parent.rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("C").transform;
        // With false the child keeps its local values instead of its world pose, and the local
        // position set next is then read in the parent's space.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0f, 0f, 1f);

        // Local (0,0,1) is scaled to (0,0,2), turned by the 90 degree yaw to (2,0,0), then moved
        // by the parent's position to (12,0,0).
        Assert.True((child.position - new Vector3(12f, 0f, 0f)).magnitude < 1e-4f, child.position.ToString("F4"));
        // The same steps take (1,2,3) to (2,4,6), then (6,4,-2), then (16,4,-2). The inverse must
        // undo them in reverse order.
        Vector3 world = parent.TransformPoint(new Vector3(1f, 2f, 3f));
        Assert.True((parent.InverseTransformPoint(world) - new Vector3(1f, 2f, 3f)).magnitude < 1e-4f);

        child.SetParent(null); // world pose stays
        Assert.True((child.position - new Vector3(12f, 0f, 0f)).magnitude < 1e-4f);
    }

    [Fact]
    public void LookAt_and_forward_point_where_asked()
    {
        using var host = HeadlessHost.Create();
        var t = new GameObject("T").transform;
        t.LookAt(new Vector3(5f, 0f, 0f));
        Assert.True((t.forward - Vector3.right).magnitude < 1e-5f);
        // Facing +x puts the right-hand side at -z, which fixes the handedness as well as the
        // direction.
        Assert.True((t.right - Vector3.back).magnitude < 1e-5f);
        t.forward = new Vector3(0f, 1f, 1f); // a tilted forward tilts the object
        Assert.True((t.forward - new Vector3(0f, 1f, 1f).normalized).magnitude < 1e-5f);
    }

    [Fact]
    public void Set_as_last_sibling_moves_to_the_end()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("P").transform;
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        a.SetParent(parent);
        b.SetParent(parent);
        // The order goes from A, B to B, A, so B must also close up to index 0.
        a.SetAsLastSibling();
        Assert.Same(b, parent.GetChild(0));
        Assert.Same(a, parent.GetChild(1));
    }

    [Theory]
    [InlineData(1e-5f, 0f)]
    [InlineData(2e-5f, 1f)]
    public void Normalising_a_tiny_vector_gives_zero(float length, float expectedLength)
    {
        // The cut-off itself counts as zero: a length of 1e-5 gives the zero vector, while 2e-5 is
        // already scaled up to length 1.
        Assert.Equal(expectedLength, new Vector3(length, 0f, 0f).normalized.magnitude, 4);
    }

    [Fact]
    public void Vector_equality_has_a_tolerance()
    {
        // A difference of 5e-6 survives float rounding near 3, so it is the tolerance that makes
        // these equal; 0.001 is beyond it.
        Assert.True(new Vector3(1f, 2f, 3f) == new Vector3(1f, 2f, 3f + 5e-6f));
        Assert.False(new Vector3(1f, 2f, 3f) == new Vector3(1f, 2f, 3.001f));
    }
}
