using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The pause screen over a running battle: while it shows the battle's time stands still (set again every
/// frame, whatever else writes the time scale), the music toggle shows the sound switch, the panel of the
/// running level's game type shows, and the publisher's offers rotate by how often a pause has shown. Closed,
/// it lets time run again, unless a popup that stops the battle is still up.
/// </summary>
public class PauseMenu : OfferScreen
{
    public Toggle? toggleMusic;

    /// <summary>The campaign's buttons.</summary>
    public GameObject? campaignMenu;

    /// <summary>The tournament's buttons.</summary>
    public GameObject? tournamentMenu;

    /// <summary>The endless mode's buttons.</summary>
    public GameObject? endlessNightMenu;

    /// <summary>The confirmation before giving up; hidden at each showing.</summary>
    public GameObject? areyouSure;

    /// <summary>Pause screens shown in this process.</summary>
    public static int countnum;

    protected override void OnEnable()
    {
        Time.timeScale = 0f;
        if (toggleMusic)
        {
            toggleMusic!.SetIsOnWithoutNotify(SoundSettingsData.IsMusicEnabled);
        }
        var level = Level.instance;
        if (level)
        {
            var gameType = level!.GetGameType();
            SetShown(campaignMenu, gameType == Level.GAME_TYPE.CAMPAIGN);
            SetShown(tournamentMenu, gameType == Level.GAME_TYPE.TOURNAMENT);
            SetShown(endlessNightMenu, gameType == Level.GAME_TYPE.ENDLESS_NIGHTS);
        }
        SetShown(areyouSure, false);
        switch (countnum % 3)
        {
            case 0:
                OpenOfferGroup(13, 1, 1, 5, "z20|10|1|免费领10钻石,继续|0", 0, -1, -1);
                break;
            case 1:
                OpenOfferGroup(13, 1, 1, 5, "f1|1|1|1张翻倍卡|0", 0, 2, -1);
                break;
            default:
                OpenOfferGroup(14, 1, 1, 5, "29|1|1|免广告+300钻+32张卡 只要9元|0", 0, -1, -1);
                break;
        }
        countnum++;
    }

    protected override void Update()
    {
        Time.timeScale = 0f;
        if (BannerIsDue())
        {
            curgroupserialid = QvCallback.ShowAdv(14, 3, 0, 2, "", 0, -1, -1);
        }
    }

    // Hidden on its own (resume, back key), the pause lets the battle go on, unless a popup that stopped it before
    // the pause is still up: the briefing scroll holds time until the battle begins, the new-kind popup until its
    // own close. Gone with the scene (its own object still active), it lets time run for the next one.
    protected override void OnDisable() => Time.timeScale = !gameObject.activeSelf && IsBattleHeld() ? 0f : 1f;

    private static bool IsBattleHeld() => StartOfGameScroll.IsShown() || EndlessNightsNewUnitMenu.IsShown();

    /// <summary>The music toggle: the sound switch follows it.</summary>
    public void MusicToggle()
    {
        if (toggleMusic)
        {
            SoundSettingsData.SetMusicEnabled(toggleMusic!.isOn);
        }
    }

    /// <summary>The resume button: the screen hides and the battle goes on.</summary>
    public void Resume() => gameObject.SetActive(false);

    /// <summary>Shows or hides the confirmation panel (its buttons pass the state).</summary>
    public void ShowAreYouSure(bool shown) => SetShown(areyouSure, shown);
}
