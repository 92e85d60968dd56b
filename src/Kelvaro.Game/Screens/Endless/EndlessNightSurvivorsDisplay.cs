using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The survivors panel of the briefing scroll in the endless nights: a card per unit kind with the number of
/// the player's units of that kind (and of the kinds counted with it) on the field, shown only when any stand.
/// </summary>
public class EndlessNightSurvivorsDisplay : Behaviour
{
    /// <summary>What one card counts and shows.</summary>
    public class UnitShowData
    {
        public Unit.Type type;

        /// <summary>Further kinds counted on the same card (the special forms of a kind).</summary>
        public Unit.Type[] smuggledInTypes = Array.Empty<Unit.Type>();

        public Sprite? sprite;
    }

    /// <summary>One entry per card, in card order.</summary>
    public UnitShowData[] unitsToShow = Array.Empty<UnitShowData>();

    protected override void OnEnable()
    {
        var game = Game.instance;
        var team = game ? game!.friendlyTeam : null;
        if (team is null)
        {
            return;
        }
        var cards = GetComponentsInChildren<EndlessNightSurvivingUnit>(true);
        for (var i = 0; i < cards.Length && i < unitsToShow.Length; i++)
        {
            var card = cards[i];
            var show = unitsToShow[i];
            if (card.image)
            {
                card.image!.sprite = show.sprite;
            }
            var count = team.NumberOfUnitsOfType(show.type);
            foreach (var kind in show.smuggledInTypes)
            {
                count += team.NumberOfUnitsOfType(kind);
            }
            if (card.text)
            {
                card.text!.text = "x" + count.ToString(CultureInfo.InvariantCulture);
            }
            card.gameObject.SetActive(count != 0);
        }
    }
}
