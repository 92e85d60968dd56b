/*
 * Exercises a Skeleton built on the Soldier data: attachments, skins, the setup pose, clips and
 * world places. Local values such as Rotation, X and ScaleX can change at any time, but WorldX,
 * WorldY and WorldRotation follow only when UpdateWorldTransform runs, so tests change, update,
 * then read. Each bone also remembers, in PosedBy and PoseTime, the clip that posed it last.
 * HandAt gives reference places from a fresh skeleton, and Hand reads the same three values from
 * the skeleton under test.
 */
namespace Kelvaro.Engine.Tests;

public class SkeletonTests
{
    [Theory]
    [InlineData("helm", "upgrades/helm1", "upgrades/helm1")]
    [InlineData("helm", null, null)]
    [InlineData("helm", "upgrades/helm9", "throws")]
    [InlineData("cape", "upgrades/helm0", "throws")]
    public void Attachments_change_by_name_and_unknown_ones_throw(string slot, string? attachment, string? expected)
    {
        var skeleton = new Skeleton(TestSkeletons.Soldier());

        // "throws" is a marker in the expected column, not an attachment name. The helm must still
        // show its setup attachment afterwards: a refused call changes nothing, whether the slot
        // or the attachment was unknown.
        if (expected == "throws")
        {
            Assert.Throws<ArgumentException>(() => skeleton.SetAttachment(slot, attachment));
            Assert.Equal("upgrades/helm0", skeleton.GetAttachment("helm"));
            return;
        }
        skeleton.SetAttachment(slot, attachment);
        Assert.Equal(expected, skeleton.GetAttachment(slot));

        // The setup pose brings helm0 back even when the slot was emptied with null.
        skeleton.SetSlotsToSetupPose();
        Assert.Equal("upgrades/helm0", skeleton.FindSlot(slot)!.Attachment);
    }

    [Fact]
    public void Skins_switch_by_name_and_an_unknown_one_throws()
    {
        var skeleton = new Skeleton(TestSkeletons.Soldier());
        Assert.Equal("default", skeleton.Skin);

        skeleton.SetSkin("enemy");
        Assert.Throws<ArgumentException>(() => skeleton.SetSkin("zombie"));

        // The refused skin leaves the one set before it in place, rather than falling back to
        // "default".
        Assert.Equal("enemy", skeleton.Skin);
    }

    [Fact]
    public void Setup_pose_restores_bones_changed_by_code()
    {
        var skeleton = new Skeleton(TestSkeletons.Soldier());
        var arm = skeleton.FindBone("upperarm_r")!;
        arm.Rotation = 0f;
        skeleton.UpdateWorldTransform();
        // The shoulder stands at x 0.3, and with the arm at 0 degrees the hand lies 0.4 further
        // along x, which gives 0.7.
        Assert.Equal(0.7f, skeleton.FindBone("hand_r")!.WorldX, 5);

        // This restores local values only; the update after it carries them into the world places.
        // At 90 degrees the arm points up, so x stays 0.3 and y is 1 + 0.5 + 0.5 + 0.4 = 2.4.
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform();

        Assert.Equal(90f, arm.Rotation);
        Assert.Equal(0.3f, skeleton.FindBone("hand_r")!.WorldX, 5);
        Assert.Equal(2.4f, skeleton.FindBone("hand_r")!.WorldY, 5);
    }

    [Fact]
    public void An_arms_only_clip_keeps_the_length_and_the_arm_bones_and_plays_over_the_full_one()
    {
        var data = TestSkeletons.Soldier();
        var run = data.FindAnimation("Run")!;

        // The predicate picks among the bones of Run: hip and torso fall out, and the two ending
        // in "_r" stay in their order.
        var arms = data.CreateClipFromBones("Run-Arms", run, bone => bone.EndsWith("_r", StringComparison.Ordinal));
        // Made a second time under the same name on purpose: the data must still list a single
        // "Run-Arms" below.
        data.CreateClipFromBones("Run-Arms", run, bone => bone.EndsWith("_r", StringComparison.Ordinal));

        Assert.Equal(new[] { "upperarm_r", "hand_r" }, arms.Bones);
        Assert.Equal(run.Duration, arms.Duration);
        Assert.Empty(arms.Events);
        Assert.Single(data.Animations, clip => clip.Name == "Run-Arms");

        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        var keys = 0;
        // Run has "Step" keys at 0 and 0.5, Idle and the arms clip none, so a count above zero
        // would mean the keys had been copied along with the bones.
        state.Event += (_, _) => keys++;
        state.SetAnimation(0, "Idle", true);
        state.SetAnimation(1, "Run-Arms", true);
        state.Update(0.5f);
        state.Apply(skeleton);

        Assert.Equal(0, keys);
        // The hip is not among the bones of the arms clip, so track 0 keeps it; the hand is, so
        // the higher track poses it.
        Assert.Equal("Idle", skeleton.FindBone("hip")!.PosedBy!.Name);
        Assert.Equal("Run-Arms", skeleton.FindBone("hand_r")!.PosedBy!.Name);
        Assert.Equal(0.5f, skeleton.FindBone("hand_r")!.PoseTime);
    }

