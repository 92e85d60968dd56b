namespace Kelvaro.Tests.Units;

/// <summary>
/// A unit's skeleton is drawn every frame at the unit's height: scaled by the template's scale times the
/// depth factor of the height, and at the depth of its own height. A standing unit keeps what it was
/// given; whatever changes the inputs or the skeleton itself, the next frame shows the same as a fresh
/// presentation would.
/// </summary>
public class UnitPresentationTests
{
    [Theory]
    [InlineData("nothing")]
    [InlineData("skeleton scaled")]
    [InlineData("skeleton moved")]
    [InlineData("skeleton moved back")]
    [InlineData("template scale")]
    [InlineData("unit along")]
    [InlineData("unit raised")]
    [InlineData("unit nearer")]
    [InlineData("unit scaled")]
    [InlineData("unit on a parent")]
    public void The_skeleton_follows_the_units_height_whatever_changed_since_the_last_frame(string change)
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Friendly(), 20f, 0.4f, joinTeam: false);
        battle.Steps(5);
        var skeleton = unit.skeletonAnimation!.transform;
        var body = unit.transform;
        var place = body.position;
        switch (change)
        {
            case "skeleton scaled":
                skeleton.localScale = new Vector3(2f, 2f, 2f);
                break;
            case "skeleton moved":
                skeleton.localPosition = new Vector3(0f, 0f, 7f);
                break;
            case "skeleton moved back":
                // Away and back between two frames: the same place in the end, though it was written.
                var local = skeleton.localPosition;
                skeleton.localPosition = local + new Vector3(0f, 0f, 1f);
                skeleton.localPosition = local;
                break;
            case "template scale":
                unit.originalScale = new Vector3(1.5f, 1.5f, 1f);
                break;
            case "unit along":
                body.position = place + new Vector3(1.25f, 0f, 0f);
                break;
            case "unit raised":
                body.position = place + new Vector3(0f, 0.3f, 0f);
                break;
            case "unit nearer":
                body.position = place + new Vector3(0f, 0f, 0.7f);
                break;
            case "unit scaled":
                body.localScale = new Vector3(1.2f, 1.2f, 1f);
                break;
            case "unit on a parent":
                var holder = new GameObject("Holder");
                holder.transform.position = new Vector3(0.5f, -0.25f, 0f);
                body.SetParent(holder.transform, true);
                break;
        }
        unit.rigidbody2d!.velocity = Vector2.zero;

        battle.Steps(1);

        var height = body.position.y;
        Assert.Equal(unit.originalScale * Game.BattlefieldScale(height), skeleton.localScale);
        Assert.Equal(skeleton.position.y, skeleton.position.z, 4);
        if (change is not ("unit scaled" or "unit on a parent"))
        {
            // Right under a root with no turn and scale 1: local (+0, +0, height - the unit's depth), bit for bit.
            var want = new Vector3(0f, 0f, height - body.localPosition.z);
            Assert.Equal(
                (BitConverter.SingleToInt32Bits(want.x), BitConverter.SingleToInt32Bits(want.y), BitConverter.SingleToInt32Bits(want.z)),
                (BitConverter.SingleToInt32Bits(skeleton.localPosition.x), BitConverter.SingleToInt32Bits(skeleton.localPosition.y),
                    BitConverter.SingleToInt32Bits(skeleton.localPosition.z)));
        }
    }

    [Theory]
    [InlineData("skeleton rebuilt")]
    [InlineData("renderer destroyed")]
    public void A_standing_units_skeleton_built_anew_or_left_without_its_renderer_is_presented_as_such(string change)
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Friendly(), 20f, 0.4f, joinTeam: false);
        unit.directionFacing = -1f;
        battle.Steps(5);
        var animation = unit.skeletonAnimation!;
        var skeleton = animation.transform;
        var depth = skeleton.localPosition.z;
        var rebuilt = change == "skeleton rebuilt";
        if (rebuilt)
        {
            animation.Initialize(true);
        }
        else
        {
            EngineObject.Destroy(unit.skeletonRenderer!);
            battle.Steps(1);
        }
        // Raised as well, so that the frame must take the new height.
        unit.transform.position += new Vector3(0f, 0.3f, 0f);
        unit.rigidbody2d!.velocity = Vector2.zero;

        battle.Steps(1);

        var body = unit.transform;
        var height = body.position.y;
        Assert.Equal(-1f, unit.directionFacing);
        // Either skeleton is turned to the facing at its own size (1); the height scales it. With its renderer
        // the skeleton takes the depth of the height (local z: height - the unit's depth, under a root with no
        // turn and scale 1), without one it keeps the depth it had.
        Assert.Equal(-1f, animation.skeleton.ScaleX);
        Assert.Equal(unit.originalScale * Game.BattlefieldScale(height), skeleton.localScale);
        var wantDepth = rebuilt ? height - body.localPosition.z : depth;
        Assert.Equal(BitConverter.SingleToInt32Bits(wantDepth), BitConverter.SingleToInt32Bits(skeleton.localPosition.z));
    }
}
