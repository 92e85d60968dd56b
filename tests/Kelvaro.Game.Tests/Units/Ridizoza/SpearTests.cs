/*
 * Tests the spear unit, Ridizoza: its templates, upgrades, shield, throw, the sword that replaces
 * the spear, and how it gets a spear back. FieldSpear puts one in front of the friendly wall and
 * Control hands it to the player. ThrowSpear only starts the clip; the battle must run on to the
 * clip's "Hit" before a pooled "Spear" effect flies. From then on hasThrownSpear, the weapon slot
 * and attackRangeMultiplier together tell whether the unit fights with spear or sword, and
 * re-arming turns all three back.
 */
namespace Kelvaro.Tests.Units;

public class SpearTests
{
    /// <summary>
    /// Attachment names the weapon slot is compared with: this one while the unit holds its spear,
    /// the next once the sword has followed.
    /// </summary>
    private const string Spear0 = "upgrades/spear0";
    private const string Sword = "upgrades/ridizozasword0";

    /// <summary>Every unit template whose root script is the spear unit's.</summary>
    public static TheoryData<string> SpearTemplates() => ScriptTemplates.Of("Ridizoza");

    [Theory]
    [MemberData(nameof(SpearTemplates))]
    public void A_spear_template_has_a_sword_in_its_weapon_slot_a_throw_with_one_hit_and_a_hand_to_throw_from(string path)
    {
        // Only templates are loaded here, so a host is enough and no battle is started.
        BattleFixture.CreateHost();
        var spear = Resources.Load<Ridizoza>(path);
        Assert.NotNull(spear);
        var data = spear!.gameObject.GetComponentInChildren<SkeletonAnimation>()!.skeletonData!;

        // Without the sword attachment a unit behind its wall would never get its spear back.
        Assert.True(data.FindSlot(Unit.SLOT_WEAPON)!.HasAttachment(spear.sword), spear.sword);
        var weapon = data.FindSlot(Unit.SLOT_WEAPON)!.SetupAttachment;
        // The slot must show a weapon in the setup pose, so that a fresh unit does not start with
        // an empty hand.
        Assert.False(string.IsNullOrEmpty(weapon));
        var throwClip = data.FindAnimation(spear.spearThrowAnimation);
        Assert.NotNull(throwClip);
        // The spear leaves on the throw's "Hit", which must come while the throw still counts as under way.
        var hit = Assert.Single(throwClip!.Events, e => e.Name == "Hit");
        Assert.True(hit.Time < Ridizoza.THROW_END_FRACTION * throwClip.Duration);
        Assert.NotNull(data.FindBone("minerarm4"));
        // The effect must exist on the template but be switched off, or each unit would start with
        // it showing.
        Assert.True(spear.madnessEffect && !spear.madnessEffect!.activeSelf);
        Assert.InRange(spear.ridizozaBlockChance, 0f, 1f);
    }

    [Fact]
    public void Upgrades_apply_to_the_player_only_and_start_from_the_template_at_every_readying()
    {
        using var battle = Footmen.Field();
        CampaignData.upgrades[CampaignData.U_RIDIZOZA_SPEAR] = 2;
        CampaignData.upgrades[CampaignData.U_RIDIZOZA_SHIELD] = 3;
        CampaignData.upgrades[CampaignData.U_RIDIZOZA_HELMET] = 1;
        CampaignData.Save();
        var spear = (Ridizoza)Unit.CreateUnit(Unit.Type.RIDIZOZA)!;
        // The unit is created but not yet readied, so the round numbers below can still become the
        // template values that Init starts from.
        Assert.False(spear.hasInited);
        spear.attackDamage = 30f;
        spear.maxHealth = 200f;
        spear.ridizozaBlockChance = 0.2f;

        // A friendly readying turns 30, 200 and 0.2 into 42, 360 and 0.5. The second row would
        // come out higher if upgrades were added to already upgraded values, the enemy row must
        // fall back to the template, and the last must climb to the same figures again.
        var readyings = new (Team Team, float Attack, float Health, float Block)[]
        {
            (battle.Friendly(), 42f, 360f, 0.5f),
            (battle.Friendly(), 42f, 360f, 0.5f),
            (battle.Enemy(), 30f, 200f, 0.2f),
            (battle.Friendly(), 42f, 360f, 0.5f),
        };
        foreach (var readying in readyings)
        {
            spear.Init(readying.Team);
            Assert.Equal(readying.Attack, spear.attackDamage, 3);
            Assert.Equal(readying.Health, spear.maxHealth, 3);
            Assert.Equal(readying.Health, spear.health, 3);
            Assert.Equal(readying.Block, spear.ridizozaBlockChance, 3);
            Assert.False(spear.hasThrownSpear);
            Assert.Equal(Sword, spear.swordToAttach);
            Assert.IsType<RidizozaAi>(spear.ai);
        }
    }

