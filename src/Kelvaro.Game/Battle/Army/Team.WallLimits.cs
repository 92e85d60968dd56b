namespace Kelvaro;

public partial class Team
{
    /// <summary>The limits the walls set this team's units, taken once per physics step by the first unit that asks.</summary>
    internal readonly Unit.WallLimits wallLimits = new();
}
