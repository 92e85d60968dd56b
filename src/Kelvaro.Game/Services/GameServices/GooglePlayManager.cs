namespace Kelvaro;

/// <summary>
/// The platform's game services on Android. Their sign-in is never completed, so every report of theirs is
/// inert; the achievement and leaderboard screens still open wherever the platform's services are active.
/// </summary>
public static class GooglePlayManager
{
    /// <summary>Never set: the services are never started for real.</summary>
    public static bool isInited;

    /// <summary>Always false: the sign-in is never completed.</summary>
    public static bool IsLoggedIn() => false;

    /// <summary>Called by the main menu as it starts; nothing to start.</summary>
    public static void Init()
    {
    }

    public static void Login() => Debug.Log("Login to google play games");

    public static void ShowAchievements()
    {
        Login();
        if (Social.Active.IsActive)
        {
            Social.Active.ShowAchievementsUI();
        }
    }

    public static void ShowLeaderboards()
    {
        Login();
        if (Social.Active.IsActive)
        {
            Social.Active.ShowLeaderboardUI();
        }
    }
}
