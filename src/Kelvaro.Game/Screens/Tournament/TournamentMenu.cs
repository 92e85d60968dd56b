using System.Collections;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The scene "Tournament": the start screen when a tournament may begin, the countdown while the player
/// waits for the next one, the ladder or the resume board while one runs, and the result screen after one
/// has ended. It loads the saved data, picks the screen from the tournament's state, caches the portraits
/// the ladder shows, and carries the buttons to start, to skip the wait for gems or cards, to open the shop
/// or the achievements and to go back. Every move out of the scene goes through the loader.
/// </summary>
public class TournamentMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string shopScene = "Shop";
    [ContentKey(ContentKeys.Scene)]
    public string achievementsScene = "Achievements";
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";

    /// <summary>Minimum seconds of the loader's overlay on every way out.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>Tournament cards spent to skip the wait.</summary>
    public const int SKIP_CARD_COUNT = 4;

    /// <summary>The shop's way back to this scene.</summary>
    public const int SHOP_LINK_TOURNAMENT = 4;

    /// <summary>The board behind the start, timer and resume screens.</summary>
    public GameObject? tournamentBoard;

    /// <summary>The ladder screen.</summary>
    public GameObject? tournamentScreen;

    /// <summary>The countdown screen.</summary>
    public GameObject? timerScreen;

    /// <summary>The resume board shown while a tournament runs and the player comes from the main menu.</summary>
    public GameObject? resumeScreen;

    /// <summary>The start screen with the difficulty buttons.</summary>
    public GameObject? startScreen;

    public GameObject? mainCanvas;

    /// <summary>The result screen.</summary>
    public GameObject? winLossCanvas;

    /// <summary>The avatar screen, opened by a button of the scene.</summary>
    public GameObject? avatarSelection;

    /// <summary>The normal-difficulty crowns.</summary>
    public Text? crownsText;

    public GameObject? backButton;
    public GameObject? topRightMenu;

    /// <summary>Hidden when the scene starts; opened by a button of the scene.</summary>
    public GameObject? trophyRoom;

    public Text? normalCrowns;
    public Text? hardCrowns;
    public Text? insaneCrowns;

    /// <summary>The scene's music: on every screen but the result screen.</summary>
    public GameObject? tournamentMusic;

    /// <summary>The portrait cache, keyed by portrait key or avatar name; filled anew each time the scene starts.</summary>
    [NonSerialized]
    public Dictionary<string, Sprite> avatars = new(StringComparer.Ordinal);

    protected override void Start()
    {
        Time.timeScale = 1f;
        ShopData.Load();
        TournamentData.Load();
        ShowRelevantScreen();
        SetShown(trophyRoom, false);
        if (crownsText)
        {
            crownsText!.SetNumber(TournamentData.crownsNormal);
        }
        if (normalCrowns)
        {
            normalCrowns!.SetNumber(TournamentData.crownsNormal);
        }
        if (hardCrowns)
        {
            hardCrowns!.SetNumber(TournamentData.crownsHard);
        }
        if (insaneCrowns)
        {
            insaneCrowns!.SetNumber(TournamentData.crownsInsane);
        }
        foreach (var type in Enum.GetValues<Personality.Type>())
        {
            StartCoroutine(LoadSprite(TournamentLadder.PortraitKey(type)));
        }
        foreach (var type in Enum.GetValues<TournamentData.AvatarType>())
        {
            StartCoroutine(LoadSprite(TournamentLadder.Capitalised(type.ToString())));
        }
    }

    /// <summary>The back key leaves; in the editor with the developer switch, N moves the tournament on.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
        }
        // A won round or an ended wait is progress: the key wants the developer switch as well as the editor.
        if (!Application.isEditor || !Application.isDeveloperMode || !Input.GetKeyDown(KeyCode.N))
        {
            return;
        }
        switch (TournamentData.GetTournamentState())
        {
            case TournamentData.STATE.IN_PROGRESS:
                TournamentData.ProgressToNextRound();
                ShowRelevantScreen();
                break;
            case TournamentData.STATE.WAITING:
                TournamentData.SkipWaiting();
                ShowRelevantScreen();
                break;
        }
    }

    /// <summary>Loads one portrait in the background into the cache; a name without a sprite leaves the cache as it is.</summary>
    public IEnumerator LoadSprite(string imageName)
    {
        var request = Resources.LoadAsync(TournamentLadder.PROFILES_FOLDER + imageName);
        while (!request.isDone)
        {
            yield return null;
        }
        if (request.asset is Sprite sprite)
        {
            avatars[imageName] = sprite;
        }
    }

    /// <summary>Shows the screen the tournament's state calls for.</summary>
    public void ShowRelevantScreen()
    {
        HideScreens();
        SetShown(mainCanvas, true);
        SetShown(tournamentMusic, true);
        switch (TournamentData.GetTournamentState())
        {
            case TournamentData.STATE.WAITING:
                ShowTimerScreen();
                break;
            case TournamentData.STATE.READY_TO_START:
                ShowStartScreen();
                break;
            case TournamentData.STATE.IN_PROGRESS:
                // After a battle or the shop the running tournament opens on the ladder; from the main menu on the resume board.
                if (LoadingScreen.previousLevel != "MainMenu")
                {
                    ShowLadderScreen();
                }
                else
                {
                    ShowTournamentScreen();
                }
                break;
            case TournamentData.STATE.WIN_LOSS:
                ShowWinLossScreen();
                break;
        }
    }

    public void HideScreens()
    {
        SetShown(winLossCanvas, false);
        SetShown(avatarSelection, false);
        SetShown(tournamentScreen, false);
        SetShown(timerScreen, false);
        SetShown(tournamentBoard, false);
        SetShown(resumeScreen, false);
        SetShown(startScreen, false);
        SetShown(backButton, true);
        SetShown(topRightMenu, true);
    }

    public void ShowStartScreen()
    {
        HideScreens();
        SetShown(startScreen, true);
        SetShown(tournamentBoard, true);
        Debug.Log("Show start screen");
    }

    public void ShowTimerScreen()
    {
        HideScreens();
        SetShown(timerScreen, true);
        SetShown(tournamentBoard, true);
        Debug.Log("Show timer screen");
    }

    /// <summary>The ladder, without the back button and the top-right menu.</summary>
    public void ShowLadderScreen()
    {
        HideScreens();
        SetShown(tournamentScreen, true);
        SetShown(backButton, false);
        SetShown(topRightMenu, false);
        Debug.Log("Show ladder screen");
    }

    /// <summary>The resume board.</summary>
    public void ShowTournamentScreen()
    {
        HideScreens();
        SetShown(resumeScreen, true);
        SetShown(tournamentBoard, true);
        Debug.Log("Show tournament screen");
    }

    /// <summary>The result screen, without the scene's music.</summary>
    public void ShowWinLossScreen()
    {
        Debug.Log("Show win loss screen");
        SetShown(winLossCanvas, true);
        SetShown(tournamentMusic, false);
    }

    /// <summary>A start screen's difficulty button: 0 normal, 1 hard, 2 insane.</summary>
    public void StartTournament(int difficulty)
    {
        TournamentData.StartTournament(difficulty);
        KelvaroAnalytics.ReportEvent("Start Tournament", "start_tournament");
    }

    /// <summary>Tournament cards spent to skip the wait.</summary>
    public static int GetSkipCardnum() => SKIP_CARD_COUNT;

    /// <summary>Skips the wait for a gem per minute left; short of gems, the gem shop opens.</summary>
    public void SkipTimer()
    {
        var cost = TournamentData.GemCostToSkip();
        if (ShopData.gems < cost)
        {
            Shop.shouldOpenGemShop = true;
            Load(shopScene);
            return;
        }
        using var oneWrite = PlayerPrefs.HoldSaves();
        ShopData.gems = ShopData.gems - cost;
        ShopData.Save();
        TournamentData.SkipWaiting();
        ShowRelevantScreen();
    }

    /// <summary>Skips the wait for tournament cards; short of them, the card shop opens.</summary>
    public void SkipTimerByCard()
    {
        // The wallet may not be read yet on this way in; spending from unread defaults would save them over it.
        CampaignData.LoadgData();
        var cost = GetSkipCardnum();
        if (CampaignData.TournaCard < cost)
        {
            Shop.shouldOpenCardShop = true;
            Load(shopScene);
            return;
        }
        using var oneWrite = PlayerPrefs.HoldSaves();
        CampaignData.TournaCard = CampaignData.TournaCard - cost;
        CampaignData.SavegData();
        TournamentData.SkipWaiting();
        ShowRelevantScreen();
    }

    /// <summary>The gem shop, whose way back leads here.</summary>
    public void OpenShop()
    {
        Shop.LinkSrcid = SHOP_LINK_TOURNAMENT;
        Shop.shouldOpenGemShop = true;
        Load(shopScene);
    }

    public void OpenAchievements() => Load(achievementsScene);

    public void Back() => Load(mainMenuScene);

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));
}
