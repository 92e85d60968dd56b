/*
 * Plays the first campaign level's lesson in a running battle and checks its step name, message
 * line, arrow, buttons and units. One test goes through the whole lesson by touch. Several others
 * use AtStep, which starts the level, puts the lesson straight at a chosen step and hands back the
 * battle for the caller to dispose. The state under test is reached through statics such as
 * Hud.instance, TutorialArrow.instance and PlayerPrefs. A test that installs an analytics recorder
 * in KelvaroAnalytics.Service sets it back to null in its finally block.
 */
using Xunit.Abstractions;

namespace Kelvaro.Tests.Modes;

/// <summary>
/// The first campaign level's lesson on a phone, played by fingers on the screen from its first step to
/// the win: the miner button, a tap on the miner, the joystick and the attack button, the deselect
/// button, the sword button, the attack toggle, and then an ordinary battle to the enemy statue.
/// </summary>
public class TutorialTests
{
    private readonly ITestOutputHelper output;

    public TutorialTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void The_lesson_played_by_touch_runs_every_step_in_order_and_ends_in_a_win()
    {
        var analytics = new RecordingAnalytics();
        using var battle = TouchBattle.Start("Level1", 1);
        // The recorder goes in after the battle has started but before any step is awaited,
        // because the event list checked at the end has to begin with tutorial_build_miner.
        KelvaroAnalytics.Service = analytics;
        var tutorial = (Tutorial)Level.instance!;
        try
        {
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.BuildMiner), 1f), battle.ToString());
            Assert.True(tutorial.isInRailsTutorial);
            Assert.False(Hud.instance!.skipTutorialButton!.activeSelf, "no skip before the lesson was seen");
            Assert.False(Hud.instance.inventoryHud!.activeSelf, "no spell panel on normal");
            // The sword button and the stances wait their turn.
            battle.Touch("BuildButtons/Zazedazavo");
            battle.Touch("Stances/Attack");
            Assert.Empty(battle.Friendly.buildQueue);
            Assert.Equal(Team.Stance.DEFEND, battle.Friendly.stance);

            battle.Touch("BuildButtons/Miner");
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.SelectMiner), 15f), battle.ToString());
            var miner = (Miner)battle.FriendlyOf(Unit.Type.MINER)!;
            Assert.False(((MinerAi)miner.ai!).isAbleToMine);
            // The expected height is four fifths of the way from the top edge to the bottom edge:
            // with edges at 0 and 100 it would be 80. The comparison is to three decimals.
            Assert.Equal(Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * 0.8f, miner.transform.position.y, 3);

            // Out of the castle first, then a tap on it takes control.
            battle.RunSeconds(2f);
            battle.TapWorld(miner.transform.position);
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.MineGold), 1f), battle.ToString());
            // During this step a hit is worth a third of the bag plus one, so three hits come to
            // more than bagSize whether or not it divides by three. The original amount has to be
            // back once the step is over, which is checked after the mining.
            Assert.Equal(miner.bagSize / 3 + 1, miner.amountMinedPerHit);

            // Returns as soon as the lesson leaves MineGold, whatever step follows, so the next
            // line has to check that the step is DeselectMiner.
            MineUnderControl(battle, tutorial, miner);
            Assert.Equal(nameof(Tutorial.DeselectMiner), tutorial.StateName);
            Assert.True(((MinerAi)miner.ai!).isAbleToMine);
            Assert.Equal(tutorial.originalAmountMinedPerHit, miner.amountMinedPerHit);

            battle.Touch("HUD/DeselectButton");
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.BuildTwoZazedazavo), 1f), battle.ToString());
            // 250 pays for exactly two swordsmen at 125 each, so the two presses below can both be
            // afforded without waiting for income.
            Assert.Equal(250, battle.Friendly.gold);

            battle.Touch("BuildButtons/Zazedazavo");
            battle.Touch("BuildButtons/Zazedazavo");
            // One built and one queued (or both queued) already shows the last line, and the step waits for both.
            battle.RunFrames(2);
            Assert.Equal("tutorial_build_zazedazavo_3", tutorial.currentMessage);
            Assert.Equal(nameof(Tutorial.BuildTwoZazedazavo), tutorial.StateName);
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.Attack), 20f), battle.ToString());

            // The attack toggle opens only 6 s into the step.
            battle.Touch("Stances/Attack");
            Assert.Equal(Team.Stance.DEFEND, battle.Friendly.stance);
            // The 7 s limit leaves about a second over the 6 s delay. The touch before it came too
            // early and must have left the stance at DEFEND, so the change to ATTACK below comes
            // from the second touch.
            Assert.True(battle.RunUntil(() => Hud.instance.attackButton!.interactable, 7f), battle.ToString());
            battle.Touch("Stances/Attack");
            Assert.Equal(Team.Stance.ATTACK, battle.Friendly.stance);
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.SwipeToMoveScreenAndLookAtEnemyCastle), 0.1f), battle.ToString());

            // No swipe: the step gives up after 8 s, and both sides get their extra units.
            var enemyArchers = battle.Enemy.NumberOfUnitsOfType(Unit.Type.ARCHER);
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.KillTheStatue), 8.5f), battle.ToString());
            // The archers were counted before the wait, so this measures what the step's end added
            // and does not depend on how many the enemy already had.
            Assert.Equal(enemyArchers + 1, battle.Enemy.NumberOfUnitsOfType(Unit.Type.ARCHER));
            Assert.True(battle.RunUntil(() => tutorial.StateName == nameof(Tutorial.WaitToShowTipForBuildingUnits), 5.5f), battle.ToString());
            // The lesson now counts as seen. This is the same key the skip test sets to 1
            // beforehand to get its skip button.
            Assert.Equal(1, PlayerPrefs.GetInt(CampaignData.TUTORIAL_SEEN_KEY));
            Assert.True(LessonHud.BuildButton(0)!.enabled && Hud.instance.defendButton!.interactable);

            // From here on an ordinary battle: swords whenever there is gold, all in attack.
            var won = battle.RunUntil(() =>
            {
                // This condition also plays the battle each time it is evaluated. It needs the
                // price of one swordsman, an empty queue and a frame number divisible by 30, so
                // frame 60 may press and frame 61 may not.
                if (battle.Friendly.gold >= 125 && battle.Friendly.buildQueue.Count == 0 && Time.frameCount % 30 == 0)
                {
                    UiDriver.Press("BuildButtons/Zazedazavo");
                }
                // A lost battle ends the wait too, so the winner is checked separately below.
                return battle.Game.hasEnded;
            }, 400f);
            battle.NoteStanding();
            Assert.True(won, "the battle did not end");
            Assert.Same(battle.Friendly, battle.Game.winningTeam);
        }
        finally
        {
            output.WriteLine(battle.ToString());
            KelvaroAnalytics.Service = null;
        }

        // Takes the first eight lesson events, so tips reported later in the battle do not disturb
        // the comparison. The check for tutorial_skip below searches the whole list instead.
        Assert.Equal(
            new[] { "tutorial_build_miner", "tutorial_select_miner", "tutorial_mine_gold", "tutorial_deselect_miner", "tutorial_build_zazedazavo", "tutorial_attack", "tutorial_swipe", "tutorial_kill_statue" },
            analytics.Events.Where(name => name.StartsWith("tutorial_", StringComparison.Ordinal)).Take(8));
        Assert.DoesNotContain("tutorial_skip", analytics.Events);
        FieldBattle.AssertNoErrors();
    }

    /// <summary>The joystick walks the miner into reach of its nearest mine; the attack button, held, swings until the bag is full.</summary>
    private static void MineUnderControl(TouchBattle battle, Tutorial tutorial, Miner miner)
    {
        // Squared distances sort in the same order as distances. First throws if the level has no
        // mines.
        var mine = battle.Game.mines.OrderBy(m => (m.transform.position - miner.transform.position).sqrMagnitude).First();
        var stick = TouchBattle.ScreenPointOf("MinerControls/Joystick");
        // The direction is taken between screen points, because the joystick is dragged in screen
        // space. It is worked out once and not corrected while the miner walks.
        var toMine = TouchBattle.ScreenPointOf(mine.transform.position) - TouchBattle.ScreenPointOf(miner.transform.position);
        TouchBattle.Press(0, stick);
        battle.RunFrames(1);
        // Normalizing makes the drag 60 long however far away the mine is. An offset of (300, 400)
        // has length 500, becomes (0.6, 0.8) and drags the stick by (36, 48).
        TouchBattle.Move(0, stick + toMine.normalized * 60f);
        var reached = battle.RunUntil(() => miner.CanMine(mine), 15f);
        // The finger is lifted before the result is asserted, so a miner that fell short does not
        // leave the joystick held.
        TouchBattle.Release(0);
        battle.RunFrames(1);
        Assert.True(reached, "the miner never reached the mine\n" + battle);
        battle.Note("miner at the mine");

        TouchBattle.Press(1, TouchBattle.ScreenPointOf("MinerControls/AttackButton"));
        // A full bag is recognised by the lesson leaving MineGold, not by reading the bag; the
        // gold in it is just noted afterwards.
        var full = battle.RunUntil(() => tutorial.StateName != nameof(Tutorial.MineGold), 15f);
        TouchBattle.Release(1);
        battle.RunFrames(1);
        Assert.True(full, "the bag never filled\n" + battle);
        battle.Note("bag full: " + miner.goldInBag);
    }

    [Fact]
    public void A_player_who_has_seen_the_lesson_may_skip_it_before_the_first_miner_and_gets_its_army()
    {
        var analytics = new RecordingAnalytics();
        using var battle = BattleFixture.Start("Level1", () => PlayerPrefs.SetInt(CampaignData.TUTORIAL_SEEN_KEY, 1));
        KelvaroAnalytics.Service = analytics;
        try
        {
            battle.PressScrollButton();
            battle.RunFrames(3);
            var tutorial = (Tutorial)battle.Level;
            var skip = Hud.instance!.skipTutorialButton!;
            Assert.True(skip.activeSelf);

            Assert.True(UiDriver.Press(skip));
            battle.RunFrames(2);

            Assert.Equal(nameof(Tutorial.Finish), tutorial.StateName);
            Assert.False(skip.activeSelf);
            Assert.Equal(2, battle.Game.friendlyTeam!.NumberOfUnitsOfType(Unit.Type.ZAZEDAZAVO));
            Assert.Equal(2, battle.Game.friendlyTeam.NumberOfUnitsOfType(Unit.Type.MINER));
            Assert.True(battle.Game.enemyTeam!.NumberOfUnitsOfType(Unit.Type.ARCHER) >= 1);
            Assert.True(LessonHud.BuildButton(1)!.enabled && Hud.instance.attackButton!.interactable);
            // The stance tips stay off and the statues earn nothing for the rest of the level.
            Assert.True(tutorial.isInRailsTutorial);
            Assert.False(battle.Game.friendlyStatue!.isPassiveIncomeEnabled);
            Assert.Contains("tutorial_skip", analytics.Events);
        }
        finally
        {
            KelvaroAnalytics.Service = null;
        }
    }

    /// <summary>Level 1 with its lesson begun and then put at the step, as if the player had come to it.</summary>
    private static (BattleFixture Battle, Tutorial Tutorial) AtStep(Func<Tutorial, Tutorial.State> step)
    {
        var battle = BattleFixture.Start("Level1");
        battle.PressScrollButton();
        battle.RunFrames(3);
        var tutorial = (Tutorial)battle.Level;
        // Makes sure the lesson has really begun before its state is replaced, so a level that
        // failed to start is reported here and not as a wrong result at the chosen step.
        Assert.Equal(nameof(Tutorial.BuildMiner), tutorial.StateName);
        tutorial.state = step(tutorial);
        // The step's clock starts now. Without this, steps that wait for a time, such as the
        // ten-second build-up tip, would count from an earlier change.
        tutorial.stateChangeTime = Time.time;
        return (battle, tutorial);
    }

    /// <summary>Builds units of a kind for the team and kills them: the team has lost that many.</summary>
    private static void Lose(Team team, int count)
    {
        foreach (var unit in FieldBattle.Build(team, Enumerable.Repeat(Unit.Type.ZAZEDAZAVO, count).ToArray()))
        {
            unit.Kill(false, 1, false);
        }
    }

    /// <summary>
    /// Checks the arrow's distance from the widget, not the side it stands on. For a distance of
    /// 1.5, a gap of 1.495 passes and 1.52 fails; a hidden arrow gives false.
    /// </summary>
    private static bool ArrowPointsAt(Component widget, float distance)
    {
        var arrow = TutorialArrow.instance!.arrow!;
        return arrow.activeSelf && MathF.Abs(Vector2.Distance(arrow.transform.position, widget.transform.position) - distance) < 0.01f;
    }

    [Theory]
    [InlineData(0, 0, "tutorial_build_zazedazavo_1", true, false)]
    [InlineData(0, 1, "tutorial_build_zazedazavo_2", true, false)]
    [InlineData(1, 0, "tutorial_build_zazedazavo_2", true, false)]
    [InlineData(0, 2, "tutorial_build_zazedazavo_3", false, false)]
    [InlineData(1, 1, "tutorial_build_zazedazavo_3", false, false)]
    [InlineData(1, 2, "tutorial_build_zazedazavo_3", false, false)]
    [InlineData(2, 0, "tutorial_build_zazedazavo_3", false, true)]
    [InlineData(2, 1, "tutorial_build_zazedazavo_3", false, true)]
    public void The_swordsman_step_shows_its_line_and_arrow_by_the_swords_built_and_queued_and_ends_at_two_built(int built, int queued, string line, bool arrow, bool ends)
    {
        var (battle, tutorial) = AtStep(t => t.BuildTwoZazedazavo);
        using var _ = battle;
        var team = battle.Game.friendlyTeam!;
        FieldBattle.Build(team, Enumerable.Repeat(Unit.Type.ZAZEDAZAVO, built).ToArray());
        // Set after the units are built, so the team holds exactly the price of what is queued
        // next; the count below confirms that each order was accepted.
        team.gold = 125 * queued;
        for (var i = 0; i < queued; i++)
        {
            team.QueueUnit(Unit.Type.ZAZEDAZAVO);
        }
        Assert.Equal(queued, team.buildQueue.Count);

        // Past the last step's arrow; far short of a swordsman's training.
        battle.RunSeconds(0.2f);

        Assert.Equal(line, tutorial.currentMessage);
        Assert.Equal(arrow, ArrowPointsAt(LessonHud.BuildButton(1)!, 1f));
        Assert.Equal(ends ? nameof(Tutorial.Attack) : nameof(Tutorial.BuildTwoZazedazavo), tutorial.StateName);
        Assert.Equal(!ends, battle.Game.tutorialMessage!.activeSelf);
    }

    /// <summary>
    /// The first row meets both conditions; the second is one loss short and the third falls 0.3 s
    /// short of the ten seconds.
    /// </summary>
    [Theory]
    [InlineData(10.3f, 2, true)]
    [InlineData(10.3f, 1, false)]
    [InlineData(9.7f, 2, false)]
    public void The_build_up_tip_waits_for_ten_seconds_and_two_units_lost(float seconds, int lost, bool shown)
    {
        var (battle, tutorial) = AtStep(t => t.WaitToShowTipForBuildingUnits);
        using var _ = battle;
        // Lost at once: the tip still waits for its 10 s.
        Lose(battle.Game.friendlyTeam!, lost);

        battle.RunSeconds(seconds);

        Assert.Equal(shown, tutorial.currentMessage == "tutorial_build_up");
        Assert.Equal(shown ? nameof(Tutorial.HideBolsterArmyMessage) : nameof(Tutorial.WaitToShowTipForBuildingUnits), tutorial.StateName);
    }

    /// <summary>
    /// The first row shows the tip and each other row breaks one condition: three lost is not more
    /// than three, the stance is not attack, or three soldiers are more than two.
    /// </summary>
    [Theory]
    [InlineData(4, Team.Stance.ATTACK, 2, true)]
    [InlineData(3, Team.Stance.ATTACK, 2, false)]
    [InlineData(4, Team.Stance.GARRISON, 2, false)]
    [InlineData(4, Team.Stance.ATTACK, 3, false)]
    public void The_defend_tip_shows_to_an_attacking_army_of_two_or_fewer_that_has_lost_more_than_three(int lost, Team.Stance stance, int soldiers, bool shown)
    {
        var (battle, tutorial) = AtStep(t => t.TipDefend);
        using var _ = battle;
        var team = battle.Game.friendlyTeam!;
        // Jumping to this step skips the ones that unlock the buttons, so they are opened here;
        // otherwise the rows without a tip would find attack and garrison still locked.
        tutorial.EnableAllInteractions();
        Lose(team, lost);
        FieldBattle.Build(team, Enumerable.Repeat(Unit.Type.ZAZEDAZAVO, soldiers).ToArray());
        // A stance other than ATTACK ends up as garrison, so a new row with a different stance
        // needs its own branch.
        if (stance == Team.Stance.ATTACK)
        {
            team.Attack();
        }
        else
        {
            team.Garrison();
        }

        battle.RunSeconds(0.1f);

        var hud = Hud.instance!;
        Assert.Equal(shown, tutorial.currentMessage == "tutorial_defend_tip");
        Assert.Equal(shown, ArrowPointsAt(hud.defendButton!, 1.5f));
        // While the tip shows only defend takes a press.
        Assert.Equal(!shown, hud.attackButton!.interactable);
        Assert.Equal(!shown, hud.garrisonButton!.interactable);
        Assert.True(hud.defendButton!.interactable);
        Assert.Equal(nameof(Tutorial.TipDefend), tutorial.StateName);

        // Defending moves the step on in each row, whether or not the tip was shown, and leaves
        // attack and garrison open.
        team.Defend();
        battle.RunSeconds(0.1f);
        Assert.Equal(nameof(Tutorial.HideDefend), tutorial.StateName);
        Assert.True(hud.attackButton.interactable && hud.garrisonButton.interactable);
    }

    /// <summary>
    /// A swordsman under control while the lesson waits for its miner: every physics step's update ends at
    /// the error, before the enemy's gold is wiped, and the step stays; let go, the lesson's update runs whole again.
    /// </summary>
    [Fact]
    public void A_non_miner_selected_for_the_miner_step_is_an_error_that_ends_the_update_before_the_gold_wipe()
    {
        var (battle, tutorial) = AtStep(t => t.SelectMiner);
        using var _ = battle;
        var sword = FieldBattle.Build(battle.Game.friendlyTeam!, Unit.Type.ZAZEDAZAVO)[0];
        var enemy = battle.Game.enemyTeam!;
        FieldBattle.Build(enemy, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO);
        // Less than anything costs, so only the wipe can take it.
        enemy.gold = 7;
        // Cleared after the set-up, so the error found below was logged once the swordsman was
        // selected.
        Debug.Clear();
        UserInterface.instance!.UnitSelected = sword;

        battle.RunSeconds(0.5f);

        Assert.Equal(nameof(Tutorial.SelectMiner), tutorial.StateName);
        Assert.True(enemy.gold >= 7, "enemy gold " + enemy.gold);
        Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Error && entry.Message.StartsWith("Somehow selected something that wasn't a miner: ", StringComparison.Ordinal));
        Assert.Null(tutorial.minerSelected);

        UserInterface.instance.UnitSelected = null;
        battle.RunSeconds(0.1f);
        // With the selection gone the wipe runs again and takes the 7 gold, which shows that the
        // error was what had held it back.
        Assert.Equal(0, enemy.gold);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_spell_panel_shows_in_the_lesson_only_above_normal_difficulty(int difficulty, bool shown)
    {
        using var battle = BattleFixture.Start("Level1", () =>
        {
            // Difficulty is set and saved in the start-up callback, and the panel is checked
            // straight after Start, without pressing the scroll button or running frames.
            CampaignData.difficulty = difficulty;
            CampaignData.Save();
        });

        Assert.Equal(shown, Hud.instance!.inventoryHud!.activeSelf);
    }

    [Fact]
    public void The_arrow_aimed_for_a_tenth_of_a_second_hides_itself_about_then_and_stands_short_of_its_point()
    {
        using var battle = BattleFixture.Start("Level3");
        battle.PressScrollButton();
        battle.RunFrames(2);
        var arrow = TutorialArrow.instance!;
        var point = new Vector3(400f, 300f, 0f);

        arrow.PointAt(point, 1.5f, 0.1f);

        Assert.True(arrow.arrow!.activeSelf);
        Assert.Equal(1.5f, Vector2.Distance(arrow.arrow.transform.position, point), 3);
        // 0.08 s is inside the 0.1 s the arrow was given; the next 0.06 s brings the total to 0.14
        // s, past it. The margins leave room for time advancing in whole frames.
        battle.RunSeconds(0.08f);
        Assert.True(arrow.arrow.activeSelf);
        battle.RunSeconds(0.06f);
        Assert.False(arrow.arrow.activeSelf);
    }
}
