using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// The publisher's sign-in layer over the main menu, and the rules of its daily video challenge: four
/// stages a day, each reached after a number of videos and rewarded once.
/// </summary>
// The class keeps the lower-case name the sign-in layer's data and the publisher's screens call it by.
#pragma warning disable CS8981
public class loginbonus : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Stages of the daily video challenge.</summary>
    public const int VideoTargetTimes = 4;

    /// <summary>Videos needed by each stage in a day.</summary>
    private static readonly ImmutableArray<int> VideoTargets = [2, 5, 8, 12];

    /// <summary>The videos a stage outside the table would need: out of reach.</summary>
    private const int UNREACHABLE_TARGET = 100;

    /// <summary>The open tab: 1 daily packs, 2 video challenge, any other value the calendar.</summary>
    public static int Choicelayerid;

    /// <summary>The stage being worked on: one past the last stage rewarded today.</summary>
    public static int GetVideoIdx() => CampaignData.videoidx.Value + 1;

    /// <summary>Videos needed that day to reach the stage; 100 outside the table.</summary>
    public static int GetVideoTargetNum(int stage) => stage >= 0 && stage < VideoTargets.Length ? VideoTargets[stage] : UNREACHABLE_TARGET;

    /// <summary>2 every stage done, 1 the current stage is reached and its reward waits, 0 in progress.</summary>
    public static int GetVideoRewardType()
    {
        if (CampaignData.videoidx.Value >= VideoTargetTimes - 1)
        {
            return 2;
        }
        return CampaignData.videonum.Value >= GetVideoTargetNum(GetVideoIdx()) ? 1 : 0;
    }
}
