namespace Kelvaro;

/// <summary>One slot of the new-kind alerts on the battle HUD: a button showing the kind's picture.</summary>
public class EndlessNightAlert : Behaviour
{
    public Image? image;
}
