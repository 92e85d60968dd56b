/*
 * Checks the boxes, materials and visibility of renderers. The box tests are theories: each row
 * gives a placement and the world box that must come out, for a plain Renderer with a declared
 * box, a SpriteRenderer and a LineRenderer. Boxes are read without running a frame, so they must
 * be right as soon as the properties are set. Boxes that go through scaling, turning or averaging
 * are compared with AssertClose, the others exactly.
 */
namespace Kelvaro.Engine.Tests;

public class RendererTests
{
    /// <summary>
    /// Turning by 90 degrees goes through sines and cosines in floating point, so a result can miss
    /// the round number by a hair.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// In the mirrored row the centre is 10 + 0.5 * -2 = 9 and the size 2 * 2 = 4 by 1 * 2 = 2: the
    /// sign of the scale moves the offset but never makes a size negative. In the turned row the
    /// offset (1, 0) becomes (0, 1) and the size 2 by 1 becomes 1 by 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, Vector2, Vector2, Vector3, Vector3> DeclaredBoxes => new()
    {
        // parent position, parent scale, child angle, child position, box centre, box size -> world centre, world size
        { Vector3.zero, Vector3.one, 0f, new Vector3(1f, 2f, 3f), Vector2.zero, new Vector2(2f, 1f), new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 0f) },
        { Vector3.zero, Vector3.one, 0f, Vector3.zero, new Vector2(0.5f, -1f), new Vector2(2f, 1f), new Vector3(0.5f, -1f, 0f), new Vector3(2f, 1f, 0f) },
        // A parent mirrored in x and doubled: the offset mirrors and doubles, the size only doubles.
        { new Vector3(10f, 0f, 5f), new Vector3(-2f, 2f, 1f), 0f, Vector3.zero, new Vector2(0.5f, 0f), new Vector2(2f, 1f), new Vector3(9f, 0f, 5f), new Vector3(4f, 2f, 0f) },
        // Turned a quarter: the box stands on its end, its offset turned with it.
        { Vector3.zero, Vector3.one, 90f, Vector3.zero, new Vector2(1f, 0f), new Vector2(2f, 1f), new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(DeclaredBoxes))]
    public void Declared_box_follows_position_scale_and_turn(Vector3 parentPosition, Vector3 parentScale, float angle, Vector3 position, Vector2 center, Vector2 size, Vector3 expectedCenter, Vector3 expectedSize)
    {
        TestEngine.Create();
        var parent = new GameObject("parent");
        parent.transform.localPosition = parentPosition;
        parent.transform.localScale = parentScale;
        var scenery = new GameObject("scenery");
        scenery.transform.SetParent(parent.transform, false);
        scenery.transform.localPosition = position;
        scenery.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        var renderer = scenery.AddComponent<Renderer>();
        // The declared centre and size are in the object's own space; the parent's scale and the
        // child's turn are applied on the way to the world box.
        renderer.boundsCenter = center;
        renderer.boundsSize = size;

        AssertClose(expectedCenter, renderer.bounds.center);
        AssertClose(expectedSize, renderer.bounds.size);
    }

    /// <summary>
    /// The sprite is 1.5 by 2 and the object's scale is 2, so the picture measures 3 by 4. With the
    /// pivot in the corner its centre lies half of that away, at (1.5, 2), and a flip turns x to
    /// -1.5. The sliced row takes the renderer's size of 5 by 1 instead, giving 10 by 2. The
    /// declared 1 by 1 gives 2 by 2, centred on the object although the sprite's pivot is in its
    /// corner.
    /// </summary>
    public static TheoryData<Vector2, bool, SpriteDrawMode, Vector2, Vector3, Vector3> SpriteBoxes => new()
    {
        // pivot, flipX, draw mode, declared size -> local centre, size (object at origin, scale 2)
        { new Vector2(0.5f, 0.5f), false, SpriteDrawMode.Simple, Vector2.zero, Vector3.zero, new Vector3(3f, 4f, 0f) },
        // Pivoted at the bottom-left corner: the picture lies up and to the right, mirrored left by a flip.
        { new Vector2(0f, 0f), false, SpriteDrawMode.Simple, Vector2.zero, new Vector3(1.5f, 2f, 0f), new Vector3(3f, 4f, 0f) },
        { new Vector2(0f, 0f), true, SpriteDrawMode.Simple, Vector2.zero, new Vector3(-1.5f, 2f, 0f), new Vector3(3f, 4f, 0f) },
        // Sliced: the drawn size, not the picture's.
        { new Vector2(0.5f, 0.5f), false, SpriteDrawMode.Sliced, Vector2.zero, Vector3.zero, new Vector3(10f, 2f, 0f) },
        // A declared box wins over the picture.
        { new Vector2(0f, 0f), false, SpriteDrawMode.Simple, new Vector2(1f, 1f), Vector3.zero, new Vector3(2f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SpriteBoxes))]
    public void Sprite_box_comes_from_the_sprite(Vector2 pivot, bool flipX, SpriteDrawMode mode, Vector2 declared, Vector3 expectedCenter, Vector3 expectedSize)
    {
        TestEngine.Create();
        var sprite = Sprite.Create("Icons/Gold", 1.5f, 2f);
        sprite.normalizedPivot = pivot;
        var holder = new GameObject("icon");
        holder.transform.localScale = new Vector3(2f, 2f, 1f);
        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.flipX = flipX;
        renderer.drawMode = mode;
        // Set in every row, so the Simple rows also show that this size counts for nothing unless
        // the sprite is sliced.
        renderer.size = new Vector2(5f, 1f);
        // A declared size of zero means no declared box, which leaves the choice to the sprite and
        // the draw mode.
        renderer.boundsSize = declared;

        AssertClose(expectedCenter, renderer.bounds.center);
        AssertClose(expectedSize, renderer.bounds.size);
    }

    [Fact]
    public void Sprite_renderer_without_sprite_or_box_has_an_empty_box_at_its_object()
    {
        TestEngine.Create();
        var holder = new GameObject("empty");
        holder.transform.position = new Vector3(4f, 5f, 6f);
        var renderer = holder.AddComponent<SpriteRenderer>();

        // The empty box must sit at the object's position and not at the world's origin, so code
        // that uses only the centre still gets a sensible point.
        Assert.Equal(new Bounds(new Vector3(4f, 5f, 6f), Vector3.zero), renderer.bounds);
    }

    [Fact]
    public void Own_material_is_a_copy_that_leaves_the_shared_one_alone()
    {
        TestEngine.Create();
        var shared = new Material("Sky") { mainTexture = "sky" };
        var first = new GameObject("a").AddComponent<SpriteRenderer>();
        var second = new GameObject("b").AddComponent<SpriteRenderer>();
        first.sharedMaterial = shared;
        second.sharedMaterial = shared;

        // The first read of material makes the copy and puts it in the renderer's sharedMaterial
        // too. Later reads return that same copy, so changes made through it are not lost.
        var own = first.material;
        // Writing by property name and reading through mainTextureOffset and color below shows
        // that both ways reach the same values.
        own.SetTextureOffset("_MainTex", new Vector2(0.2f, 0.5f));
        own.SetColor("_Color", Color.red);

        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Equal("sky", own.mainTexture);
        Assert.Equal(new Vector2(0.2f, 0.5f), own.mainTextureOffset);
        Assert.Equal(Color.red, own.color);
        Assert.Equal(Vector2.zero, shared.mainTextureOffset);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, second.sharedMaterial);
    }

    /// <summary>
    /// The points (-1, 1) and (3, 3) span a box of 4 by 2 around (1, 2). In world space the
    /// object's x of 10 is ignored; otherwise it is added, which gives 11.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 2f, 4f, 2f)]
    [InlineData(false, 11f, 2f, 4f, 2f)]
    public void Line_box_holds_its_points(bool worldSpace, float centerX, float centerY, float width, float height)
    {
        TestEngine.Create();
        var holder = new GameObject("laser");
        holder.transform.position = new Vector3(10f, 0f, 0f);
        var line = holder.AddComponent<LineRenderer>();
        line.useWorldSpace = worldSpace;
        line.SetPositions(new[] { new Vector3(-1f, 1f, 0f), new Vector3(3f, 3f, 0f) });

        Assert.Equal(2, line.positionCount);
        AssertClose(new Vector3(centerX, centerY, 0f), line.bounds.center);
        AssertClose(new Vector3(width, height, 0f), line.bounds.size);
    }

    [Fact]
    public void Visible_only_while_enabled_on_an_active_object()
    {
        TestEngine.Create();
        var holder = new GameObject("tree");
        var renderer = holder.AddComponent<Renderer>();
        Assert.True(renderer.isVisible);
        renderer.enabled = false;
        Assert.False(renderer.isVisible);
        // Enabled again first, so that the last check can fail to be visible only because of the
        // inactive object.
        renderer.enabled = true;
        holder.SetActive(false);
        Assert.False(renderer.isVisible);
    }

    /// <summary>
    /// Compares by the distance between the two vectors, so the tolerance covers the three axes
    /// together, and the message shows both values on a failure.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
