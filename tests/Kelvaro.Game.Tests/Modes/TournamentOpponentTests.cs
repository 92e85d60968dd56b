/*
 * Runs tournament battles frame by frame to check the computer opponent, a Personality that acts
 * on top of the enemy team. Battle puts the save slot and the personality in place before the
 * level starts and returns a fixture that the test disposes. A test then sets a due time, a unit's
 * health or a timer by hand, runs frames or calls UpdateUserControl directly, and looks at the
 * selected unit, the live spells, the message bubble or the gold. Frames move the whole battle on,
 * so starting values are read before they run.
 */
namespace Kelvaro.Tests.Modes;

/// <summary>The opponent in a tournament battle: what it adds to the enemy, its takeovers, taunts and spells.</summary>
public class TournamentOpponentTests
{
    /// <summary>A tournament battle under way against the test opponent (a PRO), with its skill as given.</summary>
    private static BattleFixture Battle(Personality.UserControlSkill? skill = null, string level = "Test/Tournament")
    {
        // The slot, the skill and personalityToLoad are set in the arrange step, because the level
        // takes its opponent while the battle starts. A null skill leaves the template's own.
        var battle = BattleFixture.Start(level, arrange: () =>
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            var template = Resources.Load<Personality>("Personalities/TestOpponent")!;
            if (skill is not null)
            {
                template.userControlSkill = skill.Value;
            }
            Game.personalityToLoad = template;
        });
        battle.RunFrames(3);
        // The tests need a running battle, so a start that takes longer fails here and not in some
        // later check.
        Assert.True(battle.Game.hasStarted);
        return battle;
    }

    private static Personality Opponent(BattleFixture battle) => battle.Level.personality!;

    /// <summary>
    /// The skill sets the seconds between takeovers. The level's record shows 1300 health plus the
    /// template's share, while the statue in play keeps its 1300.
    /// </summary>
    [Theory]
    [InlineData(Personality.UserControlSkill.LIMITED, 60f)]
    [InlineData(Personality.UserControlSkill.USES_IT_BUT_NOT_WELL, 30f)]
    [InlineData(Personality.UserControlSkill.PRO, 10f)]
    public void The_opponent_adds_to_the_enemys_settings_but_not_to_the_statue_and_gold_already_set(Personality.UserControlSkill skill, float interval)
    {
        using var battle = Battle(skill);
        var opponent = Opponent(battle);

        Assert.Equal(interval, opponent.timeBetweenUnitSelections);
        // The template's additions reach the level's record only: statue and gold were set before the level started.
        Assert.Equal(1300 + opponent.statueHealth, battle.Level.enemyTeam.statueHealth);
        Assert.Equal(400 + opponent.startingGold, battle.Level.enemyTeam.startingGold);
        Assert.Equal(1300f, battle.Game.enemyStatue!.maxHealth);
    }

    [Fact]
    public void A_due_takeover_takes_a_fighter_near_the_front_and_draws_the_next_half_to_one_and_a_half_intervals_later()
    {
        using var battle = Battle();
        var opponent = Opponent(battle);
        var enemy = battle.Game.enemyTeam!;
        // The army marches out past its statue, so the front is a unit of its own.
        enemy.Attack();
        battle.RunSeconds(8f);
        var gaps = new List<float>();
        for (var takeover = 0; takeover < 6; takeover++)
        {
            // A time just past makes a takeover due in the next frame, and with the selection
            // cleared, the unit found afterwards is the one it picked.
            opponent.timeOfNextUserControlAction = Time.time - 0.01f;
            enemy.UnitSelected = null;
            battle.RunFrames(1);
            var selected = enemy.UnitSelected!;
            Assert.True(selected);
            Assert.NotEqual(Unit.Type.MINER, selected.type);
            Assert.NotEqual(Unit.Type.STATUE, selected.type);
            Assert.InRange(Mathf.Abs(selected.transform.position.x - enemy.mostForwardUnit!.transform.position.x), 0f, Personality.CONTROL_RANGE_BEHIND_FRONT);
            gaps.Add(opponent.timeOfNextUserControlAction - Time.time);
        }
        // The test opponent's interval is 10 seconds, so half to one and a half of it is 5 to 15.
        // The 0.05 allows for game time that passes between the draw and the reading.
        Assert.All(gaps, gap => Assert.InRange(gap, 5f - 0.05f, 15f));
    }

    [Fact]
    public void A_takeover_due_on_the_battles_first_running_frame_with_no_front_yet_keeps_the_selection_and_draws_the_next_time()
    {
        // The battle begins in the third frame, after that frame's fixed steps: no unit has been ranked yet.
        using var battle = BattleFixture.Start("Test/Tournament", frames: 3, arrange: () =>
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            Game.personalityToLoad = Resources.Load<Personality>("Personalities/TestOpponent");
        });
        var opponent = Opponent(battle);
        var enemy = battle.Game.enemyTeam!;
        Assert.True(battle.Game.hasStarted);
        Assert.False(enemy.mostForwardUnit);
        var held = enemy.units.First(unit => unit.type == Unit.Type.ARCHER);
        enemy.UnitSelected = held;
        opponent.timeOfNextUserControlAction = Time.time - 0.01f;

        // Called directly, since another frame could rank the units. No game time passes either,
        // so the range below needs no tolerance.
        opponent.UpdateUserControl();

        Assert.Same(held, enemy.UnitSelected);
        Assert.InRange(opponent.timeOfNextUserControlAction - Time.time, opponent.timeBetweenUnitSelections * 0.5f, opponent.timeBetweenUnitSelections * 1.5f);
    }

    [Theory]
    // skill, barricades standing, what a due takeover takes
    [InlineData(Personality.UserControlSkill.LIMITED, true, "none")]
    [InlineData(Personality.UserControlSkill.PRO, true, "MINER")]
    [InlineData(Personality.UserControlSkill.LIMITED, false, "fighter")]
    public void While_barricades_stand_only_a_skilled_opponent_takes_a_unit_and_then_a_miner(Personality.UserControlSkill skill, bool barricades, string taken)
    {
        using var battle = Battle(skill);
        var opponent = Opponent(battle);
        var enemy = battle.Game.enemyTeam!;
        // The army marches out past its statue, so the front is a unit of its own.
        enemy.Attack();
        battle.RunSeconds(8f);
        if (barricades)
        {
            battle.Game.barricades.Add(new GameObject("Barricade").AddComponent<Barricade>());
        }
        battle.RunFrames(1);
        // Read before the test overwrites it. The frame just run saw the barricades go up, which
        // must have brought the next takeover to within half an interval: 5 seconds for PRO, 30
        // for LIMITED.
        var before = opponent.timeOfNextUserControlAction;
        opponent.timeOfNextUserControlAction = Time.time - 0.01f;
        enemy.UnitSelected = null;

        battle.RunFrames(1);

        var selected = enemy.UnitSelected;
        Assert.Equal(taken, !selected ? "none" : selected!.type == Unit.Type.MINER ? "MINER" : "fighter");
        if (taken == "none")
        {
            // No new time is drawn: the test comes again next frame.
            Assert.True(opponent.timeOfNextUserControlAction < Time.time);
        }
        // The change of the passive state brought the next takeover within half an interval.
        Assert.True(!barricades || before <= Time.time + opponent.timeBetweenUnitSelections * 0.5f);
    }

    /// <summary>
    /// Wounds count outside an attack: at a tenth of its health a unit is kept in ATTACK but let go
    /// in DEFEND, where 0.95 is enough to keep it. The rows do not pin the border between the two.
    /// Death ends the selection even in ATTACK.
    /// </summary>
    [Theory]
    // stance, health fraction, dead: whether the selection stays
    [InlineData(Team.Stance.ATTACK, 0.1f, false, true)]
    [InlineData(Team.Stance.DEFEND, 0.1f, false, false)]
    [InlineData(Team.Stance.DEFEND, 0.95f, false, true)]
    [InlineData(Team.Stance.ATTACK, 0f, true, false)]
    public void A_taken_unit_is_let_go_when_it_dies_or_is_wounded_outside_an_attack(Team.Stance stance, float healthFraction, bool dead, bool stays)
    {
        using var battle = Battle();
        var opponent = Opponent(battle);
        var enemy = battle.Game.enemyTeam!;
        // Puts the next takeover out of reach, so that the selection can change only by the unit
        // being let go.
        opponent.timeOfNextUserControlAction = float.MaxValue;
        enemy.stance = stance;
        var unit = enemy.units.First(candidate => candidate.type == Unit.Type.ZAZEDAZAVO);
        enemy.UnitSelected = unit;
        unit.health = dead ? 0f : unit.maxHealth * healthFraction;

        // No frame is run, so the battle cannot alter the stance or the health set above before
        // they are judged.
        opponent.UpdateUserControl();

        Assert.Equal(stays, enemy.UnitSelected == unit);
    }

    [Fact]
    public void An_ability_is_cast_when_due_and_not_again_while_its_spell_is_live()
    {
        using var battle = Battle();
        var opponent = Opponent(battle);
        var enemy = battle.Game.enemyTeam!;
        opponent.whenUsingGlobalSpells = new List<string> { "Gold for my miners!" };
        // The wait of one second counts from now, so the ability is not yet due at the first
        // check, after 0.5 seconds, and has been cast by the second, after 1.1.
        var ability = new Personality.SpecialAbilityConfig { spell = ShopData.Item.MINER_GOLD_RUSH, timeToWaitBetweenCasts = 1f, lastCastTime = Time.time };
        opponent.specialAbilities.Add(ability);

        battle.RunSeconds(0.5f);
        Assert.False(enemy.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
        battle.RunSeconds(0.6f);
        Assert.True(enemy.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
        var cast = ability.lastCastTime;
        Assert.Equal("Gold for my miners!", battle.Game.hud!.personalityMessage!.GetComponentInChildren<Text>(true)!.text);

        // Two more seconds are twice the wait, so the time alone would allow another cast. The
        // unchanged lastCastTime shows that the live spell holds it back.
        battle.RunSeconds(2f);
        Assert.True(enemy.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
        Assert.Equal(cast, ability.lastCastTime);
    }

    [Fact]
    public void The_start_line_waits_for_the_tutorial_line_and_each_statue_line_is_said_once()
    {
        using var battle = Battle();
        var opponent = Opponent(battle);
        var bubble = battle.Game.hud!.personalityMessage!;
        Assert.True(opponent.hasSaidStartOfBattle);
        // The line was already said while Battle ran, so the flag is reset to have it said again.
        // Lists with one line make the expected text certain, however a line is picked.
        opponent.hasSaidStartOfBattle = false;
        opponent.startOfBattle = new List<string> { "Here we go" };
        opponent.aiHasAdvantage = new List<string> { "Your statue is mine" };
        battle.Level.ShowTutorialMessage("tip_attack");

        battle.RunFrames(2);
        Assert.False(opponent.hasSaidStartOfBattle);
        battle.Level.HideTutorialMessage();
        battle.RunFrames(1);
        Assert.True(opponent.hasSaidStartOfBattle);
        Assert.Equal("Here we go", bubble.GetComponentInChildren<Text>(true)!.text);

        var statue = battle.Game.friendlyStatue!;
        statue.health = statue.maxHealth * 0.39f;
        battle.RunFrames(1);
        Assert.Equal("Your statue is mine", bubble.GetComponentInChildren<Text>(true)!.text);
        // The text is blanked to reveal a repeat: the statue is still at 39 percent, so a line
        // said again would fill it within the five frames.
        bubble.GetComponentInChildren<Text>(true)!.text = "";
        battle.RunFrames(5);
        Assert.Equal("", bubble.GetComponentInChildren<Text>(true)!.text);
    }

    /// <summary>
    /// The bubble's time stands still under a tutorial line. It shows for 3 seconds, is covered for
    /// 4, then shows for 1 more, which makes 4 counted seconds and leaves it open although 8 have
    /// passed. Another 1.5 brings the count to 5.5 and closes it.
    /// </summary>
    [Fact]
    public void The_taunt_shows_the_opponents_portrait_and_its_five_seconds_hold_while_a_tutorial_line_shows()
    {
        using var battle = Battle();
        var bubble = battle.Game.hud!.personalityMessage!;
        var message = bubble.GetComponent<PersonalityMessage>()!;
        Opponent(battle).Say(new List<string> { "gg" });

        Assert.True(bubble.activeSelf);
        // Just the child named gamer, compared without regard to case, may be active; the others
        // must be switched off.
        var portraits = message.personalityImages!.transform;
        for (var i = 0; i < portraits.childCount; i++)
        {
            var portrait = portraits.GetChild(i).gameObject;
            Assert.Equal(portrait.name.ToLowerInvariant() == "gamer", portrait.activeSelf);
        }
        battle.RunSeconds(3f);
        battle.Level.ShowTutorialMessage("tip_defend");
        battle.RunSeconds(4f);
        Assert.True(bubble.activeSelf);
        Assert.False(message.contents!.activeSelf);
        battle.Level.HideTutorialMessage();
        battle.RunSeconds(1f);
        Assert.True(message.contents.activeSelf);
        battle.RunSeconds(1.5f);
        Assert.False(bubble.activeSelf);
    }

    [Fact]
    public void Saying_nothing_or_without_a_bubble_changes_nothing()
    {
        using var battle = Battle();
        var opponent = Opponent(battle);
        var bubble = battle.Game.hud!.personalityMessage!;
        // Closed first, so that a bubble found open afterwards would show that Say had opened it.
        bubble.SetActive(false);

        opponent.Say(new List<string>());
        opponent.Say(null);
        Assert.False(bubble.activeSelf);

        // The local variable still holds the bubble, so it can be checked after the HUD has let go
        // of it. Say must get by without one and not throw.
        battle.Game.hud.personalityMessage = null;
        opponent.Say(new List<string> { "hello" });
        Assert.False(bubble.activeSelf);
    }

    [Fact]
    public void Gold_gifts_come_when_the_battle_clock_passes_their_time_both_of_one_time_in_one_frame()
    {
        using var battle = Battle(level: "Tournament/GoldRush");
        var level = (SuperDeathMatchLevel)battle.Level;
        var game = battle.Game;
        var first = level.goldGifts[0];
        // Single also demands that exactly one other gift has the first one's time, so a change to
        // the level's list that breaks this pair fails here.
        var twin = level.goldGifts.Single(gift => gift != first && gift.time == first.time);
        // The timer is set 0.01 seconds short of the gifts' time, so that the next frames carry it
        // across.
        level.spawnGroupTimer = first.time - 0.01f;
        var gold = (game.friendlyTeam!.gold, game.enemyTeam!.gold);

        battle.RunFrames(2);

        Assert.True(first.hasGifted && twin.hasGifted);
        // Both gifts must have arrived; up to 40 more is allowed for gold that comes in by other
        // ways during the two frames.
        Assert.InRange(game.friendlyTeam.gold - (gold.Item1 + first.friendlyAmount + twin.friendlyAmount), 0, 40);
        Assert.InRange(game.enemyTeam.gold - (gold.Item2 + first.enemyAmount + twin.enemyAmount), 0, 40);
        Assert.True(game.tutorialMessage!.activeSelf);
        battle.RunSeconds(SuperDeathMatchLevel.MESSAGE_TIME + 0.1f);
        Assert.False(game.tutorialMessage.activeSelf);
        Assert.All(level.goldGifts.Where(gift => gift.time > first.time), gift => Assert.False(gift.hasGifted));
    }
}
