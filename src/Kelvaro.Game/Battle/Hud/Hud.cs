namespace Kelvaro;

/// <summary>
/// The battle HUD: the friendly side's gold and population readouts, the six build buttons, the three
/// stance toggles, the direct-control panels (at most one shown) and the references to the battle's
/// overlays (briefing scroll, pause menu, end screens, tutorial prompts, speech bubble), so that other
/// parts show and hide them through one object. Every reference is set on the scene object.
/// </summary>
public class Hud : Behaviour
{
    // The sound groups of the three stance toggles; the garrison's is the call to man the fort.
    private const string AttackSound = "Attack";
    private const string DefendSound = "Defend";
    private const string GarrisonSound = "ManTheFort";

    /// <summary>The friendly side's gold readout.</summary>
    public Text? gold;

    /// <summary>The friendly side's population readout ("12/40").</summary>
    public Text? population;

    /// <summary>The panel shown for sword units, giants and any kind without a panel of its own.</summary>
    public Controls? zazedazavoControls;

    /// <summary>The panel shown for miners.</summary>
    public Controls? minerControls;

    /// <summary>The panel shown for spear units.</summary>
    public Controls? ridizozaControls;

    /// <summary>The bow-draw panel shown for bow units.</summary>
    public ArcherControls? archerControls;

    /// <summary>The panel shown for stun casters.</summary>
    public Controls? rarevudaControls;

    /// <summary>The panel now shown; none while no unit is under direct control.</summary>
    [NonSerialized]
    public Controls? currentControls;

    /// <summary>The briefing scroll.</summary>
    public StartOfGameScroll? startOfGameScroll;

    /// <summary>The battle's HUD; set when it starts and never cleared.</summary>
    public static Hud? instance;

    /// <summary>Hidden at start; the back key toggles it.</summary>
    public GameObject? pauseMenu;

    /// <summary>The build buttons: 0 miner, 1 sword, 2 bow, 3 spear, 4 stun caster, 5 giant.</summary>
    public Button[] unitBuildButtons = Array.Empty<Button>();

    /// <summary>The button that ends direct control.</summary>
    public Button? deselectButton;

    /// <summary>Shown while a unit is under direct control.</summary>
    public GameObject? selectedUnit;

    /// <summary>The attack stance toggle; the three stance toggles share a group, so one is on at a time.</summary>
    public Toggle? attackButton;

    /// <summary>The defend stance toggle, on at start as the team's stance is.</summary>
    public Toggle? defendButton;

    /// <summary>The garrison stance toggle.</summary>
    public Toggle? garrisonButton;

    /// <summary>The gold readout's animator: a build refused for its price fires "NotEnough" on it.</summary>
    public Animator? goldAnimator;

    /// <summary>The population readout's animator: a build refused for the limit fires "NotEnough" on it.</summary>
    public Animator? populationAnimator;

    /// <summary>The spell item panel.</summary>
    public GameObject? inventoryHud;

    /// <summary>The tutorial's swipe hint.</summary>
    public GameObject? swipeAnimation;

    /// <summary>The tutorial's skip button.</summary>
    public GameObject? skipTutorialButton;

    /// <summary>The tutorial's tap hint; hidden at start.</summary>
    public GameObject? tapPrompt;

    /// <summary>The tournament opponent's speech bubble, with a text.</summary>
    public GameObject? personalityMessage;

    /// <summary>Hidden at start during tournament battles, which cannot be restarted.</summary>
    public GameObject? restartButton;

    /// <summary>The win screen, carrying its <see cref="WinMenu"/>; hidden until a win's delayed handling.</summary>
    public GameObject? winScreen;

    /// <summary>The campaign's defeat screen; hidden until a loss's delayed handling.</summary>
    public GameObject? defeatScreen;

    /// <summary>The panel shown after a lost endless night.</summary>
    public GameObject? endlessNightsDefeatScreen;

    /// <summary>The popup that shows newly opened unit kinds after some campaign wins.</summary>
    public GameObject? unitUnlockedMenu;

    /// <summary>The HUD's touch test; switched off while the item shop is open over the battle.</summary>
    public GraphicRaycaster? raycaster;

    [NonSerialized]
    private int shownGold = int.MinValue;

    [NonSerialized]
    private int shownPopulation = int.MinValue;

    /// <summary>The population readouts from none to the limit, made once so that a change of count makes no string.</summary>
    private readonly string[] populationTexts = PopulationTexts();

    protected override void Start()
    {
        instance = this;
        SetShown(pauseMenu, false);
        SetShown(winScreen, false);
        SetShown(unitUnlockedMenu, false);
        SetShown(defeatScreen, false);
        SetShown(endlessNightsDefeatScreen, false);
        SetShown(tapPrompt, false);
        HideUnitControls();
        if (CampaignData.IsInTournamentMode())
        {
            SetShown(restartButton, false);
        }
        var level = Level.instance;
        var clubMan = level ? level.clubManSprite : null;
        if (clubMan is not null && unitBuildButtons.Length > 1 && unitBuildButtons[1])
        {
            var image = unitBuildButtons[1].GetComponent<Image>();
            if (image)
            {
                image.sprite = clubMan;
            }
        }
    }

