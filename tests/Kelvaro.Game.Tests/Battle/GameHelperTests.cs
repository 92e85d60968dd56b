/*
 * Checks the small helpers that turn heights, times and screen sizes into what is drawn. The first
 * tests are plain arithmetic and need no engine. Those that ask about the camera or the effect
 * pool start a whole battle, and those on depth create a bare host and build their own objects. A
 * rule shared by the depth tests is that an object's z is taken from a height, its own or that of
 * a reference.
 */
namespace Kelvaro.Tests.Battle;


public class GameHelperTests
{
    /// <summary>
    /// -0.125 gives 12.5, which goes to the even 12, while -0.375 gives 37.5, which goes to the
    /// even 38. The sign is turned round, so an object lower on the field gets a higher order.
    /// </summary>
    [Theory]
    [InlineData(-3f, 300)]
    [InlineData(-0.125f, 12)]
    [InlineData(-0.375f, 38)]
    [InlineData(0.125f, -12)]
    [InlineData(-4.773f, 477)]
    [InlineData(0f, 0)]
    public void LayerOrder_rounds_a_hundred_times_the_depth_half_to_even(float y, int expected) =>
        Assert.Equal(expected, Game.layerOrder(y));

    /// <summary>
    /// 75 seconds are 1 minute and 15 seconds. Minutes are not carried into hours and may take
    /// three digits: 6000 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(75, "01:15")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(609, "10:09")]
    [InlineData(6000, "100:00")]
    public void FormatTime_gives_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, Game.FormatTime(seconds));

    /// <summary>
    /// The midpoint gives the mean of 0.76 and 1.14. The last two rows lie outside the band on the
    /// same line: from 0 down to -7.2653 the scale grows by 1.1078, about 0.1525 for each unit.
    /// </summary>
    [Theory]
    [InlineData(Game.BATTLEFIELD_TOP, 0.76f)]
    [InlineData(Game.BATTLEFIELD_BOTTOM, 1.14f)]
    [InlineData((Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f, 0.95f)]
    [InlineData(0f, 0.4122f)]
    [InlineData(-7.2653f, 1.52f)]
    public void BattlefieldScale_is_linear_in_the_height_and_not_clamped_outside_the_band(float y, float expected) =>
        Assert.Equal(expected, Game.BattlefieldScale(y), 3);

    [Fact]
    public void IsOnScreen_is_strict_at_half_a_screen_from_the_camera_and_ignores_height()
    {
        using var battle = BattleFixture.Start();
        var x = Camera.main!.transform.position.x;
        var half = Game.ScreenWidth() / 2f;

        // The heights of 100 and -100 are far off any screen, yet both points count as visible
        // because only x is compared.
        Assert.True(Game.IsOnScreen(new Vector3(x + half - 0.01f, 100f, 0f)));
        Assert.True(Game.IsOnScreen(new Vector3(x - half + 0.01f, -100f, 0f)));
        Assert.False(Game.IsOnScreen(new Vector3(x + half, 0f, 0f)));
        Assert.False(Game.IsOnScreen(new Vector3(x - half, 0f, 0f)));
        Assert.Null(Game.SpawnEffect("Blood", 0f, new Vector3(x + half + 1f, -3f, -3f), "Stage"));
    }

    [Fact]
    public void SpawnEffect_places_a_pooled_effect_exactly_on_its_layer_and_takes_none_for_a_spot_off_screen()
    {
        using var battle = BattleFixture.Start();
        var x = Camera.main!.transform.position.x;
        // Taken before the first spawn, so the test can see whether a refused one has activated an
        // instance.
        var pool = AssetCache.effects["UnitSelect"].pool;

        Assert.Null(Game.SpawnEffect("UnitSelect", 5f, new Vector3(x + Game.ScreenWidth(), -3f, -3f), "Effects"));
        // An effect taken from the pool and then dropped would still be active here. As none is,
        // the next spawn must hand out the first instance.
        Assert.DoesNotContain(pool, effect => effect.activeSelf);

        var spot = new Vector3(x + 1f, -3.2f, -7f);
        var spawned = Game.SpawnEffect("UnitSelect", 5f, spot, "Effects")!;

        Assert.Same(pool[0], spawned);
        Assert.True(spawned.activeSelf);
        // The z of -7 is kept as given, not replaced by the height of -3.2 as SetRenderLayer would
        // do.
        Assert.Equal(spot, spawned.transform.position);
        var renderer = spawned.GetComponent<Renderer>()!;
        Assert.Equal("Effects", renderer.sortingLayerName);
        // Only the layer's name changes; the order within the layer stays that of the loaded
        // effect.
        Assert.Equal(Resources.Load("Effects/UnitSelect")!.GetComponent<Renderer>()!.sortingOrder, renderer.sortingOrder);
    }

    [Fact]
    public void ScreenWidth_is_twice_the_orthographic_size_times_the_aspect()
    {
        using var battle = BattleFixture.Start();
        var camera = Camera.main!;

        Assert.Equal(2f * camera.orthographicSize * camera.aspect, Game.ScreenWidth());
        Assert.InRange(Game.ScreenWidth(), 12f, 20f);
    }

    [Fact]
    public void SetRenderLayer_puts_the_depth_at_the_reference_height_or_the_objects_own()
    {
        var host = BattleFixture.CreateHost();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(1f, -3f, 7f);
        var reference = new GameObject("Feet");
        reference.transform.position = new Vector3(5f, -4f, 0f);

        Game.SetRenderLayer(target, reference);
        // Only z changes, to the reference's height of -4; the reference's x of 5 plays no part.
        Assert.Equal(new Vector3(1f, -3f, -4f), target.transform.position);
        Game.SetRenderLayer(target, (GameObject?)null);
        Assert.Equal(new Vector3(1f, -3f, -3f), target.transform.position);
        // A destroyed object compares equal to null in the engine although the C# variable still
        // holds it, so the depth has to come from the target's own height again.
        EngineObject.DestroyImmediate(reference);
        Game.SetRenderLayer(target, reference);
        Assert.Equal(new Vector3(1f, -3f, -3f), target.transform.position);
    }

    /// <summary>
    /// A part under an owner gets, bit for bit, the local place that writing its world place back with the
    /// new depth gives: on the owner's origin under a plain root (the short way) and in the cases around it.
    /// </summary>
    [Theory]
    [InlineData(3.25f, -2.7f, 0f, 0f, 0f, 1f, 0f, false)]
    [InlineData(-1000.1f, -3.3f, 0.4f, 0f, 0f, 1f, 0f, false)]
    [InlineData(17.3f, -0f, 0f, 0f, 0f, 1f, 0f, false)]
    [InlineData(-0f, -2.1f, 0f, 0f, -0f, 1f, 0f, true)]
    [InlineData(5.5f, -2.9f, 1.7f, 0f, 0.3f, 1f, 0f, false)]
    [InlineData(1234.5f, -3.1f, 0f, 0f, 1.9f, 1f, 0f, true)]
    [InlineData(-7.7f, -2.2f, 0.3f, 0.1f, 0f, 1f, 0f, false)]
    [InlineData(9.1f, -3.6f, 0f, 0f, 0f, 1.2f, 0f, true)]
    [InlineData(-4.4f, -2.5f, 0f, 0f, 0f, 1f, 30f, false)]
    [InlineData(2.5f, -2.6f, 0.2f, 0f, 0f, 1f, -0f, false)]
    [InlineData(6.1f, -2.8f, 0f, 0f, 0f, -1f, 0f, true)]
    [InlineData(4.2f, -0f, 0f, 0f, -0f, 1f, 0f, false)]
    [InlineData(-2.2f, -3.05f, 0.5f, 0.13f, 1.47f, 1f, 0f, true)]
    public void SetRenderLayer_gives_a_part_the_place_its_world_write_would(
        float ownerX, float ownerY, float ownerZ, float partX, float partY, float ownerScale, float ownerTurn, bool toReference)
    {
        var host = BattleFixture.CreateHost();
        var feet = new GameObject("Feet");
        feet.transform.position = new Vector3(2f, -3.45f, 0f);
        (GameObject owner, GameObject part) Make(string name)
        {
            var owner = new GameObject(name);
            owner.transform.position = new Vector3(ownerX, ownerY, ownerZ);
            owner.transform.localScale = new Vector3(ownerScale, ownerScale, 1f);
            owner.transform.localEulerAngles = new Vector3(0f, 0f, ownerTurn);
            var part = new GameObject(name + "Part");
            part.transform.SetParent(owner.transform, false);
            // The part starts with a local depth of its own, 0.25, which the call has to replace,
            // not add to.
            part.transform.localPosition = new Vector3(partX, partY, 0.25f);
            return (owner, part);
        }
        // Two identical pairs: the first goes through SetRenderLayer, and the twin gets the plain
        // world write that serves as the expected result.
        var (_, part) = Make("Owner");
        var (_, twin) = Make("Twin");
        var reference = toReference ? feet : null;

        Game.SetRenderLayer(part, reference);
        var world = twin.transform.position;
        twin.transform.position = new Vector3(world.x, world.y, toReference ? feet.transform.position.y : world.y);

        var got = part.transform.localPosition;
        var want = twin.transform.localPosition;
        // The bits are compared because 0 and -0 are equal as floats, and several rows put -0 into
        // the heights, offsets or turns to see whether its sign survives.
        Assert.Equal(
            (BitConverter.SingleToInt32Bits(want.x), BitConverter.SingleToInt32Bits(want.y), BitConverter.SingleToInt32Bits(want.z)),
            (BitConverter.SingleToInt32Bits(got.x), BitConverter.SingleToInt32Bits(got.y), BitConverter.SingleToInt32Bits(got.z)));
        Assert.Equal(twin.transform.position, part.transform.position);
    }

    [Fact]
    public void SortingOrder_and_CorrectDepth_set_the_depth_of_scenery_from_heights()
    {
        var host = BattleFixture.CreateHost();
        var rock = new GameObject("Rock");
        rock.transform.position = new Vector3(0f, -3.5f, 0f);
        var renderer = rock.AddComponent<SpriteRenderer>();
        rock.AddComponent<SortingOrder>();
        var shadow = new GameObject("Shadow");
        var follower = shadow.AddComponent<CorrectDepth>();
        follower.target = rock;

        host.RunFrame();
        Assert.Equal(-3.5f, rock.transform.position.z);
        Assert.Equal("Stage", renderer.sortingLayerName);
        // The shadow itself stands at height 0, so -3.5 can only have come from the rock it
        // follows.
        Assert.Equal(-3.5f, shadow.transform.position.z);

        // The rock is moved down to -4 but keeps its old depth. After the next frame the shadow
        // has followed to -4 while the rock is still at -3.5: CorrectDepth keeps updating,
        // SortingOrder does not.
        rock.transform.position = new Vector3(0f, -4f, -3.5f);
        host.RunFrame();
        Assert.Equal(-4f, shadow.transform.position.z);
        Assert.Equal(-3.5f, rock.transform.position.z);
    }

    [Theory]
    [InlineData(2048, 1536, true)]
    [InlineData(1536, 2048, true)]
    [InlineData(1920, 1080, false)]
    public void ShouldLoadRetina_needs_2048_pixels_on_the_longer_side(int width, int height, bool expected)
    {
        // Creating the host is what sets the screen size that ShouldLoadRetina reads, so the
        // object itself is not needed. The portrait row, 1536 by 2048, passes on its height.
        _ = new EngineHost(BattleFixture.Options(screenWidth: width, screenHeight: height));
        Assert.Equal(expected, Level.ShouldLoadRetina());
    }
}
