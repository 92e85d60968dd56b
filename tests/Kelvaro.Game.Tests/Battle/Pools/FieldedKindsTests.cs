namespace Kelvaro.Tests.Battle;

/// <summary>
/// A battle fills and makes ready ahead (instances, growth copies, readying) only the pools of the kinds it can field. The
/// golden battles check that every campaign level, an endless run and a tournament take nothing else; these
/// check what those leave out: which pools a battle leaves as filled, the spells' summons, and the warning a
/// missed kind gives.
/// </summary>
public class FieldedKindsTests
{
    /// <summary>
    /// Levels, with kinds whose pools the battle fills and makes ready ahead and kinds it leaves empty: the build
    /// buttons and every spell's summons are in every battle, a caster brings its minions, the boss and the
    /// endless army only where they come.
    /// </summary>
    public static TheoryData<string, Unit.Type[], Unit.Type[]> Levels => new()
    {
        {
            "Level6",
            new[] { Unit.Type.RAREVUDA, Unit.Type.MINION, Unit.Type.GIANT, Unit.Type.VILOMERA, Unit.Type.ARCHER_ELITE, Unit.Type.GIANT_LEADER },
            new[] { Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_SHAMAN, Unit.Type.GIANT_BOSS, Unit.Type.RIDIZOZA_DOZUZOV, Unit.Type.ZAZEDAZAVO_GENERAL, Unit.Type.BARRICADE }
        },
        { "Level12", new[] { Unit.Type.GIANT_BOSS }, new[] { Unit.Type.ZOMBIE, Unit.Type.ZAZEDAZAVO_ENDLESS_NIGHTS } },
        {
            Army.ENDLESS_LEVEL,
            new[] { Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_SHAMAN, Unit.Type.ZOMBIE_TANK_LEADER, Unit.Type.RIDIZOZA_DOZUZOV, Unit.Type.ZAZEDAZAVO_ENDLESS_NIGHTS, Unit.Type.BARRICADE },
            new[] { Unit.Type.GIANT_BOSS, Unit.Type.ZAZEDAZAVO_GENERAL }
        },
        { "Test/Barricade", new[] { Unit.Type.BARRICADE }, new[] { Unit.Type.ZOMBIE } },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_battle_fills_and_makes_ready_the_pools_of_the_kinds_it_can_field_and_leaves_the_rest_empty(string level, Unit.Type[] readied, Unit.Type[] left)
    {
        using var battle = BattleFixture.Start(level, level == Army.ENDLESS_LEVEL ? EndlessNightsData.StartNewEndlessNightsCampaign : null);

        // Copies made ahead for growth are the mark of a pool made ready: every unit template asks for some.
        Assert.All(readied, kind => Assert.True(AssetCache.units[kind].pool.Count >= AssetCache.POOL_SIZE, kind + " was not filled"));
        Assert.All(readied, kind => Assert.True(AssetCache.units[kind].Planned > AssetCache.units[kind].pool.Count, kind + " was not made ready"));
        Assert.All(left, kind => Assert.Equal(0, AssetCache.units[kind].Planned));
        // The templates stay known: prices and skin cards read them.
        Assert.All(left, kind => Assert.True(AssetCache.GetUnitPrefab(kind), kind + " has no template"));
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void The_summons_of_every_spell_the_player_casts_come_from_pools_made_ready_ahead()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var summons = new[] { ShopData.Item.THE_ELITE, ShopData.Item.THE_ANCIENT_GIANT, ShopData.Item.GOLDEN_RIDIZOZA, ShopData.Item.SPAWN_VILOMERA };
        foreach (var item in summons)
        {
            ShopData.GiveItem(item, 1);
        }
        HudInventory.instance!.UpdateInventory();
        foreach (var item in summons)
        {
            HudInventory.instance.UseItem(item);
        }
        battle.RunFrames(2);

        var kinds = team.units.Select(unit => unit.type).Where(kind => kind != Unit.Type.STATUE).Distinct().Order().ToArray();
        Assert.Equal(new[] { Unit.Type.GIANT_LEADER, Unit.Type.RIDIZOZA_GOLD, Unit.Type.RIDIZOZA_ELITE, Unit.Type.ARCHER_ELITE, Unit.Type.VILOMERA }.Order(), kinds);
        AssertNothingUnprepared();
    }

    [Fact]
    public void A_kind_the_battle_was_not_set_up_to_field_still_comes_and_is_named_once_in_a_warning()
    {
        using var battle = FieldBattle.Start();
        var zombies = FieldBattle.Build(battle.Game.enemyTeam!, Unit.Type.ZOMBIE, Unit.Type.ZOMBIE);
        battle.RunFrames(2);

        Assert.All(zombies, zombie => Assert.True(zombie.gameObject.activeInHierarchy));
        Assert.Single(Debug.Entries, entry => entry.Message.StartsWith(AssetCache.UNPREPARED_KIND_WARNING, StringComparison.Ordinal));
        Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Warning && entry.Message == AssetCache.UNPREPARED_KIND_WARNING + "ZOMBIE");
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void In_developer_mode_a_battle_fields_every_kind_since_the_developer_keys_build_kinds_of_their_own()
    {
        BattleFixture.CreateHost(developerMode: true);
        var level = Resources.Load("Levels/Level1")!.GetComponent<Level>();

        Assert.Equal(Enum.GetValues<Unit.Type>(), FieldedKinds.Of(level).Kinds);
    }

    private static void AssertNothingUnprepared() =>
        Assert.DoesNotContain(Debug.Entries, entry => entry.Message.StartsWith(AssetCache.UNPREPARED_KIND_WARNING, StringComparison.Ordinal));
}