    /// <summary>
    /// Chances of 1 and 0 take the luck out of the block. The middle row shows that an unblockable
    /// hit gets through even at a chance of 1.
    /// </summary>
    [Theory]
    // block chance, blockable, health lost, block word shown
    [InlineData(1f, true, 0f, true)]
    [InlineData(1f, false, 50f, false)]
    [InlineData(0f, true, 50f, false)]
    public void A_blockable_hit_under_the_block_chance_deals_nothing_and_shows_the_block_word(float chance, bool blockable, float lost, bool shown)
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        // Set after the unit is built, because Init sets the chance anew.
        spear.ridizozaBlockChance = chance;
        var health = spear.health;

        spear.Damage(50f, -1f, null, false, blockable, Unit.DAMAGE_TYPE.NORMAL);

        Assert.Equal(health - lost, spear.health, 3);
        var word = ActiveBlockWord();
        Assert.Equal(shown, word != null);
        if (word)
        {
            Assert.Equal(battle.Game.screenSpaceCanvas!.transform, word.transform.parent);
            Assert.Equal(Ridizoza.BLOCK_WORD, word.GetComponentInChildren<Text>(true)!.text);
        }
    }

    [Theory]
    // the team's controlled unit; the spear carries the unit's spear damage either way (the controlled
    // factor comes with the hit)
    [InlineData(false, 150f)]
    [InlineData(true, 150f)]
    public void A_throw_launches_one_spear_and_the_sword_follows_in_the_empty_hand(bool controlled, float damage)
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        spear.directionFacing = 1f;
        Control(battle, spear, controlled);

        Assert.True(spear.ThrowSpear());
        // The second call comes while the first throw is under way and must be refused.
        Assert.False(spear.ThrowSpear());
        Assert.True(spear.IsThrowingSpear() && spear.IsAttacking(false));
        // The achievement is the player's, so a throw by a unit the player does not control leaves
        // it locked.
        Assert.Equal(controlled, AchievementsData.IsUnlocked(AchievementsData.AchievementType.THROW_A_SPEAR));
        // Long enough to pass the clip's "Hit", and short enough that the sword is not yet in the
        // hand.
        battle.RunSeconds(0.62f);

        var flying = FlyingSpears();
        var thrown = Assert.Single(flying);
        var arrow = thrown.GetComponent<Arrow>()!;
        Assert.Equal(damage, arrow.damage, 3);
        Assert.Same(battle.Friendly(), arrow.team);
        // Full speed, 5 degrees up, forward.
        var velocity = thrown.GetComponent<Rigidbody2D>()!.velocity;
        Assert.True(velocity.x > 15f);
        var looks = thrown.GetComponent<SpearUpgradePicker>()!.spears;
        Assert.Equal(new[] { false, true, false }, Array.ConvertAll(looks, look => look.activeSelf));
        // Compared to one decimal, because the launch came at the "Hit", a little before now.
        Assert.Equal(Time.time, battle.Friendly().lastProjectileLaunchTime, 1);
        Assert.True(spear.hasThrownSpear);
        Assert.Equal(Ridizoza.SWORD_RANGE_MULTIPLIER, spear.attackRangeMultiplier);
        // Between the launch and the sword the hand is empty, and the next line shows that the
        // unit cannot throw in that state.
        Assert.Null(Weapon(spear));
        Assert.False(spear.ThrowSpear());

        // The small extra takes the clock just past the delay, after which the sword must show.
        battle.RunSeconds(Ridizoza.PULL_OUT_SWORD_DELAY + 0.05f);
        Assert.Equal(Sword, Weapon(spear));
        // A second "Hit" of the same throw launches nothing more.
        spear.Hit();
        Assert.Single(FlyingSpears());
    }

    [Theory]
    // distance to the enemy ahead on the lane, thrown by the team's controlled unit
    [InlineData(4f, false)]
    [InlineData(7f, false)]
    [InlineData(4f, true)]
    [InlineData(7f, true)]
    public void A_thrown_spear_flies_into_an_enemy_on_its_lane_and_deals_its_damage_doubled_once_when_controlled(float distance, bool controlled)
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        var enemy = Footmen.Spawn(battle.Enemy(), spear.X() + distance, 0.5f, joinTeam: false);
        enemy.directionFacing = -1f;
        spear.directionFacing = 1f;
        spear.spearDamage = 60f;
        Control(battle, spear, controlled);

        Assert.True(spear.ThrowSpear());
        // Covers the wait for the "Hit", less than 0.62 s, and the flight: 7 units at more than 15
        // a second take under 0.5 s.
        battle.RunSeconds(1.2f);

        // Thrown from the hand, the spear flies at head height: the thrower's head-shot bonus comes on top,
        // and the controlled thrower's factor of 2 once over both (with the default bonus, 60 + 30 gives 90,
        // or 180 controlled; never 360).
        Assert.Equal(2f, spear.userControlledDamageMultiplier);
        var factor = controlled ? spear.userControlledDamageMultiplier : 1f;
        // With the default bonus the enemy keeps 110 of its 200, or 20 when the thrower is
        // controlled. It survives both, so the whole loss can be read from its health.
        Assert.Equal(200f - (60f + spear.headShotBonusDamage) * factor, enemy.health, 3);
        // A spear that has struck may still be active while it sticks, but it has stopped and so
        // no longer counts as flying.
        Assert.Empty(FlyingSpears());
    }

    /// <summary>
    /// A barricade takes no head-shot bonus: the loss is the plain 60, or 120 with the controlled
    /// factor applied once.
    /// </summary>
    [Theory]
    [InlineData(false, 60f)]
    [InlineData(true, 120f)]
    public void A_spear_of_the_controlled_thrower_takes_its_factor_once_into_a_barricade_too(bool controlled, float lost)
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        spear.directionFacing = 1f;
        spear.spearDamage = 60f;
        var barricade = (Barricade)Unit.CreateUnit(Unit.Type.BARRICADE)!;
        barricade.Init(null);
        barricade.transform.position = new Vector3(spear.X() + 4f, spear.transform.position.y, 0f);
        barricade.directionFacing = -1f;
        battle.Game.barricades.Add(barricade);
        Control(battle, spear, controlled);

        Assert.True(spear.ThrowSpear());
        battle.RunSeconds(1.2f);

        Assert.Equal(barricade.maxHealth - lost, barricade.health, 3);
    }

    /// <summary>
    /// Says what, if anything, entitles the thrower to a new spear in front of its wall.
    /// </summary>
    public enum Rearming
    {
        Ordinary,
        Golden,
        SpearAvatar,
    }

    /// <summary>
    /// The golden rows lie just either side of ten seconds. The ordinary unit is also tried at 20
    /// s, to show that it does not re-arm there merely later.
    /// </summary>
    [Theory]
    // which spear unit, seconds after the throw, re-armed
    [InlineData(Rearming.Golden, 9.9f, false)]
    [InlineData(Rearming.Golden, 10.1f, true)]
    [InlineData(Rearming.SpearAvatar, 10.1f, true)]
    [InlineData(Rearming.Ordinary, 10.1f, false)]
    [InlineData(Rearming.Ordinary, 20f, false)]
    public void Only_a_golden_spear_unit_or_one_under_the_spear_avatar_re_arms_in_front_of_its_wall_after_ten_seconds(Rearming kind, float after, bool rearmed)
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        if (kind == Rearming.Golden)
        {
            // An ordinary unit is built and only this field changed, so re-arming has to look at
            // it during the battle and not just at the build.
            spear.prefabType = Unit.Type.RIDIZOZA_GOLD;
        }
        if (kind == Rearming.SpearAvatar)
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            TournamentData.avatar = "Ridizoza";
        }
        Throw(battle, spear);

        // The wait counts from the launch, and Throw has already run a little past it, so that
        // time is taken off: 0.2 s gone would leave 9.7 of 9.9.
        battle.RunSeconds(after - (Time.time - spear.timeSpearThrown));

        // Behind the wall a unit re-arms for another reason, so the case only counts while it
        // stands in front.
        Assert.True(spear.X() > battle.Friendly().WallX());
        Assert.Equal(!rearmed, spear.hasThrownSpear);
        Assert.Equal(rearmed ? Spear0 : Sword, Weapon(spear));
        Assert.Equal(rearmed ? 1f : Ridizoza.SWORD_RANGE_MULTIPLIER, spear.attackRangeMultiplier);
    }

    [Fact]
    public void Behind_its_wall_a_spear_unit_re_arms_once_the_sword_shows()
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        Throw(battle, spear);
        Assert.Null(Weapon(spear));
        // One behind the friendly wall; the garrison flag is set by hand because the unit did not
        // walk in.
        spear.transform.position = new Vector3(battle.Friendly().WallX() - 1f, spear.transform.position.y, 0f);
        spear.isGarrisoned = true;

        battle.Steps(2);
        // Being behind the wall is not enough: while the hand is still empty, the unit keeps its
        // thrown state.
        Assert.True(spear.hasThrownSpear);

        battle.RunSeconds(Ridizoza.PULL_OUT_SWORD_DELAY);
        Assert.False(spear.hasThrownSpear);
        Assert.Equal(Spear0, Weapon(spear));
        Assert.Equal(1f, spear.attackRangeMultiplier);
    }

    /// <summary>
    /// The rows at 3 and 8 do not throw, the one at 5 does, and turning away or lacking the grant
    /// stops it at that same distance.
    /// </summary>
    [Theory]
    // granted, distance to the target ahead, faces it, throws
    [InlineData(true, 5f, true, true)]
    [InlineData(true, 3f, true, false)]
    [InlineData(true, 8f, true, false)]
    [InlineData(true, 5f, false, false)]
    [InlineData(false, 5f, true, false)]
    public void A_granted_spear_unit_throws_at_a_target_it_faces_between_three_and_eight_away(bool granted, float distance, bool facing, bool throws)
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        var target = Footmen.Spawn(battle.Enemy(), spear.X() + distance, 0.5f, joinTeam: false);
        var ai = (RidizozaAi)spear.ai!;
        ai.target = target;
        ai.canThrowASpear = granted;
        spear.directionFacing = facing ? 1f : -1f;

        ai.Update();

        Assert.Equal(throws, spear.IsThrowingSpear());
        // A throw uses up the grant. A unit that could not throw keeps it for a later update, and
        // one never granted still has none.
        Assert.Equal(granted && !throws, ai.canThrowASpear);
    }

    /// <summary>
    /// The target's kind matters only while running: an archer keeps the shield down on the run,
    /// but not when the unit stands.
    /// </summary>
    [Theory]
    // target's kind, running, blocks
    [InlineData(Unit.Type.ZAZEDAZAVO, true, true)]
    [InlineData(Unit.Type.ARCHER, true, false)]
    [InlineData(Unit.Type.GIANT, true, false)]
    [InlineData(Unit.Type.ARCHER, false, true)]
    public void A_spear_unit_keeps_its_shield_up_running_at_melee_targets(Unit.Type kind, bool running, bool blocks)
    {
        using var battle = Footmen.Field();
        var spear = FieldSpear(battle, 5f);
        var target = Footmen.Spawn(battle.Enemy(), spear.X() + 6f, 0.5f);
        // The target is a spawned footman with only its type changed, which is what the block
        // decision is tested on.
        target.type = kind;
        battle.Steps(2);
        spear.ai!.target = target;
        spear.PlayAnimation(running ? spear.runAnimations[0] : spear.standAnimations[0], true, 1f, 0, false);
        Assert.Equal(running, spear.IsRunning());
        // Puts the last block far in the past, so a block time equal to now can only come from the
        // call below.
        spear.blockTime = -100f;

        spear.ai.UpdateBlock();

        Assert.Equal(blocks, spear.blockTime == Time.time);
    }

    /// <summary>A friendly spear unit on the middle lane, the distance in front of its wall.</summary>
    private static Ridizoza FieldSpear(BattleFixture battle, float inFrontOfWall)
    {
        var spear = (Ridizoza)battle.Friendly().BuildUnit(Unit.Type.RIDIZOZA, true)!;
        spear.transform.position = new Vector3(battle.Friendly().WallX() + inFrontOfWall, Game.BandHeight(0.5f), 0f);
        return spear;
    }

    /// <summary>Hands the unit to the player, as a tap on it does, when <paramref name="controlled"/>.</summary>
    private static void Control(BattleFixture battle, Ridizoza spear, bool controlled)
    {
        if (controlled)
        {
            UserInterface.instance!.UnitSelected = spear;
            battle.Friendly().UnitSelected = spear;
        }
    }

    /// <summary>
    /// Brings the unit to the state after the launch and checks it, so the re-arming tests start
    /// with the spear gone and the hand still empty.
    /// </summary>
    private static void Throw(BattleFixture battle, Ridizoza spear)
    {
        Assert.True(spear.ThrowSpear());
        battle.RunSeconds(0.62f);
        Assert.True(spear.hasThrownSpear);
    }

    /// <summary>
    /// The name of what the weapon slot shows, or null when the hand is empty.
    /// </summary>
    private static string? Weapon(Unit unit) => unit.skeletonAnimation!.skeleton.GetAttachment(Unit.SLOT_WEAPON);

    /// <summary>
    /// Counts spears in the air only: pooled ones at rest are inactive, and those that hit or
    /// landed have stopped.
    /// </summary>
    private static List<GameObject> FlyingSpears()
    {
        var flying = new List<GameObject>();
        foreach (var shot in AssetCache.effects["Spear"].pool)
        {
            if (shot.activeSelf && !shot.GetComponent<Arrow>()!.HasStopped)
            {
                flying.Add(shot);
            }
        }
        return flying;
    }

    /// <summary>
    /// Returns the first word showing, or null if none is; words that have finished stay in the
    /// pool but are inactive.
    /// </summary>
    private static GameObject? ActiveBlockWord()
    {
        foreach (var word in AssetCache.effects["BlockTick"].pool)
        {
            if (word.activeSelf)
            {
                return word;
            }
        }
        return null;
    }
}
