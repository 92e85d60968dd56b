namespace Kelvaro;

/// <summary>A tournament level that also hands both sides gold at set times of the battle.</summary>
public class SuperDeathMatchLevel : TournamentLevel
{
    /// <summary>Gold for both sides at a time of the battle, with a line to show.</summary>
    public class GoldGift
    {
        [Min(0), Max(Game.MAX_GOLD)]
        public int friendlyAmount;

        [Min(0), Max(Game.MAX_GOLD)]
        public int enemyAmount;

        /// <summary>Seconds of the level's spawn timer after which the gift comes.</summary>
        [Min(0)]
        public int time;

        /// <summary>A term, or a plain text shown as it is when no translation exists.</summary>
        [PlainText]
        public string message = "";

        /// <summary>False in the template; set once the gift is given.</summary>
        [NonSerialized]
        public bool hasGifted;
    }

    /// <summary>Seconds a gift's line stays shown.</summary>
    public const float MESSAGE_TIME = 5f;

    public List<GoldGift> goldGifts = new();

    /// <summary>
    /// The level's frame, then the gifts whose time the spawn timer has passed, in list order. The timer
    /// stops while spawn groups are paused and once the battle is won, so no gift comes after the end.
    /// Gifts of the same time come in one frame; a line equal to the last one shown is not shown again.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null)
        {
            return;
        }
        foreach (var gift in goldGifts)
        {
            if (gift is null || gift.hasGifted || !(gift.time < spawnGroupTimer))
            {
                continue;
            }
            game.friendlyTeam.AddGold(gift.friendlyAmount);
            game.enemyTeam.AddGold(gift.enemyAmount);
            gift.hasGifted = true;
            ShowTutorialMessage(gift.message);
            Invoke(nameof(DelayedHideMessage), MESSAGE_TIME);
        }
    }

    /// <summary>Hides the gift's line again.</summary>
    public void DelayedHideMessage() => HideTutorialMessage();
}
