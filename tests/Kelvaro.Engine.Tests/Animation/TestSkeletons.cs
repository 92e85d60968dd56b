namespace Kelvaro.Engine.Tests;

/// <summary>Skeleton data shared by the animation tests, built in code.</summary>
internal static class TestSkeletons
{
    /// <summary>
    /// A soldier: hand_r sits at (0.3, 2.4) in skeleton space, the upper arm being turned 90 degrees.
    /// "Beat" lasts 1 s with keys A at 0, B at 0.5 and C at the very end; times are binary fractions so
    /// windows are exact. "Stand" moves no bone.
    /// </summary>
    public static SkeletonData Soldier() => new SkeletonDataBuilder("Soldier")
        .Bone("root")
        .Bone("hip", "root", 0f, 1f)
        .Bone("torso", "hip", 0f, 0.5f)
        .Bone("upperarm_r", "torso", 0.3f, 0.5f, 90f)
        .Bone("hand_r", "upperarm_r", 0.4f, 0f)
        .Slot("helm", "upgrades/helm0", "upgrades/helm0", "upgrades/helm1")
        .Skin("enemy")
        .Clip("Attack", 0.75f, "torso", "upperarm_r", "hand_r").Event(0.25f, "Sound", "Swing", 0.8f).Event(0.375f, "Hit")
        .Clip("Run", 1f, "hip", "torso", "upperarm_r", "hand_r").Event(0f, "Step").Event(0.5f, "Step")
        .Clip("Beat", 1f, "torso").Event(0f, "A").Event(0.5f, "B").Event(1f, "C")
        .Clip("Hop", 0.25f, "hip")
        .Clip("Idle", 2f, "hip", "torso")
        .Clip("Stand", 1f)
        .Build();

    /// <summary>Writes what a state raises as one line: keys by name, "*" for a completion, "+Clip"/"-Clip" for start and end.</summary>
    public static List<string> Record(AnimationState state)
    {
        var log = new List<string>();
        state.Event += (_, key) => log.Add(key.Name);
        state.Complete += _ => log.Add("*");
        state.Start += entry => log.Add("+" + entry.Animation.Name);
        state.End += entry => log.Add("-" + entry.Animation.Name);
        return log;
    }
}
