namespace Kelvaro;

/// <summary>The confirmation panel the menus show before the tournament while the tutorial is unseen; its button leads on.</summary>
public class AreYouSureForTournament : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string tournamentScene = "Tournament";

    public void ContinueToTournament() => StartCoroutine(LoadingScreen.LoadLevel(tournamentScene, true, MainMenu.LOADING_TIME));
}
