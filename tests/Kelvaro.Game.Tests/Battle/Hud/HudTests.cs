/*
 * Presses the battle hud's build buttons, stance toggles and overlays through UiDriver and checks
 * both what the player sees and what the team does. RunningBattle closes the briefing scroll
 * first, since time stands still and build presses are ignored while it is open; tests about that
 * opening state call BattleFixture.Start directly. Whatever the hud reads while it is being set
 * up, such as campaign locks, save slot and translations, has to be set in the arrange callback.
 * After a press the tests run a frame or more before reading the readouts, and SoundsSince filters
 * the sounds made after a remembered count.
 */
namespace Kelvaro.Tests.Battle;

public class HudTests
{
    /// <summary>A battle of the first level with the briefing scroll closed and time running.</summary>
    private static BattleFixture RunningBattle(Action? arrange = null)
    {
        var battle = BattleFixture.Start(arrange: arrange);
        battle.PressScrollButton();
        battle.RunFrames(2);
        return battle;
    }

    /// <summary>
    /// Fetched at each use, so it is the hud of the current battle; it is null-forgiving and needs
    /// a started one.
    /// </summary>
    private static Hud Hud => Kelvaro.Hud.instance!;

    private static HudUnitButton UnitButton(string name) => UiDriver.Find<HudUnitButton>("BuildButtons/" + name)!;

    /// <summary>
    /// Exact comparisons of sounds cover these groups only; a group missing here would go unnoticed
    /// by them.
    /// </summary>
    private static readonly string[] HudSounds = { "Error", "UnitCreate", "UnitBuild-Cancel", "Attack", "Defend", "ManTheFort" };

    /// <summary>The interface sounds heard since the count; the battle's own footsteps and blows are left out.</summary>
    private static List<string> SoundsSince(int heard) =>
        UnitWorld.Sounds().Skip(heard).Select(sound => sound.Group).Where(HudSounds.Contains).ToList();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Every_build_button_is_shown_with_its_price_and_the_bow_lock_follows_the_campaign(bool bowOpened, bool bowLockShown)
    {
        // The flag means opened, so the lock picture shows its opposite: false shows the lock,
        // true hides it.
        using var battle = BattleFixture.Start(arrange: () => CampaignData.HeroLockState[2] = bowOpened);

        Assert.Equal(6, Hud.unitBuildButtons.Length);
        // Locked kinds count too: their buttons stay interactable, and it is the press that gets
        // dropped.
        Assert.All(Hud.unitBuildButtons, button => Assert.True(button.gameObject.activeSelf && button.interactable));
        Assert.All(Hud.unitBuildButtons, button => Assert.False(button.GetComponent<HudUnitButton>()!.cancelButton!.gameObject.activeSelf));
        Assert.Equal(new[] { "150", "125", "300" }, Hud.unitBuildButtons.Take(3).Select(button => button.GetComponent<HudUnitButton>()!.cost!.text));
        Assert.Equal(bowLockShown, UnitButton("Archer").lockimg!.activeSelf);
        Assert.True(UnitButton("Giant").lockimg!.activeSelf);
        Assert.True(Debug.Contains("==== friendlyTeam.unitTypes type=MINER"));
        Assert.Equal("500", Hud.gold!.text);
        Assert.Equal("0/40", Hud.population!.text);
    }

