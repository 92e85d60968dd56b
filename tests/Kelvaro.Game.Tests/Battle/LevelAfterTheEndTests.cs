/*
 * Drives a started battle through the level's own update and checks what the player would see:
 * stance tips, tutorial lines, the camera after a win, and which units cheer or run home. Each
 * test gets its battle from WinCheckTests.StartedBattle, writes the state it needs straight into
 * teams or game, then runs frames or asks the level's predicates directly. The tip flags live in
 * static CampaignData, so the tip test relies on them being unset when its battle starts.
 */
namespace Kelvaro.Tests.Battle;

/// <summary>The level's tips while the battle runs, and its camera and unit predicates after the end.</summary>
public class LevelAfterTheEndTests
{
    /// <summary>
    /// The times sit one second either side of the limit, 59 and 61 for the attack tip, 29 and 31
    /// for the defend tip, which leaves room for the frame that runs before the check. In the third
    /// row 1.5 × 11 is 16.5, just short of 17, so no tip appears.
    /// </summary>
    [Theory]
    // friendly military, enemy military, stance, seconds in that stance, level, the tip shown
    [InlineData(11, 7, Team.Stance.DEFEND, 61f, "End/Campaign", "tip_attack")]
    [InlineData(10, 2, Team.Stance.DEFEND, 61f, "End/Campaign", "")] // at least 11 military units
    [InlineData(11, 17, Team.Stance.DEFEND, 61f, "End/Campaign", "")] // 1.5 times ours must exceed theirs
    [InlineData(11, 7, Team.Stance.DEFEND, 59f, "End/Campaign", "")]
    [InlineData(11, 7, Team.Stance.DEFEND, 61f, "End/Defence", "")] // never on a defence level
    [InlineData(0, 7, Team.Stance.GARRISON, 31f, "End/Campaign", "tip_defend")]
    [InlineData(0, 7, Team.Stance.GARRISON, 29f, "End/Campaign", "")]
    public void Each_stance_tip_shows_once_when_its_stance_has_been_kept_long_enough(int friendly, int enemy, Team.Stance stance, float seconds, string level, string tip)
    {
        using var battle = WinCheckTests.StartedBattle(level);
        var team = battle.Game.friendlyTeam!;
        team.militaryPopulation = friendly;
        battle.Game.enemyTeam!.militaryPopulation = enemy;
        team.stance = stance;
        // Backdating the stamp makes the stance look long kept without running a minute of battle,
        // during which the populations set above could change.
        team.timeOfStanceChange = Time.time - seconds;

        battle.RunFrames(1);

        Assert.Equal(tip, battle.Level.currentMessage);
        // Both flags are checked on every row, so a tip that marks the other one as shown, or a
        // silent row that marks either, fails.
        Assert.Equal(tip == "tip_attack", CampaignData.hasShownAttackTip);
        Assert.Equal(tip == "tip_defend", CampaignData.hasShownDefendTip);
        var panel = battle.Game.tutorialMessage!;
        Assert.Equal(tip.Length > 0, panel.activeSelf);
        var arrow = TutorialArrow.instance!.arrow!;
        Assert.Equal(tip.Length > 0, arrow.activeSelf);
        if (tip.Length == 0)
        {
            return;
        }
        // The arrow stops 1.5 short of the stance toggle the tip is about.
        var toggle = tip == "tip_attack" ? Hud.instance!.attackButton! : Hud.instance!.defendButton!;
        Assert.Equal(Level.TIP_ARROW_DISTANCE, Vector3.Distance(arrow.transform.position, toggle.transform.position), 3);
        battle.RunSeconds(4.1f);
        Assert.False(panel.activeSelf);

        // Once shown, never again in this save slot.
        battle.Level.currentMessage = "";
        // The stance gets back the age that raised the tip, and the message was emptied above, so
        // text found after the next frame could only come from a second showing.
        team.timeOfStanceChange = Time.time - seconds;
        battle.RunFrames(1);
        Assert.Equal("", battle.Level.currentMessage);
    }

