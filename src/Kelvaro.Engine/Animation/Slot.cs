namespace Kelvaro.Engine;

/// <summary>One slot of a running skeleton: the attachment it shows now and its tint.</summary>
public sealed class Slot
{
    internal Slot(SlotData data)
    {
        Data = data;
        SetToSetupPose();
    }

    public SlotData Data { get; }

    public string Name => Data.Name;

    /// <summary>The attachment shown now; null when the slot is empty. Change it with <see cref="Skeleton.SetAttachment"/>.</summary>
    public string? Attachment { get; internal set; }

    /// <summary>The attachment the slot shows in the setup pose.</summary>
    public string? SetupAttachment => Data.SetupAttachment;

    public Color Color { get; set; }

    public void SetToSetupPose()
    {
        Attachment = Data.SetupAttachment;
        Color = Data.Color;
    }

    public override string ToString() => Name;
}
