/*
 * Builds small scenes of colliders, runs physics steps and compares the trigger entries that were
 * told with the expected ones. Objects that listen carry a TriggerRecorder sharing one list of
 * "receiver<other" lines, so a test reads who was told about whom, and in which order. Most tests
 * set up an arrangement, step until it settles, change one thing, step again and look at the list.
 * The crowd test works out its expected lines from a plain pair-by-pair rule, and the last test
 * drives the physics directly to measure allocation. Steps and Shape come in through the static
 * import.
 */
using static Kelvaro.Engine.Tests.PhysicsScene;

namespace Kelvaro.Engine.Tests;

public class TriggerTests
{
    /// <summary>
    /// How a box is tied to a body: none at all, a kinematic body that takes part in the
    /// simulation, or a kinematic body that is switched out of it.
    /// </summary>
    public enum BodyKind
    {
        None,
        Simulated,
        NotSimulated,
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty without
    /// any clearing.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// Makes an object with one square box centred on the given point. A box made here listens from
    /// the start, so an overlap of two such boxes is normally logged twice, once from each side.
    /// </summary>
    private Collider2D Box(string name, float x, float y, bool isTrigger, BodyKind body = BodyKind.None, float size = 1f)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.position = new Vector3(x, y, 0f);
        if (body != BodyKind.None)
        {
            // Kinematic, so gravity does not move the box and the positions a test gives stay as
            // they are.
            var rigidbody = gameObject.AddComponent<Rigidbody2D>();
            rigidbody.bodyType = RigidbodyType2D.Kinematic;
            rigidbody.simulated = body == BodyKind.Simulated;
        }
        var box = Shape<BoxCollider2D>(gameObject, isTrigger);
        box.size = new Vector2(size, size);
        gameObject.AddComponent<TriggerRecorder>().Log = log;
        return box;
    }

    /// <summary>
    /// Both conditions are needed. Two solid boxes stay silent though both have simulated bodies
    /// (row 4), a trigger with no body on either side is silent (row 5), and a body with simulated
    /// off counts as no body (row 6). The moving body may be on the solid side (row 3).
    /// </summary>
    [Theory]
    [InlineData(true, BodyKind.None, true, BodyKind.None, "")]
    [InlineData(true, BodyKind.Simulated, true, BodyKind.None, "a<b b<a")]
    [InlineData(true, BodyKind.None, false, BodyKind.Simulated, "a<b b<a")]
    [InlineData(false, BodyKind.Simulated, false, BodyKind.Simulated, "")]
    [InlineData(false, BodyKind.None, true, BodyKind.None, "")]
    [InlineData(true, BodyKind.NotSimulated, false, BodyKind.None, "")]
    public void A_pair_reports_when_one_side_is_a_trigger_and_one_is_moved_by_a_simulated_body(
        bool aTrigger, BodyKind aBody, bool bTrigger, BodyKind bBody, string expected)
    {
        TestEngine.Create();
        Box("a", 0f, 0f, aTrigger, aBody);
        // The unit boxes span -0.5 to 0.5 and 0 to 1 on both axes, so they overlap by 0.5 and only
        // the kinds of the two sides decide the result.
        Box("b", 0.5f, 0.5f, bTrigger, bBody);

        // Three steps rather than one, so an overlap reported again at a later check would show up
        // as extra lines.
        Steps(3);

        Assert.Equal(expected, string.Join(" ", log));
    }

    /// <summary>
    /// Ways to end, or not end, an overlap that was already reported. The names say whether a check
    /// runs while the overlap is broken or whether the break and its repair both fall between two
    /// checks.
    /// </summary>
    public enum Break
    {
        Nothing,
        MoveApartForAStep,
        DisableForAStep,
        DisableAndEnableBetweenSteps,
        DeactivateForAStep,
        DisableTriggerBetweenSteps,
        DestroyAndMakeAgain,
    }

