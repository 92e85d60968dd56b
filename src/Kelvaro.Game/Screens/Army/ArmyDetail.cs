using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>A panel switcher: one object tagged "Panel" shown at a time.</summary>
public class ArmyDetail : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string creditsScene = "Credits";

    /// <summary>The tag of the panels it switches.</summary>
    public const string PANEL_TAG = "Panel";

    /// <summary>The panel shown when it starts.</summary>
    public GameObject? defaultPanel;

    protected override void Start() => PickPanel(defaultPanel);

    /// <summary>Hides every panel and shows this one.</summary>
    public void PickPanel(GameObject? panel)
    {
        foreach (var other in GameObject.FindGameObjectsWithTag(PANEL_TAG))
        {
            other.SetActive(false);
        }
        SetShown(panel, true);
    }

    public void BackButton() => StartCoroutine(LoadingScreen.LoadLevel(mainMenuScene, true, Army.LOADING_TIME));

    public void OpenCredits() => StartCoroutine(LoadingScreen.LoadLevel(creditsScene, true, Army.LOADING_TIME));
}
