/*
 * Follows a unit through its life: taken from the pool, readied for a team, played, killed or
 * removed, and handed out again. Most tests create a UnitWorld, build units through a team and
 * inspect state directly or after running frames or seconds. Many use a probe unit with known
 * clips and overwrite its type, so that a rule for another kind can be tested without building
 * that kind. Sounds are compared against a count taken beforehand, because the list also holds
 * earlier ones.
 */
using System.Globalization;

namespace Kelvaro.Tests.Units;

public class UnitLifecycleTests
{
    /// <summary>
    /// Takes one unit more than the pool's size, so the last must come from growth, and checks that
    /// this instance and the health bars look and are numbered like any others.
    /// </summary>
    [Fact]
    public void Bars_and_grown_instances_copied_ahead_join_as_if_copied_when_taken()
    {
        var world = UnitWorld.Create();
        var pool = AssetCache.units[Unit.Type.ZAZEDAZAVO];
        // The marker's id divides what existed before from what joins later. The grown instance
        // must have a higher id, even if its copy was prepared earlier.
        var beforeTheBattle = new GameObject("marker").GetInstanceID();
        var units = new List<Unit>();
        // The inclusive bound is deliberate: POOL_SIZE + 1 turns, the last one finding no free
        // instance.
        for (var i = 0; i <= AssetCache.POOL_SIZE; i++)
        {
            var unit = Unit.CreateUnit(Unit.Type.ZAZEDAZAVO)!;
            unit.transform.position = new Vector3(12.3f, UnitWorld.MidBand, 0f);
            unit.Init(world.Friendly);
            units.Add(unit);
        }
        Assert.Equal(AssetCache.POOL_SIZE + 1, pool.pool.Count);
        var grown = units[^1];
        Assert.Same(pool.pool[^1], grown.gameObject);
        Assert.True(grown.gameObject.GetInstanceID() > beforeTheBattle);
        Assert.Equal(pool.prefab.name + "(Clone)", grown.gameObject.name);

        // Each bar is numbered when its unit is first readied, after the unit, in readying order.
        var bars = units.Select(unit => Assert.Single(unit.GetComponentsInChildren<HealthBar>(true))).ToList();
        for (var i = 0; i < bars.Count; i++)
        {
            Assert.True(bars[i].GetInstanceID() > Math.Max(beforeTheBattle, units[i].GetInstanceID()));
            Assert.True(i == 0 || bars[i].GetInstanceID() > bars[i - 1].GetInstanceID());
        }
        Assert.All(bars, bar => Assert.False(bar.gameObject.activeSelf));
        Assert.All(bars, bar => Assert.Equal(bar.goodColor, bar.bar!.color));
        // Comparing each bar with the first also covers the grown unit's bar, which must be placed
        // and scaled like those of the pooled units.
        Assert.All(bars, bar => Assert.Equal(bars[0].transform.localPosition, bar.transform.localPosition));
        Assert.All(bars, bar => Assert.Equal(bars[0].transform.localScale, bar.transform.localScale));
    }

    /// <summary>
    /// One instance lives first as a friendly and then as an enemy unit. What belongs to a life
    /// must be reset, while the bar and the event handler must be kept and not added again.
    /// </summary>
    [Fact]
    public void A_reused_instance_is_readied_afresh_without_a_second_health_bar_or_event_handler()
    {
        var world = UnitWorld.Create();
        world.UseProbeFor(Unit.Type.ZAZEDAZAVO);
        var first = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        var bar = Assert.Single(first.GetComponentsInChildren<HealthBar>(true));
        var box = first.boxCollider2d!.bounds;
        Assert.Equal(box.center.x, bar.transform.position.x, 4);
        Assert.Equal(box.max.y + first.healthBarHeadOffset, bar.transform.position.y, 4);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(bar.goodColor, bar.bar!.color);

        // Its first life ends hurt, slowed and being dragged away by a conversion.
        first.health = 20f;
        first.isBeingReaped = true;
        first.Kill(false, 1, false);
        // Runs just past the removal delay; before that the body is still in use and the enemy
        // would get another instance.
        world.RunSeconds(Unit.REMOVE_DELAY + 0.1f);
        var second = world.Enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;

        Assert.Same(first, second);
        Assert.Same(bar, Assert.Single(second.GetComponentsInChildren<HealthBar>(true)));
        // The bar object is the same, but its colour follows the new team.
        Assert.Equal(bar.badColor, bar.bar!.color);
        Assert.Equal(150f, second.maxHealth);
        Assert.Equal(150f, second.health);
        Assert.False(second.isBeingReaped);
        // Death switches off both the component and its collider, so readying has to switch them
        // on again.
        Assert.True(second.enabled);
        Assert.True(second.collider2d!.enabled);
        Assert.Same(world.Enemy, second.team);
        Assert.Same(second, second.ai!.unit);

        // One "Sound" event sounds once: the handler was registered on the first readying only.
        var heard = UnitWorld.Sounds().Count;
        // A handler registered again on the second readying would play this one event twice, and
        // the Single check below would fail.
        second.skeletonAnimation!.state.SetAnimation(0, "Sound-Swing", false);
        world.RunFrames(12);
        Assert.Single(UnitWorld.Sounds().Skip(heard), sound => sound.Group == "Swing");
    }

