/*
 * Checks how transforms turn local placement into world placement, and that world values stay
 * right after changes elsewhere in the hierarchy. Make builds single nodes and Chain builds a
 * fixed hierarchy of three nodes plus a spare root, which Apply alters by one named ChainChange.
 * The tests on kept values run the same changes on two chains, one read or written beforehand and
 * one not, and expect equal results. The rest cover reparenting, sibling order, lookup by path and
 * activation under an inactive parent. Each test calls TestEngine.Create before it makes any
 * object.
 */
namespace Kelvaro.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Decimal places compared, since sines and cosines of angles such as 90 degrees leave small
    /// rounding errors in floats.
    /// </summary>
    private const int Places = 4;

    private static Transform Make(string name, float x, float y, float angle = 0f, float scaleX = 1f, float scaleY = 1f, Transform? parent = null)
    {
        var transform = new GameObject(name).transform;
        if (parent)
        {
            // Parented before the local values are written, so those values are relative to the
            // parent and end up exactly as passed.
            transform.SetParent(parent, false);
        }
        transform.localPosition = new Vector3(x, y, 0f);
        transform.localEulerAngles = new Vector3(0f, 0f, angle);
        transform.localScale = new Vector3(scaleX, scaleY, 1f);
        return transform;
    }

    /// <summary>
    /// Compares x and y only; z is not checked.
    /// </summary>
    private static void Near(float x, float y, Vector3 actual)
    {
        Assert.Equal(x, actual.x, Places);
        Assert.Equal(y, actual.y, Places);
    }

    /// <summary>
    /// Scale comes first, then the turn, then the move. First row: (1,0) scaled by 2 is (2,0),
    /// turned 90 degrees is (0,2), moved by (10,0) is (10,2). In the last row (1,1) becomes (1,2),
    /// then (2,-1), then (3,1); with another order the unequal scale would give a different point.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 90f, 2f, 2f, 1f, 0f, 10f, 2f)]
    [InlineData(0f, 0f, 0f, 2f, 3f, 1f, 1f, 2f, 3f)]
    [InlineData(5f, 5f, 180f, 1f, 1f, 1f, 0f, 4f, 5f)]
    [InlineData(1f, 2f, -90f, 1f, 2f, 1f, 1f, 3f, 1f)]
    public void A_child_lies_where_the_parent_scales_turns_and_moves_it(
        float px, float py, float angle, float sx, float sy, float cx, float cy, float wx, float wy)
    {
        TestEngine.Create();
        var parent = Make("parent", px, py, angle, sx, sy);
        var child = Make("child", cx, cy, parent: parent);
        Near(wx, wy, child.position);
        // The way back: a child put at its parent's world position must get local position zero,
        // whatever the parent's angle and scale.
        child.position = new Vector3(px, py, 0f);
        Near(0f, 0f, child.localPosition);
    }

    [Fact]
    public void Positions_angles_and_scales_compose_down_a_chain()
    {
        TestEngine.Create();
        var top = Make("top", 1f, 0f, 0f, 2f, 2f);
        var middle = Make("middle", 1f, 0f, 90f, parent: top);
        var bottom = Make("bottom", 0f, 1f, 30f, parent: middle);
        // Top places the middle at 1 + 2 * 1 = 3 on x. The middle's 90 degrees turn the bottom's
        // (0,1) into (-1,0), top doubles it to (-2,0), and 3 - 2 gives 1. Angles add up, 90 + 30 =
        // 120, and only top contributes a scale.
        Near(3f, 0f, middle.position);
        Near(1f, 0f, bottom.position);
        Assert.Equal(120f, bottom.eulerAngles.z, Places);
        Assert.Equal(new Vector3(2f, 2f, 1f), bottom.lossyScale);
        Assert.Same(top, bottom.root);
    }

    /// <summary>
    /// The single changes that Apply can make to a chain. They touch nodes above, at and below the
    /// middle, and the spare root, which affects the chain only once the middle has been moved
    /// under it.
    /// </summary>
    public enum ChainChange
    {
        MoveTop,
        TurnMiddle,
        ScaleTop,
        MoveBottom,
        ReparentMiddle,
        SetWorldPositionOfMiddle,
        MoveSpare,
        MoveMiddle,
    }

    /// <summary>The chain top (1,0) x2 > middle (1,0) 90 deg > bottom (0,1) 30 deg, and a spare root at (5,5) turned 45 deg.</summary>
    private static (Transform Top, Transform Middle, Transform Bottom, Transform Spare) Chain()
    {
        var top = Make("top", 1f, 0f, 0f, 2f, 2f);
        var middle = Make("middle", 1f, 0f, 90f, parent: top);
        var bottom = Make("bottom", 0f, 1f, 30f, parent: middle);
        // Turned and scaled unequally, so moving the middle here changes its world position, angle
        // and scale together.
        var spare = Make("spare", 5f, 5f, 45f, 0.5f, 3f);
        return (top, middle, bottom, spare);
    }

    private static void Apply(ChainChange change, (Transform Top, Transform Middle, Transform Bottom, Transform Spare) chain)
    {
        switch (change)
        {
            case ChainChange.MoveTop:
                chain.Top.localPosition = new Vector3(-3.3f, 7.1f, 0f);
                break;
            case ChainChange.TurnMiddle:
                chain.Middle.localEulerAngles = new Vector3(0f, 0f, 17.5f);
                break;
            case ChainChange.ScaleTop:
                // Unequal and mirrored on y, above a middle that is turned 90 degrees, so the axes
                // do not simply share one factor.
                chain.Top.localScale = new Vector3(0.7f, -1.3f, 1f);
                break;
            case ChainChange.MoveBottom:
                chain.Bottom.Translate(new Vector3(0.25f, -0.5f, 0f));
                break;
            case ChainChange.ReparentMiddle:
                // Keeps the local values, so the world values are what must change.
                chain.Middle.SetParent(chain.Spare, false);
                break;
            case ChainChange.SetWorldPositionOfMiddle:
                chain.Middle.position = new Vector3(2.2f, -1.9f, 0f);
                break;
            case ChainChange.MoveSpare:
                chain.Spare.localPosition = new Vector3(-4.4f, 0.6f, 0f);
                break;
            case ChainChange.MoveMiddle:
                chain.Middle.localPosition = new Vector3(0.6f, -2.5f, 0f);
                break;
        }
    }

    /// <summary>The middle's local change stamp moves with its own placement and parent only, never for a write of the same bits.</summary>
    [Theory]
    [InlineData(ChainChange.MoveTop, false)]
    [InlineData(ChainChange.ScaleTop, false)]
    [InlineData(ChainChange.MoveBottom, false)]
    [InlineData(ChainChange.MoveSpare, false)]
    [InlineData(ChainChange.TurnMiddle, true)]
    [InlineData(ChainChange.MoveMiddle, true)]
    [InlineData(ChainChange.ReparentMiddle, true)]
    [InlineData(ChainChange.SetWorldPositionOfMiddle, true)]
    public void The_local_change_stamp_moves_with_the_nodes_own_changes_alone(ChainChange change, bool moves)
    {
        TestEngine.Create();
        var chain = Chain();
        var middle = chain.Middle;
        var stamp = middle.LocalChangeStamp;
        // Each value is written back as it was read. The stamp must stand still here, or the check
        // after Apply could not tell a real change from a mere write.
        middle.localPosition = middle.localPosition;
        middle.localScale = middle.localScale;
        middle.localEulerAngles = middle.localEulerAngles;
        Assert.Equal(stamp, middle.LocalChangeStamp);

        Apply(change, chain);

        // Only equality is tested, since how far a stamp moves is no part of the rule. Setting the
        // middle's world position counts as its own change, because it rewrites the local
        // position.
        Assert.Equal(moves, middle.LocalChangeStamp != stamp);
    }

    [Theory]
    [InlineData(ChainChange.MoveTop)]
    [InlineData(ChainChange.TurnMiddle)]
    [InlineData(ChainChange.ScaleTop)]
    [InlineData(ChainChange.MoveBottom)]
    [InlineData(ChainChange.ReparentMiddle)]
    [InlineData(ChainChange.SetWorldPositionOfMiddle)]
    public void World_values_read_before_a_change_up_the_chain_are_not_kept_after_it(ChainChange change)
    {
        TestEngine.Create();
        var read = Chain();
        var point = new Vector3(0.3f, -1.7f, 0f);
        // Every world value is read once, so that whatever is kept would be kept from before the change.
        foreach (var transform in new[] { read.Top, read.Middle, read.Bottom })
        {
            _ = (transform.position, transform.eulerAngles, transform.lossyScale, transform.TransformPoint(point), transform.InverseTransformPoint(point));
        }
        Apply(change, read);
        // Built after the first chain was changed and not read before its own change, so its
        // values cannot come from an earlier state.
        var fresh = Chain();
        Apply(change, fresh);

        var pairs = new[] { (read.Top, fresh.Top), (read.Middle, fresh.Middle), (read.Bottom, fresh.Bottom) };
        foreach (var (kept, made) in pairs)
        {
            // Compared without a tolerance: both chains get the same writes, so a difference
            // points to a value kept too long, not to rounding.
            Assert.Equal(made.position, kept.position);
            Assert.Equal(made.eulerAngles, kept.eulerAngles);
            Assert.Equal(made.lossyScale, kept.lossyScale);
            Assert.Equal(made.TransformPoint(point), kept.TransformPoint(point));
            Assert.Equal(made.InverseTransformPoint(point), kept.InverseTransformPoint(point));
        }
    }

    /// <summary>
    /// Changes in turn, with only some transforms read before each ("mb|m": middle and bottom before the
    /// first, middle before the second), compared once at the end: what is kept after a drop below, a
    /// change that drops some kinds of value only, or a move to another parent still follows every later
    /// change above.
    /// </summary>
    [Theory]
    [InlineData("mb|m", new[] { ChainChange.MoveBottom, ChainChange.MoveTop })]
    [InlineData("b|b|b", new[] { ChainChange.MoveBottom, ChainChange.MoveTop, ChainChange.ScaleTop })]
    [InlineData("b|m|tmb|", new[] { ChainChange.SetWorldPositionOfMiddle, ChainChange.MoveTop, ChainChange.MoveBottom, ChainChange.TurnMiddle })]
    [InlineData("tmb|tmb|b|m|", new[] { ChainChange.ReparentMiddle, ChainChange.MoveTop, ChainChange.MoveSpare, ChainChange.MoveBottom, ChainChange.MoveSpare })]
    [InlineData("mb||m|", new[] { ChainChange.ReparentMiddle, ChainChange.MoveSpare, ChainChange.MoveTop, ChainChange.MoveSpare })]
    [InlineData("tmb|b|m", new[] { ChainChange.MoveTop, ChainChange.ScaleTop, ChainChange.TurnMiddle })]
    [InlineData("b|b|b|", new[] { ChainChange.MoveBottom, ChainChange.TurnMiddle, ChainChange.MoveTop, ChainChange.ScaleTop })]
    public void World_values_kept_across_changes_in_turn_match_a_chain_never_read(string reads, ChainChange[] changes)
    {
        TestEngine.Create();
        var kept = Chain();
        var made = Chain();
        var point = new Vector3(0.3f, -1.7f, 0f);
        // One part for each change, so there must be at least as many parts as changes. An empty
        // part reads nothing: "mb||m|" splits into "mb", "", "m" and "", which serves four
        // changes.
        var readBefore = reads.Split('|');
        for (var step = 0; step < changes.Length; step++)
        {
            foreach (var (letter, transform) in new[] { ('t', kept.Top), ('m', kept.Middle), ('b', kept.Bottom) })
            {
                // Reading some nodes and not others leaves the chain partly up to date, a mix that
                // reading all of them each time would not reach.
                if (readBefore[step].Contains(letter))
                {
                    _ = (transform.position, transform.eulerAngles, transform.lossyScale);
                }
            }
            Apply(changes[step], kept);
            Apply(changes[step], made);
        }
        // The first read of the made chain happens here, after the last change, so its values are
        // worked out from the final placement alone.
        foreach (var (a, b) in new[] { (kept.Top, made.Top), (kept.Middle, made.Middle), (kept.Bottom, made.Bottom) })
        {
            Assert.Equal(b.position, a.position);
            Assert.Equal(b.eulerAngles, a.eulerAngles);
            Assert.Equal(b.lossyScale, a.lossyScale);
            Assert.Equal(b.TransformPoint(point), a.TransformPoint(point));
        }
    }

    /// <summary>A world position set, a change, the same world position set again: placed as if set only after the change.</summary>
    [Theory]
    [InlineData(ChainChange.MoveTop)]
    [InlineData(ChainChange.TurnMiddle)]
    [InlineData(ChainChange.ScaleTop)]
    [InlineData(ChainChange.ReparentMiddle)]
    [InlineData(ChainChange.MoveMiddle)]
    [InlineData(ChainChange.MoveBottom)]
    public void A_world_position_set_again_after_a_change_is_placed_afresh(ChainChange change)
    {
        TestEngine.Create();
        var again = Chain();
        var once = Chain();
        var world = new Vector3(2.2f, -1.9f, 0.5f);
        // Set on one chain only. If the second, identical write were skipped because the world
        // position looks unchanged, the local position would still be the one worked out before
        // the change.
        again.Middle.position = world;
        Apply(change, again);
        Apply(change, once);

        again.Middle.position = world;
        once.Middle.position = world;

        Assert.Equal(once.Middle.localPosition, again.Middle.localPosition);
        // The node below is compared too, since it must follow the middle's new placement.
        Assert.Equal(once.Bottom.position, again.Bottom.position);
    }

    /// <summary>
    /// With the world placement kept the child stays at (3,4). With the local one kept, (3,4) is
    /// doubled to (6,8), turned to (-8,6) and moved by (1,1) to (-7,7).
    /// </summary>
    [Theory]
    [InlineData(true, 3f, 4f)]
    [InlineData(false, -7f, 7f)]
    public void SetParent_keeps_the_world_placement_or_the_local_one(bool worldPositionStays, float wx, float wy)
    {
        TestEngine.Create();
        var parent = Make("parent", 1f, 1f, 90f, 2f, 2f);
        var child = Make("child", 3f, 4f, 30f);
        child.SetParent(parent, worldPositionStays);
        Near(wx, wy, child.position);
        if (worldPositionStays)
        {
            Assert.Equal(30f, child.eulerAngles.z, Places);
            Assert.Equal(1f, child.lossyScale.x, Places);
            // To keep a world scale of 1 under a parent scaled by 2, the local scale has to become
            // 0.5.
            Assert.Equal(0.5f, child.localScale.x, Places);
        }
        else
        {
            Near(3f, 4f, child.localPosition);
            Assert.Equal(new Vector3(1f, 1f, 1f), child.localScale);
        }
        // Called without the flag, which keeps the world placement, so the child stays at the same
        // point in both cases.
        child.SetParent(null);
        Near(wx, wy, child.position);
        Assert.Null(child.parent);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(-3.5f, 7f)]
    [InlineData(100f, -0.25f)]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other(float x, float y)
    {
        TestEngine.Create();
        var top = Make("top", -2f, 5f, 37f, 1.5f, 0.5f);
        // Unequal scales on both levels with a turn between them skew the axes, so the inverse has
        // to undo each level in reverse order and cannot just divide by one total scale.
        var inner = Make("inner", 3f, -1f, -120f, 2f, 3f, top);
        var point = new Vector3(x, y, 0f);
        Near(x, y, inner.InverseTransformPoint(inner.TransformPoint(point)));
        Near(x, y, inner.TransformPoint(inner.InverseTransformPoint(point)));
    }

    [Fact]
    public void Children_keep_their_sibling_order_and_are_found_by_path()
    {
        TestEngine.Create();
        var parent = Make("parent", 0f, 0f);
        // ToArray runs the lazy Select once, creating the children in the order c0, c1, c2 that
        // the index checks start from.
        var children = new[] { "c0", "c1", "c2" }.Select(name => Make(name, 0f, 0f, parent: parent)).ToArray();
        var grandchild = Make("g", 0f, 0f, parent: children[1]);
        // Inactive on purpose: Find must still reach it by path below.
        grandchild.gameObject.SetActive(false);

        // Moves c2 from last to first, and the others shift up without changing their order: c2,
        // c0, c1.
        children[2].SetSiblingIndex(0);
        Assert.Equal(new[] { "c2", "c0", "c1" }, Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));
        Assert.Equal(0, children[2].GetSiblingIndex());
        children[2].SetAsLastSibling();
        Assert.Equal(2, children[2].GetSiblingIndex());
        children[1].SetAsFirstSibling();
        Assert.Equal(new[] { "c1", "c0", "c2" }, Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));

        Assert.Same(grandchild, parent.Find("c1/g"));
        Assert.Null(parent.Find("c0/g"));
        Assert.True(grandchild.IsChildOf(parent));
        // The relation runs one way only, and it reaches past direct parents, as the grandchild's
        // check shows.
        Assert.False(parent.IsChildOf(grandchild));
    }

    [Fact]
    public void A_transform_cannot_move_under_its_own_descendant()
    {
        TestEngine.Create();
        var parent = Make("parent", 0f, 0f);
        var child = Make("child", 0f, 0f, parent: parent);
        // Allowing this would close a loop in the hierarchy, and any walk up to the root would not
        // end. The refused call must also leave the existing link in place.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.parent);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_moving_out_reactivates()
    {
        TestEngine.Create();
        CallTrace.Clear();
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var item = LifecycleRecorder.Make("item");
        // Cleared again because making the item may trace callbacks of its own; only those caused
        // by the moves are to be compared.
        CallTrace.Clear();
        // The item's own active flag is untouched; it is inactive only through the shelf. No frame
        // is run in this test, so both callbacks must come from within the SetParent calls.
        item.transform.SetParent(shelf.transform);
        Assert.False(item.gameObject.activeInHierarchy);
        item.transform.SetParent(null);
        Assert.True(item.gameObject.activeInHierarchy);
        Assert.Equal("item.OnDisable item.OnEnable", CallTrace.Take());
    }
}
