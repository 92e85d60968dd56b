namespace Kelvaro;

/// <summary>
/// The scene logger kept across scene loads: the first one started stays (the main menu makes it from its
/// template when none runs), a later copy goes at once. After each scene load it logs the scene's name,
/// the battle scene by its mode.
/// </summary>
public class GoogleAnalyticsKelvaro : SceneLoadListener
{
    /// <summary>The logger that runs; absent until the main menu first made one.</summary>
    public static GoogleAnalyticsKelvaro? instance;

    protected override void Start()
    {
        // The main menu makes the logger at the root of its scene, so the logger is kept with nothing above it.
        if (KeepAcrossLoads(copy: instance && instance != this))
        {
            instance = this;
        }
    }

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var name = SceneManager.GetActiveScene().name;
        if (name == "Game")
        {
            name = CampaignData.IsInEndlessNightsMode() ? "Game Endless Nights" : CampaignData.IsInTournamentMode() ? "Game Tournament" : "Game Campaign";
        }
        Debug.Log("Level loaded: " + name);
    }
}
