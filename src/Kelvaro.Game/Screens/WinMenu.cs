namespace Kelvaro;

/// <summary>The win screen on the HUD's win overlay; the battle's end fills its texts.</summary>
public class WinMenu : Behaviour
{
    public Text? titleText;

    /// <summary>The opponents' profile pictures, shown after a tournament win.</summary>
    public GameObject? tournamentModeProfiles;

    /// <summary>The backdrop of a won endless night.</summary>
    public GameObject? endlessBackground;

    public Text? gemsText;
    public Text? gemsEndlessText;
    public Text? timeText;
    public Text? winMessageText;

    /// <summary>Where the gem fly-in lands.</summary>
    public GameObject? gemLandingPad;

    /// <summary>Where the gem fly-in lands after a tournament win.</summary>
    public GameObject? gemLandingPadTournament;

    [NonSerialized]
    public int gemsBasenum;

    /// <summary>Stores the battle's base gem reward, the unit of the screen's double-reward offers.</summary>
    public void SetGemsBasenum(int gems) => gemsBasenum = gems;
}
