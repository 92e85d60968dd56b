namespace Kelvaro;

/// <summary>
/// The main menu's Android game-services buttons. The sign-in never completes, so every frame the
/// leaderboard button stays hidden and the login button shown.
/// </summary>
public class GooglePlayMainMenu : Behaviour
{
    /// <summary>The menu's component while it exists.</summary>
    public static GooglePlayMainMenu? instance;

    public GameObject? googleLeaderboardButton;

    public GameObject? googleLoginButton;

    public bool wasPreviouslyNotLoggedIn = true;

    protected override void Start()
    {
        SetShown(googleLoginButton, false);
        instance = this;
    }

    protected override void Update()
    {
        wasPreviouslyNotLoggedIn = true;
        SetShown(googleLeaderboardButton, false);
        SetShown(googleLoginButton, true);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void Login() => GooglePlayManager.Login();

    public void ShowAchievementsUI() => GooglePlayManager.ShowAchievements();

    public void ShowLeaderboardUI() => GooglePlayManager.ShowLeaderboards();

    /// <summary>Quests are not offered.</summary>
    public void ShowQuesetsUI()
    {
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target && target!.activeSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
