namespace Kelvaro;

/// <summary>
/// The main menu's iOS game-centre buttons: the sign-in button asks the platform to sign the player in; a
/// success shows the leaderboard button, a failure leaves the sign-in button for another try. Each answer
/// is stored under "IOSLogin".
/// </summary>
public class IOSMainMenu : Behaviour
{
    public const string LOGIN_KEY = "IOSLogin";

    public GameObject? leaderboardButton;

    public GameObject? signinButton;

    protected override void Start()
    {
        if (signinButton)
        {
            signinButton!.SetActive(false);
        }
    }

    public void Login()
    {
        Debug.Log("Attempt to login to gamecenter");
        Social.Active.Authenticate(OnAuthenticated);
    }

    private void OnAuthenticated(bool success)
    {
        if (success)
        {
            Debug.Log("Is authenticated");
            PlayerPrefs.SetInt(LOGIN_KEY, 1);
            PlayerPrefs.Save();
            if (leaderboardButton)
            {
                leaderboardButton!.SetActive(true);
            }
            if (signinButton)
            {
                signinButton!.SetActive(false);
            }
        }
        else
        {
            Debug.Log("Problem authenticating");
            PlayerPrefs.SetInt(LOGIN_KEY, 0);
            PlayerPrefs.Save();
            if (signinButton)
            {
                signinButton!.SetActive(true);
            }
        }
    }
}
