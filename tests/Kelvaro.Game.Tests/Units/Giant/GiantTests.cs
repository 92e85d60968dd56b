/*
 * Checks how giants fight, take damage, show their health and die, inside a running field battle.
 * Most tests get a battle and one giant from GiantOnField, place recording targets around it, then
 * either call the giant's methods directly to test one rule or run frames so that the battle loop
 * drives it. The targets note each damage and stun they receive, and the assertions read those
 * records. Every test disposes its battle at the end, and positions are given relative to GiantX
 * and the giant's own attack range.
 */
namespace Kelvaro.Tests.Units;

public class GiantTests
{
    private const float GiantX = 20f;

    /// <summary>A field battle under way with one giant of the kind built for a side, standing at mid band facing the enemy.</summary>
    private static (BattleFixture Battle, Giant Giant) GiantOnField(Unit.Type kind = Unit.Type.GIANT, bool friendly = true, Action? arrange = null)
    {
        var battle = FieldBattle.Start(arrange: arrange);
        var team = friendly ? battle.Game.friendlyTeam! : battle.Game.enemyTeam!;
        var giant = (Giant)FieldBattle.Build(team, kind)[0];
        giant.transform.position = new Vector3(GiantX, FieldBattle.Band(0.5f), 0f);
        // Written straight to the field, because FaceDirection can refuse a turn while a blow is
        // playing.
        giant.directionFacing = team.direction;
        return (battle, giant);
    }

    /// <summary>A recording target of the team at (x, y), facing the other side, last in the team's list.</summary>
    private static DamageRecordingUnit Target(Team team, float x, float y) => DamageRecordingUnit.Place(team, x, y);

    private static Barricade PlaceBarricade(Game game, float x)
    {
        var barricade = (Barricade)Unit.CreateUnit(Unit.Type.BARRICADE)!;
        barricade.transform.position = new Vector3(x, FieldBattle.Band(0.5f), 0f);
        // The barricade is readied without a team and then entered in the game's barricade list by
        // hand, so it belongs to neither side's units.
        barricade.Init(null);
        game.barricades.Add(barricade);
        return barricade;
    }

    [Theory]
    // units in reach ahead, barricade distance in attack ranges, units struck, barricade struck
    [InlineData(5, 1.9f, 3, false)]
    [InlineData(2, 1.9f, 2, true)]
    [InlineData(0, 1.9f, 0, true)]
    [InlineData(0, 2.1f, 0, false)]
    public void A_blow_strikes_the_first_three_enemies_ahead_in_reach_then_barricades(int inReach, float barricadeRanges, int struck, bool barricadeStruck)
    {
        var (battle, giant) = GiantOnField();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // is what disposes the battle when the test ends.
        using var owned = battle;
        var enemy = battle.Game.enemyTeam!;
        var y = giant.transform.position.y;
        var range = giant.attackRange;
        // Listed first so a wrong rule would strike them first: behind, too far ahead, too far off in depth.
        var decoys = new[]
        {
            Target(enemy, GiantX - 0.5f, y),
            Target(enemy, GiantX + range + 0.1f, y),
            Target(enemy, GiantX + 0.5f, y - range - 0.1f),
        };
        // It stands in reach and ahead, so only its side can spare it.
        var friend = Target(battle.Game.friendlyTeam!, GiantX + 0.5f, y);
        // Targets stand 0.4, 0.7, 1.0, 1.3 and 1.6 ahead. With five of them the last two must be
        // spared by the limit of three, not by distance.
        var targets = Enumerable.Range(0, inReach).Select(i => Target(enemy, GiantX + 0.4f + 0.3f * i, y)).ToList();
        // Barricades are reached up to twice the attack range: 1.9 is struck and 2.1 is not. At
        // 1.9 it is still spared when three units have used up the blow, but struck along with
        // two.
        var barricade = PlaceBarricade(battle.Game, GiantX + barricadeRanges * range);

        giant.HitWithDamage(100f);

        Assert.All(decoys.Append(friend), decoy => Assert.Empty(decoy.damages));
        Assert.Equal(Enumerable.Range(0, inReach).Select(i => i < struck ? 1 : 0), targets.Select(target => target.damages.Count));
        Assert.Equal(barricadeStruck, barricade.health < barricade.maxHealth);
        // The list lives on the giant between blows, so a target left in it could carry over into
        // the next one.
        Assert.Empty(giant.targetsToHit);
    }

