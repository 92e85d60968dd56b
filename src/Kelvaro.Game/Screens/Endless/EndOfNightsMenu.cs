using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The end of an endless run, scene "EndOfNights": how many nights the run reached, a fanfare, then music.</summary>
public class EndOfNightsMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";

    public const float TRUMPET_DELAY = 1f;

    public const float MUSIC_DELAY = 3f;

    public Text? endOfNightText;
    public AudioSource? trumpet;
    public AudioSource? music;

    protected override void Start()
    {
        SetText(endOfNightText, Localization.GetTranslation("You have survived for") + " "
            + EndlessNightsData.daysSurvivedInLastRun.ToString(CultureInfo.InvariantCulture) + " "
            + Localization.GetTranslation("nights") + "!");
        Invoke(nameof(StartTrumpet), TRUMPET_DELAY);
        Invoke(nameof(StartMusic), MUSIC_DELAY);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            MainMenuButton();
        }
    }

    public void StartTrumpet()
    {
        if (trumpet)
        {
            trumpet!.Play();
        }
    }

    public void StartMusic()
    {
        if (this && music)
        {
            music!.Play();
        }
    }

    public void MainMenuButton() => StartCoroutine(LoadingScreen.LoadLevel(mainMenuScene, true, EndlessNightsMenu.LOADING_TIME));

    /// <summary>No leaderboard service is offered.</summary>
    public void ShowLeaderboard()
    {
    }
}
