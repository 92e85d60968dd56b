namespace Kelvaro.Tests.Units;

/// <summary>
/// Footmen (mass 2, run power 60, drags: running 12, stopping 15, static 20) moving through the real
/// physics step, one step of 0.02 s per frame. A step integrates v = (v + dt F / m) / (1 + dt drag) with
/// the drag that the previous frame's update chose.
/// </summary>
public class UnitMotionTests
{
    private const float Dt = 0.02f;

    /// <summary>A footman outside its team's list (no decision-making), standing long enough to have its static drag.</summary>
    private static Unit StandingFootman(BattleFixture battle, Team team, float x, float f = 0.5f)
    {
        var unit = Footmen.Spawn(team, x, f, joinTeam: false);
        battle.Steps(60);
        Assert.Equal(20f, unit.rigidbody2d!.drag);
        unit.transform.position = new Vector3(x, Game.BandHeight(f), 0f);
        unit.rigidbody2d.velocity = Vector2.zero;
        return unit;
    }

    [Fact]
    public void A_held_run_command_speeds_the_unit_up_under_the_drag_formula_and_it_stops_when_released()
    {
        using var battle = Footmen.Field();
        var unit = StandingFootman(battle, battle.Friendly(), 20f);

        // The force is clamped to the run power: 60 / 2 = 30 per second squared, 0.6 per step.
        // Step 1 still has the static drag 20: 0.6 / 1.4. Then the running drag 12: (v + 0.6) / 1.24.
        float[] expected = { 0.4285714f, 0.8294930f, 1.1528169f, 1.4135621f };
        foreach (var v in expected)
        {
            unit.Run(1000f, 0f, true);
            battle.Steps(1);
            Assert.Equal(v, unit.rigidbody2d!.velocity.x, 5);
            Assert.Equal(0f, unit.rigidbody2d.velocity.y);
        }
        for (var i = 0; i < 300; i++)
        {
            unit.Run(1000f, 0f, true);
            battle.Steps(1);
        }
        // The speed that the force and the running drag balance at: 0.6 / 0.24.
        Assert.Equal(2.5f, unit.rigidbody2d!.velocity.x, 3);
        Assert.True(unit.IsRunning());
        Assert.Equal(1f, unit.directionFacing);

        battle.Steps(100);
        Assert.Equal(0f, unit.rigidbody2d.velocity.x, 3);
        Assert.Equal(20f, unit.rigidbody2d.drag);
        Assert.True(unit.IsInStandAnimation());
    }

    [Fact]
    public void Vertical_forces_are_two_thirds_strong_a_command_to_the_left_turns_the_unit_and_a_zero_command_is_no_command()
    {
        using var battle = Footmen.Field();
        var unit = StandingFootman(battle, battle.Friendly(), 20f);

        // (200, 60) is clamped to (60, 60) and applied as (60, 40).
        unit.Run(200f, 60f, true);
        battle.Steps(1);
        Assert.Equal(0.4285714f, unit.rigidbody2d!.velocity.x, 5);
        Assert.Equal(0.2857143f, unit.rigidbody2d.velocity.y, 5);
        Assert.Equal(1f, unit.intendedRunDirection);

        for (var i = 0; i < 60; i++)
        {
            unit.Run(-60f, 0f, true);
            battle.Steps(1);
        }
        Assert.Equal(-1f, unit.intendedRunDirection);
        Assert.Equal(-1f, unit.directionFacing);
        Assert.True(unit.skeletonAnimation!.skeleton.ScaleX < 0f);

        var stamped = unit.lastRunCommand;
        battle.Steps(1);
        unit.Run(0f, 0f, true);
        Assert.Equal(stamped, unit.lastRunCommand);
    }

