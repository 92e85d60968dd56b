namespace Kelvaro;

/// <summary>
/// One entry of the tournament ladder's board: the entrant's portrait and name, the star on the player's
/// current card, and the card's animator, which the ladder drives by trigger ("ToBeRevealed",
/// "AlreadyEliminated", "Highlight", "Eliminated", "Progress").
/// </summary>
public class TournamentCard : Behaviour
{
    /// <summary>The entrant's portrait.</summary>
    public Image? profileImage;

    /// <summary>The marker on the player's card of the current round.</summary>
    public GameObject? star;

    /// <summary>The entrant's name: the first text on the card or below it.</summary>
    public Text? NameText => GetComponentInChildren<Text>(true);

    /// <summary>Fires the trigger on the card's animator, when the card has one.</summary>
    public void Fire(string trigger)
    {
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator!.SetTrigger(trigger);
        }
    }
}