    /// <summary>
    /// The panel is hidden between the two calls because it would otherwise still be up from the
    /// first, and the last check could not tell a refused repeat from a new showing.
    /// </summary>
    [Fact]
    public void A_line_shown_twice_shows_once_and_a_term_without_translation_shows_itself()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var level = battle.Level;
        var panel = battle.Game.tutorialMessage!;

        level.ShowTutorialMessage("no_such_term");
        Assert.True(panel.activeSelf);
        Assert.Equal("no_such_term", panel.GetComponentInChildren<Text>(true)!.text);

        level.HideTutorialMessage();
        level.ShowTutorialMessage("no_such_term");
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void After_the_end_the_camera_glides_a_tenth_of_the_way_to_the_fallen_statue_each_frame()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var camera = Camera.main!.transform;
        // The target is the nearer of the statue and the camera's right bound, so a statue
        // standing beyond the bound is approached only as far as the bound.
        var target = Mathf.Min(battle.Game.cameraBounds.max.x, battle.Game.enemyStatue!.transform.position.x);
        battle.Game.Win();

        // Read after Win and just before the frame, so the difference is one frame's glide. From
        // 20 units away it covers 2, and the next frame would cover 1.8 of the remaining 18.
        var before = camera.position.x;
        battle.RunFrames(1);
        Assert.Equal(before + 0.1f * (target - before), camera.position.x, 3);

        // Each step leaves nine tenths of the gap, so the camera closes in without landing
        // exactly; hence one decimal here against three above.
        battle.RunSeconds(3f);
        Assert.Equal(target, camera.position.x, 1);
    }

    /// <summary>
    /// Attribute arguments must be constants, so rows name the winner with this enum and the test
    /// turns it into a team once the battle has created them.
    /// </summary>
    public enum Outcome
    {
        None,
        FriendlyWon,
        EnemyWon,
    }

    [Theory]
    // level, endless slot, outcome, unit's side, kind: cheers, runs home
    [InlineData("End/Campaign", false, Outcome.None, true, Unit.Type.ZAZEDAZAVO, false, false)]
    [InlineData("End/Campaign", false, Outcome.FriendlyWon, true, Unit.Type.ZAZEDAZAVO, true, false)]
    [InlineData("End/Campaign", false, Outcome.FriendlyWon, false, Unit.Type.ZAZEDAZAVO, false, false)]
    [InlineData("End/Campaign", false, Outcome.EnemyWon, false, Unit.Type.MINER, true, false)]
    [InlineData("End/Campaign", false, Outcome.FriendlyWon, true, Unit.Type.GIANT, false, false)]
    [InlineData("End/Campaign", false, Outcome.FriendlyWon, true, Unit.Type.VILOMERA, false, false)]
    [InlineData("End/Defence", false, Outcome.FriendlyWon, false, Unit.Type.ZAZEDAZAVO, false, true)]
    [InlineData("End/Defence", false, Outcome.EnemyWon, false, Unit.Type.ZAZEDAZAVO, true, false)]
    [InlineData("End/Endless", true, Outcome.EnemyWon, false, Unit.Type.ZAZEDAZAVO, false, false)]
    [InlineData("End/Endless", true, Outcome.FriendlyWon, true, Unit.Type.ZAZEDAZAVO, true, false)]
    public void Winners_cheer_and_a_beaten_attack_on_a_defence_level_runs_home(string level, bool endless, Outcome outcome, bool friendly, Unit.Type kind, bool cheers, bool runsHome)
    {
        using var battle = WinCheckTests.StartedBattle(level, () =>
        {
            if (endless)
            {
                CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
            }
        });
        var game = battle.Game;
        var unit = (friendly ? game.friendlyTeam! : game.enemyTeam!).BuildUnit(kind, true)!;
        // The winner is assigned directly and no frame runs afterwards, so the predicates are
        // judged on this field, the level and the unit alone.
        game.winningTeam = outcome switch
        {
            Outcome.FriendlyWon => game.friendlyTeam,
            Outcome.EnemyWon => game.enemyTeam,
            _ => null,
        };

        Assert.Equal(cheers, battle.Level.ShouldUnitCheer(unit));
        Assert.Equal(runsHome, battle.Level.ShouldRunHome(unit));
        Assert.False(battle.Level.ShouldUnitStandStill(unit));
    }
}
