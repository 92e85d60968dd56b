using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The mode select, scene "PlayMenu": campaign, tournament or endless; its back key and button lead to the main menu.</summary>
public class PlayMenu : Behaviour
{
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

    public void BackButton() => Load("MainMenu");

    public void PlayButton()
    {
        RecordData.PlayMode = "A";
        Load("CampaignMenu");
    }

    public void EndlessNightsButton()
    {
        RecordData.PlayMode = "C";
        MainMenu.StopMenuMusic();
        Load("EndlessNightsPlay");
    }

    /// <summary>The tournament, or its confirmation panel while the tutorial is unseen; unlike the main menu's, it stops the music.</summary>
    public void PlayTournamentButton()
    {
        RecordData.PlayMode = "B";
        MainMenu.StopMenuMusic();
        if (PlayerPrefs.GetInt(MainMenu.SEEN_TUTORIAL_KEY, 0) == 1)
        {
            Load("Tournament");
        }
        else
        {
            SetShown(areYouSureForTournamentMenu, true);
        }
    }

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, MainMenu.LOADING_TIME));
}
