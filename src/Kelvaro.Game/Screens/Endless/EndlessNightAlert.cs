namespace Kelvaro;

/// <summary>One slot of the new-kind alerts on the battle HUD: a button showing the kind's picture.</summary>
public class EndlessNightAlert : Behaviour
{
    public Image? image;

    /// <summary>The kind the slot announces while it is shown; its click opens that kind's popup.</summary>
    [NonSerialized]
    public Unit.Type shownKind;
}
