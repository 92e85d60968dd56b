namespace Kelvaro;

/// <summary>
/// The film before a new endless run, scene "EndlessNightsIntro". When it has played (or on the back key) it
/// starts a new run and goes on to the army hub or the first night.
/// </summary>
public class EndlessNightsIntro : Behaviour
{
    // The scenes the film leads to, by name: the content lint looks each up.
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";

    public ClipAnimation? introAnimation;
    public GameObject? skipButton;

    /// <summary>Set once the run has been started, so that the frames of the scene change start no second one.</summary>
    [NonSerialized]
    public bool hasStartedNewGame;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(EndlessNightsData.INTRO_SEEN_KEY, 0) == 0)
        {
            PlayerPrefs.SetInt(EndlessNightsData.INTRO_SEEN_KEY, 1);
            PlayerPrefs.Save();
        }
    }

    protected override void Update()
    {
        var playing = introAnimation && introAnimation!.isPlaying;
        if (!playing || Input.GetKeyDown(KeyCode.Escape))
        {
            StartNewGame();
        }
    }

    /// <summary>Abandons the run in progress, if any, starts a new one and leaves for its first night.</summary>
    public void StartNewGame()
    {
        if (hasStartedNewGame)
        {
            return;
        }
        hasStartedNewGame = true;
        EndlessNightsData.SwitchToEndlessNightsMode();
        EndlessNightsData.StartNewEndlessNightsCampaign();
        EndlessNightsMenu.GoToTheNight(this, armyScene, battleScene);
    }

    /// <summary>The film cannot be cut short by its button; the back key ends it.</summary>
    public void SkipButton()
    {
    }
}
