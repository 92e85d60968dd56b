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

        if (expected == "throws")
        {
            Assert.Throws<ArgumentException>(() => skeleton.SetAttachment(slot, attachment));
            Assert.Equal("upgrades/helm0", skeleton.GetAttachment("helm"));
            return;
        }
        skeleton.SetAttachment(slot, attachment);
        Assert.Equal(expected, skeleton.GetAttachment(slot));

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

        Assert.Equal("enemy", skeleton.Skin);
    }

    [Fact]
    public void Setup_pose_restores_bones_changed_by_code()
    {
        var skeleton = new Skeleton(TestSkeletons.Soldier());
        var arm = skeleton.FindBone("upperarm_r")!;
        arm.Rotation = 0f;
        skeleton.UpdateWorldTransform();
        Assert.Equal(0.7f, skeleton.FindBone("hand_r")!.WorldX, 5);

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

        var arms = data.CreateClipFromBones("Run-Arms", run, bone => bone.EndsWith("_r", StringComparison.Ordinal));
        data.CreateClipFromBones("Run-Arms", run, bone => bone.EndsWith("_r", StringComparison.Ordinal));

        Assert.Equal(new[] { "upperarm_r", "hand_r" }, arms.Bones);
        Assert.Equal(run.Duration, arms.Duration);
        Assert.Empty(arms.Events);
        Assert.Single(data.Animations, clip => clip.Name == "Run-Arms");

        var state = new AnimationState(data);
        var skeleton = new Skeleton(data);
        var keys = 0;
        state.Event += (_, _) => keys++;
        state.SetAnimation(0, "Idle", true);
        state.SetAnimation(1, "Run-Arms", true);
        state.Update(0.5f);
        state.Apply(skeleton);

        Assert.Equal(0, keys);
        Assert.Equal("Idle", skeleton.FindBone("hip")!.PosedBy!.Name);
        Assert.Equal("Run-Arms", skeleton.FindBone("hand_r")!.PosedBy!.Name);
        Assert.Equal(0.5f, skeleton.FindBone("hand_r")!.PoseTime);
    }
}