    /// <summary>
    /// The count includes the entry from the first overlap: 1 means that nothing new was told, 2
    /// that the overlap ended and began again.
    /// </summary>
    [Theory]
    [InlineData(Break.Nothing, 1)]
    [InlineData(Break.MoveApartForAStep, 2)]
    [InlineData(Break.DisableForAStep, 2)]
    [InlineData(Break.DisableAndEnableBetweenSteps, 2)]
    [InlineData(Break.DeactivateForAStep, 2)]
    [InlineData(Break.DisableTriggerBetweenSteps, 2)]
    [InlineData(Break.DestroyAndMakeAgain, 2)]
    public void An_overlap_reports_once_and_again_after_it_ended(Break how, int expectedEntries)
    {
        TestEngine.Create();
        var hurt = Box("hurt", 0f, 0f, true, BodyKind.Simulated);
        var target = Box("target", 0.5f, 0f, false);
        Steps(3);
        Assert.Equal(new[] { "hurt<target", "target<hurt" }, log);

        switch (how)
        {
            case Break.MoveApartForAStep:
                target.transform.position = new Vector3(5f, 0f, 0f);
                // Without this step no check would run while the target stands at 4.5 to 5.5, and
                // the move away and back would leave no trace.
                Steps(1);
                target.transform.position = new Vector3(0.5f, 0f, 0f);
                break;
            case Break.DisableForAStep:
                target.enabled = false;
                Steps(1);
                target.enabled = true;
                break;
            case Break.DisableAndEnableBetweenSteps:
                // No step runs in between, so a check that compared only the current state would
                // see no difference. Switching off must itself end the overlap.
                target.enabled = false;
                target.enabled = true;
                break;
            case Break.DeactivateForAStep:
                target.gameObject.SetActive(false);
                Steps(1);
                target.gameObject.SetActive(true);
                break;
            case Break.DisableTriggerBetweenSteps:
                // The same as above from the trigger's side: the overlap must end whichever of its
                // two colliders was switched off.
                hurt.enabled = false;
                hurt.enabled = true;
                break;
            case Break.DestroyAndMakeAgain:
                // The new object has the same name and place, so its lines read the same as the
                // old one's. A second entry shows that the overlap is remembered by collider and
                // not by name or position.
                EngineObject.DestroyImmediate(target.gameObject);
                Box("target", 0.5f, 0f, false);
                break;
        }
        Steps(3);

        Assert.Equal(expectedEntries, log.Count(line => line == "hurt<target"));
        Assert.Equal(expectedEntries, log.Count(line => line == "target<hurt"));
    }

    /// <summary>
    /// Ways for a still shape to reach the trigger at the origin. The members with Root in their
    /// names keep the parent chain short, so that the shape's own object or its parent is the root.
    /// </summary>
    public enum Reach
    {
        GrowSize,
        ShiftOffset,
        GrowRadius,
        ScaleParent,
        MoveParent,
        MoveGrandparent,
        MoveFifthAncestor,
        MoveNewParentLater,
        ScaleOwnRoot,
        ScaleRootParent,
        TurnRootParent,
        MoveUnderRootParent,
        GrowSizeUnderRootParent,
    }

