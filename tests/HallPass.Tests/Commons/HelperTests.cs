/*
 * Checks the static helpers for geometry, collections, text and scene objects against results
 * worked out by hand. Pure calculations are called directly, while tests that draw random numbers
 * or destroy objects first create a GameTest and keep it until they end. Destruction is checked
 * only after a Host.Step, and the shuffle tests fix the seed so that every run draws the same
 * numbers.
 */
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Commons;

using Commons = HallPass.Commons;

public class HelperTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]   // at the origin
    [InlineData(3f, 4f, 0f, 4f)]   // beside the ray
    [InlineData(5f, 0f, 0f, 0f)]   // on the ray
    [InlineData(-0.5f, 2f, 0f, -1f)] // behind the origin
    public void Distance_from_point_to_ray(float px, float py, float pz, float expected)
    {
        // The ray starts at zero and runs along +x. For (3, 4, 0) the nearest point is (3, 0, 0),
        // giving 4; (5, 0, 0) shows that the ray goes on past (2, 0, 0). A point behind the start
        // gives -1, which is a marker and not a distance.
        float d = CommonMath.DistanceFromPointToRay(new Vector3(px, py, pz), Vector3.zero, new Vector3(2f, 0f, 0f));
        Assert.Equal(expected, d, 5);
    }

    [Fact]
    public void Distance_helpers_measure_squared_and_signed_distances()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(4f, 6f, 3f);
        // The differences are 3, 4 and 0, so the square is 9 + 16 = 25, whichever point comes
        // first.
        Assert.Equal(25f, CommonMath.SquareDistance(a, b));
        Assert.Equal(25f, CommonMath.SqrDistance(b, a));
        Assert.Equal(14f, CommonMath.SquareLength(a));
        Assert.Equal(2.5f, CommonMath.FloatDistance(-1f, 1.5f));
        // The factor is not clamped to the segment: a + 2 * (b - a) lies beyond b, at (7, 10, 3).
        Assert.Equal(new Vector3(7f, 10f, 3f), CommonMath.GetPointOnLine(a, b, 2f));
        // The point lies 3 below the plane, and the normal of length 2 is used as it is: -3 * 2 =
        // -6. Callers who want a true distance must pass a unit normal.
        Assert.Equal(-6f, CommonMath.DistanceToPlane(new Vector3(0f, -1f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 0f)));
    }

    /// <summary>
    /// The angle has no sign, so up and down both give 45. A vertical vector gives 0, not 90.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 45f)]
    [InlineData(1f, -1f, 0f, 45f)]
    [InlineData(0f, 0f, 3f, 0f)]
    [InlineData(0f, 5f, 0f, 0f)]  // no horizontal part
    [InlineData(0f, 0f, 0f, 0f)]
    public void Angle_between_rotated_vector_and_XZ_plane(float x, float y, float z, float degrees)
    {
        Assert.Equal(degrees, CommonMath.AngleBetweenRotatedVectorAndXZPlane(new Vector3(x, y, z)), 3);
    }

    /// <summary>
    /// Larger numbers lose digits from the right, 345 to 34 to 3, while anything below 10,
    /// negatives included, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(10, 1)]
    [InlineData(99, 9)]
    [InlineData(345, 3)]
    [InlineData(-42, -42)]
    [InlineData(int.MaxValue, 2)]
    public void Get_first_digit(int number, int digit) => Assert.Equal(digit, CommonMath.GetFirstDigit(number));

    [Fact]
    public void Shuffle_of_zero_or_one_element_draws_nothing()
    {
        using var t = new GameTest(seed: 99);
        // The first draw of an equal source. Had either shuffle drawn a number, the game's next
        // draw would be a later one in the sequence and differ from this.
        int expected = new RandomSource(99).Range(0, 1_000_000);
        CommonCollection.Shuffle(new List<int>());
        var one = new List<int> { 5 };
        CommonCollection.Shuffle(one);

        Assert.Equal([5], one);
        Assert.Equal(expected, Slate.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void Shuffle_gives_every_order_about_equally_often()
    {
        using var t = new GameTest(seed: 7);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            // Shuffling works in place, so a fresh list each round makes the key show what a
            // single shuffle does to 0, 1, 2.
            var list = new List<int> { 0, 1, 2 };
            CommonCollection.Shuffle(list);
            string key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // An order that never came up has no entry for the range check to see, so the count of 3!
        // = 6 is needed too. Each order is expected 1000 times with a standard deviation of about
        // 29, so the range leaves some five deviations either way.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void Count_maps_add_reduce_and_drop_empty_entries()
    {
        var map = new Dictionary<string, int>();
        CommonCollection.AddOrInit(map, "spray", 4);
        CommonCollection.AddOrInit(map, "spray", 1);
        Assert.Equal(5, map["spray"]);

        Assert.True(CommonCollection.ReduceOrRemove(map, "spray", 2));
        Assert.Equal(3, map["spray"]);
        // Taking the last 3 of 3 removes the key and still reports true; false means that the key
        // was missing.
        Assert.True(CommonCollection.ReduceOrRemove(map, "spray", 3));
        Assert.False(map.ContainsKey("spray"));
        Assert.False(CommonCollection.ReduceOrRemove(map, "spray", 1));
        Assert.Empty(map);
    }

    [Fact]
    public void Unique_keys_are_the_union_of_both_maps()
    {
        var run = new Dictionary<int, int> { [1] = 1, [2] = 5 };
        var owned = new Dictionary<int, string> { [2] = "x", [3] = "y" };

        // Key 2 is in both maps but counts once. The result is sorted here, so no order is asked
        // of the helper.
        Assert.Equal([1, 2, 3], CommonCollection.GetAllUniqueKey(run, owned).Order());
        Assert.Equal(3, CommonCollection.CountAllUniqueKeys(run, owned));
        Assert.Equal(5, CommonCollection.GetOrDefault(run, 2, -1));
        Assert.Equal(-1, CommonCollection.GetOrDefault(run, 9, -1));
    }

    [Theory]
    [InlineData(5, "+5")]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    public void To_obvious_sign_number(int num, string text) => Assert.Equal(text, Commons.ToObviousSignNumber(num));

    /// <summary>
    /// The layer is a bit number, and an int shift uses only its low five bits: 33 acts as 1, and
    /// -1 as 31. Bit 31 is the sign bit, so a match there is negative and a test for "greater than
    /// zero" would miss it.
    /// </summary>
    [Theory]
    [InlineData(0b1000, 3, true)]
    [InlineData(0b1000, 2, false)]
    [InlineData(0b0010, 33, true)]   // modulo 32
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(0, 0, false)]
    public void Equal_tests_a_layer_against_a_mask(int mask, int layer, bool inMask) => Assert.Equal(inMask, Commons.Equal(mask, layer));

    [Fact]
    public void RemoveWhiteSpace_drops_every_unicode_space()
    {
        // Besides tab and line ends, the input holds a no-break space and an em space, so dropping
        // ASCII blanks alone would not do.
        Assert.Equal("PlayerOne", Commons.RemoveWhiteSpace(" Player\tO\u00A0ne\r\n\u2003"));
        Assert.Equal("", Commons.RemoveWhiteSpace(""));
    }

    [Fact]
    public void IsNull_is_a_reference_test_even_for_destroyed_objects()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        Object.Destroy(owner.gameObject);
        // After this step the owner counts as dead, yet the variable still holds a reference,
        // which is what IsNull looks at.
        t.Host.Step();

        Assert.False(owner.IsAlive());
        Assert.False(Commons.IsNull(owner));
        Assert.True(Commons.IsNull(null));
    }

    [Fact]
    public void DestroyAllChild_destroys_the_children_last_first_and_keeps_the_parent()
    {
        using var t = new GameTest();
        var parent = new GameObject("parent");
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("child" + i).AddComponent<DestroyRecorder>();
            // All three recorders share one list, so it shows the order across the children.
            child.order = order;
            child.transform.SetParent(parent.transform);
        }

        Commons.DestroyAllChild(parent.transform);
        t.Host.Step();

        Assert.Equal(["child2", "child1", "child0"], order);
        Assert.True(parent.IsAlive());
        Assert.Equal(0, parent.transform.childCount);
    }

    private sealed class DestroyRecorder : Behaviour
    {
        /// <summary>
        /// Must be set before the object is destroyed, as OnDestroy writes to it without a check.
        /// </summary>
        public List<string> order = null!;
        protected override void OnDestroy() => order.Add(gameObject.name);
    }
}