    [Fact]
    public void A_build_press_acts_only_while_time_runs_and_only_for_an_opened_kind()
    {
        // Not RunningBattle: the first press has to meet the open scroll and stopped time.
        using var battle = BattleFixture.Start();
        var team = battle.Game.friendlyTeam!;
        var heard = UnitWorld.Sounds().Count;

        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        battle.RunFrames(2);
        Assert.Empty(team.buildQueue);
        Assert.DoesNotContain("UnitCreate", SoundsSince(heard));

        battle.PressScrollButton();
        battle.RunFrames(2);
        heard = UnitWorld.Sounds().Count;
        // The bow is not opened here. Its press is dropped without Error or click, unlike a build
        // refused for gold or population.
        Assert.True(UiDriver.Press("BuildButtons/Archer"));
        battle.RunFrames(2);
        Assert.Empty(team.buildQueue);
        Assert.Empty(SoundsSince(heard));

        // Read before the press, because a unit counts toward the population as soon as it is
        // queued, not when it appears.
        var population = team.GetPopulation();
        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        battle.RunFrames(2);
        Assert.Equal(Unit.Type.ZAZEDAZAVO, Assert.Single(team.buildQueue).type);
        Assert.Contains(UnitWorld.Sounds().Skip(heard), sound => sound is { Group: "UnitCreate", Volume: 0.25f, Priority: 0, Mixer: "UI" });
        // 500 at the start less the price of 125.
        Assert.Equal("375", Hud.gold!.text);
        // The addition comes before the joining of text, so a population of 0 gives "1/40".
        Assert.Equal(population + 1 + "/40", Hud.population!.text);
    }

    /// <summary>
    /// 100 gold is less than the price of 125; in the second row the gold suffices but the
    /// population is full.
    /// </summary>
    [Theory]
    [InlineData(100, 0, "goldAnimator")]
    [InlineData(500, Game.POPULATION_LIMIT, "populationAnimator")]
    public void A_refused_build_sounds_both_error_and_click_and_flashes_the_refusing_readout(int gold, int population, string flashed)
    {
        using var battle = RunningBattle();
        var team = battle.Game.friendlyTeam!;
        team.gold = gold;
        team.population = population;
        var heard = UnitWorld.Sounds().Count;

        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        battle.RunFrames(2);

        Assert.Empty(team.buildQueue);
        // The click follows the error even though nothing was queued, and the order is part of the
        // check.
        Assert.Equal(new[] { "Error", "UnitCreate" }, SoundsSince(heard));
        Assert.Equal(flashed == "goldAnimator" ? 1 : 0, Hud.goldAnimator!.TriggerCount("NotEnough"));
        Assert.Equal(flashed == "populationAnimator" ? 1 : 0, Hud.populationAnimator!.TriggerCount("NotEnough"));
    }

    [Fact]
    public void A_kind_queued_behind_another_shows_its_count_and_a_full_timer_until_it_heads_the_queue()
    {
        using var battle = RunningBattle();
        var sword = UnitButton("Zazedazavo");

        Assert.True(UiDriver.Press("BuildButtons/Miner"));
        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        // The miner was pressed first and is the only one in work, so its timer moves while the
        // kind behind it stays at 1.
        battle.RunSeconds(3f);
        Assert.Equal("2", sword.queueCount!.text);
        Assert.True(sword.queueCount.gameObject.activeSelf && sword.cancelButton!.gameObject.activeSelf);
        Assert.Equal(1f, sword.buildTimer!.fillAmount);
        Assert.InRange(UnitButton("Miner").buildTimer!.fillAmount, 0.4f, 0.6f);

        // The miner was about half done after 3 s, so it finishes at around 6 s. At 7.5 s the next
        // kind has been in work for about 1.5 s and its timer has started to run down from 1.
        battle.RunSeconds(4.5f);
        Assert.Equal(Unit.Type.ZAZEDAZAVO, battle.Game.friendlyTeam!.buildQueue[0].type);
        Assert.InRange(sword.buildTimer.fillAmount, 0.6f, 0.99f);
        Assert.False(UnitButton("Miner").queueCount!.gameObject.activeSelf);
    }