    /// <summary>
    /// A shape that stood apart at earlier checks, changed by its own size or offset or by a node above it (one it
    /// was given since included), is taken afresh; so is one on a root or on a root's child, whose root moved at
    /// each earlier check, when anything but that root's position changes.
    /// </summary>
    [Theory]
    [InlineData(Reach.GrowSize)]
    [InlineData(Reach.ShiftOffset)]
    [InlineData(Reach.GrowRadius)]
    [InlineData(Reach.ScaleParent)]
    [InlineData(Reach.MoveParent)]
    [InlineData(Reach.MoveGrandparent)]
    [InlineData(Reach.MoveFifthAncestor)]
    [InlineData(Reach.MoveNewParentLater)]
    [InlineData(Reach.ScaleOwnRoot)]
    [InlineData(Reach.ScaleRootParent)]
    [InlineData(Reach.TurnRootParent)]
    [InlineData(Reach.MoveUnderRootParent)]
    [InlineData(Reach.GrowSizeUnderRootParent)]
    public void A_shape_that_comes_to_reach_another_without_its_object_moving_reports_the_entry(Reach how)
    {
        // The trigger spans -0.5 to 0.5 and a target at 2 spans 1.5 to 2.5, which leaves a gap of
        // 1 for the change to close.
        TestEngine.Create();
        Box("hurt", 0f, 0f, true, BodyKind.Simulated);
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(2f, 0f, 0f);
        Collider2D target;
        // Box makes only box colliders, so the circle is put together by hand, with the same place
        // and recorder.
        if (how == Reach.GrowRadius)
        {
            var round = new GameObject("target");
            round.transform.position = new Vector3(2f, 0f, 0f);
            target = Shape<CircleCollider2D>(round);
            round.AddComponent<TriggerRecorder>().Log = log;
        }
        else
        {
            target = Box("target", 2f, 0f, false);
        }
        var grandparent = new GameObject("grandparent");
        if (how != Reach.ScaleOwnRoot)
        {
            // The true keeps the world position: the target stays at 2 and its local position
            // under the holder becomes 0, so scaling the holder later widens the target around its
            // own centre.
            target.transform.SetParent(holder.transform, true);
        }
        // In the listed cases the holder keeps no parent, so it is itself the root; the
        // grandparent then stands unused.
        if (how is not (Reach.ScaleOwnRoot or Reach.ScaleRootParent or Reach.TurnRootParent or Reach.MoveUnderRootParent
            or Reach.GrowSizeUnderRootParent))
        {
            holder.transform.SetParent(grandparent.transform, true);
        }
        // A chain longer than the nodes a shape watches: the top one is seen by its change stamp alone.
        var top = grandparent;
        if (how == Reach.MoveFifthAncestor)
        {
            // Two more nodes make the chain target, holder, grandparent, ancestor0, ancestor1. The
            // top is the fifth node when the target itself is counted.
            for (var i = 0; i < 2; i++)
            {
                var above = new GameObject("ancestor" + i);
                top.transform.SetParent(above.transform, true);
                top = above;
            }
        }
        if (how == Reach.TurnRootParent)
        {
            // Moved off the holder's centre, as a turn about its own centre would not bring the
            // target nearer. It now stands at 2 + 1.2 = 3.2.
            target.transform.localPosition = new Vector3(1.2f, 0f, 0f);
        }
        var other = new GameObject("other");
        other.transform.position = new Vector3(4f, 0f, 0f);
        // The root the shape hangs from moves at every check, and back: only its position changes.
        var root = how == Reach.ScaleOwnRoot ? target.transform : holder.transform;
        // Six checks see the shape in two places, the nearer of them still 1 away from the
        // trigger. The step of 0.25 is exact in a float, so the holder or target returns to
        // precisely where it was.
        for (var i = 0; i < 3; i++)
        {
            root.position += new Vector3(0.25f, 0f, 0f);
            Steps(1);
            root.position -= new Vector3(0.25f, 0f, 0f);
            Steps(1);
        }
        // Proves that the shapes were apart up to here, so that the entry found at the end comes
        // from the change below.
        Assert.Empty(log);

        switch (how)
        {
            // Three wide around 2 gives 0.5 to 3.5, whose left edge only touches the trigger's
            // right edge at 0.5. Touching counts as meeting, so these cases also pin the inclusive
            // comparison; the scale of 3 below gives the same edge.
            case Reach.GrowSize:
            case Reach.GrowSizeUnderRootParent:
                ((BoxCollider2D)target).size = new Vector2(3f, 3f);
                break;
            case Reach.ShiftOffset:
                // The object stays at 2 while the shape's centre goes to 0.5, so it spans 0 to 1.
                target.offset = new Vector2(-1.5f, 0f);
                break;
            // The circle's left edge comes to 2 - 1.8 = 0.2, inside the trigger.
            case Reach.GrowRadius:
                ((CircleCollider2D)target).radius = 1.8f;
                break;
            case Reach.ScaleParent:
            case Reach.ScaleRootParent:
                holder.transform.localScale = new Vector3(3f, 3f, 1f);
                break;
            case Reach.MoveParent:
                // The grandparent is at the origin, so the holder and the target with it land at
                // 0.5. The two cases after this one get there too, by moving a higher node from 0
                // to -1.5.
                holder.transform.localPosition = new Vector3(0.5f, 0f, 0f);
                break;
            case Reach.MoveGrandparent:
                grandparent.transform.localPosition = new Vector3(-1.5f, 0f, 0f);
                break;
            case Reach.MoveFifthAncestor:
                top.transform.localPosition = new Vector3(-1.5f, 0f, 0f);
                break;
            case Reach.ScaleOwnRoot:
                target.transform.localScale = new Vector3(3f, 3f, 1f);
                break;
            case Reach.TurnRootParent:
                // Half a turn takes the target from 1.2 right of the holder to 1.2 left of it, to
                // 0.8, where it spans 0.3 to 1.3.
                holder.transform.localEulerAngles = new Vector3(0f, 0f, 180f);
                break;
            case Reach.MoveUnderRootParent:
                target.transform.localPosition = new Vector3(-1.5f, 0f, 0f);
                break;
            case Reach.MoveNewParentLater:
                // A check between the new parent and its move: the move must still reach the shape.
                target.transform.SetParent(other.transform, true);
                Steps(1);
                Assert.Empty(log);
                // The target kept its world position of 2 under a parent at 4, so its local x is
                // -2 and the parent's move to 2.5 puts it at 0.5.
                other.transform.localPosition = new Vector3(2.5f, 0f, 0f);
                break;
        }
        // A single step: the change has to be noticed by the very next check.
        Steps(1);

        Assert.Equal(new[] { "hurt<target", "target<hurt" }, log);
    }