    [Fact]
    public void The_frame_switches_the_body_collider_off_after_every_readying()
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Enemy(), 30f, joinTeam: false);
        battle.Steps(1);
        Assert.False(unit.collider2d!.enabled);

        unit.Init(battle.Enemy());
        Assert.True(unit.collider2d.enabled);
        battle.Steps(1);

        Assert.False(unit.collider2d.enabled);
    }

    /// <summary>Own wall at x + 0.6 on both sides, not mirrored: which units are pushed forward, by one run command of full power.</summary>
    [Theory]
    [InlineData(1, -1.0f, 0f, false)] // behind its wall at rest: sign(0) = +1 = dir
    [InlineData(-1, 1.0f, 0f, true)] // the enemy's twin: sign(0) = +1 differs from -1
    [InlineData(1, 0.5f, -1f, true)] // on the field side within 0.6, moving back
    [InlineData(1, 0.5f, 1f, false)] // the same, moving forward
    [InlineData(-1, 0.5f, 0f, false)] // 0.5 behind the enemy wall: the limit is x > wall + 0.6
    [InlineData(-1, 0.7f, 0f, true)]
    public void Units_are_pushed_out_from_behind_their_own_wall(int side, float offsetFromWall, float vx, bool pushed)
    {
        using var battle = Footmen.Field();
        var team = side == 1 ? battle.Friendly() : battle.Enemy();
        var unit = StandingFootman(battle, team, 20f);
        unit.transform.position = new Vector3(team.WallX() + offsetFromWall, unit.transform.position.y, 0f);
        unit.rigidbody2d!.velocity = new Vector2(vx, 0f);
        var drag = unit.rigidbody2d.drag;

        var push = pushed ? side * unit.runPower / unit.rigidbody2d.mass : 0f;

        battle.Steps(1);

        Assert.Equal((vx + Dt * push) / (1f + Dt * drag), unit.rigidbody2d.velocity.x, 5);
    }

    [Theory]
    [InlineData(-1.1f, -1.2f)] // walking into 1.1 short of the enemy wall stops 1.2 short
    [InlineData(-3f, null)]
    public void No_unit_comes_within_1_2_of_the_enemy_wall(float offsetFromEnemyWall, float? stopsAt)
    {
        using var battle = Footmen.Field();
        var enemyWall = battle.Enemy().WallX();
        var unit = StandingFootman(battle, battle.Friendly(), 20f);
        unit.transform.position = new Vector3(enemyWall + offsetFromEnemyWall, unit.transform.position.y, 0f);
        unit.rigidbody2d!.velocity = new Vector2(1f, 0f);

        battle.Steps(1);

        if (stopsAt is { } limit)
        {
            Assert.Equal(enemyWall + limit, unit.X(), 4);
            Assert.Equal(Vector2.zero, unit.rigidbody2d.velocity);
        }
        else
        {
            Assert.True(unit.rigidbody2d.velocity.x > 0f);
        }
    }

    /// <summary>The walls' limits are taken again each step: a wall moved between steps holds the units at once.</summary>
    [Theory]
    [InlineData(true)] // the own wall moved 1 ahead of the unit moving back: it is behind it now and goes forward
    [InlineData(false)] // the enemy wall moved 1 ahead of it: it stops 1.2 short
    public void A_wall_moved_between_steps_sets_the_limits_of_the_next_step(bool ownWall)
    {
        using var battle = Footmen.Field();
        var team = battle.Friendly();
        var unit = StandingFootman(battle, team, 20f);
        var wall = (ownWall ? team : battle.Enemy()).wall.transform;
        wall.position = new Vector3(unit.X() + 1f, wall.position.y, wall.position.z);
        unit.rigidbody2d!.velocity = new Vector2(ownWall ? -1f : 0f, 0f);
        var drag = unit.rigidbody2d.drag;
        // Going forward: one run command of full power on top of the step back.
        var push = unit.runPower / unit.rigidbody2d.mass;

        battle.Steps(1);

        if (ownWall)
        {
            Assert.Equal((-1f + Dt * push) / (1f + Dt * drag), unit.rigidbody2d.velocity.x, 5);
        }
        else
        {
            Assert.Equal(wall.position.x - 1.2f, unit.X(), 4);
        }
    }

    [Theory]
    [InlineData(0f, 1.5f)] // exactly at the barricade: to its far side
    [InlineData(-1f, -1.5f)]
    [InlineData(1.2f, 1.5f)]
    [InlineData(-1.5f, -1.5f)] // on the edge: left where it is
    public void Barricades_of_either_team_keep_1_5_clear_on_each_side(float offset, float endsAt)
    {
        using var battle = Footmen.Field();
        var barricade = new GameObject("TestBarricade").AddComponent<Barricade>();
        barricade.enabled = false;
        barricade.transform.position = new Vector3(30f, Game.BandHeight(0.5f), 0f);
        battle.Game.barricades.Add(barricade);
        var unit = StandingFootman(battle, battle.Enemy(), 30f + offset);

        battle.Steps(1);

        Assert.Equal(30f + endsAt, unit.X(), 4);
        if (offset != endsAt)
        {
            Assert.Equal(Vector2.zero, unit.rigidbody2d!.velocity);
        }
    }

    [Theory]
    [InlineData(-0.1f, Game.BATTLEFIELD_TOP)]
    [InlineData(1.1f, Game.BATTLEFIELD_BOTTOM)]
    public void A_unit_pushed_out_of_the_band_stands_on_its_edge_keeping_its_speed_all_horizontal(float f, float edge)
    {
        using var battle = Footmen.Field();
        var unit = StandingFootman(battle, battle.Friendly(), 20f, f);
        unit.rigidbody2d!.velocity = new Vector2(1f, 2f);
        var drag = unit.rigidbody2d.drag;

        battle.Steps(1);

        Assert.Equal(edge, unit.transform.position.y, 5);
        Assert.Equal(0f, unit.rigidbody2d.velocity.y);
        Assert.Equal(MathF.Sqrt(5f) / (1f + Dt * drag), unit.rigidbody2d.velocity.x, 4);
    }

    /// <summary>10 every 5 s for a team's controlled unit; 8 every 2 s, with poison cured, for a friendly unit in garrison.</summary>
    [Theory]
    [InlineData("controlled", 10f)]
    [InlineData("garrisoned friendly", 32f)]
    [InlineData("garrisoned enemy", 0f)]
    public void Regeneration_and_garrison_healing_over_9_seconds(string situation, float gained)
    {
        using var battle = Footmen.Field();
        var team = situation.Contains("enemy") ? battle.Enemy() : battle.Friendly();
        var garrisoned = situation.Contains("garrisoned");
        var unit = Footmen.Spawn(team, garrisoned ? team.WallX() - 1.5f * team.direction : 20f, joinTeam: false);
        unit.health = 150f;
        if (garrisoned)
        {
            unit.Garrison();
        }
        else
        {
            team.unitSelected = unit;
        }
        var poisoned = situation.Contains("friendly");
        if (poisoned)
        {
            unit.Poison(5);
        }

        battle.Steps(450);

        Assert.Equal(150f + gained, unit.health);
        Assert.False(unit.IsPoisoned());
    }

    [Fact]
    public void The_shield_counts_for_half_a_second_after_the_last_block_and_drops_at_once_for_an_attack()
    {
        using var battle = Footmen.Field();
        var unit = StandingFootman(battle, battle.Friendly(), 20f);

        for (var i = 0; i < 50; i++)
        {
            unit.Block();
            battle.Steps(1);
        }
        Assert.True(unit.IsBlocking());
        Assert.True(unit.CanBlockAttack());
        Assert.Equal("Footman-Block", unit.skeletonAnimation!.state.GetCurrent(1)!.Animation.Name);

        battle.Steps(23); // 0.46 s after the last block
        Assert.True(unit.IsBlocking());
        battle.Steps(3); // 0.52 s
        Assert.False(unit.IsBlocking());
        battle.Steps(2);
        Assert.False(unit.CanBlockAttack());

        unit.Block();
        battle.Steps(1);
        unit.Attack();
        Assert.True(unit.IsAttacking(false));
        Assert.False(unit.IsBlocking());
    }

    /// <summary>An attack during the same attack clip: refused before 85 % of it, queued once more between 85 % and 95 %.</summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.9f, true)]
    public void Attacking_again_late_in_an_attack_queues_the_clip_once_more(float fraction, bool queued)
    {
        using var battle = Footmen.Field();
        var unit = StandingFootman(battle, battle.Friendly(), 20f);
        var state = unit.skeletonAnimation!.state;
        var playing = state.SetAnimation(0, "Footman-Attack", false)!;
        playing.TrackTime = fraction * playing.AnimationEnd;

        unit.Attack();

        Assert.Same(playing, state.GetCurrent(0));
        Assert.Equal(queued, playing.Next is { Animation.Name: "Footman-Attack" });
        if (queued)
        {
            // With a different clip already queued, queueing another does nothing.
            Assert.Null(unit.PlayAnimation("Footman-Stand", true, 1f, 0, true));
            Assert.Equal("Footman-Attack", playing.Next!.Animation.Name);
        }
    }

    /// <summary>
    /// What the unit is doing follows the clip each track plays, whoever started it: a clip set on the
    /// skeleton directly, and a queued clip that takes over by itself when the one before it ends.
    /// </summary>
    [Fact]
    public void What_a_unit_does_follows_the_clips_its_tracks_play_even_when_a_queued_clip_takes_over()
    {
        using var battle = Footmen.Field();
        var unit = StandingFootman(battle, battle.Friendly(), 20f);
        var state = unit.skeletonAnimation!.state;

        state.SetAnimation(0, "Footman-Attack", false);
        state.AddAnimation(0, "Footman-Stand", true, 0f);
        Assert.True(unit.IsAttacking(false));
        Assert.False(unit.IsInStandAnimation());

        battle.Steps(60);
        Assert.Equal("Footman-Stand", state.GetCurrent(0)!.Animation.Name);
        Assert.False(unit.IsAttacking(false));
        Assert.True(unit.IsInStandAnimation());
        Assert.False(unit.CanBlockAttack());

        state.SetAnimation(1, "Footman-Block", false);
        Assert.True(unit.CanBlockAttack());
        Assert.True(unit.IsInBlockAnimation());

        state.SetAnimation(0, "Footman-Fall", false);
        Assert.True(unit.IsFalling());
        Assert.False(unit.IsInStandAnimation());
        state.SetAnimation(0, "Footman-Run", true);
        Assert.False(unit.IsFalling());
        Assert.True(unit.IsRunning());
    }

    [Fact]
    public void A_template_without_run_stand_or_attack_clips_skips_them_and_still_moves()
    {
        using var battle = Footmen.Field();
        var unit = StandingFootman(battle, battle.Friendly(), 20f);
        unit.runAnimations = Array.Empty<string>();
        unit.standAnimations = Array.Empty<string>();
        unit.attackAnimations = Array.Empty<string>();
        unit.skeletonAnimation!.state.ClearTracks();

        for (var i = 0; i < 30; i++)
        {
            unit.Run(60f, 0f, true);
            unit.Attack();
            unit.Block();
            battle.Steps(1);
        }
        battle.Steps(60);

        Assert.True(unit.X() > 20.5f);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO)]
    [InlineData(Unit.Type.RIDIZOZA)]
    [InlineData(Unit.Type.RAREVUDA)]
    [InlineData(Unit.Type.VILOMERA)]
    [InlineData(Unit.Type.GIANT)]
    [InlineData(Unit.Type.MINION)]
    public void A_unit_free_to_move_can_run_exactly_while_no_clip_of_its_own_holds_it_in_an_attack(Unit.Type kind)
    {
        using var battle = FieldBattle.Start();
        var unit = FieldBattle.Build(battle.Game.friendlyTeam!, kind)[0];
        var state = unit.skeletonAnimation!.state;
        var asked = 0;
        // Every clip of the kind's skeleton on the body, early, midway and late, looping or not.
        foreach (var clip in unit.skeletonAnimation.skeleton.Data.Animations)
        {
            foreach (var loop in new[] { false, true })
            {
                foreach (var share in new[] { 0f, 0.5f, 0.9f })
                {
                    state.SetAnimation(0, clip, loop)!.TrackTime = share * clip.Duration;
                    Assert.True(unit.CanRun() == !unit.IsAttacking(false), $"{clip.Name} at {share}, loop {loop}");
                    asked += unit.IsAttacking(false) ? 1 : 0;
                }
            }
        }
        Assert.True(asked > 0, "no clip of " + kind + " attacks");
    }
}
