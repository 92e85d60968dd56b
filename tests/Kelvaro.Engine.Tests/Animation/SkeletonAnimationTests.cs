/*
 * Checks the component that plays a skeleton's clips on a game object: how it scales time, when in
 * a frame it advances, what it poses and raises, and where its bones end up in the world. Each
 * test first creates a test engine, then moves its skeletons by whole frames through the host, by
 * the component's own calls, or by advancing the host's skeletons directly. Expected track times
 * come from frame count times step, and raised events are read from a recorded log or from
 * handlers. The helpers at the end turn track times, bone places and poses into strings, so two
 * skeletons can be compared in one assertion.
 */
namespace Kelvaro.Engine.Tests;

public class SkeletonAnimationTests
{
    /// <summary>Reads a skeleton's track time in Update and in LateUpdate of the same frame.</summary>
    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Has to be set, with an entry on track 0, before a frame runs: both callbacks read
        /// through it without a null check.
        /// </summary>
        public SkeletonAnimation? Target;
        /// <summary>
        /// Both times are overwritten each frame, so after a run they hold what the last frame saw.
        /// </summary>
        public float InUpdate;
        public float InLateUpdate;

        protected internal override void Update() => InUpdate = Target!.state.GetCurrent(0)!.TrackTime;

        protected internal override void LateUpdate() => InLateUpdate = Target!.state.GetCurrent(0)!.TrackTime;
    }

    /// <summary>
    /// Four frames of 0.25 s make 1 s, so the track time equals the product of the four scales: in
    /// the last case 2 * 0.5 * 4 * 0.25 = 1. The middle cases change one factor at a time, so a
    /// factor left out or applied twice shows up by itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f, 1f, 2f)]
    [InlineData(1f, 0.5f, 1f, 1f, 0.5f)]
    [InlineData(1f, 1f, 0.5f, 1f, 0.5f)]
    [InlineData(1f, 1f, 1f, 0.25f, 0.25f)]
    [InlineData(2f, 0.5f, 4f, 0.25f, 1f)]
    public void Speeds_multiply(float gameScale, float skeletonScale, float stateScale, float entryScale, float expected)
    {
        var host = TestEngine.Create();
        var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier());
        skeleton.timeScale = skeletonScale;
        skeleton.state.TimeScale = stateScale;
        var entry = skeleton.state.SetAnimation(0, "Idle", true)!;
        entry.TimeScale = entryScale;
        Time.timeScale = gameScale;

        host.RunFrames(4, 0.25f);

        Assert.Equal(expected, entry.TrackTime, 4);
    }

    [Fact]
    public void Unscaled_skeletons_move_at_time_scale_zero_while_scaled_ones_stand_still()
    {
        var host = TestEngine.Create();
        var scaled = SkeletonAnimation.Create(TestSkeletons.Soldier(), "scaled");
        var unscaled = SkeletonAnimation.Create(TestSkeletons.Soldier(), "unscaled");
        unscaled.useUnscaledTime = true;
        var scaledEntry = scaled.state.SetAnimation(0, "Run", true)!;
        var unscaledEntry = unscaled.state.SetAnimation(0, "Run", true)!;
        Time.timeScale = 0f;

        host.RunFrames(30);
        // Exact, because steps of zero add nothing. The other skeleton sums thirty steps of 1/60
        // s, which rounds, hence its tolerance.
        Assert.Equal(0f, scaledEntry.TrackTime);
        Assert.Equal(0.5f, unscaledEntry.TrackTime, 3);

        // The seconds given here bypass the game's time scale, so even the scaled skeleton moves
        // while that scale is still 0.
        scaled.AdvanceUnscaled(0.25f);
        Assert.Equal(0.25f, scaledEntry.TrackTime);
    }

    [Fact]
    public void Skeletons_advance_between_Update_and_LateUpdate_and_raise_every_pass()
    {
        var host = TestEngine.Create();
        var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier());
        var watcher = new GameObject("watcher").AddComponent<Watcher>();
        watcher.Target = skeleton;
        var steps = 0;
        var completions = 0;
        var entry = skeleton.state.SetAnimation(0, "Run", true)!;
        // Attached before the first frame, since the key at 0 is raised by the first advance.
        entry.Event += (_, _) => steps++;
        entry.Complete += _ => completions++;

        host.RunFrames(144);

        Assert.Equal(2.4f, entry.TrackTime, 3);
        // In the last frame Update sees 143/60 s and LateUpdate 144/60 s. Were the skeletons
        // advanced before Update or after LateUpdate, the two readings would be equal.
        Assert.Equal(watcher.InUpdate + 1f / 60f, watcher.InLateUpdate, 4);
        // Steps at 0 and 0.5 of each 1 s pass: 0, 0.5, 1, 1.5, 2.
        Assert.Equal(5, steps);
        // Passes end at 1 s and 2 s; the third is still under way at 2.4 s.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_handler_that_deactivates_its_object_ends_the_advance_and_later_ones()
    {
        var host = TestEngine.Create();
        var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier());
        var heard = new List<string>();
        var entry = skeleton.state.SetAnimation(0, "Beat", true)!;
        entry.Event += (_, key) =>
        {
            heard.Add(key.Name);
            if (key.Name == "B")
            {
                skeleton.gameObject.SetActive(false);
            }
        };

        // One long frame would pass C, the end and A again; the deactivation cuts it short.
        host.RunFrame(1.25f);
        // These frames would add 2.25 s if the inactive object were still advanced.
        host.RunFrames(3, 0.75f);

        Assert.Equal(new[] { "A", "B" }, heard);
        // The cut stops the raising, not the clock: the track time holds the whole 1.25 s of the
        // long frame, although the handler acted on the key at 0.5 s.
        Assert.Equal(1.25f, entry.TrackTime);
    }

    [Fact]
    public void Without_data_it_logs_once_and_stays_invalid_but_harmless()
    {
        TestEngine.Create();
        var skeleton = new GameObject("unit").AddComponent<SkeletonAnimation>();
        skeleton.Initialize(false);

        Assert.False(skeleton.valid);
        // Searches the whole log, so adding the component and calling Initialize may leave only
        // one such line between them.
        Assert.Single(Debug.Entries, line => line.Message.Contains("Skeleton is not ready"));
        // The state exists even without data, so callers get null back instead of an exception.
        Assert.Null(skeleton.state.SetAnimation(0, "Run", true));

        skeleton.skeletonData = TestSkeletons.Soldier();
        skeleton.initialSkin = "enemy";
        skeleton.initialAnimation = "Run";
        skeleton.loop = true;
        // The failed first attempt does not block a second one: with data set, passing false is
        // enough to bring up the skin, clip and loop chosen above.
        skeleton.Initialize(false);

        Assert.True(skeleton.IsValid);
        Assert.Equal("enemy", skeleton.skeleton.Skin);
        Assert.Equal("Run", skeleton.state.GetCurrent(0)!.Animation.Name);
        Assert.True(skeleton.state.GetCurrent(0)!.Loop);
    }

    /// <summary>
    /// The numbers fit an upper arm starting at (0.3, 2) with the hand 0.4 further on: (0.3, 2.4)
    /// at 90 degrees, (0.7, 2) at 0. The flip negates x first, then the object's scale and the
    /// unit's position apply. In the third case x = 5 + 2 * -0.3 = 4.4 and y = 1 + 2 * 2.4 = 5.8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1f, 90f, 0.3f, 2.4f)]
    [InlineData(-1f, 0f, 0f, 1f, 1f, 90f, -0.3f, 2.4f)]
    [InlineData(-1f, 5f, 1f, 2f, 2f, 90f, 4.4f, 5.8f)]
    [InlineData(1f, 2f, 0f, -1f, 1f, 90f, 1.7f, 2.4f)]
    [InlineData(-1f, 0f, 0f, 1f, 1f, 0f, -0.7f, 2f)]
    public void Bone_world_position_goes_through_the_flip_and_the_object_transform(
        float flip, float unitX, float unitY, float scaleX, float scaleY, float armRotation, float expectedX, float expectedY)
    {
        var host = TestEngine.Create();
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(unitX, unitY, 0f);
        var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier(), "skeleton", unit.transform);
        // The scale sits on the skeleton's own object and the position on its parent, so the
        // result must go through both transforms.
        skeleton.transform.localScale = new Vector3(scaleX, scaleY, 1f);
        skeleton.skeleton.ScaleX = flip;
        // No clip is playing, so the frame run below leaves this rotation in place.
        skeleton.skeleton.FindBone("upperarm_r")!.Rotation = armRotation;
        host.RunFrame();

        var hand = skeleton.GetBoneWorldPosition("hand_r");

        Assert.Equal(expectedX, hand.x, 4);
        Assert.Equal(expectedY, hand.y, 4);
    }

    [Fact]
    public void PoseAt_poses_the_bones_without_raising_anything()
    {
        TestEngine.Create();
        var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier());
        var log = TestSkeletons.Record(skeleton.state);

        Assert.True(skeleton.PoseAt("Beat", 1.5f));
        Assert.False(skeleton.PoseAt("Dance", 0f));

        var torso = skeleton.skeleton.FindBone("torso")!;
        Assert.Equal("Beat", torso.PosedBy!.Name);
        // Beat ends at 1 s, so 1.5 s is held at the end, not wrapped to 0.5.
        Assert.Equal(1f, torso.PoseTime);
        // Beat does not move the hip, and a clip poses only its own bones.
        Assert.Null(skeleton.skeleton.FindBone("hip")!.PosedBy);
        Assert.Empty(log);
        Assert.Null(skeleton.state.GetCurrent(0));

        // A clip made under the same name replaces the one posed before, for the same name asked again.
        const string beat = "Beat";
        Assert.True(skeleton.PoseAt(beat, 0.25f));
        var data = skeleton.skeleton.Data;
        var hipOnly = data.CreateClipFromBones(beat, data.FindAnimation("Run")!, bone => bone == "hip");
        Assert.True(skeleton.PoseAt(beat, 0.5f));
        Assert.Same(hipOnly, skeleton.skeleton.FindBone("hip")!.PosedBy);
        // The new clip has no torso, so the torso keeps the time of the call before; 0.5 would
        // mean the old clip had been posed again.
        Assert.Equal(0.25f, torso.PoseTime);
    }

    [Fact]
    public void A_frame_of_playing_skeletons_allocates_nothing()
    {
        var host = TestEngine.Create();
        var keys = 0;
        for (var i = 0; i < 50; i++)
        {
            var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier());
            skeleton.state.SetAnimation(0, "Run", true);
            // The handlers only raise a captured counter, so they add no allocations of their own
            // to the measured span.
            skeleton.state.SetAnimation(1, "Beat", true)!.Event += (_, _) => keys++;
            skeleton.state.Event += (_, _) => keys++;
        }
        host.RunFrames(10);
        // Warm up over the same span that is measured, so every first-time path (loops, events,
        // completions) has run once before counting starts.
        for (var i = 0; i < 120; i++)
        {
            host.Skeletons.Advance(1f / 60f, 1f / 60f);
        }

        // Counts this thread's allocations only, and the loop below steps the skeletons directly,
        // which keeps the rest of a frame out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            host.Skeletons.Advance(1f / 60f, 1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that clips played and handlers were reached, so the zero above does not come from
        // idle skeletons.
        Assert.True(keys > 0);
    }

    /// <summary>
    /// Frames of a skeleton advanced by its own step against the same clips stepped by Update then Apply:
    /// "Clip/Clip" plays on tracks 0 and 1 ("-" for none, "=" as before), "pose" poses "Attack" on its own
    /// between advances, "back" sets track 0 back to its start, "hold" stops track 1's time, "queue" queues
    /// "Hop" on track 0 to start at 1.8 s of the entry's time, "sooner" moves that start to 1 s, "fast" and "slow"
    /// set the state's speed to 2 and 0.5, "flip" mirrors the skeleton, "read" compares the bone poses (reading
    /// them writes out what was recorded) and the bones' world places. After every frame both must hold the
    /// same track times and raised keys, and the same bone poses when read and at the end.
    /// </summary>
    [Theory]
    [InlineData("Run/Hop = = pose = = Idle/= = back = = read = =")]
    [InlineData("Hop/Beat = = = -/= = Beat/Hop = pose pose = Run/- =")]
    [InlineData("Run/= = = Idle/Beat = hold = = pose = read back = Hop/Idle = =")]
    [InlineData("Run/Beat = = =/- read =")]
    [InlineData("Idle/- = = queue = = = = = = = read")]
    [InlineData("Idle/- = = queue = sooner = = read")]
    [InlineData("Idle/- = = fast = = read = slow = =")]
    [InlineData("Idle/- = = flip = read = = flip = read")]
    public void Its_own_step_poses_and_raises_what_Update_then_Apply_would(string frames)
    {
        TestEngine.Create();
        var stepped = SkeletonAnimation.Create(TestSkeletons.Soldier(), "stepped");
        var reference = SkeletonAnimation.Create(TestSkeletons.Soldier(), "reference");
        var steppedLog = TestSkeletons.Record(stepped.state);
        var referenceLog = TestSkeletons.Record(reference.state);
        foreach (var frame in frames.Split(' '))
        {
            // Both skeletons get the same change before either advances, so a difference
            // afterwards comes from the way they are stepped.
            foreach (var unit in new[] { stepped, reference })
            {
                var state = unit.state;
                switch (frame)
                {
                    case "=":
                    case "read":
                        break;
                    case "pose":
                        unit.PoseAt("Attack", 0.125f);
                        break;
                    case "back":
                        state.GetCurrent(0)!.TrackTime = 0f;
                        break;
                    case "hold":
                        state.GetCurrent(1)!.TimeScale = 0f;
                        break;
                    case "queue":
                        // Queued behind an entry that started in the first frame, Hop is due in
                        // the tenth: 10 * 0.1875 = 1.875, so it begins with 0.075 s already
                        // played.
                        state.AddAnimation(0, "Hop", false, 1.8f);
                        break;
                    case "sooner":
                        // Idle stands at 0.9375 s here and this frame takes it to 1.125 s. The new
                        // start must therefore be seen at once, with Hop 0.125 s in.
                        state.GetCurrent(0)!.Next!.Delay = 1f;
                        break;
                    case "fast":
                        state.TimeScale = 2f;
                        break;
                    case "slow":
                        state.TimeScale = 0.5f;
                        break;
                    case "flip":
                        unit.skeleton.ScaleX = -unit.skeleton.ScaleX;
                        break;
                    default:
                        // Needs both halves. A misspelt command word lands here too and fails when
                        // the second half is read.
                        var clips = frame.Split('/');
                        for (var track = 0; track < 2; track++)
                        {
                            if (clips[track] == "-")
                            {
                                state.ClearTrack(track);
                            }
                            else if (clips[track] != "=")
                            {
                                state.SetAnimation(track, clips[track], true);
                            }
                        }
                        break;
                }
            }
            // One call has to match the three made on the reference, whose world places are only
            // compared after its explicit UpdateWorldTransform.
            stepped.AdvanceUnscaled(0.1875f);
            reference.state.Update(0.1875f);
            reference.state.Apply(reference.skeleton);
            reference.skeleton.UpdateWorldTransform();

            Assert.Equal(Times(reference), Times(stepped));
            Assert.Equal(referenceLog, steppedLog);
            // Poses are compared only on request because reading them changes what is tested:
            // without a read, recorded poses carry over into later frames.
            if (frame == "read")
            {
                Assert.Equal(Poses(reference), Poses(stepped));
                Assert.Equal(Places(reference), Places(stepped));
            }
        }
        // Covers the poses left since the last read, and is the only pose check for a row without
        // one.
        Assert.Equal(Poses(reference), Poses(stepped));
    }

    /// <summary>
    /// An empty track prints as "-", so a clip on the wrong track changes the string. Times are
    /// printed unrounded, so the two skeletons must agree exactly.
    /// </summary>
    private static string Times(SkeletonAnimation unit) =>
        string.Join(" ", unit.state.Tracks.Select(entry => entry is null ? "-" : $"{entry.Animation.Name}@{entry.TrackTime}"));

    private static string Places(SkeletonAnimation unit) =>
        string.Join(" ", unit.skeleton.Bones.Select(bone => $"{bone.Name}=({bone.WorldX}, {bone.WorldY})"));

    private static string Poses(SkeletonAnimation unit) =>
        string.Join(" ", unit.skeleton.Bones.Select(bone => bone.Name + "=" + (bone.PosedBy is null ? "-" : $"{bone.PosedBy.Name}@{bone.PoseTime}")));
}