    /// <summary>
    /// A notice goes to the collider's own object and to the object that holds its body. The other
    /// side is told once, with the collider's name and not the body's.
    /// </summary>
    [Fact]
    public void A_hit_box_on_a_child_reports_to_the_child_and_to_the_object_of_its_body()
    {
        TestEngine.Create();
        var unit = new GameObject("Unit");
        var body = unit.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        unit.AddComponent<TriggerRecorder>().Log = log;
        var hitBox = Box("HitBox", 0f, 0f, true);
        // The false keeps the local values instead of the world position. The hit box has no body
        // of its own, so it belongs to the unit's body from here on.
        hitBox.transform.SetParent(unit.transform, false);
        hitBox.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        // The unit's own body shape overlaps its hit box: parts of one body never report each other.
        var ownShape = Box("OwnShape", 0f, 0f, false);
        ownShape.transform.SetParent(unit.transform, false);
        // Spans 0.5 to 1.5 and overlaps the hit box at 0 to 1. It also touches the unit's own
        // shape at 0.5, but that pair is solid on both sides and stays silent.
        Box("Target", 1f, 0f, false);

        Steps(3);

        Assert.Same(body, hitBox.attachedRigidbody);
        Assert.Equal(new[] { "HitBox<Target", "Unit<Target", "Target<HitBox" }, log);
    }

    /// <summary>
    /// Changes to which body a collider belongs to, made while the pair is still apart.
    /// </summary>
    public enum BodyChange
    {
        TriggersBodyDestroyed,
        BodyAddedToTheOther,
        TriggerTakenFromUnderItsBody,
    }

    /// <summary>
    /// The checks look at the pair while it meets in x only, each time finding both bodies; a body that leaves or
    /// joins, or a new parent, between checks decides whether the overlap that follows reports.
    /// </summary>
    [Theory]
    [InlineData(BodyChange.TriggersBodyDestroyed, "")]
    [InlineData(BodyChange.BodyAddedToTheOther, "a<b b<a")]
    [InlineData(BodyChange.TriggerTakenFromUnderItsBody, "")]
    public void A_body_that_changes_between_checks_decides_the_next_entry(BodyChange change, string expected)
    {
        TestEngine.Create();
        var a = Box("a", 0f, 0f, true, change == BodyChange.TriggersBodyDestroyed ? BodyKind.Simulated : BodyKind.None);
        if (change == BodyChange.TriggerTakenFromUnderItsBody)
        {
            var holder = new GameObject("holder");
            var body = holder.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            a.transform.SetParent(holder.transform);
        }
        // Straight above the trigger: the x extents are equal but 4 lies between the shapes in y,
        // so the first checks meet the pair without reporting it.
        var b = Box("b", 0f, 5f, false);
        Steps(2);

        switch (change)
        {
            case BodyChange.TriggersBodyDestroyed:
                // Takes the only body of the pair away at once, before the next check, so the
                // overlap that follows has no simulated body and must stay silent.
                EngineObject.DestroyImmediate(a.GetComponent<Rigidbody2D>()!);
                break;
            case BodyChange.BodyAddedToTheOther:
                // The reverse: neither side had a body until now, and this one alone makes the
                // coming overlap report.
                b.gameObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                break;
            case BodyChange.TriggerTakenFromUnderItsBody:
                // The body stays behind on the holder, and the trigger is left without one.
                a.transform.SetParent(null);
                break;
        }
        // Closes the distance only after the body changed, so a body remembered from the earlier
        // checks would give the wrong answer.
        b.transform.position = new Vector3(0.5f, 0.5f, 0f);
        Steps(2);

        Assert.Equal(expected, string.Join(" ", log));
    }

    /// <summary>
    /// The boxes stand from right to left in the order they were made, so a list in order of x
    /// would begin with Three. Pairs are sorted by their older member, then by the younger, and
    /// within a pair the older is told first.
    /// </summary>
    [Fact]
    public void Entries_are_told_by_creation_order_of_the_pair_not_by_position()
    {
        TestEngine.Create();
        // Three wide, the boxes span 0.5 to 3.5, -0.5 to 2.5 and -1.5 to 1.5, so all three pairs
        // overlap, One and Three included.
        Box("One", 2f, 0f, true, BodyKind.Simulated, 3f);
        Box("Two", 1f, 0f, true, BodyKind.Simulated, 3f);
        Box("Three", 0f, 0f, true, BodyKind.Simulated, 3f);

        Steps(1);

        Assert.Equal(new[] { "One<Two", "Two<One", "One<Three", "Three<One", "Two<Three", "Three<Two" }, log);
    }

