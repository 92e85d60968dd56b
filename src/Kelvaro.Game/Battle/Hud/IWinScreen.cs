namespace Kelvaro;

/// <summary>
/// The parts of the win screen (on the HUD's win overlay) that the battle's end fills by mode: the title or
/// the tournament opponents' profiles, each mode's backdrop, gem count and gem landing pad, the battle's time
/// and message, and the base gem reward the screen's double-card bonus multiplies.
/// </summary>
public interface IWinScreen
{
    Text? TitleText { get; }

    /// <summary>The opponents' profile pictures; after a tournament win only the beaten one's shows.</summary>
    GameObject? TournamentModeProfiles { get; }

    /// <summary>The backdrop of a won endless night.</summary>
    GameObject? EndlessBackground { get; }

    Text? GemsText { get; }

    Text? GemsEndlessText { get; }

    Text? TimeText { get; }

    Text? WinMessageText { get; }

    /// <summary>Where the gem fly-in lands.</summary>
    GameObject? GemLandingPad { get; }

    /// <summary>Where the gem fly-in lands after a tournament or endless win.</summary>
    GameObject? GemLandingPadTournament { get; }

    /// <summary>Stores the battle's base gem reward, the unit of the double-card bonus.</summary>
    void SetGemsBasenum(int rewardgemnums);
}
