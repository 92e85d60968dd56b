namespace Kelvaro;

/// <summary>The level class of tournament battles, the only one that counts as a tournament.</summary>
public class TournamentLevel : Level
{
    /// <inheritdoc />
    public override GAME_TYPE GetGameType() => GAME_TYPE.TOURNAMENT;
}