    /// <summary>
    /// The limits fit a radius of 0.5 and a side of 1. Two circles 0.7 apart on both axes are 0.99
    /// from centre to centre and overlap; at 0.72 it is 1.02 and they do not. With a box at 0.9,
    /// 0.9 the nearest corner is 0.57 from the circle's centre, more than the radius, although the
    /// extents overlap.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.7f, 0.7f, true)]
    [InlineData(true, true, 0.72f, 0.72f, false)]
    [InlineData(true, false, 0.8f, 0.8f, true)]
    [InlineData(true, false, 0.9f, 0.9f, false)]
    [InlineData(false, true, 0.9f, 0.9f, false)]
    [InlineData(false, true, 0.9f, 0f, true)]
    [InlineData(false, false, 0.99f, 0.99f, true)]
    [InlineData(false, false, 1.01f, 0f, false)]
    public void Circles_overlap_exactly_and_boxes_by_their_extents(bool aIsCircle, bool bIsCircle, float bX, float bY, bool expected)
    {
        TestEngine.Create();
        var a = new GameObject("a");
        a.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        // Only this side listens, so the result is read from the single line "a<b".
        a.AddComponent<TriggerRecorder>().Log = log;
        AddShape(a, aIsCircle, true);
        var b = new GameObject("b");
        b.transform.position = new Vector3(bX, bY, 0f);
        AddShape(b, bIsCircle, false);

        Steps(1);

        Assert.Equal(expected, log.Contains("a<b"));
    }

    private static Collider2D AddShape(GameObject owner, bool isCircle, bool isTrigger) =>
        isCircle ? Shape<CircleCollider2D>(owner, isTrigger) : Shape<BoxCollider2D>(owner, isTrigger);

    /// <summary>
    /// What the listening trigger does from inside its own entry notice.
    /// </summary>
    public enum Reaction
    {
        DestroyOtherNow,
        DestroySelfNow,
        DestroyOtherAtEndOfFrame,
        DisableOwnCollider,
        Throw,
    }

