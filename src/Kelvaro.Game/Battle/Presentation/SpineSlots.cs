namespace Kelvaro;

/// <summary>Puts fixed attachments into its skeleton's slots when the object starts (a banner's emblem, a chest's lock).</summary>
public class SpineSlots : Behaviour
{
    /// <summary>One slot and the attachment it shows.</summary>
    public sealed class SlotSettings
    {
        /// <summary>The slot's name.</summary>
        [ContentKey(ContentKeys.Slot)]
        public string slot = "";

        /// <summary>The attachment's name.</summary>
        [ContentKey(ContentKeys.Attachment)]
        public string attachment = "";
    }

    /// <summary>The attachments to set, in order.</summary>
    public SlotSettings[] spineSlots = Array.Empty<SlotSettings>();

    protected override void Start()
    {
        var skeleton = GetComponent<SkeletonAnimation>();
        if (!skeleton)
        {
            return;
        }
        foreach (var entry in spineSlots)
        {
            if (entry is not null)
            {
                skeleton.skeleton.SetAttachment(entry.slot, entry.attachment);
            }
        }
    }
}
