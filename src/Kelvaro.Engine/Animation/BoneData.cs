namespace Kelvaro.Engine;

/// <summary>The setup of one bone in skeleton data: its parent and its place relative to it.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float x, float y, float rotation)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
    }

    /// <summary>Position in <see cref="SkeletonData.Bones"/>; a parent always comes before its children.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The bone this one hangs from; null for a top-level bone.</summary>
    public BoneData? Parent { get; }

    /// <summary>Setup position in the parent's space.</summary>
    public float X { get; }

    public float Y { get; }

    /// <summary>Setup rotation relative to the parent, in degrees (counter-clockwise).</summary>
    public float Rotation { get; }

    public override string ToString() => Name;
}
