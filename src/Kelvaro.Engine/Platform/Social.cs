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
}

/// <summary>Game services that are not there: inactive, never signed in, every call answers false.</summary>
public sealed class NeutralGameServices : IGameServices
{
    public bool IsActive => false;

    public bool IsAuthenticated => false;

    public void Authenticate(Action<bool> completed) => completed(false);

    public void ReportProgress(string achievementId, double progress, Action<bool> completed) => completed(false);
}

/// <summary>The game services the game reports to; reset to the neutral ones by each new host.</summary>
public static class Social
{
    public static IGameServices Active { get; set; } = new NeutralGameServices();

    /// <summary>True when the services are active and their local user is signed in.</summary>
    public static bool IsSignedIn => Active.IsActive && Active.IsAuthenticated;

    public static void ReportProgress(string achievementId, double progress, Action<bool> completed) => Active.ReportProgress(achievementId, progress, completed);

    internal static void Reset() => Active = new NeutralGameServices();
}
