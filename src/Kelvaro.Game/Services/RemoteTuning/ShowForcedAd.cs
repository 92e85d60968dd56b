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
    /// always while the remote settings have not started. A frequency below 1 cannot space anything (and 0
    /// would divide by zero): it reads as the default 2, with a line saying so, so a bad remote value spaces
    /// the ads as if it had never been set.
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
            Debug.Log("Forced ad: frequency " + frequency + " is below 1, read as " + RemoteTuningVariables.DEFAULT_AD_FREQUENCY);
            frequency = RemoteTuningVariables.DEFAULT_AD_FREQUENCY;
        }
        return (nightIndex + 1) % frequency == 1;
    }
}
