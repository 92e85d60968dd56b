namespace Kelvaro;

/// <summary>
/// Decides, as its object starts, whether a forced ad is due, and only logs the decision: no ad is shown
/// and nothing is kept. In the endless mode the remote frequency spaces the ads over the nights; elsewhere
/// the campaign level decides.
/// </summary>
public class ShowForcedAd : Behaviour
{
    /// <summary>Campaign levels up to this one never get a forced ad.</summary>
    public const int LAST_LEVEL_WITHOUT_AD = 2;

    protected override void Start()
    {
        Debug.Log("Try to show ad");
        if (CampaignData.IsInEndlessNightsMode())
        {
            Debug.Log("Endless nights determine should show: " + (IsDueInEndlessNights(EndlessNightsData._currentDay) ? "True" : "False"));
        }
        else
        {
            var level = CampaignData.level;
            Debug.Log("Campaign determine should show: " + (level > LAST_LEVEL_WITHOUT_AD ? "True" : "False") + " " + level);
        }
    }

    /// <summary>
    /// Due on the nights whose index + 1 leaves 1 over the frequency (index 0, 2, 4 with frequency 2), and
    /// always while the remote settings have not started. A frequency below 1 cannot space anything: the
    /// ad counts as due, as without remote settings.
    /// </summary>
    public static bool IsDueInEndlessNights(int nightIndex)
    {
        var tuning = RemoteTuningVariables.instance;
        if (!tuning)
        {
            return true;
        }
        var frequency = tuning!.endessNightsAdFrequency;
        Debug.Log("Remote tuning variable endessNightsAdFrequency: " + frequency);
        if (frequency < 1)
        {
            Debug.Log("Forced ad: frequency " + frequency + " read as every night");
            return true;
        }
        return (nightIndex + 1) % frequency == 1;
    }
}
