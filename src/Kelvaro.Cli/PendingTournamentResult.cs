namespace Kelvaro.Cli;

/// <summary>
/// What the tournament's result screen waits for while the last result is still to be seen, and where a player
/// of the host answers it: no round is played until then, so the lines that report it say which press is due.
/// A lost tournament waits for one of its two buttons, a won final for a tap anywhere.
/// </summary>
internal static class PendingTournamentResult
{
    /// <summary>
    /// "lost in the Quarter Finals, waiting for Continue or Give up on its result screen (menu: Tournament, then
    /// ContinueButton or GiveUpButton)", or the won final's tap, for the loaded tournament record. While the
    /// tutorial is unseen the main menu's Tournament button asks first, so its ContinueToTournament is named too.
    /// </summary>
    public static string Text()
    {
        var way = CampaignData.HasSeenTutorial() ? "(menu: Tournament, then " : "(menu: Tournament, ContinueToTournament, then ";
        return TournamentData.HasWonTournament()
            ? "the crown won, waiting for a tap on its result screen " + way + "key:Mouse0)"
            : "lost in the " + TournamentData.GetTournamentRound() + ", waiting for Continue or Give up on its result screen " + way + "ContinueButton or GiveUpButton)";
    }
}
