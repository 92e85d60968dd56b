namespace Kelvaro;

/// <summary>
/// The briefing scroll: shown with time stopped at the start of a campaign or endless battle, it names
/// the level and its objective; closing it starts the battle.
/// </summary>
public class StartOfGameScroll : Behaviour
{
    /// <summary>The level's title, translated.</summary>
    public Text? title;

    /// <summary>The level's description, translated.</summary>
    public Text? description;

    /// <summary>What wins the level, translated.</summary>
    public Text? objective;

    /// <summary>Shown only in the endless mode.</summary>
    public GameObject? endlessNightSurvivorsDisplay;

    /// <summary>Written by the endless level.</summary>
    public Text? endlessNightGold;

    protected override void Start() => Time.timeScale = 0f;

    /// <summary>True while the battle's scroll is up, and so holds the battle's time at 0 until its close.</summary>
    public static bool IsShown()
    {
        var hud = Hud.instance;
        var scroll = hud ? hud!.startOfGameScroll : null;
        return scroll && scroll!.gameObject.activeInHierarchy;
    }

    /// <summary>
    /// Fills the scroll from the running level's localisation terms (title, description, to-win; a
    /// missing translation shows empty) and sounds its opening. The survivors' display shows only in
    /// the endless mode.
    /// </summary>
    public void Load()
    {
        var level = Level.instance;
        if (!level)
        {
            return;
        }
        if (endlessNightSurvivorsDisplay)
        {
            endlessNightSurvivorsDisplay.SetActive(level.GetGameType() == Level.GAME_TYPE.ENDLESS_NIGHTS);
        }
        SetTranslation(title, level.title);
        SetTranslation(description, level.description);
        SetTranslation(objective, level.toWin);
        SoundManager.PlayRandomSound("ScrollOpen", Game.MainCameraPosition(), 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
    }

    /// <summary>Bound to the scroll's button: hides the scroll, lets time run and starts the battle.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        if (Game.instance)
        {
            Game.instance.StartGame();
        }
    }

    private static void SetTranslation(Text? target, string term)
    {
        if (target)
        {
            target.text = Localization.GetTranslation(term);
        }
    }
}
