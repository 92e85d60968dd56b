/*
 * Runs endless nights on a quiet level and checks what the HUD reports: the survivor cards on the
 * briefing scroll, the alerts for zombie kinds met for the first time, and the popup an alert
 * opens. Night starts a fresh run and normally presses the scroll away, OnTheField places a zombie
 * where it counts as seen, and Alerts returns the alert slots in a fixed order. A kind takes a
 * free slot about a second after it is seen and is then flagged as discovered in PlayerPrefs.
 * Tapping its alert frees the slot and stops time until the popup is closed.
 */
using Kelvaro.Tests.Screens.EndOfBattle;

namespace Kelvaro.Tests.Screens.Endless;

/// <summary>The endless pieces of the battle HUD: the survivors cards, the new-kind alerts and their popup.</summary>
public class EndlessHudTests : IDisposable
{
    // The real level with a 20 s night and no wave table: the first night sends nothing of its own.
    private const string QuietNight = "Endless/ShortNight";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no discovered
    /// flags leak from one to the next. Dispose deletes it after the battle, which the test's using
    /// has already closed.
    /// </summary>
    private readonly string dataDirectory = BattleFixture.NewDataDirectory();

    public void Dispose() => BattleFixture.DeleteDataDirectory(dataDirectory);

    [Fact]
    public void The_briefing_scroll_counts_the_army_by_card_and_hides_the_cards_of_kinds_with_none()
    {
        // The scroll is left open because the cards are on it.
        using var battle = Night(begin: false, arrange: () =>
        {
            EndlessNightsData._units = new EndlessNightsData.Units
            {
                units = [(int)Unit.Type.STATUE, (int)Unit.Type.ZAZEDAZAVO_ENDLESS_NIGHTS, (int)Unit.Type.ZAZEDAZAVO, (int)Unit.Type.ARCHER, (int)Unit.Type.RIDIZOZA_DOZUZOV],
            };
            EndlessNightsData._statueHealthLost = 0f;
            EndlessNightsData._currentDay = 2;
        });

        var cards = EngineObject.FindObjectsOfType<EndlessNightSurvivingUnit>(true);
        var shown = cards.Where(card => card.gameObject.activeSelf).ToDictionary(card => card.gameObject.name, card => card.text!.text);
        // Five units are stored but only three cards show. The two Zazedazavo types share one
        // card, hence x2, and the statue gets none.
        Assert.Equal(new Dictionary<string, string> { ["CardZazedazavo"] = "x2", ["CardArcher"] = "x1", ["CardRidizoza"] = "x1" }, shown);
        var display = cards[0].GetComponentInParent<EndlessNightSurvivorsDisplay>()!;
        Assert.Same(display.unitsToShow[1].sprite, cards[1].image!.sprite);
    }

    [Fact]
    public void Two_new_kinds_on_the_field_together_are_announced_a_second_apart_and_once_a_run()
    {
        using var battle = Night();
        var alerts = Alerts();
        Assert.All(alerts, alert => Assert.False(alert.gameObject.activeSelf));
        // The runner is placed first, yet the first alert below is the plain zombie's. The order
        // of arrival therefore does not decide which of two waiting kinds is announced first.
        var runner = OnTheField(battle, Unit.Type.ZOMBIE_RUNNER);
        var basic = OnTheField(battle, Unit.Type.ZOMBIE);

        // The extra 0.05 seconds carries the clock just past the one-second step, so one alert is
        // up and the second is not due yet.
        battle.RunSeconds(1.05f);
        Assert.Equal([true, false, false], alerts.Select(alert => alert.gameObject.activeSelf));
        var menu = EndlessNightsNewUnitMenu.instance!;
        Assert.Same(menu.GetNewUnitData(Unit.Type.ZOMBIE).notificationImage, alerts[0].image!.sprite);
        battle.RunSeconds(1f);
        Assert.Equal([true, true, false], alerts.Select(alert => alert.gameObject.activeSelf));
        Assert.Same(menu.GetNewUnitData(Unit.Type.ZOMBIE_RUNNER).notificationImage, alerts[1].image!.sprite);
        Assert.Equal(1, PlayerPrefs.GetInt(EndlessNightsData.DiscoveredKey(Unit.Type.ZOMBIE_RUNNER), 0));

        // No kind is announced twice, even with more of it coming in.
        OnTheField(battle, Unit.Type.ZOMBIE);
        battle.RunSeconds(2f);
        Assert.False(alerts[2].gameObject.activeSelf);
        Assert.True(runner && basic);
    }

