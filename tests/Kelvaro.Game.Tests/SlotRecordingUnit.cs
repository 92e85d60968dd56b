namespace Kelvaro.Tests;

/// <summary>A plain unit that counts how often its readying asks for the campaign's upgrade attachments.</summary>
public sealed class SlotRecordingUnit : Unit
{
    [NonSerialized]
    public int campaignSlotCalls;

    public override void SetSlotsFromCampaignData(SkeletonAnimation renderer) => campaignSlotCalls++;
}
