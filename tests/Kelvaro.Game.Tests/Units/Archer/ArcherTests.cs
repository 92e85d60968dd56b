namespace Kelvaro.Tests.Units;

public class ArcherTests
{
    /// <summary>Every unit template whose root script is the bow unit's.</summary>
    public static TheoryData<string> BowTemplates() => ScriptTemplates.Of("Archer");

    [Theory]
    [MemberData(nameof(BowTemplates))]
    public void A_bow_template_has_the_bows_clips_bones_and_a_draw_whose_hit_follows_the_release_point(string path)
    {
        BattleFixture.CreateHost();
        var archer = Resources.Load<Archer>(path);
        Assert.NotNull(archer);
        var data = archer!.gameObject.GetComponentInChildren<SkeletonAnimation>()!.skeletonData!;

        Assert.Contains(Archer.RUN_ANIMATION, archer.runAnimations);
        foreach (var clip in new[] { Archer.HOLD_ANIMATION, Archer.RUN_ANIMATION, Archer.WALK_ANIMATION, Archer.WALK_BACK_ANIMATION })
        {
            Assert.True(data.FindAnimation(clip) is not null, clip);
        }
        Assert.NotNull(data.FindBone("minerarm4"));
        Assert.NotNull(data.FindBone("bone3"));
        Assert.NotEmpty(archer.attackAnimations);
        foreach (var name in archer.attackAnimations)
        {
            var draw = data.FindAnimation(name)!;
            // A release starts at 0.575 s and a cancel at 0.98 s: only the release may pass the "Hit".
            var hit = Assert.Single(draw.Events, e => e.Name == "Hit");
            Assert.InRange(hit.Time, Archer.RELEASE_TRACK_TIME + 0.001f, Archer.CANCEL_TRACK_TIME - 0.001f);
            Assert.True(draw.Duration > Archer.CANCEL_TRACK_TIME, name + " lasts past the cancel point");
        }
    }

    [Theory]
    // distance, launch speed, angle, reachable
    [InlineData(10f, 15f, -12.92f, true)]
    [InlineData(23f, 15f, 0f, false)]
    [InlineData(22.9f, 15f, -43.4f, true)]
    [InlineData(0f, 15f, 0f, true)]
    [InlineData(10f, 12f, -21.47f, true)]
    public void The_aim_angle_is_the_flatter_ballistic_angle_under_the_worlds_gravity(float distance, float v, float angle, bool reachable)
    {
        BattleFixture.CreateHost();

        Assert.Equal(angle, ArcherAi.AimAngle(distance, out var ok, v), 1);
        Assert.Equal(reachable, ok);
    }

    [Theory]
    // castle archer, friendly, player's own unit with the bow avatar, template attack damage, arrow damage
    [InlineData(false, true, false, 10f, 16)]
    [InlineData(false, true, false, 10.7f, 17)]
    [InlineData(false, false, false, 10.7f, 10)]
    [InlineData(true, true, false, 10f, 26)]
    [InlineData(true, false, false, 10f, 20)]
    [InlineData(false, true, true, 10f, 22)]
    public void An_arrows_damage_takes_the_players_upgrades_and_the_bow_avatar(bool castle, bool friendly, bool avatar, float attackDamage, int damage)
    {
        var world = UnitWorld.Create();
        CampaignData.upgrades[CampaignData.U_ZAZARODU_ARROW] = 2;
        CampaignData.upgrades[CampaignData.U_CASTLE_ARCHER] = 1;
        CampaignData.Save();
        var archer = (Archer)(friendly ? world.Friendly : world.Enemy).BuildUnit(Unit.Type.ARCHER, true)!;
        archer.attackDamage = attackDamage;
        archer.castleArcherAttackDamage = 20;
        archer.isCastleArcher = castle;
        if (avatar)
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            // The tournament slot is a slot of its own: it gets the same upgrades.
            CampaignData.Save();
            TournamentData.avatar = "Zazarodu";
            UserInterface.instance = new GameObject("UserInterface").AddComponent<UserInterface>();
            UserInterface.instance.UnitSelected = archer;
        }

