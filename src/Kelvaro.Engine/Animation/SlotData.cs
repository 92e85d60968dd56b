namespace Kelvaro.Engine;

/// <summary>The setup of one slot in skeleton data: the attachments it may show and the one it starts with.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, string? setupAttachment, string[] attachments, Color color)
    {
        Index = index;
        Name = name;
        SetupAttachment = setupAttachment;
        Attachments = attachments;
        Color = color;
    }

    /// <summary>Position in <see cref="SkeletonData.Slots"/>.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The attachment shown in the setup pose; null for an empty slot.</summary>
    public string? SetupAttachment { get; }

    /// <summary>Every attachment the slot may show, in data order.</summary>
    public IReadOnlyList<string> Attachments { get; }

    /// <summary>The slot's setup tint.</summary>
    public Color Color { get; }

    /// <summary>True when the slot may show the named attachment.</summary>
    public bool HasAttachment(string attachmentName)
    {
        // By index: walking the list through its interface would make an enumerator each time.
        var attachments = Attachments;
        for (var i = 0; i < attachments.Count; i++)
        {
            if (attachments[i] == attachmentName)
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => Name;
}
