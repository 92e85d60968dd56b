namespace Kelvaro.Tests.Units;

/// <summary>The damage model's multipliers, the status effects' timelines, healing and death, on footmen in a running battle.</summary>
public class UnitDamageTests
{
    /// <summary>Two footmen face to face in mid-field, outside their teams' lists so no decision-making moves them.</summary>
    private static (Unit attacker, Unit victim) Pair(BattleFixture battle, bool victimIsFriendly = false)
    {
        var victimTeam = victimIsFriendly ? battle.Friendly() : battle.Enemy();
        var attackerTeam = victimTeam.enemyTeam!;
        var attacker = Footmen.Spawn(attackerTeam, 30f - attackerTeam.direction, joinTeam: false);
        var victim = Footmen.Spawn(victimTeam, 30f, joinTeam: false);
        attacker.directionFacing = attackerTeam.direction;
        victim.directionFacing = victimTeam.direction;
        // Long enough since the last run command for the static drag.
        battle.Steps(60);
        return (attacker, victim);
    }

    private static HealthTick LastNumber()
    {
        var shown = EngineObject.FindObjectsOfType<HealthTick>();
        Assert.NotEmpty(shown);
        return shown[^1];
    }

    /// <summary>
    /// shown = amount × (D on a friendly victim) × (0.3 shield) × (2 from behind, not on a statue) ×
    /// (2 for the attacker's team's controlled unit, not on a barricade); loss = shown / healthMutliplier
    /// / (H on an enemy victim).
    /// </summary>
    [Theory]
    [InlineData("front", 50f, 50f, 50f)]
    [InlineData("behind", 50f, 100f, 100f)]
    [InlineData("front blocked", 50f, 15f, 15f)]
    [InlineData("behind blocked", 50f, 30f, 30f)]
    [InlineData("behind controlled", 50f, 200f, 200f)]
    [InlineData("behind statue", 50f, 50f, 50f)]
    [InlineData("front controlled barricade", 50f, 50f, 50f)]
    [InlineData("front tough hard", 60f, 60f, 20f)] // healthMutliplier 2, health modifier 1.5
    [InlineData("front friendly hard", 40f, 60f, 60f)] // damage modifier 1.5 on the player's unit
    public void The_multipliers_of_a_melee_blow(string situation, float amount, float shown, float loss)
    {
        using var battle = Footmen.Field();
        var (attacker, victim) = Pair(battle, situation.Contains("friendly"));
        if (situation.Contains("blocked"))
        {
            victim.Block();
            battle.Steps(1);
            victim.Block();
            Assert.True(victim.CanBlockAttack());
        }
        if (situation.Contains("controlled"))
        {
            attacker.team!.unitSelected = attacker;
        }
        if (situation.Contains("statue"))
        {
            victim.type = Unit.Type.STATUE;
        }
        if (situation.Contains("barricade"))
        {
            victim.type = Unit.Type.BARRICADE;
        }
        if (situation.Contains("tough"))
        {
            victim.SetMultipliers(2f, 1f);
        }
        if (situation.Contains("hard"))
        {
            battle.Game.difficultyModifers.health = 1.5f;
            battle.Game.difficultyModifers.damage = 1.5f;
        }
        var direction = situation.Contains("behind") ? victim.directionFacing : -victim.directionFacing;
        var before = victim.health;

        victim.Damage(amount, direction, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);

        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), LastNumber().message);
        Assert.Equal(loss, before - victim.health, 3);
    }

    /// <summary>
    /// A blow kills when it takes the health to 0 or below: the unit leaves its team's list at once. One that
    /// leaves a single point of health does not.
    /// </summary>
    [Theory]
    [InlineData(200f, true)] // exactly the footman's health: down to 0
    [InlineData(199f, false)]
    [InlineData(1000f, true)]
    public void A_blow_that_takes_the_health_to_0_or_below_kills(float amount, bool kills)
    {
        using var battle = Footmen.Field();
        var (attacker, victim) = Pair(battle);
        var team = victim.team!;
        team.ListUnit(victim);
        Assert.Equal(200f, victim.health);

        victim.Damage(amount, -victim.directionFacing, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);

        Assert.Equal(kills ? 0f : 1f, Math.Max(victim.health, 0f));
        Assert.Equal(kills, !team.units.Contains(victim));
        Assert.Equal(kills ? 1 : 0, team.unitsLost);
    }

    private static readonly AchievementsData.AchievementType[] FirstKills =
    {
        AchievementsData.AchievementType.FIRST_KILL_AS_ZAZEDAZAVO,
        AchievementsData.AchievementType.FIRST_KILL_AS_ARCHER,
        AchievementsData.AchievementType.FIRST_KILL_AS_RIDIZOZA,
        AchievementsData.AchievementType.FIRST_KILL_AS_RAREVUDA,
        AchievementsData.AchievementType.FIRST_KILL_AS_GIANT,
    };

    /// <summary>
    /// A kill by the unit the player steers opens its kind's first-kill achievement, the sword kind's only once
    /// its sword upgrade is above 0; a kind without one opens none, and so do a blow that does not kill and a
    /// kill by a unit the player does not steer, even one its team's commander controls.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO, 0, "player", true, null)]
    [InlineData(Unit.Type.ZAZEDAZAVO, 1, "player", true, AchievementsData.AchievementType.FIRST_KILL_AS_ZAZEDAZAVO)]
    [InlineData(Unit.Type.ARCHER, 0, "player", true, AchievementsData.AchievementType.FIRST_KILL_AS_ARCHER)]
    [InlineData(Unit.Type.RIDIZOZA, 0, "player", true, AchievementsData.AchievementType.FIRST_KILL_AS_RIDIZOZA)]
    [InlineData(Unit.Type.RAREVUDA, 0, "player", true, AchievementsData.AchievementType.FIRST_KILL_AS_RAREVUDA)]
    [InlineData(Unit.Type.GIANT, 0, "player", true, AchievementsData.AchievementType.FIRST_KILL_AS_GIANT)]
    [InlineData(Unit.Type.MINER, 1, "player", true, null)]
    [InlineData(Unit.Type.ARCHER, 0, "player", false, null)]
    [InlineData(Unit.Type.ZAZEDAZAVO, 1, "nobody", true, null)]
    [InlineData(Unit.Type.GIANT, 0, "its team", true, null)]
    public void A_kill_by_the_players_unit_opens_its_kinds_first_kill_achievement(Unit.Type kind, int sword, string steeredBy, bool kills, AchievementsData.AchievementType? opened)
    {
        using var battle = Footmen.Field();
        var (attacker, victim) = Pair(battle);
        CampaignData.upgrades[CampaignData.U_ZAZEDAZAVO_SWORD] = sword;
        CampaignData.Save();
        attacker.type = kind;
        if (steeredBy == "player")
        {
            UserInterface.instance!.UnitSelected = attacker;
        }
        if (steeredBy != "nobody")
        {
            attacker.team!.unitSelected = attacker;
        }

        victim.Damage(kills ? 1000f : 10f, -victim.directionFacing, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);

        Assert.Equal(kills, victim.IsDead());
        Assert.Equal(opened is { } type ? new[] { type } : Array.Empty<AchievementsData.AchievementType>(), FirstKills.Where(AchievementsData.IsUnlocked));
    }

    /// <summary>
    /// Skin bonuses on a blow: a reflect skin sends 20 % of the loss back as fire; life steal gives back a tenth
    /// of what was dealt on the attacker's next frame (nothing at full health); the controlled unit's splash
    /// hits the others within 1 of the target with 20 % of the base damage, multiplied like any of its blows.
    /// </summary>
    [Theory]
    [InlineData("reflect", 100f, 0f, -20f)]
    [InlineData("life steal", 47f, 100f, 4f)]
    [InlineData("life steal at full health", 47f, 200f, 0f)]
    [InlineData("splash", 50f, 0f, 0f)]
    public void Skin_bonuses_on_a_blow(string bonus, float damage, float attackerHealth, float attackerGains)
    {
        using var battle = Footmen.Field();
        var (attacker, victim) = Pair(battle);
        if (attackerHealth > 0f)
        {
            attacker.health = attackerHealth;
        }
        var before = attacker.health;
        switch (bonus)
        {
            case "reflect":
                victim.currentSkin = new Skin { hasDamageReflect = true };
                break;
            case "splash":
                attacker.currentSkin = new Skin { hasUserControlledSplash = true };
                UserInterface.instance!.UnitSelected = attacker;
                attacker.team!.unitSelected = attacker;
                break;
            default:
                attacker.currentSkin = new Skin { hasLifeSteal = true };
                break;
        }
        var enemy = victim.team!;
        enemy.ListUnit(victim);
        var near = Footmen.Spawn(enemy, victim.X() + 0.5f);
        var far = Footmen.Spawn(enemy, victim.X() + 1.2f);
        near.directionFacing = enemy.direction; // facing the attacker: no blow from behind

        Assert.Same(victim, attacker.HitWithDamage(damage));
        battle.Steps(1);

        Assert.Equal(attackerGains, attacker.health - before);
        if (bonus == "splash")
        {
            Assert.Equal(100f, victim.maxHealth - victim.health);
            Assert.Equal(20f, near.maxHealth - near.health);
            Assert.Equal(0f, far.maxHealth - far.health);
        }
    }

    /// <summary>What a blow of a footman at x 30 facing right (reach 1.3: units within 1.95, barricades within 3.25) finds.</summary>
    [Theory]
    [InlineData("nearest", 30.5f, 0f, "near")]
    [InlineData("the decision-making's target before a nearer unit", 30.5f, 0f, "target")]
    [InlineData("nothing 3 above", 30.5f, 3f, "none")]
    [InlineData("nothing behind", 29.5f, 0f, "none")]
    [InlineData("a barricade ahead at any height", 33f, 5f, "barricade")]
    [InlineData("no barricade behind", 27f, 0f, "none")]
    public void What_a_blow_finds(string situation, float x, float above, string found)
    {
        using var battle = Footmen.Field();
        var attacker = Footmen.Spawn(battle.Friendly(), 30f, joinTeam: false);
        attacker.directionFacing = 1f;
        var enemy = battle.Enemy();
        Unit candidate;
        if (situation.Contains("barricade"))
        {
            candidate = new GameObject("TestBarricade").AddComponent<Barricade>();
            candidate.enabled = false;
            battle.Game.barricades.Add((Barricade)candidate);
        }
        else
        {
            candidate = Footmen.Spawn(enemy, x, joinTeam: false);
            enemy.ListUnit(candidate);
        }
        candidate.transform.position = new Vector3(x, attacker.transform.position.y + above, 0f);
        var target = Footmen.Spawn(enemy, 31.5f, joinTeam: false);
        if (situation.Contains("target"))
        {
            enemy.ListUnit(target);
            attacker.ai!.target = target;
        }

        var hit = attacker.FindTargetHit();

        var expected = found switch
        {
            "none" => null,
            "target" => target,
            _ => candidate,
        };
        Assert.Same(expected, hit);
    }

    [Fact]
    public void A_melee_hit_lands_on_the_attack_clips_hit_event_once_and_pushes_the_target_away()
    {
        using var battle = Footmen.Field();
        var (attacker, victim) = Pair(battle);
        // The hit finds its target among the enemy team's units; there the victim holds its place.
        victim.team!.ListUnit(victim);
        victim.ai!.SetWaypoint(new Vector2(victim.X(), victim.transform.position.y));
        attacker.Attack();
        Assert.False(attacker.hasHit);

        battle.Steps(40); // the clip's "Hit" comes at 0.36 s of 0.8

        Assert.Equal(180f, victim.health);
        Assert.True(attacker.hasHit);
        Assert.True(victim.X() > 30f);
        Assert.Equal("20", LastNumber().message);
    }

    [Fact]
    public void Poison_ticks_every_two_seconds_until_cured()
    {
        using var battle = Footmen.Field();
        var (_, victim) = Pair(battle);
        battle.Steps(110); // past the first period since the last (never) tick

        victim.Poison(5);
        battle.Steps(1);
        Assert.Equal(195f, victim.health);
        Assert.Equal("5", LastNumber().message);
        battle.Steps(99); // 2.0 s: not more than a period yet
        Assert.Equal(195f, victim.health);
        battle.Steps(3);
        Assert.Equal(190f, victim.health);
        battle.Steps(101);
        Assert.Equal(185f, victim.health);

        victim.Heal(1, true, false);
        battle.Steps(300);
        Assert.Equal(186f, victim.health);
        Assert.False(victim.IsPoisoned());
    }

    [Theory]
    [InlineData(0f, 104f)] // unrenewed: 32 at about 0, 4 and 8 s
    [InlineData(3f, 72f)] // renewed every 3 s: still one tick every 4 s, at 0, 4, 8 and 12 s
    public void A_burn_deals_32_fire_damage_every_4_seconds_for_10_seconds_from_its_last_renewal(float renewEvery, float healthAt13Seconds)
    {
        using var battle = Footmen.Field();
        var (_, victim) = Pair(battle);

        victim.Burn();
        battle.Steps(1);
        Assert.Equal(168f, victim.health);
        for (var step = 1; step < 650; step++)
        {
            if (renewEvery > 0f && step % (int)(renewEvery / 0.02f) == 0 && step < 600)
            {
                victim.Burn();
            }
            battle.Steps(1);
        }
        Assert.Equal(healthAt13Seconds, victim.health);
    }

    /// <summary>Each status effect holds just before its length and is over just after it.</summary>
    [Theory]
    [InlineData("slow", 1.0f)]
    [InlineData("freeze", 1.3f)]
    [InlineData("stun", 2.0f)]
    [InlineData("stun with the reduction skin", 0.4f)]
    public void Status_effects_end_on_time(string effect, float lasts)
    {
        using var battle = Footmen.Field();
        var (_, victim) = Pair(battle);
        victim.rigidbody2d!.velocity = new Vector2(1f, 0f);
        Func<bool> active = effect switch
        {
            "slow" => victim.IsSlowed,
            "freeze" => victim.IsFrozen,
            _ => victim.IsStunned,
        };
        switch (effect)
        {
            case "slow":
                victim.Slow();
                break;
            case "freeze":
                victim.Freeze();
                break;
            case "stun with the reduction skin":
                victim.currentSkin = new Skin { hasStunReduction = true };
                victim.Stun(2f, false);
                break;
            default:
                victim.Stun(2f, false);
                break;
        }

        battle.Steps((int)MathF.Round((lasts - 0.1f) / 0.02f));
        Assert.True(active());
        if (effect == "slow")
        {
            Assert.Equal(0.75f, victim.skeletonAnimation!.timeScale);
            Assert.Equal(20f / 0.75f, victim.rigidbody2d.drag, 3);
        }
        if (effect == "freeze")
        {
            Assert.Equal(0f, victim.skeletonAnimation!.timeScale);
            Assert.Equal(Vector2.zero, victim.rigidbody2d.velocity);
        }
        if (effect.StartsWith("stun", StringComparison.Ordinal))
        {
            Assert.False(victim.CanRun());
            victim.Stun(10f, false); // a stun never extends a running one
        }

        battle.Steps(10);
        Assert.False(active());
        Assert.Equal(1f, victim.skeletonAnimation!.timeScale);
        Assert.True(victim.CanRun());
    }

    [Fact]
    public void The_first_poisoning_ever_shows_the_tip_once_and_remembers_it_across_runs()
    {
        var dataDirectory = BattleFixture.NewDataDirectory();
        using (var battle = Footmen.Field(dataDirectory: dataDirectory))
        {
            var (_, victim) = Pair(battle);
            Assert.Equal(0, PlayerPrefs.GetInt("hasSeenPoison"));

            victim.Poison(5);

            Assert.Equal(1, PlayerPrefs.GetInt("hasSeenPoison"));
            Assert.Equal("tip_poison", battle.Level.currentMessage);
            var panel = battle.Game.tutorialMessage!;
            Assert.True(panel.activeSelf);
            battle.RunSeconds(4.1f);
            Assert.False(panel.activeSelf);
        }

        using (var again = Footmen.Field(dataDirectory: dataDirectory))
        {
            var (_, victim) = Pair(again);
            victim.Poison(5);
            Assert.Equal("", again.Level.currentMessage);
            Assert.True(victim.IsPoisoned());
        }
        Directory.Delete(dataDirectory, true);
    }

    [Fact]
    public void A_poison_resistant_skin_shows_resist_and_takes_no_poison()
    {
        using var battle = Footmen.Field();
        var (_, victim) = Pair(battle);
        victim.currentSkin = new Skin { isResistantToPoison = true };

        victim.Poison(5);

        Assert.False(victim.IsPoisoned());
        var word = EngineObject.FindObjectsOfType<Text>();
        Assert.Contains(word, text => text.text == "Resist");
    }

    [Fact]
    public void Healing_shows_the_amount_asked_for_fills_to_full_and_never_raises_the_dead()
    {
        using var battle = Footmen.Field();
        var (attacker, victim) = Pair(battle);
        victim.health = victim.maxHealth - 5f;

        victim.Heal(15, false, false);
        Assert.Equal(victim.maxHealth, victim.health);
        Assert.Equal("15", LastNumber().message);

        var team = victim.team!;
        team.ListUnit(victim);
        var population = team.population;
        victim.Damage(1000f, -1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);
        Assert.True(victim.IsDead());
        Assert.Equal(population - 1, team.population);

        victim.Heal(50, true, false);
        Assert.Equal(0f, victim.health);
        victim.Kill(false, 1, false);
        Assert.Equal(population - 1, team.population);
    }

    [Theory]
    // where the healed unit stands: mid-field, and past the left screen edge
    [InlineData(30f)]
    [InlineData(-200f)]
    public void A_heal_number_shows_over_the_unit_as_near_the_camera_as_a_damage_number_and_inside_the_left_edge(float x)
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Enemy(), x, joinTeam: false);
        unit.health = 10f;
        var bounds = unit.GetComponentInChildren<Renderer>()!.bounds;
        var leftEdge = battle.Game.screenEdgeLeft!.GetComponent<Collider2D>()!.bounds.max.x + 0.4f;

        unit.Heal(15, false, false);
        var heal = LastNumber().transform.position;
        unit.Damage(5f, -1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);
        var blow = LastNumber().transform.position;

        Assert.Equal(Math.Max(bounds.center.x, leftEdge), heal.x, 4);
        Assert.Equal(bounds.max.y, heal.y, 4);
        Assert.Equal(bounds.center.z - 5f, heal.z, 4);
        Assert.Equal(blow.z, heal.z, 4);
    }

    [Fact]
    public void A_statue_that_was_never_readied_takes_blows_as_having_no_skin()
    {
        using var battle = Footmen.Field();
        var (attacker, _) = Pair(battle);
        var statue = battle.Game.enemyStatue!;
        statue.currentSkin = null;
        var before = statue.health;

        statue.Damage(50f, statue.directionFacing, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);

        Assert.Equal(50f, before - statue.health);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
    }

    /// <summary>Without its floating number a blow ends before health drops, so these effects are content the battle needs.</summary>
    [Theory]
    [InlineData("HealthTick")]
    [InlineData("Blood")]
    [InlineData("BlockTick")]
    [InlineData("SnowFlake")]
    public void The_effects_the_damage_model_takes_are_pooled(string effect)
    {
        using var battle = Footmen.Field();
        Assert.True(AssetCache.effects.ContainsKey(effect));
    }

    [Fact]
    public void A_unit_with_no_full_health_shows_a_share_of_zero()
    {
        using var battle = Footmen.Field();
        var (attacker, victim) = Pair(battle);
        victim.maxHealth = 0f;

        victim.Damage(10f, -1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);

        Assert.Equal(0f, LastNumber().percentOfTotal);
    }
}
