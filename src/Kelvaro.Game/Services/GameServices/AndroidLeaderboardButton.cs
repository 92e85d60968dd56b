namespace Kelvaro;

/// <summary>The Android leaderboard button: the sign-in never completes, so it hides itself at start and does nothing.</summary>
public class AndroidLeaderboardButton : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);

    public void OpenLeaderboard()
    {
    }
}
