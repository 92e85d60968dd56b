using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The result of the last tournament. After a win any tap leads on to the countdown; after a loss only the
/// two buttons act: give up, or pay gems to play the lost round again.
/// </summary>
public class TournamentWinLossScreen : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string tournamentScene = "Tournament";
    [ContentKey(ContentKeys.Scene)]
    public string shopScene = "Shop";

    /// <summary>Minimum seconds of the loader's overlay on every way out.</summary>
    public const float LOADING_TIME = 0.25f;

    public GameObject? winScreen;
    public GameObject? lossScreen;
    public Text? gemsToContinueText;

    /// <summary>Gems to continue after a loss.</summary>
    public int gemCostToContinue = 100;

    protected override void OnEnable()
    {
        var won = TournamentData.HasWonTournament();
        SetShown(winScreen, won);
        SetShown(lossScreen, !won);
        if (gemsToContinueText)
        {
            gemsToContinueText!.SetNumber(gemCostToContinue);
        }
    }

    protected override void Update()
    {
        if (!TournamentData.HasWonTournament())
        {
            return;
        }
        var tapped = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        if (!tapped)
        {
            return;
        }
        TournamentData.shouldShowWinLoss = false;
        TournamentData.Save();
        Load(tournamentScene);
    }

    /// <summary>The loss's give-up button: the result is seen, the countdown follows.</summary>
    public void GiveUp()
    {
        Load(tournamentScene);
        KelvaroAnalytics.ReportEvent("Give Up Tournament", "give_up_tournament");
        TournamentData.shouldShowWinLoss = false;
        TournamentData.Save();
    }

    /// <summary>The loss's continue button: gems to play the lost round again; short of gems, the gem shop opens.</summary>
    public void ContinueAfterLosing()
    {
        // The old scene stays while the next one loads, and the loader drops a second load but not a second
        // payment: once a press has continued (or given up), the lost result is no longer pending.
        if (!IsLossPending())
        {
            Debug.Log("ContinueAfterLosing: no lost tournament waits for its result; nothing is paid");
            return;
        }
        if (ShopData.gems < gemCostToContinue)
        {
            Shop.shouldOpenGemShop = true;
            Load(shopScene);
            return;
        }
        using (PlayerPrefs.HoldSaves())
        {
            ShopData.gems = ShopData.gems - gemCostToContinue;
            KelvaroAnalytics.ReportEvent("Continue Tournament", "continue_tournament", gemCostToContinue);
            ShopData.Save();
            TournamentData.ContinueTournament();
        }
        Load(tournamentScene);
    }

    /// <summary>A lost tournament's result is still to be seen: nothing runs, and the final was not won.</summary>
    private static bool IsLossPending() =>
        TournamentData.shouldShowWinLoss && !TournamentData.hasStarted && !TournamentData.HasWonTournament();

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));
}