    protected override void FixedUpdate() => UpdateHud();

    /// <summary>
    /// Shows the friendly side's gold and its population over <see cref="Game.POPULATION_LIMIT"/>. Also
    /// called once by the start-up after the teams exist.
    /// </summary>
    public void UpdateHud()
    {
        var game = Game.instance;
        if (!game || game.friendlyTeam is null)
        {
            return;
        }
        var team = game.friendlyTeam;
        // Rewritten only on change: the readouts are refreshed every physics step and a new text is a new string.
        if (gold && team.gold != shownGold)
        {
            shownGold = team.gold;
            gold.SetNumber(shownGold);
        }
        var count = team.GetPopulation();
        if (population && count != shownPopulation)
        {
            shownPopulation = count;
            population.text = count >= 0 && count < populationTexts.Length ? populationTexts[count] : PopulationText(count);
        }
    }

    private static string PopulationText(int count) => count + "/" + Game.POPULATION_LIMIT;

    private static string[] PopulationTexts()
    {
        var texts = new string[Game.POPULATION_LIMIT + 1];
        for (var count = 0; count < texts.Length; count++)
        {
            texts[count] = PopulationText(count);
        }
        return texts;
    }

    /// <summary>
    /// Sets up the build buttons once per battle: every button shown and interactable with the kind's
    /// price for the player, its cancel button hidden, and the lock shown on a kind the campaign has not
    /// opened. Logs the friendly side's kinds from the level record, which decide nothing here.
    /// </summary>
    public void UpdateHudForLockedUnits()
    {
        foreach (var button in unitBuildButtons)
        {
            if (!button)
            {
                continue;
            }
            button.interactable = false;
            button.gameObject.SetActive(false);
            var unitButton = button.GetComponent<HudUnitButton>();
            if (unitButton && unitButton.cancelButton)
            {
                unitButton.cancelButton.gameObject.SetActive(false);
            }
        }
        var level = Level.instance;
        if (level)
        {
            foreach (var type in level.friendlyTeam.unitTypes)
            {
                Debug.Log("==== friendlyTeam.unitTypes type=" + type);
            }
        }
        // A price reads the kind's skin, and a kind with none chosen is given its free one and saved: one write for all.
        using var oneWrite = PlayerPrefs.HoldSaves();
        SetUpBuildButton(Unit.Type.MINER, 0, null);
        SetUpBuildButton(Unit.Type.ZAZEDAZAVO, 1, null);
        SetUpBuildButton(Unit.Type.ARCHER, 2, CampaignData.CanUseArcher());
        SetUpBuildButton(Unit.Type.RIDIZOZA, 3, CampaignData.CanUseRidizoza());
        SetUpBuildButton(Unit.Type.RAREVUDA, 4, CampaignData.CanUserarevuda());
        SetUpBuildButton(Unit.Type.GIANT, 5, CampaignData.CanUseGiant());
    }

    /// <summary>Bound to the sword button.</summary>
    public void BuildZazedazavo() => Build(Unit.Type.ZAZEDAZAVO, true);

    /// <summary>Bound to the miner button.</summary>
    public void BuildMiner() => Build(Unit.Type.MINER, true);

    /// <summary>Bound to the bow button; refused while the campaign has not opened the kind.</summary>
    public void BuildArcher() => Build(Unit.Type.ARCHER, CampaignData.CanUseArcher());

    /// <summary>Bound to the spear button; refused while the campaign has not opened the kind.</summary>
    public void BuildRidizoza() => Build(Unit.Type.RIDIZOZA, CampaignData.CanUseRidizoza());

    /// <summary>Bound to the giant button; refused while the campaign has not opened the kind.</summary>
    public void BuildGiant() => Build(Unit.Type.GIANT, CampaignData.CanUseGiant());

    /// <summary>Bound to the stun caster button; refused while the campaign has not opened the kind.</summary>
    public void BuildRarevuda() => Build(Unit.Type.RAREVUDA, CampaignData.CanUserarevuda());

    /// <summary>The build buttons' click sound.</summary>
    public void UnitBuildSound() =>
        SoundManager.PlayRandomSound("UnitCreate", Game.MainCameraPosition(), 0.25f, false, 0, SoundManager.MIXER_GROUP.UI);

    /// <summary>Bound to the attack toggle: sends the army forward when the toggle has just turned on.</summary>
    public void Attack(bool isOn) => ChangeStance(attackButton, Team.Stance.ATTACK, AttackSound);