        // 10 + 0.3 × 10 × 2 for the player's bow unit, rounded down; the enemy's keep the template's, rounded down.
        Assert.Equal(damage, archer.GetAttackDamage());
    }

    [Theory]
    // draw power at release, castle archer, arrows launched
    [InlineData(0.29f, false, 0)]
    [InlineData(0.3f, false, 1)]
    [InlineData(1f, false, 1)]
    [InlineData(1f, true, 1)]
    public void A_release_launches_one_arrow_at_the_draws_share_of_its_speed_and_a_weak_one_none(float power, bool castle, int arrows)
    {
        using var battle = Footmen.Field();
        var archer = PlayerArcher(battle);
        archer.isCastleArcher = castle;

        archer.Attack();
        Assert.True(archer.IsDrawingBowBack());
        archer.drawPower = power;
        archer.ReleaseAttack();
        battle.RunSeconds(0.1f);
        // The release clip's "Hit" event came; a second one launches nothing more.
        archer.Hit();

        var flying = FlyingArrows();
        Assert.Equal(arrows, flying.Count);
        if (arrows == 1)
        {
            Assert.Equal(power * 15f, flying[0].GetComponent<Rigidbody2D>()!.velocity.x, 3);
            // Castle archers shoot flaming arrows.
            var arrow = flying[0].GetComponent<Arrow>()!;
            Assert.Equal(castle, arrow.hasEffect);
            Assert.Equal(castle, arrow.ArrowEffect && arrow.ArrowEffect!.transform.parent == flying[0].transform);
            Assert.Equal(battle.Game.friendlyTeam!.lastProjectileLaunchTime, archer.timeReleased, 1);
        }
        battle.RunSeconds(1f);
        Assert.True(archer.hasReleased && archer.hasShot);
        Assert.False(archer.IsAttacking(false));
        Assert.Equal(Archer.HOLD_ANIMATION, archer.skeletonAnimation!.state.GetCurrent(1)!.Animation.Name);
    }

    [Theory]
    // drawing, x velocity after one step of a run command of 100
    [InlineData(true, 0.128f)]
    [InlineData(false, 0.2f)]
    public void A_drawing_archer_walks_its_run_force_held_to_the_walk_power(bool drawing, float vx)
    {
        using var battle = Footmen.Field();
        var archer = PlayerArcher(battle);
        if (drawing)
        {
            archer.Attack();
        }
        var body = archer.rigidbody2d!;
        body.velocity = Vector2.zero;

        archer.Run(100f, 0f, true);
        // No drag for this one step: 64 (or 100) over the mass of 10 for 0.02 s.
        body.drag = 0f;
        battle.Steps(1);

        Assert.Equal(vx, body.velocity.x, 3);
    }

    [Fact]
    public void A_stun_stops_the_archer_and_clears_its_draw_and_its_aim_mirrors_its_facing()
    {
        using var battle = Footmen.Field();
        var archer = PlayerArcher(battle);
        archer.Attack();
        Assert.True(archer.CanRun());

        archer.Stun(1f, false);
        battle.Steps(1);

        Assert.False(archer.CanRun());
        Assert.False(archer.IsAttacking(false));
        archer.directionFacing = -1f;
        archer.Aim(30f);
        Assert.Equal(-30f, archer.targetAim);
    }

    [Fact]
    public void An_archer_above_the_battlefield_is_put_back_on_its_top_edge_the_same_frame()
    {
        using var battle = Footmen.Field();
        var archer = PlayerArcher(battle);
        archer.transform.position = new Vector3(archer.transform.position.x, Game.BATTLEFIELD_TOP + 0.5f, 0f);

        battle.RunFrames(1);

        Assert.Equal(Game.BATTLEFIELD_TOP, archer.transform.position.y, 3);
    }

    [Fact]
    public void An_archer_aims_at_its_target_draws_and_shoots_it()
    {
        using var battle = Footmen.Field();
        var (archer, target) = FacingTarget(battle, 6f, 10f);
        target.directionFacing = -1f;

        // The first step aims, the second draws too: a level 10 at 15 units a second needs 12.92 degrees up.
        battle.Steps(2);
        Assert.Equal(12.92f, archer.targetAim, 1);
        Assert.True(archer.IsDrawingBowBack());

        battle.RunSeconds(3f);
        Assert.True(target.health < target.maxHealth, "the arrow found its target");
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void An_archer_leads_a_target_moving_away()
    {
        using var battle = Footmen.Field();
        var (archer, target) = FacingTarget(battle, 3f, 15f);

        target.rigidbody2d!.velocity = new Vector2(3f, 0f);
        target.rigidbody2d.drag = 0f;
        archer.ai!.Update();

        // 15 away at 3 a second: aimed as if 18 away.
        Assert.Equal(-ArcherAi.AimAngle(18f, out _, 15f), archer.targetAim, 2);
    }

    [Theory]
    // target's x offset, target's y offset, target's vertical speed, can shoot
    [InlineData(0.7f, 0f, 0f, false)]
    [InlineData(5f, 0f, 0f, true)]
    [InlineData(5f, 0.15f, 0f, false)]
    [InlineData(5f, 0.15f, 2f, true)]
    [InlineData(16f, 0f, 0f, false)]
    public void An_archer_shoots_from_beyond_reach_of_its_blade_and_on_its_targets_lane(float dx, float dy, float vy, bool shoots)
    {
        using var battle = Footmen.Field();
        var archer = FieldArcher(battle, 5f);
        var x = archer.transform.position.x;
        var target = Footmen.Spawn(battle.Enemy(), x + dx, 0.5f, joinTeam: false);
        target.transform.position += new Vector3(0f, dy, 0f);
        target.rigidbody2d!.velocity = new Vector2(0f, vy);

        Assert.Equal(shoots, archer.ai!.CanAttack(target, archer));
    }

    [Fact]
    public void A_target_too_close_sends_the_archer_to_a_spot_three_away_on_its_own_side()
    {
        using var battle = Footmen.Field();
        var archer = FieldArcher(battle, 8f);
        var x = archer.transform.position.x;
        var target = Footmen.Spawn(battle.Enemy(), x + 0.7f, 0.5f, joinTeam: false);

        var spot = archer.ai!.GetTargetAttackSpot(target, archer);

        Assert.Equal(x + 0.7f - 3f, spot.x, 3);
        Assert.Equal(target.transform.position.y, spot.y, 3);
    }

    [Theory]
    // stance garrison, castle archer, activated, distance from its wall place, aims, shoots
    [InlineData(true, false, false, 0f, false, false)]
    [InlineData(true, true, true, 0f, true, true)]
    [InlineData(false, true, false, 0f, true, false)]
    [InlineData(false, true, true, 0.3f, true, false)]
    public void Garrison_silences_field_archers_and_castle_archers_shoot_only_activated_at_their_place(
        bool garrison, bool castle, bool activated, float offWallPlace, bool aims, bool shoots)
    {
        using var battle = Footmen.Field();
        var team = battle.Friendly();
        var archer = (Archer)team.BuildUnit(Unit.Type.ARCHER, true)!;
        archer.isCastleArcher = castle;
        archer.isCastleArcherActivated = activated;
        var ai = (ArcherAi)archer.ai!;
        var x = castle ? ai.WallPositionX() + offWallPlace : team.WallX() + 5f;
        archer.transform.position = new Vector3(x, Game.BandHeight(0.5f), 0f);
        if (garrison)
        {
            team.stance = Team.Stance.GARRISON;
        }
        var target = Footmen.Spawn(battle.Enemy(), x + 10f, 0.5f, joinTeam: false);

        Assert.Equal(aims, ai.ShouldAim(target, archer));
        Assert.Equal(shoots, ai.CanAttack(target, archer));
    }

    [Fact]
    public void The_agro_answer_after_a_step_follows_a_target_that_moved_since()
    {
        using var battle = Footmen.Field();
        var (archer, target) = FacingTarget(battle, 5f, 10f);
        var ai = archer.ai!;
        ai.Step();
        Assert.Same(target, ai.target);
        Assert.True(ai.InAgroRange(target, archer));

        // Out of range now: the distance the step measured must not answer for it.
        var p = target.transform.position;
        target.transform.position = new Vector3(archer.transform.position.x + 18f, p.y, p.z);

        Assert.False(ai.InAgroRange(target, archer));
    }

    [Fact]
    public void An_archer_whose_spot_lies_behind_its_wall_walks_up_to_the_wall_and_not_past_it()
    {
        using var battle = Footmen.Field();
        var team = battle.Friendly();
        var archer = (Archer)team.BuildUnit(Unit.Type.ARCHER, true)!;
        var wall = team.WallX();
        archer.transform.position = new Vector3(wall + 1f, Game.BandHeight(0.5f), 0f);
        // Closer than the shortest shot: the spot 3 away on the archer's side lies behind the wall, so the
        // archer heads for 0.1 in front of it, and the wall's own margin holds it there.
        var target = Footmen.Spawn(battle.Enemy(), wall + 1.5f, 0.5f, joinTeam: false);
        archer.ai!.target = target;

        battle.RunSeconds(1.2f);

        Assert.InRange(archer.transform.position.x, wall + 0.1f, wall + 0.7f);
    }

    /// <summary>A friendly bow unit on the middle lane, the distance in front of its wall.</summary>
    private static Archer FieldArcher(BattleFixture battle, float inFrontOfWall)
    {
        var archer = (Archer)battle.Friendly().BuildUnit(Unit.Type.ARCHER, true)!;
        archer.transform.position = new Vector3(battle.Friendly().WallX() + inFrontOfWall, Game.BandHeight(0.5f), 0f);
        return archer;
    }

    /// <summary>A field bow unit facing right at an enemy footman the distance ahead on its lane, its decision-making's target.</summary>
    private static (Archer Archer, Unit Target) FacingTarget(BattleFixture battle, float inFrontOfWall, float distance)
    {
        var archer = FieldArcher(battle, inFrontOfWall);
        archer.directionFacing = 1f;
        var target = Footmen.Spawn(battle.Enemy(), archer.transform.position.x + distance, 0.5f, joinTeam: false);
        archer.ai!.target = target;
        return (archer, target);
    }

    /// <summary>A bow unit the player steers, so no decision-making touches its bow.</summary>
    private static Archer PlayerArcher(BattleFixture battle)
    {
        var archer = FieldArcher(battle, 5f);
        UserInterface.instance!.UnitSelected = archer;
        battle.RunFrames(1);
        return archer;
    }

    private static List<GameObject> FlyingArrows()
    {
        var flying = new List<GameObject>();
        foreach (var shot in AssetCache.effects["Arrow"].pool)
        {
            if (shot.activeSelf && !shot.GetComponent<Arrow>()!.HasStopped)
            {
                flying.Add(shot);
            }
        }
        return flying;
    }
}
