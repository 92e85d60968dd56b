namespace Kelvaro.Tests;

/// <summary>Game services a test signs in to: active, signed in once asked, every report recorded and answered.</summary>
internal sealed class RecordingGameServices : IGameServices
{
    public List<(string Id, double Progress)> Reports { get; } = new();

    public bool IsActive => true;

    public bool IsAuthenticated { get; set; } = true;

    public bool Answer { get; set; } = true;

    /// <summary>The answer a sign-in gets.</summary>
    public bool SignInAnswer { get; set; } = true;

    /// <summary>The platform screens opened, "achievements" or "leaderboards", in order.</summary>
    public List<string> Opened { get; } = new();

    public void Authenticate(Action<bool> completed)
    {
        IsAuthenticated = SignInAnswer;
        completed(SignInAnswer);
    }

    public void ShowAchievementsUI() => Opened.Add("achievements");

    public void ShowLeaderboardUI() => Opened.Add("leaderboards");

    public void ReportProgress(string achievementId, double progress, Action<bool> completed)
    {
        Reports.Add((achievementId, progress));
        completed(Answer);
    }

    /// <summary>Signs the current host's game in to a fresh recording service.</summary>
    public static RecordingGameServices SignIn()
    {
        var services = new RecordingGameServices();
        Social.Active = services;
        return services;
    }
}
