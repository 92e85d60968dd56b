/*
 * Checks the geometry of box and circle colliders and the overlap queries built on it. The
 * geometry tests place objects under scaled, mirrored or rotated transforms and compare bounds,
 * centres and point tests with values worked out by hand or by the transform itself. The query
 * test fills one world with colliders that should and should not be found, then checks which are
 * returned and in what order. Each test starts a new engine first, so colliders of an earlier test
 * cannot turn up in its queries.
 */
using static Kelvaro.Engine.Tests.PhysicsScene;

namespace Kelvaro.Engine.Tests;

public class ColliderTests
{
    /// <summary>
    /// The centre is parent position + parent scale * (local position + own scale * offset), and
    /// the size uses absolute scales. Second row: x = 10 + 2 + 2 * 0.5 = 13 and width 2 * 2 = 4.
    /// Third row, mirrored: x = 10 + 2 - 2 * 0.5 = 11, with the width still a positive 2. Last row,
    /// mirrored parent: x = 10 - (1 + 0.5) = 8.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 1f, 1f, 0f, 0f, 1f, 1f, 12f, 3f, 1f, 1f)]
    [InlineData(1f, 2f, 3f, 2f, 3f, 0.5f, 1f, 2f, 1f, 13f, 6f, 4f, 3f)]
    [InlineData(1f, 2f, 3f, -2f, 1f, 0.5f, 0f, 1f, 1f, 11f, 3f, 2f, 1f)]
    [InlineData(2f, 1f, 1f, 1f, 1f, 0.5f, 0f, 1f, 2f, 13f, 1f, 2f, 2f)]
    [InlineData(-1f, 1f, 0f, 1f, 1f, 0.5f, 0f, 1f, 1f, 8.5f, 0f, 1f, 1f)]
    public void Box_bounds_follow_world_position_scale_and_offset(
        float parentScaleX, float x, float y, float scaleX, float scaleY, float offsetX, float offsetY, float width, float height,
        float centerX, float centerY, float expectedWidth, float expectedHeight)
    {
        TestEngine.Create();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 4f);
        parent.transform.localScale = new Vector3(parentScaleX, 1f, 1f);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(x, y, 0f);
        child.transform.localScale = new Vector3(scaleX, scaleY, 1f);
        var box = Shape<BoxCollider2D>(child);
        box.offset = new Vector2(offsetX, offsetY);
        box.size = new Vector2(width, height);

        var bounds = box.bounds;

