namespace Kelvaro;

/// <summary>
/// The battle HUD: the friendly side's readouts and the references to the battle's overlays (briefing
/// scroll, pause menu, speech bubble), so that other parts show and hide them through one object.
/// </summary>
public partial class Hud : Behaviour
{
    /// <summary>The battle's HUD; set when it starts and never cleared.</summary>
    public static Hud? instance;

    /// <summary>The friendly side's gold readout.</summary>
    public Text? gold;

    /// <summary>The friendly side's population readout.</summary>
    public Text? population;

    /// <summary>The briefing scroll.</summary>
    public StartOfGameScroll? startOfGameScroll;

    /// <summary>Hidden at start; the back key toggles it.</summary>
    public GameObject? pauseMenu;

    /// <summary>The tournament opponent's speech bubble, with a text.</summary>
    public GameObject? personalityMessage;

    protected override void Start()
    {
        instance = this;
        if (pauseMenu)
        {
            pauseMenu!.SetActive(false);
        }
    }

    protected override void FixedUpdate() => UpdateHud();

    /// <summary>Shows the friendly side's gold. Also called once by the start-up after the teams exist.</summary>
    public void UpdateHud()
    {
        var game = Game.instance;
        if (!game || game!.friendlyTeam is null || !gold)
        {
            return;
        }
        var friendlyGold = game.friendlyTeam.gold;
        if (friendlyGold != shownGold)
        {
            // Rewritten only on change: the readout is refreshed every physics step.
            shownGold = friendlyGold;
            gold!.text = friendlyGold.ToString();
        }
    }

    /// <summary>Sets up the build buttons once per battle; logs the friendly side's buildable kinds.</summary>
    public void UpdateHudForLockedUnits()
    {
        var level = Level.instance;
        if (!level)
        {
            return;
        }
        foreach (var type in level!.friendlyTeam.unitTypes)
        {
            Debug.Log("==== friendlyTeam.unitTypes type=" + type);
        }
    }

    [NonSerialized]
    private int shownGold = int.MinValue;
}
