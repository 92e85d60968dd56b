namespace Kelvaro;

/// <summary>The confirmation panel the menus show before the tournament while the tutorial is unseen; its button leads on.</summary>
public class AreYouSureForTournament : Behaviour
{
    public void ContinueToTournament() => StartCoroutine(LoadingScreen.LoadLevel("Tournament", true, MainMenu.LOADING_TIME));
}