    /// <summary>
    /// Uses one instance for both teams, so anything left from the friendly life would show on the
    /// enemy.
    /// </summary>
    [Fact]
    public void An_enemy_unit_gets_the_empty_skin_its_enemy_look_and_no_campaign_attachments()
    {
        var world = UnitWorld.Create();
        world.UseProbeFor(Unit.Type.ZAZEDAZAVO);
        // The probe prefab carries this recording subclass, which counts the calls that apply
        // campaign attachments.
        var unit = (SlotRecordingUnit)world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        Assert.Equal("friend", unit.skeletonAnimation!.skeleton.Skin);
        Assert.Equal("helm1", unit.skeletonAnimation.skeleton.GetAttachment("helm"));
        Assert.Equal(1, unit.campaignSlotCalls);

        // Its friendly life wore a skin with a discount; the enemy's reuse of the instance must not keep it.
        unit.currentSkin = new Skin { name = "zazedazavoLeaf", hasBuildCostDecrease = true };
        // 10 % off 125 is 112.5, which rounds to the even 112.
        Assert.Equal(112, unit.GetCost(true));
        // Removal frees the instance at once, with no body lying about, so the next build takes
        // the same one.
        unit.RemoveWithoutKilling();
        var enemy = (SlotRecordingUnit)world.Enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;

        Assert.Same(unit, enemy);
        Assert.Same(SkinData.None, enemy.currentSkin);
        Assert.Equal(125, enemy.GetCost(true));
        Assert.Equal("enemy", enemy.skeletonAnimation!.skeleton.Skin);
        // The counter survives reuse, so 1 is still the friendly life's call and the enemy's
        // readying added none.
        Assert.Equal(1, enemy.campaignSlotCalls);
    }

    /// <summary>
    /// The skin takes 10 % off and the avatar 25 %, but the avatar only for giants: 300 × 0.9 ×
    /// 0.75 = 202.5, rounded to 202. The last row keeps the avatar with another kind and stays at
    /// 270.
    /// </summary>
    [Theory]
    [InlineData(125, false, false, Unit.Type.ZAZEDAZAVO, 125)]
    [InlineData(125, true, false, Unit.Type.ZAZEDAZAVO, 112)]
    [InlineData(300, true, true, Unit.Type.GIANT, 202)]
    [InlineData(300, false, true, Unit.Type.GIANT, 225)]
    [InlineData(300, true, true, Unit.Type.ZAZEDAZAVO, 270)]
    public void The_players_price_takes_the_skin_and_giant_avatar_discounts_rounding_halves_to_even(int cost, bool leafSkin, bool giantAvatar, Unit.Type kind, int price)
    {
        var world = UnitWorld.Create();
        world.UseProbeFor(Unit.Type.ZAZEDAZAVO);
        if (giantAvatar)
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            TournamentData.avatar = "Giant";
        }
        var unit = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        unit.cost = cost;
        unit.type = kind;
        unit.currentSkin = new Skin { name = "zazedazavoLeaf", hasBuildCostDecrease = leafSkin };

