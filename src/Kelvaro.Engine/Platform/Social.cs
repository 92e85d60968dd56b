namespace Kelvaro.Engine;

/// <summary>The game services the game reports to; reset to the neutral ones by each new host.</summary>
public static class Social
{
    public static IGameServices Active { get; set; } = new NeutralGameServices();

    /// <summary>True when the services are active and their local user is signed in.</summary>
    public static bool IsSignedIn => Active.IsActive && Active.IsAuthenticated;

    public static void ReportProgress(string achievementId, double progress, Action<bool> completed) => Active.ReportProgress(achievementId, progress, completed);

    internal static void Reset() => Active = new NeutralGameServices();
}
