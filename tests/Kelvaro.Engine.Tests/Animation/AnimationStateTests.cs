namespace Kelvaro.Engine.Tests;

public class AnimationStateTests
{
    private static AnimationState NewState() => new(TestSkeletons.Soldier());

    [Theory]
    [InlineData("Run", true, 2.5f, 0.5f, true)]
    [InlineData("Run", true, 0.75f, 0.75f, false)]
    [InlineData("Run", false, 0.75f, 0.75f, false)]
    [InlineData("Run", false, 2.5f, 1f, true)]
    [InlineData("Attack", false, 10f, 0.75f, true)]
    public void Track_time_grows_and_animation_time_wraps_or_holds(string clip, bool loop, float played, float animationTime, bool complete)
    {
        var host = TestEngine.Create();
        var skeleton = SkeletonAnimation.Create(TestSkeletons.Soldier());
        var entry = skeleton.state.SetAnimation(0, clip, loop)!;

        host.RunFrames((int)(played / 0.25f), 0.25f);

        // A finished clip that does not loop stays current, its track time still growing.
        Assert.Same(entry, skeleton.state.GetCurrent(0));
        Assert.Equal(played, entry.TrackTime, 4);
        Assert.Equal(animationTime, entry.AnimationTime, 4);
        Assert.Equal(complete, entry.IsComplete);
        Assert.Equal(entry.Animation.Duration, entry.AnimationEnd);
    }

