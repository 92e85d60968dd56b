/*
 * Pins down which instance an object pool hands out and when it grows, what a full and a light
 * fill of the asset cache hold, and what is left once that cache is disabled. AssetCache keeps its
 * state in static members, so each test first builds a fresh host, world or battle and then reads
 * those members directly. Init fills them and does nothing while they are filled; disabling the
 * cache component empties the unit registry, after which Init fills it again. Equipment sprites
 * and spells stay through that reset.
 */
namespace Kelvaro.Tests.Battle;

public class TemplateCacheTests
{
    [Fact]
    public void A_pool_hands_out_its_first_free_instance_in_creation_order_and_grows_by_one_only_when_all_are_in_use()
    {
        BattleFixture.CreateHost();
        var pool = new ObjectPool(Resources.Load("Effects/UnitSelect")!, 2);
        Assert.All(pool.pool, instance => Assert.False(instance.activeSelf));

        var first = pool.Get();
        var second = pool.Get();
        var grown = pool.Get();
        // The pool was built with two, so equality with the list in this order shows that the
        // third Get appended its new instance at the end.
        Assert.Equal(new[] { first, second, grown }, pool.pool);
        Assert.All(pool.pool, instance => Assert.True(instance.activeSelf));

        // Given back out of order, the earliest made is handed out first, not the newest.
        grown.SetActive(false);
        first.SetActive(false);
        // The slots now stand idle, in use, idle. The search gives slot 0, then slot 2, and the
        // count of 3 shows that neither call made a new instance.
        Assert.Same(first, pool.Get());
        Assert.Same(grown, pool.Get());
        Assert.Equal(3, pool.pool.Count);
    }

    [Fact]
    public void An_instance_hidden_by_its_parent_is_free_and_one_its_owner_activated_again_is_not()
    {
        BattleFixture.CreateHost();
        var pool = new ObjectPool(Resources.Load("Effects/UnitSelect")!, 3);
        var first = pool.Get();
        var second = pool.Get();
        pool.Get();

        first.SetActive(false);
        first.SetActive(true);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // The second instance is still active in itself and only its parent hides it, so a pool
        // that looked at activeSelf would wrongly take it for one in use.
        second.transform.SetParent(hidden.transform);

        Assert.Same(second, pool.Get());
        // The first and third are in use and the second has just been handed out, so this call
        // must append a fourth at index 3. If the second still counted as free, it would be given
        // to two owners.
        var grown = pool.Get();
        Assert.Equal(4, pool.pool.Count);
        Assert.Same(grown, pool.pool[3]);
    }

    [Fact]
    public void A_full_fill_pools_ten_idle_instances_of_every_unit_and_effect_template_once_per_scene()
    {
        var world = UnitWorld.Create();
        // The two teams' castle archers are the only instances in use.
        var castleArchers = world.Friendly.castleArchers.archers.Concat(world.Enemy.castleArchers.archers).Select(archer => archer.gameObject).ToList();
        Assert.Equal(2 * CastleArchers.NUM_CASTLE_ARCHERS, castleArchers.Count);

        var templates = Resources.LoadAll<Unit>("Units");
        Assert.NotEmpty(templates);
        // The registry is keyed by prefabType, so equal counts also show that no two templates
        // share a kind: a clash could not leave as many entries as there are templates.
        Assert.Equal(templates.Length, AssetCache.units.Count);
        foreach (var template in templates)
        {
            var pool = AssetCache.units[template.prefabType];
            Assert.Same(template.gameObject, pool.prefab);
            Assert.Same(template.gameObject, AssetCache.GetUnitPrefab(template.prefabType));
            // This holds for the castle archers' kind too: they are taken from the instances
            // already filled in, so that pool has not grown, and the next check finds them to be
            // the active ones.
            Assert.Equal(AssetCache.POOL_SIZE, pool.pool.Count);
            Assert.All(pool.pool, instance => Assert.Equal(castleArchers.Contains(instance), instance.activeInHierarchy));
        }
        var effects = Resources.LoadAll<GameObject>("Effects");
        Assert.Equal(effects.Length, AssetCache.effects.Count);
        Assert.All(effects, effect => Assert.Equal(AssetCache.POOL_SIZE, AssetCache.effects[effect.name].pool.Count));
        Assert.True(Debug.Contains(" resource array2=" + effects.Length));

        var pools = AssetCache.units;
        // Neither kind of Init touches a cache that is already filled: the registry stays the same
        // object and the log message is not written a second time.
        AssetCache.Init(false);
        AssetCache.Init(true);
        Assert.Same(pools, AssetCache.units);
        Assert.Single(Debug.Entries, entry => entry.Message == "Init the asset cache");
        Assert.True(world.Cache.isActiveAndEnabled);
    }

