using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The endless mode's menu, scene "EndlessNightsPlay": the night the run is on, the kills of all runs and the
/// best run; continue the run, start a new one (after a confirmation while a run is under way) or go back. A
/// player who has never seen the intro is taken straight to it.
/// </summary>
public class EndlessNightsMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string endlessNightsIntroScene = "EndlessNightsIntro";
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";

    /// <summary>The least time every change of scene from the endless screens takes.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>The army hub's way back when it is entered on the way to a night.</summary>
    public const int ARMY_LINK = 5;

    public GameObject? continueButton;
    public Text? currentDayText;
    public Text? totalZombiesKilled;
    public Text? bestDaysSurvived;

    /// <summary>The confirmation panel for abandoning a run.</summary>
    public GameObject? areYouSure;

    /// <summary>A run is under way once its first night has been won.</summary>
    public static bool IsRunUnderWay => EndlessNightsData._currentDay != 0;

    protected override void Start()
    {
        SetShown(areYouSure, false);
        SetShown(continueButton, IsRunUnderWay);
        var night = EndlessNightsData._currentDay + 1;
        SetText(currentDayText, "(" + Localization.GetTranslation("Night") + " " + night.ToString(CultureInfo.InvariantCulture) + ")");
        SetText(totalZombiesKilled, EndlessNightsData._totalZombiesKilled.ToString(CultureInfo.InvariantCulture));
        SetText(bestDaysSurvived, EndlessNightsData._bestDaysSurvived.ToString(CultureInfo.InvariantCulture));
        if (PlayerPrefs.GetInt(EndlessNightsData.INTRO_SEEN_KEY, 0) == 0)
        {
            Load(endlessNightsIntroScene, false);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            MainMenuButton();
        }
    }

    /// <summary>Goes on with the run (a new one when none is under way), through the army hub when there is something to spend there.</summary>
    public void ContinueButton()
    {
        EndlessNightsData.SwitchToEndlessNightsMode();
        if (!IsRunUnderWay)
        {
            EndlessNightsData.StartNewEndlessNightsCampaign();
        }
        GoToTheNight(this, armyScene, battleScene);
    }

    /// <summary>A new run: asks first while a run is under way, otherwise goes to the intro, which starts it.</summary>
    public void NewGameButton()
    {
        if (IsRunUnderWay)
        {
            SetShown(areYouSure, true);
            return;
        }
        Load(endlessNightsIntroScene, false);
    }

    /// <summary>The confirmation's button: the intro abandons the run and starts a new one.</summary>
    public void StartNewGame() => Load(endlessNightsIntroScene, false);

    public void MainMenuButton() => Load(mainMenuScene, false);

    /// <summary>No leaderboard service is offered.</summary>
    public void ShowLeaderboard()
    {
    }

    /// <summary>
    /// Into the run's next night: the army hub first when the player has something to spend there, else
    /// straight into the battle.
    /// </summary>
    public static void GoToTheNight(Behaviour caller, string armyScene, string battleScene)
    {
        string scene;
        if (CampaignData.HaveResForBattle())
        {
            Army.LinkSrcid = ARMY_LINK;
            scene = armyScene;
        }
        else
        {
            Game.levelToLoad = Army.ENDLESS_LEVEL;
            scene = battleScene;
        }
        caller.StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));
    }

    private void Load(string scene, bool showOverlay) => StartCoroutine(LoadingScreen.LoadLevel(scene, showOverlay, LOADING_TIME));
}
