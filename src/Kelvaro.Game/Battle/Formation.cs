namespace Kelvaro;

/// <summary>The column-and-row layout of one group of a team's units. (Outline.)</summary>
public class Formation
{
    /// <summary>Formation groups; from front to back the army stands GENERALS, GIANTS, MEELEE, CASTERS, ARCHERS, MINERS.</summary>
    public enum Group
    {
        GIANTS = 0,
        MEELEE = 1,
        CASTERS = 2,
        ARCHERS = 3,
        MINERS = 4,
        GENERALS = 5,
    }
}