    [Fact]
    public void A_light_fill_holds_one_unit_of_each_kind_and_no_effects_until_its_cache_is_disabled()
    {
        var world = UnitWorld.Create(lightFill: true);

        // The bow unit's pool grew to the two teams' castle archers.
        Assert.All(AssetCache.units, pair => Assert.Equal(pair.Key == Unit.Type.ARCHER ? 2 * CastleArchers.NUM_CASTLE_ARCHERS : 1, pair.Value.pool.Count));
        Assert.Empty(AssetCache.effects);
        // An unknown effect name gives null and a log line, not an exception, so callers have to
        // check the result.
        Assert.Null(AssetCache.GetEffect("UnitSelect"));
        Assert.True(Debug.Contains("No effect template named UnitSelect"));
        // The shop's one instance is not enough for two: the pool grows and keeps the new one.
        Assert.NotSame(AssetCache.GetUnit(Unit.Type.MINER), AssetCache.GetUnit(Unit.Type.MINER));
        Assert.Equal(2, AssetCache.units[Unit.Type.MINER].pool.Count);

        // A battle's full fill does nothing while the light one stands.
        AssetCache.Init(false);
        Assert.Empty(AssetCache.effects);

        // Held from before the reset, to be compared by reference after the next fill.
        var sprites = AssetCache.weaponsAndArmor;
        var club = AssetCache.GetWeaponAndArmorSprite("upgrades/club1");
        Assert.NotNull(club);
        // Disabling the component is what resets the statics: didInit drops and the unit registry
        // empties, which lets the Init at the end of this test fill again.
        world.Cache.enabled = false;
        Assert.False(AssetCache.didInit);
        Assert.Empty(AssetCache.units);
        Assert.Null(AssetCache.GetUnitPrefab(Unit.Type.MINER));
        Assert.True(Debug.Contains("Destroy the asset cache"));
        // The equipment sprites outlive the reset and are not read again.
        Assert.Same(club, AssetCache.GetWeaponAndArmorSprite("upgrades/club1"));

        // The armory reads templates straight from content and leaves the empty registry empty.
        var miner = AssetCache.GetUnitPrefabForArmory("Miner");
        Assert.Equal(Unit.Type.MINER, miner!.GetComponent<Unit>()!.type);
        Assert.Empty(AssetCache.units);

        // With didInit cleared this is a real full fill: the miners go from no pool to POOL_SIZE
        // instances and effects can be had, while the sprite collection is still the same object.
        AssetCache.Init(false);
        Assert.Same(sprites, AssetCache.weaponsAndArmor);
        Assert.Equal(AssetCache.POOL_SIZE, AssetCache.units[Unit.Type.MINER].pool.Count);
        Assert.NotNull(AssetCache.GetEffect("UnitSelect"));
    }