        Assert.Equal(price, unit.GetCost(true));
        // Asking with false gives the bare cost, whatever discounts are active.
        Assert.Equal(cost, unit.GetCost(false));
    }

    /// <summary>
    /// Each expected text is group, volume, priority and mixer, in playing order. A giant's step
    /// sounds twice, its own heavy footstep first and then the grass; the quiet clip halves the
    /// volume of both.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO, "Sound-Step-Crlf", new[] { "FootstepGrass 1 200 DUCK2" })]
    [InlineData(Unit.Type.GIANT, "Sound-Step-Quiet", new[] { "FootstepGiant 0.5 255 DUCK3", "FootstepGrass 0.5 200 DUCK2" })]
    [InlineData(Unit.Type.GIANT_BOSS, "Sound-Step-Crlf", new[] { "FootstepBossGiant 1 255 DUCK1", "FootstepGrass 1 200 DUCK2" })]
    [InlineData(Unit.Type.ZAZEDAZAVO, "Sound-Swing", new[] { "Swing 0.8 200 DUCK2" })]
    [InlineData(Unit.Type.ZAZEDAZAVO, "Sound-Silent", new string[0])]
    [InlineData(Unit.Type.GIANT, "Sound-Swing Sound-Step-Quiet Sound-Swing", new[] { "Swing 0.8 200 DUCK2", "FootstepGiant 0.5 255 DUCK3", "FootstepGrass 0.5 200 DUCK2", "Swing 0.8 200 DUCK2" })]
    public void A_sound_event_plays_its_group_and_a_step_is_a_footstep_on_the_grass(Unit.Type kind, string clips, string[] expected)
    {
        var world = UnitWorld.Create();
        world.UseProbeFor(Unit.Type.ZAZEDAZAVO);
        var unit = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        unit.type = kind;
        // The first request of the run makes the sound manager, which starts on the next frame.
        world.RunFrames(2);
        var heard = UnitWorld.Sounds().Count;

        // Clips one after the other: each event text sounds as its own, whichever sounded before it.
        foreach (var clip in clips.Split(' '))
        {
            unit.skeletonAnimation!.state.SetAnimation(0, clip, false);
            // Twelve frames let the clip reach its event before the next clip replaces it on the
            // same track.
            world.RunFrames(12);
        }

        // The invariant culture keeps 0.5 from being written with a comma on some machines.
        var played = UnitWorld.Sounds().Skip(heard)
            .Select(sound => string.Create(CultureInfo.InvariantCulture, $"{sound.Group} {sound.Volume} {sound.Priority} {sound.Mixer}"));
        Assert.Equal(expected, played);
    }

    /// <summary>
    /// Runs once with death clips and once without, since a unit lacking them must still leave its
    /// team, lie and be pooled in the same way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_killed_unit_lies_out_of_its_team_for_25_seconds_then_goes_back_to_its_pool(bool hasDeathClips)
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        // Goes through the team's queue instead of building directly; 6.1 s is enough for the unit
        // to come out.
        team.QueueUnit(Unit.Type.ZAZEDAZAVO);
        world.RunSeconds(6.1f);
        var unit = Assert.Single(team.units);
        Assert.Equal(1, team.population);
        if (!hasDeathClips)
        {
            unit.deathAnimations = Array.Empty<string>();
        }
        // Kept from before the kill: with no death clip to play, the very same track entry must
        // still be current afterwards.
        var lastLife = unit.skeletonAnimation!.state.GetCurrent(0);
        var arms = unit.basicRunWithOnlyArms!;
        // The arms-only run has to last as long as the full run clip while moving nothing but arm
        // bones.
        Assert.Equal(unit.skeletonAnimation.skeleton.Data.FindAnimation(unit.runAnimations[0])!.Duration, arms.Duration);
        Assert.NotEmpty(arms.Bones);
        Assert.All(arms.Bones, bone => Assert.Contains("arm", bone, StringComparison.Ordinal));
        Assert.Equal("swoosh", unit.skeletonAnimation.skeleton.GetAttachment("Swoosh"));

        unit.Kill(false, 1, false);

        // The team's books are settled inside Kill itself; no frame has run yet.
        Assert.Empty(team.units);
        Assert.Equal(0, team.population);
        Assert.Equal(0, team.militaryPopulation);
        Assert.Equal(1, team.unitsLost);
        Assert.True(unit.IsDead());
        Assert.False(unit.enabled);
        Assert.False(unit.collider2d!.enabled);
        var clip = unit.skeletonAnimation.state.GetCurrent(0);
        if (hasDeathClips)
        {
            Assert.Contains(clip!.Animation.Name, unit.deathAnimations);
            // A looping clip would make the body die over and over while it lies there.
            Assert.False(clip.Loop);
        }
        else
        {
            Assert.Same(lastLife, clip);
        }

        // The runs add up to both sides of each deadline. The swoosh is checked 0.1 s before and
        // 0.1 s after its delay; the body is still there 0.2 s before REMOVE_DELAY and gone 0.1 s
        // after it.
        world.RunSeconds(Unit.REMOVE_SWOOSH_DELAY - 0.1f);
        Assert.Equal("swoosh", unit.skeletonAnimation.skeleton.GetAttachment("Swoosh"));
        world.RunSeconds(0.2f);
        Assert.Null(unit.skeletonAnimation.skeleton.GetAttachment("Swoosh"));
        world.RunSeconds(Unit.REMOVE_DELAY - Unit.REMOVE_SWOOSH_DELAY - 0.3f);
        Assert.True(unit.gameObject.activeSelf);
        world.RunSeconds(0.3f);
        Assert.False(unit.gameObject.activeSelf);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
        // Free again, it is the first the pool hands out.
        Assert.Same(unit, Unit.CreateUnit(Unit.Type.ZAZEDAZAVO));
    }

    /// <summary>
    /// The reach depends on clip and kind and is mirrored by the facing. The boss's 4.18 is 1.9
    /// times the plain giant's 2.2 for the same clip, and the leader's 3.06 is 1.7 times 1.8.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.GIANT, "Giant-Attack", 1, 1.8f)]
    [InlineData(Unit.Type.GIANT, "Giant-Attack2", -1, -2.2f)]
    [InlineData(Unit.Type.GIANT_BOSS, "Giant-Attack2", 1, 4.18f)]
    [InlineData(Unit.Type.GIANT_LEADER, "Giant-Attack", 1, 3.06f)]
    [InlineData(Unit.Type.GIANT_BOSS, "Giant-Stomp", 1, 0.7f)]
    public void A_giants_blow_slams_the_ground_where_its_clip_reaches(Unit.Type kind, string clip, int facing, float ahead)
    {
        var world = UnitWorld.Create();
        var giant = world.Friendly.BuildUnit(Unit.Type.GIANT, true)!;
        // Set after building, so the pooled giant and its clips serve for the boss and the leader
        // too.
        giant.type = kind;
        giant.directionFacing = facing;
        giant.transform.position = new Vector3(10f, -3f, 0f);
        // Out of the team's list its decision-making does not walk it off the spot the slam is measured from.
        world.Friendly.units.Remove(giant);
        world.RunFrames(2);
        var heard = UnitWorld.Sounds().Count;

        giant.skeletonAnimation!.state.SetAnimation(0, clip, false);
        world.RunSeconds(1.6f);

        // Single also rules out a second slam from the same blow.
        var slam = Assert.Single(AssetCache.effects["GroundSlam"].pool, effect => effect.activeSelf);
        Assert.Equal(10f + ahead, slam.transform.position.x, 3);
        Assert.Equal(-3f, slam.transform.position.y);
        // The slam's depth is expected to equal its height, -3, although the giant was placed at
        // depth 0.
        Assert.Equal(-3f, slam.transform.position.z);
        Assert.Contains(UnitWorld.Sounds().Skip(heard), sound => sound.Group == "GiantThump");
    }

    /// <summary>
    /// A push counts as forward when it points the way the unit faces, and a push of 0 is treated
    /// like one to the left. The spear matters only for a head shot; otherwise the unit's own death
    /// clip plays. Where two clips are separated by a bar, either is accepted.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, false, "Death-Headshot-Forward-Spear")]
    [InlineData(true, true, -1, false, "Death-Headshot-Ridizoza-Spear|Death-Headshot-Spear")]
    [InlineData(true, false, 1, false, "Death-Headshot-Forward")]
    [InlineData(true, false, 1, true, "Death-Headshot")]
    [InlineData(true, false, -1, true, "Death-Headshot-Forward")]
    [InlineData(true, false, 0, true, "Death-Headshot-Forward")]
    [InlineData(false, true, 1, false, "Probe-Death")]
    [InlineData(false, false, -1, false, "Probe-Death")]
    public void A_head_shot_falls_forward_when_the_blow_pushes_the_way_the_unit_faces(bool isHeadShot, bool isSpear, int dir, bool facingLeft, string clips)
    {
        var world = UnitWorld.Create();
        world.UseProbeFor(Unit.Type.ZAZEDAZAVO);
        var unit = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        // The sign of the skeleton's horizontal scale is what tells the facing here.
        unit.skeletonAnimation!.skeleton.ScaleX = facingLeft ? -1f : 1f;

        unit.Kill(isHeadShot, dir, isSpear);

        Assert.Contains(unit.skeletonAnimation.state.GetCurrent(0)!.Animation.Name, clips.Split('|'));
    }

    /// <summary>
    /// In contrast to a kill, there is no body and no delay: the object is inactive as soon as the
    /// call returns.
    /// </summary>
    [Fact]
    public void A_unit_removed_without_killing_leaves_its_team_and_the_field_at_once_in_silence()
    {
        var world = UnitWorld.Create();
        var unit = world.Friendly.BuildUnit(Unit.Type.MINER, true)!;
        // Lets sounds from the building itself come out before the count is taken.
        world.RunFrames(2);
        var heard = UnitWorld.Sounds().Count;

        unit.RemoveWithoutKilling();

        Assert.False(unit.gameObject.activeSelf);
        Assert.Empty(world.Friendly.units);
        Assert.Equal(0, world.Friendly.population);
        Assert.Equal(0f, unit.health);
        // A sound requested by the removal would have had time to appear by now.
        world.RunFrames(2);
        Assert.Equal(heard, UnitWorld.Sounds().Count);
    }

    /// <summary>
    /// Behind means a smaller x than the wall for the friendly side and a larger one for the enemy,
    /// so the same offset gives opposite answers. Standing exactly on the wall line does not count.
    /// </summary>
    [Theory]
    [InlineData(1, true, -0.5f, false, true)]
    [InlineData(1, true, 0f, false, false)]
    [InlineData(1, true, 0.5f, false, false)]
    [InlineData(1, false, -0.5f, false, false)]
    [InlineData(1, true, -0.5f, true, false)]
    [InlineData(-1, true, 0.5f, false, true)]
    [InlineData(-1, true, -0.5f, false, false)]
    public void A_unit_is_garrisoned_only_when_sent_in_uncontrolled_and_strictly_behind_its_wall(int side, bool sentIn, float fromWall, bool steered, bool garrisoned)
    {
        var world = UnitWorld.Create();
        var team = side == 1 ? world.Friendly : world.Enemy;
        var unit = team.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        var wall = team.wall.transform.position;
        // No frame runs after this, so the unit cannot walk off the offset being tested.
        unit.transform.position = new Vector3(wall.x + fromWall, wall.y, 0f);
        if (sentIn)
        {
            unit.Garrison();
        }
        if (steered)
        {
            var input = new GameObject("Input");
            // Deactivated before the component is added so that, as in Unity, its start-up code
            // does not run; the instance is therefore assigned by hand.
            input.SetActive(false);
            UserInterface.instance = input.AddComponent<UserInterface>();
            UserInterface.instance.UnitSelected = unit;
        }

        Assert.Equal(garrisoned, unit.IsGarrisoned());
    }

    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO, "UnitSelect")]
    [InlineData(Unit.Type.GIANT_BOSS, "UnitSelectLarge")]
    [InlineData(Unit.Type.GIANT_LEADER, "UnitSelectLarge")]
    public void Selecting_a_unit_rings_it_and_a_standing_unit_salutes(Unit.Type kind, string ring)
    {
        var world = UnitWorld.Create();
        world.UseProbeFor(Unit.Type.ZAZEDAZAVO);
        var unit = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        // The ring is chosen from the type at the moment of selection, so changing it after the
        // build is enough.
        unit.type = kind;

        unit.SelectedUnit();

        var children = Enumerable.Range(0, unit.transform.childCount).Select(unit.transform.GetChild);
        // The bracket of the clone's name ends the match, so "UnitSelect" is not satisfied by
        // "UnitSelectLarge(Clone)". Inactive children, such as the hidden health bar, are passed
        // over.
        var effect = Assert.Single(children, child => child.gameObject.activeSelf && child.name.StartsWith(ring + "(", StringComparison.Ordinal));
        Assert.Equal(unit.transform.position, effect.position);
        Assert.Equal("Probe-Salute", unit.skeletonAnimation!.state.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// The star is an attachment in the skeleton's root slot, with a different picture for each
    /// team.
    /// </summary>
    [Fact]
    public void The_team_shows_the_star_over_its_controlled_unit_and_moves_it_on_a_new_choice()
    {
        var world = UnitWorld.Create();
        world.UseProbeFor(Unit.Type.ZAZEDAZAVO);
        var first = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        var enemy = world.Enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        var second = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;

        // Assigned through the property, since its setter is what moves the star.
        world.Friendly.UnitSelected = first;
        world.Enemy.UnitSelected = enemy;
        Assert.Equal("Starwdropshadow", first.skeletonAnimation!.skeleton.GetAttachment("root"));
        Assert.Equal("StarEnemy", enemy.skeletonAnimation!.skeleton.GetAttachment("root"));

        world.Friendly.UnitSelected = second;
        // The old unit must lose its star in the same assignment, or two units of one team would
        // look controlled.
        Assert.Null(first.skeletonAnimation.skeleton.GetAttachment("root"));
        Assert.Equal("Starwdropshadow", second.skeletonAnimation!.skeleton.GetAttachment("root"));
    }
}