        AssertClose(centerX, bounds.center.x, 1e-6);
        AssertClose(centerY, bounds.center.y, 1e-6);
        // The depth comes from the parent's z of 4, as the child adds 0.
        Assert.Equal(4f, bounds.center.z);
        AssertClose(expectedWidth, bounds.size.x, 1e-6);
        AssertClose(expectedHeight, bounds.size.y, 1e-6);
    }

    /// <summary>
    /// The rows turn nothing, then one level at a time, then all three together, so a path that
    /// treats unrotated transforms differently is covered at each level.
    /// </summary>
    [Theory]
    // angles of the root, the middle and the collider's object
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 33.3f)]
    [InlineData(0f, 71.9f, 0f)]
    [InlineData(-12.7f, 0f, 0f)]
    [InlineData(5.1f, -40f, 190f)]
    public void A_shape_centre_is_exactly_the_point_its_transform_makes_of_the_offset(float rootAngle, float middleAngle, float ownAngle)
    {
        TestEngine.Create();
        var root = new GameObject("root");
        root.transform.localPosition = new Vector3(1234.567f, -0.3333f, 2f);
        // Uneven and negative scales on nested levels make the result depend on the order of the
        // arithmetic, which a simpler hierarchy could hide.
        root.transform.localScale = new Vector3(-0.7071f, 1.3f, 1f);
        root.transform.localEulerAngles = new Vector3(0f, 0f, rootAngle);
        var middle = new GameObject("middle");
        middle.transform.SetParent(root.transform, false);
        middle.transform.localPosition = new Vector3(0.1f, 0.9f, -1f);
        middle.transform.localScale = new Vector3(1.1f, -0.37f, 3f);
        middle.transform.localEulerAngles = new Vector3(0f, 0f, middleAngle);
        var own = new GameObject("own");
        own.transform.SetParent(middle.transform, false);
        own.transform.localPosition = new Vector3(-0.45f, 0.07f, 0.5f);
        own.transform.localScale = new Vector3(0.3f, 0.9f, 1f);
        own.transform.localEulerAngles = new Vector3(0f, 0f, ownAngle);
        var box = Shape<BoxCollider2D>(own);
        box.offset = new Vector2(0.31f, 0.93f);

        var expected = own.transform.TransformPoint(new Vector3(0.31f, 0.93f, 0f));
        var center = box.WorldCenter();

        // Comparing bits allows no tolerance and even tells 0 from -0, so WorldCenter must round
        // exactly as TransformPoint does. A formula that is merely equal in mathematics can fail
        // here.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.x), BitConverter.SingleToInt32Bits(center.x));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.y), BitConverter.SingleToInt32Bits(center.y));
    }

    /// <summary>
    /// Distances from the centre (2, 0) are 1.4, 1.6, 1.4 and about 1.56, against a radius of 1.5.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 0f, true)]
    [InlineData(3.6f, 0f, false)]
    [InlineData(2f, 1.4f, true)]
    [InlineData(3.1f, 1.1f, false)]
    public void A_circle_takes_the_larger_scale_and_holds_points_within_its_radius(float pointX, float pointY, bool inside)
    {
        TestEngine.Create();
        var gameObject = new GameObject("round");
        // The larger scale is chosen by absolute value, so -3 wins over 2 for the radius, while
        // the offset of 1 is still stretched by the x scale of 2.
        gameObject.transform.localScale = new Vector3(2f, -3f, 1f);
        var circle = Shape<CircleCollider2D>(gameObject);
        circle.offset = new Vector2(1f, 0f);

        // Radius 0.5 * 3 = 1.5 about (2, 0): (3.1, 1.1) is inside the bounds but outside the circle.
        Assert.Equal(new Vector3(3f, 3f, 0f), circle.bounds.size);
        Assert.Equal(new Vector3(2f, 0f, 0f), circle.bounds.center);
        Assert.Equal(inside, circle.OverlapPoint(new Vector2(pointX, pointY)));
    }

    [Fact]
    public void Queries_find_enabled_colliders_on_active_objects_in_creation_order()
    {
        TestEngine.Create();
        var right = Shape<BoxCollider2D>(new GameObject("right"));
        right.transform.position = new Vector3(0.4f, 0f, 0f);
        var middle = Shape<CircleCollider2D>(new GameObject("middle"));
        // The disabled, inactive and destroyed colliders all sit at the origin, where the queries
        // below would meet them if their state were not respected.
        var disabled = Shape<BoxCollider2D>(new GameObject("disabled"));
        disabled.enabled = false;
        var inactive = Shape<BoxCollider2D>(new GameObject("inactive"));
        inactive.gameObject.SetActive(false);
        var far = Shape<BoxCollider2D>(new GameObject("far"));
        far.transform.position = new Vector3(10f, 0f, 0f);
        var gone = Shape<BoxCollider2D>(new GameObject("gone"));
        EngineObject.DestroyImmediate(gone.gameObject);

        // Both shapes touch the query circle, and "right" comes first because it was made first,
        // although "middle" is centred on the query point.
        Assert.Equal(new Collider2D[] { right, middle }, Physics2D.OverlapCircleAll(Vector2.zero, 0.1f));
        // At x = 0.3 both shapes hold the point and the earlier one is returned; at -0.3 the point
        // is outside "right", so "middle" answers.
        Assert.Same(right, Physics2D.OverlapPoint(new Vector2(0.3f, 0f)));
        Assert.Same(middle, Physics2D.OverlapPoint(new Vector2(-0.3f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 0f)));
        // The query circle reaches left to 11 - 0.6 = 10.4, which touches the edge of "far"
        // without holding its centre.
        Assert.Equal(new Collider2D[] { far }, Physics2D.OverlapCircleAll(new Vector2(11f, 0f), 0.6f));
        // Into a given array: as many as fit, the first made first.
        var results = new Collider2D[3];
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(Vector2.zero, 0.1f, results));
        // The return value counts the slots filled; the slot beyond it is still null here.
        Assert.Equal(new Collider2D?[] { right, middle, null }, results);
        var one = new Collider2D[1];
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(Vector2.zero, 0.1f, one));
        Assert.Same(right, one[0]);
    }
}
