namespace Kelvaro;

/// <summary>The computer commander of one team. (Outline.)</summary>
public class TeamAi
{
    public TeamAi(Team team)
    {
        this.team = team;
    }

    public Team team;

    /// <summary>One frame of the commander's decisions.</summary>
    public virtual void Update()
    {
    }
}