    /// <summary>The skeleton-space places of the hand with the upper arm turned and the skeleton scaled, updated once.</summary>
    private static (float X, float Y, float Rotation) HandAt(float armRotation, float scaleX)
    {
        var skeleton = new Skeleton(TestSkeletons.Soldier()) { ScaleX = scaleX };
        skeleton.FindBone("upperarm_r")!.Rotation = armRotation;
        skeleton.UpdateWorldTransform();
        var hand = skeleton.FindBone("hand_r")!;
        return (hand.WorldX, hand.WorldY, hand.WorldRotation);
    }

    private static (float X, float Y, float Rotation) Hand(Skeleton skeleton)
    {
        var hand = skeleton.FindBone("hand_r")!;
        return (hand.WorldX, hand.WorldY, hand.WorldRotation);
    }

    /// <summary>
    /// With readBetween the places are read once before the later changes, without it only after
    /// them. Both must give the same result, so it cannot matter when a place is first read.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void World_places_are_those_of_the_last_update_whatever_changes_after_it(bool readBetween, bool flip)
    {
        var skeleton = new Skeleton(TestSkeletons.Soldier());
        var arm = skeleton.FindBone("upperarm_r")!;
        arm.Rotation = 30f;
        skeleton.UpdateWorldTransform();
        if (readBetween)
        {
            Assert.Equal(HandAt(30f, 1f), Hand(skeleton));
        }

        arm.Rotation = 61.5f;
        if (flip)
        {
            skeleton.ScaleX = -1f;
        }
        // A parent and the hand itself move away and back: they too count as of the update.
        var torso = skeleton.FindBone("torso")!;
        var hand = skeleton.FindBone("hand_r")!;
        torso.Rotation = 10f;
        hand.X = 0.9f;
        torso.Rotation = 0f;
        hand.X = 0.4f;

        // Bit for bit the places a single update from the same local places gives.
        Assert.Equal(HandAt(30f, 1f), Hand(skeleton));
        // Only this update takes in the 61.5 degrees and the flip. Torso and hand are back at
        // their setup values of 0 and 0.4 by now, so the fresh skeleton in HandAt is a fair
        // reference.
        skeleton.UpdateWorldTransform();
        Assert.Equal(HandAt(61.5f, flip ? -1f : 1f), Hand(skeleton));
        // Going back to the first local values must give the first places again, with nothing left
        // over from the flipped update.
        skeleton.ScaleX = 1f;
        arm.Rotation = 30f;
        skeleton.UpdateWorldTransform();
        Assert.Equal(HandAt(30f, 1f), Hand(skeleton));
    }

    /// <summary>Clips posed in turn ("Clip@time", "setup" for the setup pose, "bone:setup" for one bone's), then each bone's clip and time.</summary>
    [Theory]
    [InlineData("Idle@0.5 Attack@0.25", "hip=Idle@0.5 torso=Attack@0.25 upperarm_r=Attack@0.25 hand_r=Attack@0.25")]
    [InlineData("Idle@0.5 Attack@0.25 Idle@1", "hip=Idle@1 torso=Idle@1 upperarm_r=Attack@0.25 hand_r=Attack@0.25")]
    [InlineData("Run@0.25 Idle@0.5 Run@0.75 Idle@3", "hip=Idle@1 torso=Idle@1 upperarm_r=Run@0.75 hand_r=Run@0.75")]
    [InlineData("Idle@0.5 Hop@0.125 Attack@0.25 Hop@0.25 Idle@1.5 Attack@0.5", "hip=Idle@1.5 torso=Attack@0.5 upperarm_r=Attack@0.5 hand_r=Attack@0.5")]
    [InlineData("Attack@0.25 hip:setup Idle@0.5 torso:setup", "hip=Idle@0.5 torso=- upperarm_r=Attack@0.25 hand_r=Attack@0.25")]
    [InlineData("Run@0.25 Idle@0.5 setup Attack@5", "hip=- torso=Attack@0.75 upperarm_r=Attack@0.75 hand_r=Attack@0.75")]
    public void Each_bone_keeps_the_pose_of_the_clip_that_posed_it_last(string steps, string expected)
    {
        var data = TestSkeletons.Soldier();
        var skeleton = new Skeleton(data);
        foreach (var step in steps.Split(' '))
        {
            if (step == "setup")
            {
                skeleton.SetBonesToSetupPose();
            }
            else if (step.EndsWith(":setup", StringComparison.Ordinal))
            {
                // The last six characters are ":setup"; what stands before them is the bone name.
                skeleton.FindBone(step[..^6])!.SetToSetupPose();
            }
            else
            {
                var parts = step.Split('@');
                // Idle loops (3 s wraps to 1 s); the others hold their end.
                data.FindAnimation(parts[0])!.Apply(skeleton, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[0] == "Idle");
            }
        }

        var poses = new List<string>();
        foreach (var bone in new[] { "hip", "torso", "upperarm_r", "hand_r" })
        {
            var posed = skeleton.FindBone(bone)!;
            // A bone that no clip has posed since its last reset is written as "-". The invariant
            // culture keeps the decimal point, so times match the expected text on any machine.
            poses.Add(posed.PosedBy is null ? bone + "=-" : $"{bone}={posed.PosedBy.Name}@{posed.PoseTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        Assert.Equal(expected, string.Join(" ", poses));
    }
}
