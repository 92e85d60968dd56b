using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The mode select, scene "PlayMenu": campaign, tournament or endless; its back key and button lead to the main menu.</summary>
public class PlayMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string campaignMenuScene = "CampaignMenu";
    [ContentKey(ContentKeys.Scene)]
    public string endlessNightsPlayScene = "EndlessNightsPlay";
    [ContentKey(ContentKeys.Scene)]
    public string tournamentScene = "Tournament";

    /// <summary>The tournament confirmation panel, shown instead of the tournament while the tutorial is unseen.</summary>
    public GameObject? areYouSureForTournamentMenu;

    protected override void Start()
    {
        SetShown(areYouSureForTournamentMenu, false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            BackButton();
        }
    }

    public void BackButton() => Load(mainMenuScene);

    public void PlayButton()
    {
        RecordData.PlayMode = "A";
        Load(campaignMenuScene);
    }

    public void EndlessNightsButton()
    {
        RecordData.PlayMode = "C";
        MainMenu.StopMenuMusic();
        Load(endlessNightsPlayScene);
    }

    /// <summary>The tournament, or its confirmation panel while the tutorial is unseen; unlike the main menu's, it stops the music.</summary>
    public void PlayTournamentButton()
    {
        RecordData.PlayMode = "B";
        MainMenu.StopMenuMusic();
        if (CampaignData.HasSeenTutorial())
        {
            Load(tournamentScene);
        }
        else
        {
            SetShown(areYouSureForTournamentMenu, true);
        }
    }

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, MainMenu.LOADING_TIME));
}