    [Fact]
    public void Cancelling_the_last_queued_unit_hides_the_display_and_queuing_again_shows_it()
    {
        using var battle = RunningBattle();
        var sword = UnitButton("Zazedazavo");
        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        battle.RunFrames(2);
        Assert.Equal("1", sword.queueCount!.text);
        var heard = UnitWorld.Sounds().Count;

        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo/CancelButton"));
        battle.RunFrames(1);
        Assert.Contains(UnitWorld.Sounds().Skip(heard), sound => sound is { Group: "UnitBuild-Cancel", Volume: 1f, Priority: 1, Mixer: "UI" });
        // The full price comes back: 375 + 125.
        Assert.Equal(500, battle.Game.friendlyTeam!.gold);
        Assert.False(sword.queueCount.gameObject.activeSelf);
        Assert.False(sword.buildTimer!.gameObject.activeSelf);
        Assert.False(sword.cancelButton!.gameObject.activeSelf);

        // A marker to reveal whether the button writes its text again. Hiding the display does not
        // reset the count it remembers.
        sword.queueCount.text = "stale";
        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        battle.RunFrames(1);
        // The last count written was 1 as well, so the text is not rewritten.
        Assert.Equal("stale", sword.queueCount.text);
        Assert.True(sword.queueCount.gameObject.activeSelf && sword.cancelButton.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("Attack", Team.Stance.ATTACK, "Attack")]
    [InlineData("Garrison", Team.Stance.GARRISON, "ManTheFort")]
    public void A_stance_toggle_changes_the_stance_and_sounds_only_on_a_change(string toggle, Team.Stance stance, string sound)
    {
        using var battle = RunningBattle();
        var team = battle.Game.friendlyTeam!;
        var heard = UnitWorld.Sounds().Count;

        Assert.True(UiDriver.Press("Stances/" + toggle));
        battle.RunFrames(1);
        Assert.Equal(stance, team.stance);
        // Defend is on when the battle starts, so choosing another stance has to switch it off.
        Assert.False(Hud.defendButton!.isOn);
        // The defend toggle turned off on the way, and an off toggle calls nothing.
        Assert.Equal(new[] { sound }, SoundsSince(heard));

        Assert.True(UiDriver.Press("Stances/Defend"));
        battle.RunFrames(1);
        Assert.Equal(Team.Stance.DEFEND, team.stance);
        Assert.Equal(new[] { sound, "Defend" }, SoundsSince(heard));

        // The stance the toggle asks for is already the team's: the toggle turns on silently.
        Assert.True(team.Attack());
        heard = UnitWorld.Sounds().Count;
        Assert.True(UiDriver.Press("Stances/Attack"));
        battle.RunFrames(1);
        Assert.Empty(SoundsSince(heard));
    }

    [Theory]
    [InlineData(Unit.Type.GIANT, "zazedazavoControls")]
    [InlineData(Unit.Type.ZAZEDAZAVO, "zazedazavoControls")]
    [InlineData(Unit.Type.ARCHER, "archerControls")]
    [InlineData(Unit.Type.RIDIZOZA, "ridizozaControls")]
    [InlineData(Unit.Type.RAREVUDA, "rarevudaControls")]
    [InlineData(Unit.Type.MINER, "minerControls")]
    public void Taking_control_shows_exactly_the_panel_of_the_kind(Unit.Type type, string panel)
    {
        using var battle = RunningBattle();
        var hud = Hud;
        var panels = new Dictionary<string, Controls>();
        // These names are looked up by reflection among the public fields of Hud, so renaming one
        // there breaks this test at run time, not when it is built.
        foreach (var field in new[] { "zazedazavoControls", "minerControls", "ridizozaControls", "archerControls", "rarevudaControls" })
        {
            // Each panel of its field's class: the bow panel is the bow-draw subclass.
            var slot = typeof(Hud).GetField(field)!;
            // A new GameObject starts active, so the hud must really switch the other four panels
            // off for the check below to pass.
            panels[field] = (Controls)new GameObject(field).AddComponent(slot.FieldType);
            slot.SetValue(hud, panels[field]);
        }

        hud.ActivateUnitControls(type);
        Assert.Same(panels[panel], hud.currentControls);
        Assert.All(panels, entry => Assert.Equal(entry.Key == panel, entry.Value.gameObject.activeSelf));

        hud.HideUnitControls();
        // The engine's == also counts a destroyed object as null, which Assert.Null would not.
        Assert.True(hud.currentControls == null);
        Assert.All(panels.Values, shown => Assert.False(shown.gameObject.activeSelf));
    }

    [Fact]
    public void The_briefing_scroll_shows_the_level_terms_translated_and_sounds_its_opening()
    {
        // The menus before a battle have made the sound player already; here the test makes it.
        using var battle = BattleFixture.Start(arrange: () =>
        {
            // Loaded before the battle starts, because the scroll's texts are compared right after
            // the start without any further refresh.
            Localization.Use(Resources.Load<LocalizationTable>("Localisation/HudTerms"));
            SoundManager.Init();
        });
        var scroll = Hud.startOfGameScroll!;

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("The Border", scroll.title!.text);
        Assert.Equal("Hold the ford.", scroll.description!.text);
        Assert.Equal("Destroy the enemy statue", scroll.objective!.text);
        Assert.False(scroll.endlessNightSurvivorsDisplay!.activeSelf);
        // No count was taken beforehand, so all sounds since the start are searched.
        Assert.Contains(UnitWorld.Sounds(), sound => sound is { Group: "ScrollOpen", Volume: 1f, Priority: 128, Mixer: "DEFAULT" });
    }

    [Theory]
    [InlineData("Level1", false, true)]
    [InlineData("Hud/ClubMan", true, false)]
    public void The_hud_starts_with_its_overlays_hidden_and_no_restart_in_a_tournament(string level, bool tournament, bool restartShown)
    {
        using var battle = BattleFixture.Start(level, arrange: () =>
        {
            if (tournament)
            {
                // The slot has to be chosen before the start, as the restart button's state is
                // checked without a frame being run.
                CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            }
        });
        var hud = Hud;

        Assert.Same(battle.Game.hud, hud);
        // One negation over the whole chain: a single visible overlay fails the test.
        Assert.False(hud.pauseMenu!.activeSelf || hud.winScreen!.activeSelf || hud.defeatScreen!.activeSelf || hud.tapPrompt!.activeSelf);
        Assert.True(hud.currentControls == null);
        Assert.Equal(restartShown, hud.restartButton!.activeSelf);
        // A level may dress the sword button in its own picture.
        Assert.Equal(level == "Hud/ClubMan", battle.Level.clubManSprite is not null);
        // On Level1 the level has no picture, so both sides are null and the button must have no
        // sprite; on the other level both must be the same object.
        Assert.Same(battle.Level.clubManSprite, hud.unitBuildButtons[1].GetComponent<Image>()!.sprite);
        // The camera-space canvas is drawn by the main camera.
        Assert.Same(Camera.main, battle.Game.screenSpaceCanvas!.worldCamera);
    }

    [Fact]
    public void The_hud_keeps_to_the_screen_edges_and_leaves_the_battlefield_free_for_taps()
    {
        using var battle = RunningBattle();
        var hits = new List<GameObject>();
        var eventSystem = EventSystem.current!;

        // Mid-screen the finger reaches only the battlefield's own widget, the background scroll view.
        eventSystem.RaycastAll(new Vector2(960f, 540f), hits);
        // The list must match exactly: an invisible hud graphic stretched over the middle would
        // appear as a further hit and could take taps meant for the field.
        Assert.Equal(new[] { battle.Game.backgroundScrollRect!.gameObject }, hits);

        eventSystem.RaycastAll(new Vector2(110f, 100f), hits);
        Assert.Contains(hits, hit => hit.name == "Miner");
        // Emptied so that the next names can come only from the second spot.
        hits.Clear();
        eventSystem.RaycastAll(new Vector2(1830f, 480f), hits);
        Assert.Contains(hits, hit => hit.name == "Attack");
    }
}