    /// <summary>A clip is queued behind another after some play; then the state advances once.</summary>
    [Theory]
    // Delay 0 after a clip that does not loop: it starts at the end, the 0.25 s past it carried over.
    [InlineData("Attack", false, 0f, "Run", 0f, 1f, "Run", 0.25f)]
    // ...after one already past its end: at once.
    [InlineData("Attack", false, 1f, "Run", 0f, 0.25f, "Run", 0.25f)]
    // ...after a looping clip 1.25 s in: at the end of the pass under way (2.0).
    [InlineData("Run", true, 1.25f, "Attack", 0f, 1f, "Attack", 0.25f)]
    [InlineData("Run", true, 1.25f, "Attack", 0f, 0.5f, "Run", 1.75f)]
    // A positive delay counts from the start of the entry before.
    [InlineData("Run", true, 0f, "Attack", 0.25f, 0.5f, "Attack", 0.25f)]
    [InlineData("Run", true, 0f, "Attack", 0.25f, 0.125f, "Run", 0.125f)]
    // A negative delay starts it that much before the end.
    [InlineData("Attack", false, 0f, "Run", -0.25f, 0.75f, "Run", 0.25f)]
    // On an empty track the clip is current at once and waits out its delay.
    [InlineData(null, false, 0f, "Attack", 0.5f, 0.25f, "Attack", 0f)]
    [InlineData(null, false, 0f, "Attack", 0.5f, 0.75f, "Attack", 0.25f)]
    public void A_queued_clip_starts_when_due_and_takes_the_time_past_it(
        string? first, bool firstLoops, float playedFirst, string queued, float delay, float advance, string current, float trackTime)
    {
        var state = NewState();
        if (first is not null)
        {
            state.SetAnimation(0, first, firstLoops);
            state.Update(playedFirst);
        }
        state.AddAnimation(0, queued, false, delay);

        state.Update(advance);

        Assert.Equal(current, state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(trackTime, state.GetCurrent(0)!.TrackTime, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playing_or_clearing_drops_the_queue_of_the_entry_it_ends(bool clear)
    {
        var state = NewState();
        var log = TestSkeletons.Record(state);
        state.SetAnimation(0, "Attack", false);
        state.AddAnimation(0, "Hop", false, 0f);
        if (clear)
        {
            state.ClearTrack(0);
        }
        else
        {
            state.SetAnimation(0, "Idle", false);
        }

        state.Update(3f);

        Assert.Equal(clear ? null : "Idle", state.GetCurrent(0)?.Animation.Name);
        Assert.DoesNotContain("+Hop", log);
    }

    [Fact]
    public void One_advance_runs_through_a_chain_of_queued_clips_in_order()
    {
        var state = NewState();
        var log = TestSkeletons.Record(state);
        state.SetAnimation(0, "Attack", false);
        state.AddAnimation(0, "Hop", false, 0f);
        var run = state.AddAnimation(0, "Run", true, 0f)!;
        run.TimeScale = 2f;

        state.Update(1.125f);

        // 0.75 Attack, 0.25 Hop, then 0.125 s at Run's double speed.
        Assert.Same(run, state.GetCurrent(0));
        Assert.Equal(0.25f, run.TrackTime, 5);
        Assert.Equal("+Attack Sound Hit * -Attack +Hop * -Hop +Run Step", string.Join(" ", log));
    }

    [Theory]
    [InlineData(false, 0.5f, 0.25f, true)]
    [InlineData(false, 0.5f, 0.5f, false)]
    [InlineData(true, 0.25f, 0.875f, true)]
    [InlineData(true, 0.25f, 1f, false)]
    public void An_empty_entry_holds_the_track_for_its_mix_then_clears_it(bool queued, float mix, float advance, bool held)
    {
        var state = NewState();
        var log = TestSkeletons.Record(state);
        state.SetAnimation(0, "Attack", false);
        var empty = queued ? state.AddEmptyAnimation(0, mix, 0f) : state.SetEmptyAnimation(0, mix);

        state.Update(advance);

        Assert.True(empty.IsEmptyAnimation);
        Assert.Equal(held ? empty : null, state.GetCurrent(0));
        Assert.Equal(held ? 1 : 2, log.Count(line => line.StartsWith('-')));
    }

    /// <summary>The keys of Beat (A at 0, B at 0.5, C at 1.0 = its end) raised by a run of advances, "|" between them.</summary>
    [Theory]
    [InlineData(true, new[] { 0.25f }, "A")]
    [InlineData(true, new[] { 0.5f }, "A B")]
    [InlineData(true, new[] { 0.5f, 0.5f }, "A B | C * A")]
    [InlineData(true, new[] { 0.75f, 0.5f }, "A B | C * A")]
    [InlineData(true, new[] { 0.25f, 3f }, "A | B C * A B C * A B C * A")]
    [InlineData(true, new[] { 0f, 0f, 0.5f }, "A | | B")]
    [InlineData(false, new[] { 1f }, "A B C *")]
    [InlineData(false, new[] { 0.5f, 2f, 1f }, "A B | C * |")]
    public void Keys_fire_in_the_window_since_the_last_advance_on_every_pass(bool loop, float[] deltas, string expected)
    {
        var state = NewState();
        state.SetAnimation(0, "Beat", loop);
        var log = TestSkeletons.Record(state);

        var lines = new List<string>();
        foreach (var delta in deltas)
        {
            log.Clear();
            state.Update(delta);
            lines.Add(string.Join(" ", log));
        }

        Assert.Equal(expected, string.Join(" | ", lines).Replace("  ", " ").Trim());
    }

    /// <summary>
    /// Advances with nothing due pass quickly; moving the track time or switching the loop must still be
    /// seen by the next advance. Beat plays 1.5 s, is changed, then advances 0.75 s.
    /// </summary>
    [Theory]
    // Back to 0 plays again from the start, the key at 0 included.
    [InlineData(true, "rewind", "A B")]
    // Forward past B: B does not fire, the end and the next pass do.
    [InlineData(true, "skip", "C * A")]
    // A clip held at its end that starts to loop goes on with its next pass.
    [InlineData(false, "loop", "C * A B")]
    [InlineData(true, "unloop", "")]
    public void An_advance_after_a_quiet_one_sees_a_moved_track_time_or_loop(bool loop, string change, string expected)
    {
        var state = NewState();
        var entry = state.SetAnimation(0, "Beat", loop)!;
        state.Update(1.5f);
        state.Update(0.125f);
        state.Update(0.125f);
        switch (change)
        {
            case "rewind":
                entry.TrackTime = 0f;
                break;
            case "skip":
                entry.TrackTime = 1.625f;
                break;
            case "loop":
                entry.Loop = true;
                break;
            default:
                entry.Loop = false;
                break;
        }
        var log = TestSkeletons.Record(state);

        state.Update(0.75f);

        Assert.Equal(expected, string.Join(" ", log));
    }

    /// <summary>A clip without keys plays past its end while nobody handles completions; a handler added then hears the next end.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completion_handler_added_while_a_clip_plays_hears_its_next_end(bool onState)
    {
        var state = NewState();
        var entry = state.SetAnimation(0, "Idle", true)!;
        for (var i = 0; i < 20; i++)
        {
            state.Update(0.125f);
        }
        var heard = new List<float>();
        if (onState)
        {
            state.Complete += completed => heard.Add(completed.TrackTime);
        }
        else
        {
            entry.Complete += completed => heard.Add(completed.TrackTime);
        }

        for (var i = 0; i < 12; i++)
        {
            state.Update(0.125f);
        }

        Assert.Equal(new[] { 4f }, heard);
    }

    [Fact]
    public void Keys_carry_their_payload_and_reach_the_entry_before_the_state()
    {
        var state = NewState();
        var entry = state.SetAnimation(0, "Attack", false)!;
        var seen = new List<string>();
        entry.Event += (_, key) => seen.Add($"entry {key.Name} {key.String} {key.Float} {key.Int}");
        state.Event += (e, key) => seen.Add($"state {key.Name} {ReferenceEquals(e, entry)}");

        state.Update(0.3f);

        Assert.Equal(new[] { "entry Sound Swing 0.8 0", "state Sound True" }, seen);
    }

    [Theory]
    [InlineData("replace")]
    [InlineData("clear")]
    [InlineData("throw")]
    public void A_handler_may_replace_or_clear_the_entry_it_was_raised_for(string reaction)
    {
        var state = NewState();
        var beat = state.SetAnimation(0, "Beat", true)!;
        var log = TestSkeletons.Record(state);
        beat.Event += (_, key) =>
        {
            if (key.Name != "B")
            {
                return;
            }
            switch (reaction)
            {
                case "replace":
                    state.SetAnimation(0, "Idle", true);
                    break;
                case "clear":
                    state.ClearTrack(0);
                    break;
                default:
                    throw new InvalidOperationException("handler failed");
            }
        };

        state.Update(3.25f);

        var expected = reaction switch
        {
            // The entry's own handler runs first, so the state's hears B after the switch.
            "replace" => "A -Beat +Idle B",
            "clear" => "A -Beat B",
            // The throwing handler is logged; play and the state's handlers go on.
            _ => "A B C * A B C * A B C * A",
        };
        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(reaction == "throw", Debug.Contains("handler failed"));
    }

    [Fact]
    public void Unknown_clips_log_and_return_null_leaving_the_track_alone()
    {
        var state = NewState();
        var run = state.SetAnimation(0, "Run", true);

        Assert.Null(state.SetAnimation(0, "Dance", true));
        Assert.Null(state.AddAnimation(0, "Dance", true, 0f));

        Assert.Same(run, state.GetCurrent(0));
        Assert.Null(run!.Next);
        Assert.True(Debug.Contains("Animation not found: Dance"));
    }

    [Fact]
    public void Tracks_grow_on_demand_and_higher_tracks_pose_over_lower_ones()
    {
        var data = TestSkeletons.Soldier();
        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        Assert.Equal(2, state.Tracks.Count);

        state.SetAnimation(0, "Run", true);
        state.SetAnimation(3, "Beat", false);
        state.Update(0.25f);
        state.Apply(skeleton);

        Assert.Equal(4, state.Tracks.Count);
        Assert.Equal("Run", skeleton.FindBone("hip")!.PosedBy!.Name);
        Assert.Equal("Beat", skeleton.FindBone("torso")!.PosedBy!.Name);
        state.ClearTracks();
        Assert.All(state.Tracks, Assert.Null);
    }

    [Theory]
    [InlineData("replace")]
    [InlineData("clear")]
    [InlineData("queue dropped")]
    public void A_spent_entry_stays_as_it_was_until_the_next_advance_then_plays_again_as_a_fresh_one(string howSpent)
    {
        var state = NewState();
        var spent = state.SetAnimation(0, "Run", true)!;
        if (howSpent == "queue dropped")
        {
            spent = state.AddAnimation(0, "Beat", true, 0f)!;
        }
        spent.TimeScale = 2f;
        var heard = 0;
        spent.Complete += _ => heard++;
        spent.End += _ => heard++;

        if (howSpent == "clear")
        {
            state.ClearTrack(0);
        }
        else
        {
            state.SetAnimation(0, "Idle", true);
        }
        var current = state.GetCurrent(0);
        Assert.NotSame(spent, current);
        var heardWhenSpent = heard;
        Assert.Equal(howSpent == "queue dropped" ? "Beat" : "Run", spent.Animation.Name);
        Assert.Equal(2f, spent.TimeScale);
        // Clips started before the next advance are new entries, so nothing that still holds the spent one sees it change.
        Assert.NotSame(spent, state.SetAnimation(1, "Beat", false));

        state.Update(0.125f);
        var again = state.SetAnimation(0, "Hop", false)!;
        if (howSpent == "queue dropped")
        {
            // Spent entries come back last spent first: the current one ended after its queue was dropped.
            again = state.SetAnimation(0, "Hop", false)!;
        }
        state.Update(0.5f);

        Assert.Same(spent, again);
        Assert.Equal("Hop", again.Animation.Name);
        Assert.Equal(1f, again.TimeScale);
        Assert.Equal(0.5f, again.TrackTime);
        Assert.Null(again.Next);
        Assert.True(again.IsComplete);
        // The handlers of its earlier life are gone.
        Assert.Equal(heardWhenSpent, heard);
    }

    /// <summary>
    /// Frames of clips on tracks 0 and 1 ("-" for none), each advanced 0.375 s and posed; after each frame
    /// (or only at the end) every bone must hold what posing each track's clip eagerly, lowest track first,
    /// would have left on it.
    /// </summary>
    [Theory]
    [InlineData("Run/Hop Run/Hop Run/Hop Idle/Hop Idle/Hop Run/- Run/- Run/Beat Run/Beat", false)]
    [InlineData("Run/Hop Run/Hop Run/Hop Idle/Hop Idle/Hop Run/- Run/- Run/Beat Run/Beat", true)]
    [InlineData("Attack/Idle Attack/Idle Idle/Attack Idle/Attack Stand/Hop Stand/Hop Hop/Stand Beat/Run Beat/Run", false)]
    [InlineData("Attack/Idle Attack/Idle Idle/Attack Idle/Attack Stand/Hop Stand/Hop Hop/Stand Beat/Run Beat/Run", true)]
    [InlineData("Hop/Run Hop/Run Run/Hop Run/Hop Idle/- -/Attack -/Attack Idle/Idle Idle/Idle", false)]
    public void Each_bone_holds_the_pose_of_the_last_frame_whatever_clips_came_before(string frames, bool readEachFrame)
    {
        var data = TestSkeletons.Soldier();
        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        var eager = new Dictionary<string, string>();
        foreach (var frame in frames.Split(' '))
        {
            var clips = frame.Split('/');
            for (var track = 0; track < clips.Length; track++)
            {
                var current = state.GetCurrent(track);
                if (clips[track] == "-")
                {
                    state.ClearTrack(track);
                }
                else if (current is null || current.Animation.Name != clips[track])
                {
                    state.SetAnimation(track, clips[track], clips[track] != "Attack");
                }
            }
            state.Update(0.375f);
            state.Apply(skeleton);
            foreach (var entry in state.Tracks)
            {
                foreach (var bone in entry is null ? [] : entry.Animation.Bones)
                {
                    eager[bone] = $"{entry!.Animation.Name}@{entry.AnimationTime}";
                }
            }
            if (readEachFrame)
            {
                Assert.Equal(Poses(eager, data), Poses(skeleton));
            }
        }
        Assert.Equal(Poses(eager, data), Poses(skeleton));
    }

    private static string Poses(Dictionary<string, string> eager, SkeletonData data) =>
        string.Join(" ", data.Bones.Select(bone => bone.Name + "=" + eager.GetValueOrDefault(bone.Name, "-")));

    private static string Poses(Skeleton skeleton) =>
        string.Join(" ", skeleton.Bones.Select(bone => bone.Name + "=" + (bone.PosedBy is null ? "-" : $"{bone.PosedBy.Name}@{bone.PoseTime}")));
}
