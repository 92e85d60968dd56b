namespace Kelvaro;

/// <summary>The help scene: one panel (an object tagged "Panel") shown at a time, the credits and the way back.</summary>
public class GameGuide : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string creditsScene = "Credits";

    /// <summary>The tag of the help panels.</summary>
    public const string PANEL_TAG = "Panel";

    /// <summary>Minimum seconds of the loader's overlay on the way out.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>The panel shown first.</summary>
    public GameObject? defaultPanel;

    protected override void Start() => PickPanel(defaultPanel);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            BackButton();
        }
    }

    /// <summary>The main menu (its overlay flag is passed off; the loader shows the overlay anyway).</summary>
    public void BackButton() => StartCoroutine(LoadingScreen.LoadLevel(mainMenuScene, false, LOADING_TIME));

    /// <summary>Hides every help panel and shows the given one.</summary>
    public void PickPanel(GameObject? panel)
    {
        foreach (var shown in GameObject.FindGameObjectsWithTag(PANEL_TAG))
        {
            shown.SetActive(false);
        }
        if (panel)
        {
            panel!.SetActive(true);
        }
    }

    public void OpenCredits() => StartCoroutine(LoadingScreen.LoadLevel(creditsScene, true, LOADING_TIME));
}