    /// <summary>Bound to the defend toggle: holds the army before the castle when the toggle has just turned on.</summary>
    public void Defend(bool isOn) => ChangeStance(defendButton, Team.Stance.DEFEND, DefendSound);

    /// <summary>Bound to the garrison toggle: calls the army into the castle when the toggle has just turned on.</summary>
    public void Garrison(bool isOn) => ChangeStance(garrisonButton, Team.Stance.GARRISON, GarrisonSound);

    /// <summary>
    /// Shows the panel for the kind the player has taken control of and hides the other four: the bow,
    /// spear, stun caster and miner have their own; every other kind uses the sword panel.
    /// </summary>
    public void ActivateUnitControls(Unit.Type type)
    {
        var shown = type switch
        {
            Unit.Type.ARCHER => archerControls,
            Unit.Type.RIDIZOZA => ridizozaControls,
            Unit.Type.RAREVUDA => rarevudaControls,
            Unit.Type.MINER => minerControls,
            _ => zazedazavoControls,
        };
        SetShown(zazedazavoControls, shown == zazedazavoControls);
        SetShown(minerControls, shown == minerControls);
        SetShown(ridizozaControls, shown == ridizozaControls);
        SetShown(archerControls, shown == archerControls);
        SetShown(rarevudaControls, shown == rarevudaControls);
        currentControls = shown;
    }

    /// <summary>Hides all five direct-control panels: no unit is under direct control.</summary>
    public void HideUnitControls()
    {
        SetShown(zazedazavoControls, false);
        SetShown(minerControls, false);
        SetShown(ridizozaControls, false);
        SetShown(archerControls, false);
        SetShown(rarevudaControls, false);
        currentControls = null;
    }

    /// <summary>Fires "NotEnough" on the gold readout: a build was refused for its price.</summary>
    public void ShowNotEnoughGold()
    {
        if (goldAnimator)
        {
            goldAnimator.SetTrigger("NotEnough");
        }
    }

    /// <summary>Fires "NotEnough" on the population readout: a build was refused for the population limit.</summary>
    public void ShowNotEnoughPopulation()
    {
        if (populationAnimator)
        {
            populationAnimator.SetTrigger("NotEnough");
        }
    }

    /// <summary>
    /// A press acts only while time runs at exactly 1 (never under the briefing scroll, the pause menu or
    /// the shop) and only for a kind the campaign has opened; it then queues the kind and sounds the
    /// click whether or not the queue took it, so a refusal is heard as "Error" and "UnitCreate".
    /// </summary>
    private void Build(Unit.Type type, bool isOpened)
    {
        var game = Game.instance;
        if (Time.timeScale != 1f || !isOpened || !game || game.friendlyTeam is null)
        {
            return;
        }
        game.friendlyTeam.QueueUnit(type);
        UnitBuildSound();
    }

    /// <summary>
    /// The argument of a toggle's event is ignored: each reads its own toggle, so the toggles a group
    /// turns off on the way call nothing. The sound marks a real change of stance only.
    /// </summary>
    private static void ChangeStance(Toggle? toggle, Team.Stance stance, string sound)
    {
        var game = Game.instance;
        if (!toggle || !toggle.isOn || !game || game.friendlyTeam is null)
        {
            return;
        }
        var team = game.friendlyTeam;
        var changed = stance switch
        {
            Team.Stance.ATTACK => team.Attack(),
            Team.Stance.DEFEND => team.Defend(),
            _ => team.Garrison(),
        };
        if (changed)
        {
            SoundManager.PlayRandomSound(sound, Game.MainCameraPosition(), 1f, false, 0, SoundManager.MIXER_GROUP.UI);
        }
    }

    /// <summary>Shows one build button with the kind's price for the player; a known lock state shows or hides its lock.</summary>
    private void SetUpBuildButton(Unit.Type type, int index, bool? isOpened)
    {
        if (index >= unitBuildButtons.Length || !unitBuildButtons[index])
        {
            return;
        }
        var button = unitBuildButtons[index];
        button.interactable = true;
        button.gameObject.SetActive(true);
        var unitButton = button.GetComponent<HudUnitButton>();
        if (!unitButton)
        {
            return;
        }
        var template = AssetCache.GetUnitPrefab(type);
        var unit = template ? template.GetComponent<Unit>() : null;
        if (unit && unitButton.cost)
        {
            unitButton.cost.text = unit.GetCost(true).ToString();
        }
        if (isOpened is bool opened)
        {
            unitButton.UpdateLockImageShow(!opened);
        }
    }

    private static void SetShown(GameObject? target, bool shown)
    {
        if (target)
        {
            target.SetActive(shown);
        }
    }

    // The unit controls are hidden again every frame no unit is steered: asked first, a hidden panel makes no call.
    private static void SetShown(Controls? target, bool shown)
    {
        if (target)
        {
            var panel = target.gameObject;
            if (panel.activeSelf != shown)
            {
                panel.SetActive(shown);
            }
        }
    }
}
