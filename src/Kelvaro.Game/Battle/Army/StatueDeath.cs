namespace Kelvaro;

/// <summary>
/// The effect that topples a fallen statue: the end of the battle puts the losing statue under
/// <see cref="statueParent"/>, and the effect's own animation does the rest.
/// </summary>
public class StatueDeath : Behaviour
{
    /// <summary>The animated transform the fallen statue hangs from.</summary>
    public Transform? statueParent;

    /// <summary>Makes room, on a pooled or waiting effect, for the statue it will hold.</summary>
    public void PrepareAhead()
    {
        if (statueParent)
        {
            statueParent.ReserveChildren(statueParent.childCount + 1);
        }
    }
}
