using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The closing scene of a campaign: the difficulty, the campaign's time and, when the slot tracks it, the
/// total play time. Its two buttons and the back key load their scene directly, without the loader.
/// </summary>
public class EndOfGame : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string mapScene = "Map";

    /// <summary>The trigger that brings in the total play time on the result panel.</summary>
    public const string TOTAL_TIME_TRIGGER = "DoesHaveTotalPlayTime";

    public Text? timeToFinish;
    public Text? totalTimeToFinish;
    public Text? difficlty;

    /// <summary>The result panel's animator.</summary>
    public Animator? panelAnimator;

    protected override void Start()
    {
        Time.timeScale = 1f;
        SetText(difficlty, CampaignData.DifficultyToString(CampaignData.difficulty));
        SetText(timeToFinish, FormatTime(CampaignData.time));
        if (CampaignData.isTrackingTotalPlayTime)
        {
            if (panelAnimator)
            {
                panelAnimator!.SetTrigger(TOTAL_TIME_TRIGGER);
            }
            SetText(totalTimeToFinish, FormatTime(CampaignData.totalTime));
        }
        var fade = GameObject.FindWithTag("Fade");
        var fader = fade ? fade!.GetComponent<FadeOutIn>() : null;
        if (fader)
        {
            fader!.isFadingOut = true;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            BackToMainMenu();
        }
    }

    /// <summary>The main-menu button: loads the main menu directly.</summary>
    public void BackToMainMenu() => SceneManager.LoadScene(mainMenuScene);

    /// <summary>The map button: loads the campaign map directly.</summary>
    public void BackToMap() => SceneManager.LoadScene(mapScene);

    /// <summary>
    /// Whole minutes and seconds as "mm:ss", each part given a leading 0 when it is 9 or less; minutes are not
    /// split into hours, so an hour, two minutes and five seconds read 62:05, and 59.9 s reads 00:59.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        var minutes = Mathf.FloorToInt(seconds / 60f);
        var rest = Mathf.FloorToInt(seconds % 60f);
        return (minutes <= 9 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest <= 9 ? "0" : "") + rest.ToString(CultureInfo.InvariantCulture);
    }
}