    [Theory]
    [InlineData(Unit.Type.STATUE, 400f)]
    [InlineData(Unit.Type.GIANT, 250f)]
    [InlineData(Unit.Type.GIANT_LEADER, 100f)]
    [InlineData(Unit.Type.GIANT_BOSS, 100f)]
    [InlineData(Unit.Type.ZAZEDAZAVO, 100f)]
    public void A_blow_of_100_hits_statues_4_times_and_plain_giants_2_5_times_as_hard_and_knocks_the_target_down(Unit.Type kind, float passed)
    {
        var (battle, giant) = GiantOnField();
        using var owned = battle;
        var target = Target(battle.Game.enemyTeam!, GiantX + 1f, giant.transform.position.y);
        // Only the type is changed on the recording unit, which is enough to select the
        // multiplier: 100 becomes 400 for a statue and 250 for a plain giant. The leader and boss
        // kinds get no bonus, so the match is on the exact type.
        target.type = kind;

        giant.HitTarget(target, 100f);

        var damage = Assert.Single(target.damages);
        Assert.Equal((passed, giant.directionFacing, (Unit?)giant, true, Unit.DAMAGE_TYPE.NORMAL), damage);
        Assert.Equal((2f, true), Assert.Single(target.stuns));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_struck_unit_is_pushed_away_unless_it_is_already_falling_and_is_always_asked_to_fall(bool alreadyFalling)
    {
        var (battle, giant) = GiantOnField();
        using var owned = battle;
        var target = Target(battle.Game.enemyTeam!, GiantX + 1f, giant.transform.position.y);
        if (alreadyFalling)
        {
            target.Stun(1f, true);
            battle.RunSeconds(0.1f);
            Assert.True(target.IsFalling());
            // Drops the record of the preparing stun, so that the single stun expected below can
            // only come from the blow.
            target.stuns.Clear();
        }

        giant.HitTarget(target, 10f);
        battle.Steps(1);

        // The giant faces right, so a push gives a positive x velocity. A target already falling
        // must stay at exactly zero.
        Assert.Equal(alreadyFalling, target.rigidbody2d!.velocity.x == 0f);
        Assert.True(alreadyFalling || target.rigidbody2d.velocity.x > 0f);
        Assert.Equal((2f, true), Assert.Single(target.stuns));
        Assert.True(target.IsFalling());
    }

    [Fact]
    public void A_giant_swinging_through_the_frame_loop_strikes_three_enemies_at_once_and_is_never_knocked_down_itself()
    {
        var (battle, giant) = GiantOnField();
        using var owned = battle;
        var enemy = battle.Game.enemyTeam!;
        var y = giant.transform.position.y;
        var targets = Enumerable.Range(0, 3).Select(i => Target(enemy, GiantX + 0.6f + 0.4f * i, y)).ToList();

        giant.Attack();
        // One second is long enough for the swing to land and too short for a second blow;
        // Assert.Single below fails on either none or two.
        battle.RunSeconds(1f);

        Assert.All(targets, target => Assert.Equal(giant.attackDamage, Assert.Single(target.damages).Amount));
        Assert.All(targets, target => Assert.True(target.IsFalling()));
        // The same stun that the giant's blow gives its targets, here without effect.
        giant.Stun(2f, true);
        Assert.False(giant.IsStunned());
        Assert.False(giant.IsFalling());
        FieldBattle.AssertNoErrors();
    }

    [Theory]
    // friendly, in the tournament, avatar, hits that take no health (of six)
    [InlineData(true, true, "Giant", new[] { 3, 6 })]
    [InlineData(false, true, "Giant", new int[0])]
    [InlineData(true, false, "Giant", new int[0])]
    [InlineData(true, true, "Miner", new int[0])]
    public void The_giant_avatar_lets_a_friendly_giant_in_the_tournament_shrug_off_every_third_hit(bool friendly, bool tournament, string avatar, int[] blocked)
    {
        var (battle, giant) = GiantOnField(friendly: friendly);
        using var owned = battle;
        if (tournament)
        {
            // The slot is switched after the battle has started, so the giant is built the same
            // way in all rows and the rule is read when the hit lands.
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        }
        TournamentData.avatar = avatar;

        var untouched = new List<int>();
        for (var hit = 1; hit <= 6; hit++)
        {
            var before = giant.health;
            giant.Damage(10f, 0f, null, false, true, Unit.DAMAGE_TYPE.NORMAL);
            // Exact equality is meant: a blocked hit takes nothing at all, not merely less. Hits
            // count from 1, so blocks fall on 3 and 6.
            if (giant.health == before)
            {
                untouched.Add(hit);
            }
        }

        Assert.Equal(blocked, untouched);
        // Only the presence of the word is compared with the blocks, not how many texts show it.
        var words = EngineObject.FindObjectsOfType<Text>().Count(text => text.text == "格挡");
        Assert.Equal(blocked.Length > 0, words > 0);
    }

    [Fact]
    public void Health_upgrades_go_to_the_players_giants_only_and_start_from_the_template_at_every_readying()
    {
        using var battle = BattleFixture.Start(FieldBattle.Level, () =>
        {
            CampaignData.upgrades[CampaignData.U_GIANT_HEALTH] = 2;
            CampaignData.Save();
        });
        var game = battle.Game;
        var giant = (Giant)Unit.CreateUnit(Unit.Type.GIANT)!;
        // Set before the first Init, which takes it as the template value. Two upgrade levels add
        // 20 percent each: 1000 * 1.4 = 1400.
        giant.maxHealth = 1000f;

        // The same giant is readied again and again, as a pooled one would be. A bonus applied on
        // top of the last would give 1960 the second time, and one left behind would show as 1400
        // on the enemy's side.
        foreach (var (team, health) in new[] { (game.friendlyTeam!, 1400f), (game.friendlyTeam!, 1400f), (game.enemyTeam!, 1000f), (game.friendlyTeam!, 1400f) })
        {
            giant.Init(team);
            Assert.Equal(health, giant.maxHealth, 3);
            Assert.Equal(health, giant.health, 3);
            Assert.IsType<Ai>(giant.ai);
        }
        // The player's giant is readied a fifth bigger, facing kept.
        var skeleton = giant.skeletonAnimation!.transform;
        // The Init calls above have already changed the scale, so it is put back to a known size,
        // mirrored in x to show that the sign survives.
        skeleton.localScale = new Vector3(-1f, 1f, 1f);
        giant.Init(game.friendlyTeam);
        Assert.Equal(new Vector3(-1.2f, 1.2f, 1.2f), skeleton.localScale);
    }

    [Fact]
    public void A_hurt_giants_bar_stays_up_until_it_is_healed_to_exactly_full_health()
    {
        var (battle, giant) = GiantOnField(friendly: false);
        using var owned = battle;
        battle.RunFrames(1);
        var bar = giant.healthBar!;
        Assert.False(bar.gameObject.activeSelf);

        giant.health = giant.maxHealth / 2f;
        battle.RunFrames(1);
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(0.5f, bar.bar!.fillAmount, 4);

        giant.health = giant.maxHealth * 0.9f;
        battle.RunFrames(1);
        // A rising bar closes a tenth of the gap in one frame: 0.5 + 0.1 * (0.9 - 0.5) = 0.54.
        Assert.Equal(0.54f, bar.bar.fillAmount, 4);
        // Waits two seconds beyond the usual show time, so only the missing health can be keeping
        // the bar up.
        battle.RunSeconds(giant.healthBarShowTimeAfterChange + 2f);
        Assert.True(bar.gameObject.activeSelf);

        // Half a point short of full is still hurt; the bar goes only when health equals the
        // maximum.
        giant.health = giant.maxHealth - 0.5f;
        battle.RunFrames(1);
        Assert.True(bar.gameObject.activeSelf);
        giant.health = giant.maxHealth;
        battle.RunFrames(1);
        Assert.False(bar.gameObject.activeSelf);
    }

    [Theory]
    // clip on track 0, share of it played, locked in its direction
    [InlineData("Giant-Attack", 0.1f, true)]
    [InlineData("Giant-Attack2", 0.5f, true)]
    [InlineData("Giant-Attack", 0.85f, false)]
    [InlineData("Giant-Stand", 0.1f, false)]
    public void A_giant_cannot_turn_from_the_very_start_of_a_blow_until_80_percent_of_it(string clip, float share, bool locked)
    {
        var (battle, giant) = GiantOnField();
        using var owned = battle;
        var entry = giant.skeletonAnimation!.state.SetAnimation(0, clip, false)!;
        // Places the clip at the wanted share without running frames, so nothing else can change
        // the track before the turn is tried.
        entry.TrackTime = share * entry.AnimationEnd;

        giant.FaceDirection(-1);

        // A friendly giant starts facing 1, so a refused turn leaves 1 and an accepted one gives
        // -1. At 0.85 the blow is past its lock, and the standing clip never locks.
        Assert.Equal(locked ? 1f : -1f, giant.directionFacing);
    }

    [Fact]
    public void The_fallen_boss_stays_on_the_field_in_its_death_clip_out_of_its_team_and_out_of_its_pool()
    {
        var (battle, giant) = GiantOnField(Unit.Type.GIANT_BOSS, friendly: false);
        using var owned = battle;
        var boss = Assert.IsType<GiantBoss>(giant);
        var skeleton = boss.skeletonAnimation!;

        // While the game is paused the boss keeps its recorded size, without the depth factor.
        Time.timeScale = 0f;
        battle.RunFrames(2);
        Assert.Equal(boss.originalScale, skeleton.transform.localScale);
        // Time must run again before the depth factor is applied, and the death below needs it
        // too.
        Time.timeScale = 1f;
        battle.RunFrames(2);
        Assert.Equal(boss.originalScale * Game.BattlefieldScale(boss.transform.position.y), skeleton.transform.localScale);

        // Ten times its health kills the boss even if part of the damage is taken off.
        boss.Damage(boss.health * 10f, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL);
        // Runs well past the removal delay, so a boss cleared away late would still be caught.
        battle.RunSeconds(Unit.REMOVE_DELAY + 5f);

        Assert.DoesNotContain(boss, battle.Game.enemyTeam!.units);
        Assert.True(boss.gameObject.activeSelf);
        Assert.False(boss.enabled);
        Assert.Contains(skeleton.state.GetCurrent(0)!.Animation.Name, boss.deathAnimations);
        // A boss returned to the pool could be handed out here again; getting another object shows
        // it was kept out.
        Assert.NotSame(boss.gameObject, AssetCache.GetUnit(Unit.Type.GIANT_BOSS));
    }
}