    [Fact]
    public void A_lost_night_announces_no_new_kind_for_its_loss_starts_the_next_run_before_the_night_is_left()
    {
        using var battle = Night();
        // The night has to be lost before the zombie appears; otherwise its alert could come up
        // legitimately.
        battle.Game.friendlyStatue!.health = 0f;
        battle.RunFrames(2);
        Assert.True(battle.Game.hasEnded);

        OnTheField(battle, Unit.Type.ZOMBIE_RUNNER);
        battle.RunSeconds(2.5f);

        Assert.All(Alerts(), alert => Assert.False(alert.gameObject.activeSelf));
        // The flag staying at 0 matters as much as the hidden alert: set now, it would count in
        // the next run and the kind would never be announced there.
        Assert.Equal(0, PlayerPrefs.GetInt(EndlessNightsData.DiscoveredKey(Unit.Type.ZOMBIE_RUNNER), 0));
    }

    [Fact]
    public void Tapping_an_alert_pauses_the_battle_on_the_kinds_popup_until_it_is_closed()
    {
        using var battle = Night();
        OnTheField(battle, Unit.Type.ZOMBIE_TANK);
        battle.RunSeconds(1.05f);
        var alert = Alerts()[0];

        Assert.True(UiDriver.Press(alert.gameObject));

        var menu = EndlessNightsNewUnitMenu.instance!;
        Assert.True(menu.gameObject.activeSelf);
        Assert.False(alert.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("Undead!", menu.title!.text);
        Assert.Equal(Localization.GetTranslation("endless_unit_ZOMBIE_TANK_description"), menu.description!.text);
        // Getting the key itself back would mean that the text has no translation, so this only
        // asks for something other than the key.
        Assert.NotEqual("endless_unit_ZOMBIE_TANK_points", menu.points!.text);
        Assert.Same(menu.GetNewUnitData(Unit.Type.ZOMBIE_TANK).actionImage, menu.preview!.sprite);
        Assert.True(Debug.Contains("Show notification for: ZOMBIE_TANK"));
        // The pop-in starts on the next frame, paused as the battle is.
        Assert.Equal(Vector3.zero, menu.transform.localScale);
        battle.RunFrames(1);
        Assert.Equal(Vector3.one, menu.transform.localScale);
        Assert.True(menu.GetComponent<Animator>()!.enabled);

        Assert.True(UiDriver.Press("EndlessNightsNewUnitMenu/CloseButton"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(menu.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("ResumeButton")]
    public void Closing_the_pause_screen_over_the_kinds_popup_leaves_the_battle_stopped_until_the_popup_closes(string close)
    {
        using var battle = Night();
        OnTheField(battle, Unit.Type.ZOMBIE_TANK);
        battle.RunSeconds(1.05f);
        Assert.True(UiDriver.Press(Alerts()[0].gameObject));
        var pauseMenu = battle.Game.hud!.pauseMenu!;
        // Reuses the end screen tests' helper, so both kinds of overlay are held to the same rule:
        // closing the pause does not restart time while something else still needs it stopped.
        EndScreenTests.PauseAndClose(battle, close);
        var time = Time.time;
        battle.RunFrames(60);

        Assert.False(pauseMenu.activeSelf);
        Assert.True(EndlessNightsNewUnitMenu.instance!.gameObject.activeSelf);
        Assert.Equal((0f, time), (Time.timeScale, Time.time));
        Assert.True(UiDriver.Press("EndlessNightsNewUnitMenu/CloseButton"));
        battle.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > time);
    }

    [Fact]
    public void With_every_slot_taken_a_new_kind_waits_for_a_free_one()
    {
        using var battle = Night();
        var alerts = Alerts();
        // Four kinds compete for three slots. Five seconds is enough for four announcements a
        // second apart, so the runner is held back by the lack of a slot and not by time, and its
        // flag stays at 0.
        foreach (var kind in new[] { Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_THROWER, Unit.Type.ZOMBIE_RUNNER })
        {
            OnTheField(battle, kind);
        }
        battle.RunSeconds(5.05f);
        Assert.All(alerts, alert => Assert.True(alert.gameObject.activeSelf));
        Assert.Equal(0, PlayerPrefs.GetInt(EndlessNightsData.DiscoveredKey(Unit.Type.ZOMBIE_RUNNER), 0));

        // Tapping the middle alert frees its slot, but the popup stops time. It has to be closed
        // before the next second can pass and the runner can take that same slot.
        Assert.True(UiDriver.Press(alerts[1].gameObject));
        Assert.True(UiDriver.Press("EndlessNightsNewUnitMenu/CloseButton"));
        battle.RunSeconds(1f);

        Assert.True(alerts[1].gameObject.activeSelf);
        Assert.Same(EndlessNightsNewUnitMenu.instance!.GetNewUnitData(Unit.Type.ZOMBIE_RUNNER).notificationImage, alerts[1].image!.sprite);
    }

    [Fact]
    public void Outside_the_endless_nights_the_alerts_switch_themselves_off()
    {
        using var battle = BattleFixture.Start("Level1", dataDirectory: dataDirectory);
        // The search includes inactive objects, since the manager is expected to exist and be
        // switched off.
        Assert.False(EngineObject.FindObjectsOfType<EndlessNightAlertManager>(true).Single().gameObject.activeSelf);
    }

    private BattleFixture Night(bool begin = true, Action? arrange = null)
    {
        // The new run is started before arrange is called, so values a test puts into
        // EndlessNightsData are not wiped by the reset. Pressing the scroll begins the night, and
        // the two frames let that take effect.
        var battle = BattleFixture.Start(QuietNight, () =>
        {
            EndlessNightsData.StartNewEndlessNightsCampaign();
            arrange?.Invoke();
        }, dataDirectory: dataDirectory);
        if (begin)
        {
            battle.PressScrollButton();
            battle.RunFrames(2);
        }
        return battle;
    }

    /// <summary>A zombie of the kind made past the enemy wall, held there (it neither moves nor dies).</summary>
    private static Unit OnTheField(BattleFixture battle, Unit.Type kind)
    {
        var level = Assert.IsType<EndlessNights>(battle.Level);
        var zombie = level.SpawnUnit(kind)!;
        // The huge health and zero run power keep the zombie alive and in place, so a test can run
        // for seconds without the battle changing under it. The position is set 3 units to the
        // left of the enemy wall, keeping its own height and depth.
        zombie.maxHealth = zombie.health = 1e9f;
        zombie.SetPosition(new Vector3(battle.Game.enemyWall!.transform.position.x - 3f, zombie.transform.position.y, zombie.transform.position.z));
        zombie.runPower = 0f;
        return zombie;
    }

    /// <summary>
    /// Hidden alerts are included, and sorting by object name with an ordinal comparison makes an
    /// index mean the same slot each time.
    /// </summary>
    private static EndlessNightAlert[] Alerts() => EngineObject.FindObjectsOfType<EndlessNightAlert>(true).OrderBy(alert => alert.gameObject.name, StringComparer.Ordinal).ToArray();
}
