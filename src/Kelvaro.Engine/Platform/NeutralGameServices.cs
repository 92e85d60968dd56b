namespace Kelvaro.Engine;

/// <summary>Game services that are not there: inactive, never signed in, every call answers false.</summary>
public sealed class NeutralGameServices : IGameServices
{
    public bool IsActive => false;

    public bool IsAuthenticated => false;

    public void Authenticate(Action<bool> completed) => completed(false);

    public void ReportProgress(string achievementId, double progress, Action<bool> completed) => completed(false);
}
