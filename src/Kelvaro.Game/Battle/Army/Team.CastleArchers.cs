namespace Kelvaro;

/// <summary>The team's castle archers: made with the team, stepped after its build queue.</summary>
public partial class Team
{
    /// <summary>The four archers on this team's wall.</summary>
    public CastleArchers castleArchers;

    partial void UpdateCastleArchers() => castleArchers.Update();
}