    /// <summary>
    /// Creation, data lookup and building each return null for such a kind. Queuing leaves both the
    /// queue and the gold as they were, so a team does not pay for a unit that cannot come.
    /// </summary>
    [Fact]
    public void A_kind_without_a_template_gives_no_unit_and_queues_nothing()
    {
        var world = UnitWorld.Create();

        Assert.Null(Unit.CreateUnit(Unit.Type.STATUE));
        Assert.Null(Unit.GetUnitData(Unit.Type.STATUE));
        Assert.True(Debug.Contains("No unit template for STATUE"));
        world.Friendly.QueueUnit(Unit.Type.STATUE);
        Assert.Empty(world.Friendly.buildQueue);
        Assert.Equal(Game.STARTING_GOLD, world.Friendly.gold);
        Assert.Null(world.Friendly.BuildUnit(Unit.Type.STATUE, true));
    }

    [Fact]
    public void Loading_the_battle_scene_again_empties_the_pools_with_the_old_scene_and_fills_them_afresh()
    {
        using var battle = BattleFixture.Start();
        var oldGame = battle.Game;
        var oldPool = AssetCache.units[Unit.Type.MINER];

        SceneManager.LoadScene("Game");
        // The checks need these frames: in them the old scene is torn down and the new one sets
        // itself up.
        battle.RunFrames(3);

        Assert.True(Debug.Contains("Destroy the asset cache"));
        Assert.Equal(2, Debug.Entries.Count(entry => entry.Message == "Init the asset cache"));
        // The variable still holds its reference, but a destroyed engine object converts to false;
        // the checks on instances and units below rely on the same conversion to spot leftovers of
        // the old scene.
        Assert.False(oldGame);
        var pool = AssetCache.units[Unit.Type.MINER];
        Assert.NotSame(oldPool, pool);
        Assert.Equal(AssetCache.POOL_SIZE, pool.pool.Count);
        Assert.All(pool.pool, instance => Assert.True(instance, "a live instance of the new scene"));
        battle.PressScrollButton();
        battle.RunFrames(2);
        Assert.All(battle.Game.friendlyTeam!.units, unit => Assert.True(unit));
    }

    [Fact]
    public void An_items_spell_is_its_first_template_and_the_spells_outlive_the_cache_reset_and_a_light_fill()
    {
        var world = UnitWorld.Create();
        var rage = AssetCache.GetSpellPrefab(ShopData.Item.ZAZEDAZAVO_RAGE)!;
        // The order matters as well as the content, because the lookup returns the first spell
        // that matches an item.
        Assert.Equal(Resources.LoadAll<Spell>("Spells"), AssetCache.spells);
        Assert.Null(AssetCache.GetSpellPrefab(ShopData.Item.BASIC_LOOT_BOX));

        // A second template of the same item behind the first changes nothing; before it, it is the one found.
        var copy = EngineObject.Instantiate(rage.gameObject).GetComponent<Spell>()!;
        copy.gameObject.SetActive(false);
        AssetCache.spells = new[] { rage, copy };
        Assert.Same(rage, AssetCache.GetSpellPrefab(ShopData.Item.ZAZEDAZAVO_RAGE));
        AssetCache.spells = new[] { copy, rage };
        Assert.Same(copy, AssetCache.GetSpellPrefab(ShopData.Item.ZAZEDAZAVO_RAGE));

        // The spells are static and survive the reset below, so the swapped array has to be put
        // back first; otherwise the later lookups would find the copy instead of the template.
        AssetCache.spells = Resources.LoadAll<Spell>("Spells");
        world.Cache.enabled = false;
        Assert.Empty(AssetCache.units);
        Assert.Same(rage, AssetCache.GetSpellPrefab(ShopData.Item.ZAZEDAZAVO_RAGE));
        AssetCache.Init(true);
        Assert.Same(rage, AssetCache.GetSpellPrefab(ShopData.Item.ZAZEDAZAVO_RAGE));
    }

    [Fact]
    public void Before_the_first_full_fill_there_are_no_spells()
    {
        // Only a full fill loads the spells. As they outlive a cache reset, the test also depends
        // on the new world starting with that array empty, whatever ran before it.
        UnitWorld.Create(lightFill: true);

        Assert.Empty(AssetCache.spells);
        Assert.Null(AssetCache.GetSpellPrefab(ShopData.Item.SPAWN_VILOMERA));
    }
}
