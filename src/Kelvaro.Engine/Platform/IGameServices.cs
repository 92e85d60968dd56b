namespace Kelvaro.Engine;

/// <summary>
/// The platform's game services (sign-in, achievement progress). The game talks to whatever
/// <see cref="Social.Active"/> holds; the neutral default is inactive and never signed in, so reports go
/// nowhere. A host or a test that wants them sets its own.
/// </summary>
public interface IGameServices
{
    /// <summary>True when the platform offers game services at all.</summary>
    bool IsActive { get; }

    /// <summary>True while the local user is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Signs the local user in; the answer reaches <paramref name="completed"/>.</summary>
    void Authenticate(Action<bool> completed);

    /// <summary>Reports progress (0 to 100) of an achievement by its identifier; the answer reaches <paramref name="completed"/>.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> completed);

    /// <summary>Opens the platform's achievements screen; services without one do nothing.</summary>
    void ShowAchievementsUI()
    {
    }

    /// <summary>Opens the platform's leaderboard screen; services without one do nothing.</summary>
    void ShowLeaderboardUI()
    {
    }
}
