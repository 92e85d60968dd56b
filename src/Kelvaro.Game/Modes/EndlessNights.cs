namespace Kelvaro;

/// <summary>The level class of the endless night-survival mode.</summary>
public class EndlessNights : Level
{
    /// <summary>The run's kill total when the current night began.</summary>
    public static int zombiesKilledBefore;

    /// <inheritdoc />
    public override GAME_TYPE GetGameType() => GAME_TYPE.ENDLESS_NIGHTS;
}