    /// <summary>Does something drastic in the middle of the trigger notices.</summary>
    private sealed class Reactor : Behaviour
    {
        public Reaction Reaction;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            switch (Reaction)
            {
                // Takes effect during the notices, so the other side is gone before its own turn
                // to be told.
                case Reaction.DestroyOtherNow:
                    DestroyImmediate(other.gameObject);
                    break;
                case Reaction.DestroySelfNow:
                    DestroyImmediate(gameObject);
                    break;
                case Reaction.DestroyOtherAtEndOfFrame:
                    Destroy(other.gameObject);
                    break;
                case Reaction.DisableOwnCollider:
                    GetComponent<Collider2D>()!.enabled = false;
                    break;
                // Stands for Throw, the one member not handled above.
                default:
                    throw new InvalidOperationException("reactor failed");
            }
        }
    }

    /// <summary>
    /// Whoever is destroyed or switched off during a notice is told nothing more: with
    /// DestroySelfNow the line "a&lt;hurt" and the whole pair with b are missing. A destruction put
    /// off to the end of the frame, or an exception, lets all four lines through.
    /// </summary>
    [Theory]
    [InlineData(Reaction.DestroyOtherNow, "hurt<a hurt<b", 1)]
    [InlineData(Reaction.DestroySelfNow, "hurt<a", 2)]
    [InlineData(Reaction.DestroyOtherAtEndOfFrame, "hurt<a a<hurt hurt<b b<hurt", 1)]
    [InlineData(Reaction.DisableOwnCollider, "hurt<a", 3)]
    [InlineData(Reaction.Throw, "hurt<a a<hurt hurt<b b<hurt", 3)]
    public void Callbacks_may_destroy_or_disable_objects_while_entries_are_told(Reaction reaction, string expected, int objectsLeft)
    {
        var host = TestEngine.Create();
        var hurt = Box("hurt", 0f, 0f, true, BodyKind.Simulated);
        // Added after the recorder that Box put on, and the expected lines have "hurt<a" even when
        // the reactor destroys its own object, so the recorder is told first.
        hurt.gameObject.AddComponent<Reactor>().Reaction = reaction;
        Box("a", 0.3f, 0f, false);
        Box("b", -0.3f, 0f, false);

        Steps(2);

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(objectsLeft, host.ObjectCount);
        // The exception must be caught and logged for each notice, not stop the rest: the trigger
        // enters two overlaps, hence two errors.
        var errors = Debug.Entries.Count(entry => entry.Level == LogLevel.Error);
        Assert.Equal(reaction == Reaction.Throw ? 2 : 0, errors);
    }

    /// <summary>
    /// Ways in which someone starts to listen to an overlap that already exists.
    /// </summary>
    public enum Joins
    {
        RecorderOnTrigger,
        RecorderOnOther,
        TriggerMovedUnderListeningBody,
        RecorderRemovedAndAddedAgain,
        TriggerMovedUnderALongListeningBody,
        BodyAddedToTheListeningParent,
    }

    /// <summary>
    /// Checks with no listener leave the colliders in the order of an older check; the first listener after
    /// them still finds every collider in its reach, though the crowd changed places meanwhile.
    /// </summary>
    [Fact]
    public void A_listener_after_checks_with_none_finds_every_collider_that_changed_places_meanwhile()
    {
        TestEngine.Create();
        var crowd = new List<Transform>();
        for (var i = 0; i < 21; i++)
        {
            var body = Body("c" + i, new Vector3(i, 0f, 0f), RigidbodyType2D.Kinematic);
            Shape<BoxCollider2D>(body.gameObject, true);
            crowd.Add(body.transform);
        }
        // Lets a check see the crowd in its first order, from c0 at 0 to c20 at 20, before it is
        // reversed.
        Steps(1);
        // The crowd turns round: collider i now stands at 20 - i.
        for (var i = 0; i < crowd.Count; i++)
        {
            crowd[i].position = new Vector3(20 - i, 0f, 0f);
        }
        Steps(2);

        var listener = Body("l", new Vector3(10f, 0f, 0f), RigidbodyType2D.Kinematic);
        // Reaches from 8.7 to 11.3. The unit boxes at 9, 10 and 11 meet that, while those at 8 and
        // 12 end at 8.5 and begin at 11.5. The box at 9 is now c11 and the one at 11 is c9, yet
        // the lines come in creation order.
        Shape<BoxCollider2D>(listener.gameObject, true).size = new Vector2(2.6f, 1f);
        listener.gameObject.AddComponent<TriggerRecorder>().Log = log;
        Steps(1);

        Assert.Equal("l<c9 l<c10 l<c11", string.Join(" ", log));
    }

    /// <summary>Overlaps exist whoever listens: one who starts to listen in the middle of an overlap hears only the next one.</summary>
    [Theory]
    [InlineData(Joins.RecorderOnTrigger, "h<t")]
    [InlineData(Joins.RecorderOnOther, "t<h")]
    [InlineData(Joins.TriggerMovedUnderListeningBody, "u<t")]
    [InlineData(Joins.RecorderRemovedAndAddedAgain, "h<t")]
    // The listening object is there from the start: only the move, or only the body, makes the trigger listen.
    [InlineData(Joins.TriggerMovedUnderALongListeningBody, "u<t")]
    [InlineData(Joins.BodyAddedToTheListeningParent, "u<t")]
    public void A_listener_that_joins_an_overlap_hears_only_the_next_entry(Joins how, string afterReentry)
    {
        // The trigger h has no body and stands at the origin; the target's body makes the pair
        // report. They overlap from the first check on.
        TestEngine.Create();
        var trigger = Shape<BoxCollider2D>(new GameObject("h"), true);
        var target = Body("t", new Vector3(0.5f, 0f, 0f), RigidbodyType2D.Kinematic);
        Shape<BoxCollider2D>(target.gameObject);
        if (how == Joins.RecorderRemovedAndAddedAgain)
        {
            trigger.gameObject.AddComponent<TriggerRecorder>().Log = log;
        }
        var listening = new GameObject("u");
        if (how is Joins.TriggerMovedUnderALongListeningBody or Joins.BodyAddedToTheListeningParent)
        {
            listening.AddComponent<TriggerRecorder>().Log = log;
        }
        if (how == Joins.TriggerMovedUnderALongListeningBody)
        {
            listening.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        }
        if (how == Joins.BodyAddedToTheListeningParent)
        {
            // The parent has a recorder but no body yet, so the trigger's entries do not reach it:
            // being an ancestor is not enough.
            trigger.transform.SetParent(listening.transform, true);
        }
        Steps(2);
        // Drops the first entry, which the recorder present from the start has heard in the case
        // that removes it.
        log.Clear();

        switch (how)
        {
            case Joins.RecorderOnTrigger:
                trigger.gameObject.AddComponent<TriggerRecorder>().Log = log;
                break;
            case Joins.RecorderOnOther:
                target.gameObject.AddComponent<TriggerRecorder>().Log = log;
                break;
            case Joins.TriggerMovedUnderListeningBody:
                var unit = Body("u", Vector3.zero, RigidbodyType2D.Kinematic);
                unit.gameObject.AddComponent<TriggerRecorder>().Log = log;
                trigger.transform.SetParent(unit.transform, true);
                break;
            case Joins.RecorderRemovedAndAddedAgain:
                EngineObject.DestroyImmediate(trigger.GetComponent<TriggerRecorder>());
                // Checks run with nobody listening, and the overlap must be kept through them, or
                // the new recorder would hear it as a fresh entry.
                Steps(2);
                trigger.gameObject.AddComponent<TriggerRecorder>().Log = log;
                break;
            case Joins.TriggerMovedUnderALongListeningBody:
                trigger.transform.SetParent(listening.transform, true);
                break;
            case Joins.BodyAddedToTheListeningParent:
                listening.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                break;
        }
        // Neither a new listener nor a new body for the trigger ends the overlap, so nothing may
        // be told here.
        Steps(2);
        Assert.Empty(log);

        target.transform.position = new Vector3(5f, 0f, 0f);
        // A check must see the pair apart, or coming back would not count as a new entry.
        Steps(1);
        target.transform.position = new Vector3(0.5f, 0f, 0f);
        Steps(2);
        Assert.Equal(afterReentry, string.Join(" ", log));
    }

    /// <summary>
    /// A crowd of shapes of every size, some very wide, jumps about while listeners come and go; every step's
    /// entries are what a check of every pair against the previous step finds, in creation order. With the
    /// listeners changed only every few steps, the checks between keep them (and the quiet shapes) from check
    /// to check while shapes also grow wider than any before, shift, and are switched off, or off and on again.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 6)]
    [InlineData(5, 1000)]
    public void Entries_match_a_check_of_every_pair_in_a_moving_crowd(int seed, int listenersChangeEvery)
    {
        // The seed fixes the sequence of random numbers, so a failing row can be run again with
        // the same crowd and moves.
        TestEngine.Create();
        var random = new System.Random(seed);
        var crowd = new List<Collider2D>();
        for (var i = 0; i < 120; i++)
        {
            var owner = new GameObject("c" + i);
            // 0 is no body, 1 a simulated one and 2 one that is not simulated, so some overlaps
            // must stay silent for want of a body.
            var kind = random.Next(3);
            if (kind > 0)
            {
                var body = owner.AddComponent<Rigidbody2D>();
                body.bodyType = RigidbodyType2D.Kinematic;
                body.simulated = kind == 1;
            }
            Collider2D collider;
            if (random.Next(2) == 0)
            {
                var box = Shape<BoxCollider2D>(owner, random.Next(2) == 0);
                // Boxes at indexes 0, 40 and 80 are 12 wide, the others between 0.2 and 3. A wide
                // box reaches shapes whose centres are far off in x.
                box.size = new Vector2(i % 40 == 0 ? 12f : 0.2f + 2.8f * (float)random.NextDouble(), 0.2f + (float)random.NextDouble());
                collider = box;
            }
            else
            {
                var circle = Shape<CircleCollider2D>(owner, random.Next(2) == 0);
                circle.radius = 0.05f + (float)random.NextDouble();
                collider = circle;
            }
            if (random.Next(6) == 0)
            {
                owner.AddComponent<TriggerRecorder>().Log = log;
            }
            crowd.Add(collider);
        }
        // The pairs that overlapped and could report at the previous step, whether anyone listened
        // or not.
        var before = new HashSet<(Collider2D, Collider2D)>();
        var broken = new HashSet<Collider2D>();
        for (var step = 0; step < 40; step++)
        {
            broken.Clear();
            foreach (var collider in crowd)
            {
                // With a period of 1 the first test fails, so no number is drawn and Change is not
                // called: those rows only move shapes. In the others about three shapes in four
                // stay in place.
                if (listenersChangeEvery > 1 && random.Next(4) != 0)
                {
                    // Most shapes stand still between the checks that keep the listeners.
                    Change(collider, random, step, broken);
                    continue;
                }
                // One move in ten may go up to 5 either way, the rest at most 0.15, so shapes both
                // creep and change places with distant ones.
                var jump = random.Next(10) == 0 ? 10f : 0.3f;
                var position = collider.transform.position;
                collider.transform.position = new Vector3(
                    Mathf.Clamp(position.x + jump * (float)(random.NextDouble() - 0.5), 0f, 30f),
                    Mathf.Clamp(position.y + jump * (float)(random.NextDouble() - 0.5), 0f, 3f),
                    0f);
            }
            // With a period of 6 this runs at steps 0, 6 and so on up to 36; with 1000 only at
            // step 0, as there are 40 steps.
            if (step % listenersChangeEvery == 0)
            {
                var changed = crowd[random.Next(crowd.Count)].gameObject;
                var recorder = changed.GetComponent<TriggerRecorder>();
                if (recorder)
                {
                    EngineObject.DestroyImmediate(recorder);
                }
                else
                {
                    changed.AddComponent<TriggerRecorder>().Log = log;
                }
            }
            // Leaves only the lines of the coming step to compare.
            log.Clear();

            Steps(1);

            var now = new HashSet<(Collider2D, Collider2D)>();
            var expected = new List<string>();
            // The list is in creation order, so going through it with b after a yields the pairs
            // in the order the entries must be told.
            for (var a = 0; a < crowd.Count; a++)
            {
                for (var b = a + 1; b < crowd.Count; b++)
                {
                    var pair = (crowd[a], crowd[b]);
                    if (!crowd[a].enabled || !crowd[b].enabled || !ReportsNow(crowd[a], crowd[b]))
                    {
                        continue;
                    }
                    // Kept even when neither side listens, so that a recorder added later in the
                    // overlap is not expected to hear it.
                    now.Add(pair);
                    // A shape switched off since the last check ended its overlaps, even when it is on again.
                    if (!before.Contains(pair) || broken.Contains(crowd[a]) || broken.Contains(crowd[b]))
                    {
                        Tell(expected, crowd[a], crowd[b]);
                        Tell(expected, crowd[b], crowd[a]);
                    }
                }
            }
            before = now;
            Assert.Equal(expected, log);
        }
    }

    /// <summary>
    /// One shape of the crowd between two checks that keep the listeners: mostly nothing; else a new size
    /// (wider as the steps go on), a new offset, the same offset again, or switched off and on, or over.
    /// </summary>
    private static void Change(Collider2D collider, System.Random random, int step, HashSet<Collider2D> broken)
    {
        // Only 0 to 4 do anything, so at least 19 draws in 24 leave the shape alone.
        switch (random.Next(24))
        {
            case 0 when collider is BoxCollider2D box:
                // The limit grows with the step, up to almost 15.8 at step 39, which is wider than
                // the widest box at the start.
                box.size = new Vector2(0.2f + step * 0.4f * (float)random.NextDouble(), box.size.y);
                break;
            // Reached only when the collider is not a box, and the crowd holds nothing but boxes
            // and circles, so the cast holds.
            case 0:
                ((CircleCollider2D)collider).radius = 0.05f + step * 0.2f * (float)random.NextDouble();
                break;
            case 1:
                collider.offset = new Vector2((float)(random.NextDouble() - 0.5), 0f);
                break;
            case 2:
                // Setting the same value must not end an overlap, so the shape is not added to the
                // broken ones.
                collider.offset = collider.offset;
                break;
            case 3 when collider.enabled:
                collider.enabled = false;
                collider.enabled = true;
                broken.Add(collider);
                break;
            case 4:
                // Only switching off breaks overlaps. A shape switched on again was disabled at
                // the last check, so its pairs are already missing from the previous set.
                if (collider.enabled)
                {
                    broken.Add(collider);
                }
                collider.enabled = !collider.enabled;
                break;
        }
    }

    /// <summary>The rule of the check, taken pair by pair: x extents meet, the shapes overlap, and the pair reports.</summary>
    private static bool ReportsNow(Collider2D a, Collider2D b)
    {
        var shapeA = a.WorldShape();
        var shapeB = b.WorldShape();
        var bodyA = a.attachedRigidbody;
        var bodyB = b.attachedRigidbody;
        // One simulated body is enough. This also rules out two shapes without bodies, so the
        // comparison of the bodies below only has to reject two shapes of one body.
        var simulated = (bodyA != null && bodyA.simulated) || (bodyB != null && bodyB.simulated);
        return (a.isTrigger || b.isTrigger) && simulated && bodyA != bodyB &&
            shapeA.MinX <= shapeB.MaxX && shapeB.MinX <= shapeA.MaxX && shapeA.Overlaps(shapeB);
    }

    /// <summary>
    /// Looks at the receiver's own object alone, which is enough in the crowd: a body there sits on
    /// the same object as its collider, so no second object has to be told.
    /// </summary>
    private static void Tell(List<string> expected, Collider2D receiver, Collider2D other)
    {
        if (receiver.GetComponent<TriggerRecorder>())
        {
            expected.Add(receiver.name + "<" + other.name);
        }
    }

    [Fact]
    public void A_steady_trigger_check_allocates_nothing()
    {
        var host = TestEngine.Create();
        for (var i = 0; i < 300; i++)
        {
            // Rows of 60 with 0.8 between centres, so unit boxes overlap their neighbours by 0.2.
            // Half are triggers and a third have bodies, which gives many reporting pairs.
            var collider = Box("c" + i, (i % 60) * 0.8f, (i / 60) * 0.8f, i % 2 == 0, i % 3 == 0 ? BodyKind.Simulated : BodyKind.None);
            var body = collider.attachedRigidbody;
            if (body)
            {
                // Dynamic and without gravity, with a tiny velocity: the shapes really move at
                // each step, but far too little to begin or end an overlap.
                body.bodyType = RigidbodyType2D.Dynamic;
                body.gravityScale = 0f;
                body.velocity = new Vector2(0.001f, 0.001f);
            }
        }
        // Tells the first entries and lets lists grow and code be compiled before the measurement,
        // since all of that may allocate.
        Steps(3);
        var entries = log.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // Called directly rather than through Steps, so that only these two calls are
            // measured.
            host.Physics.Step(Time.fixedDeltaTime);
            host.Physics.NotifyTriggers();
        }
        // Read before the assertions, which may allocate themselves. The counter covers the
        // current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured steps had a real load of overlaps; the next line shows that they
        // told nothing new.
        Assert.True(entries > 100);
        Assert.Equal(entries, log.Count);
        Assert.Equal(0, allocated);
    }
}
