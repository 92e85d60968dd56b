namespace Kelvaro;

/// <summary>
/// The registry of the scene's stored templates: one <see cref="ObjectPool"/> per unit template (keyed by
/// <see cref="Unit.prefabType"/>, so several templates may share a <see cref="Unit.type"/>) and per effect
/// template (keyed by object name), and the weapon and armour sprites of the skin screens. Its state is
/// static and belongs to the scene that filled it: disabling the scene's cache component empties it, and a
/// fill asked for once that scene has gone starts afresh, so no pool outlives the scene whose objects it holds
/// (a scene without a cache component, such as the shop, cannot leave its light fill to the battle after it).
/// The battle fills it fully; the shop and the army hub fill it lightly, with one instance of each unit
/// template and no effects.
/// </summary>
public class AssetCache : Behaviour
{
    /// <summary>Where the equipment sprite sheet of the unit skeletons is stored.</summary>
    public const string weaponsAndArmorSpritesPath = "Sprites/WeaponsAndArmor";

    /// <summary>Instances made per template by a full fill.</summary>
    public const int POOL_SIZE = 10;

    /// <summary>
    /// Copies per template a full fill makes ahead for a pool's growth (they join the scene only when taken),
    /// unless the template's <see cref="IPoolReserve"/> says otherwise.
    /// </summary>
    public const int GROWTH_RESERVE = 10;

    /// <summary>Instances made per template by a light fill.</summary>
    public const int LIGHT_POOL_SIZE = 1;

    public static Dictionary<Unit.Type, GameObject> unitPrefabs = new(EnumComparer<Unit.Type>.Instance);
    public static Dictionary<Unit.Type, ObjectPool> units = new(EnumComparer<Unit.Type>.Instance);
    public static Dictionary<string, GameObject> effectPrefabs = new();
    public static Dictionary<string, ObjectPool> effects = new();
    public static Dictionary<string, Sprite> weaponsAndArmor = new();

    /// <summary>
    /// The spell templates of "Spells" in the loader's order; an item's spell is the first whose
    /// <see cref="Spell.item"/> names it. They are stored resources, not scene objects, so they outlive the
    /// scene: disabling the cache component and a light fill leave them as the last full fill loaded them.
    /// </summary>
    public static Spell[] spells = Array.Empty<Spell>();

    /// <summary>True once <see cref="Init"/> has filled the registry, in whatever mode.</summary>
    public static bool didInit;

    /// <summary>The scene the registry was filled in; its pools hold that scene's objects.</summary>
    private static Scene? filledIn;

    /// <summary>
    /// The kinds whose pools the last full fill made ready ahead, and those taken since with a warning; none after a
    /// light fill.
    /// </summary>
    private static FieldedKinds? preparedKinds;

    /// <summary>
    /// The start of the warning a battle logs, once per kind, when it takes a unit of a kind it was not set up to
    /// field (<see cref="FieldedKinds"/> missed a source): its instances are copied during the fight, and so come
    /// later in the scene's creation order (which sets the order of the frame's updates) than the fill's would have.
    /// </summary>
    public const string UNPREPARED_KIND_WARNING = "A kind the battle was not set up to field: ";

    /// <summary>True once the sprites are loaded; they last for the whole run.</summary>
    public static bool hasInitedWeaponsAndArmor;

    /// <summary>A fill for a battle that can field every kind, or a light one.</summary>
    public static void Init(bool lightInitForShop) => Init(lightInitForShop, null);

    /// <summary>
    /// Fills the registry once: every unit template of "Units" gets a pool of 10 instances (1 when
    /// <paramref name="lightInitForShop"/>), and, unless light, every template of "Effects" a pool of 10.
    /// A full fill for a battle that fields only the kinds in <paramref name="fielded"/> (every kind when none is
    /// given) gives the other kinds' pools no instance, and makes ready ahead (<see cref="PrepareAhead"/>) the
    /// pools of the fielded kinds and of every effect.
    /// A second call in the same scene does nothing, whatever mode the first one used, until the cache
    /// component is disabled; a call in a later scene forgets the gone scene's registry and fills it anew.
    /// A second template with the same key stops the fill there and leaves the registry unfilled.
    /// </summary>
    public static void Init(bool lightInitForShop, FieldedKinds? fielded)
    {
        if (didInit && filledIn is { isLoaded: true })
        {
            return;
        }
        if (didInit)
        {
            Debug.Log("The asset cache was filled in " + filledIn + ", which has gone: filling it anew");
            didInit = false;
        }
        Debug.Log("Init the asset cache");
        InitWeaponsAndArmorSprites();
        Empty();
        var size = lightInitForShop ? LIGHT_POOL_SIZE : POOL_SIZE;

        foreach (var template in Resources.LoadAll<Unit>("Units"))
        {
            if (units.ContainsKey(template.prefabType))
            {
                Debug.LogError("Two unit templates share the key " + template.prefabType + ": " + template.gameObject.name);
                return;
            }
            unitPrefabs[template.prefabType] = template.gameObject;
            // A kind the battle cannot field gets no instance: one never taken leaves no trace in the battle
            // (see PrepareAhead), and a unit template's making and putting away draws no random number.
            var fills = lightInitForShop || fielded is null || fielded.Contains(template.prefabType);
            units.Add(template.prefabType, new ObjectPool(template.gameObject, fills ? size : 0));
        }

        if (!lightInitForShop)
        {
            var effectTemplates = Resources.LoadAll<GameObject>("Effects");
            Debug.Log(" resource array2=" + effectTemplates.Length);
            foreach (var template in effectTemplates)
            {
                if (effects.ContainsKey(template.name))
                {
                    Debug.LogError("Two effect templates share the name " + template.name);
                    return;
                }
                effectPrefabs[template.name] = template;
                effects.Add(template.name, new ObjectPool(template, size));
            }
            spells = Resources.LoadAll<Spell>("Spells");
            preparedKinds = fielded ?? FieldedKinds.All();
            PrepareAhead(preparedKinds);
        }

        filledIn = SceneManager.GetActiveScene();
        didInit = true;
    }

    /// <summary>
    /// Copies ahead what a battle would otherwise copy during its frames: instances for each pool's growth
    /// (<see cref="ReserveOf"/>), and for every pooled or waiting unit what its first readying and death bring in
    /// (<see cref="Unit.PrepareAhead"/>). The copies stay outside the scene until taken, so the battle runs as
    /// if they were copied when taken.
    /// <para>
    /// Only the pools of the kinds the battle can field are made ready. Leaving the others is exact: a copy made
    /// ahead joins the scene, numbered, only when taken; readying ahead only binds and looks up on instances
    /// that stay idle; neither draws a random number nor makes or changes a scene object. A pool that is never
    /// taken from is the same either way.
    /// </para>
    /// </summary>
    private static void PrepareAhead(FieldedKinds fielded)
    {
        foreach (var (kind, pool) in units)
        {
            if (!fielded.Contains(kind))
            {
                continue;
            }
            foreach (var instance in pool.pool)
            {
                PrepareUnit(instance.GetComponentInChildren<Unit>(true));
            }
            pool.PrepareGrowth(ReserveOf(pool.prefab), static copy => PrepareUnit(copy.GetComponentInChildren<Unit>()));
        }
        foreach (var pool in effects.Values)
        {
            foreach (var instance in pool.pool)
            {
                PrepareEffect(instance.GetComponentInChildren<Arrow>(true), instance.GetComponentInChildren<HealthTick>(true),
                    instance.GetComponentInChildren<StatueDeath>(true));
            }
            pool.PrepareGrowth(ReserveOf(pool.prefab), PrepareEffect);
        }
    }

    /// <summary>
    /// A set-up step for a field of <paramref name="fighters"/> units: copies ahead, for each effect template and
    /// each unit template the battle fields whose <see cref="IPoolReserve.ReservePerFighter"/> is above 0, enough for its pool to hold that many
    /// per unit, so a big fight's blows take copies made here instead of copying templates mid-fight. A pool
    /// that already holds as many is left as it is; the scene sees no difference.
    /// </summary>
    public static void ReserveForField(int fighters)
    {
        foreach (var (kind, pool) in units)
        {
            if (preparedKinds is not null && preparedKinds.Contains(kind))
            {
                ReserveFor(pool, fighters, static copy => PrepareUnit(copy.GetComponentInChildren<Unit>()));
            }
        }
        foreach (var pool in effects.Values)
        {
            ReserveFor(pool, fighters, PrepareEffect);
        }
    }

    /// <summary>
    /// A set-up step for units known ahead (a night's wave): the kind's pool holds at least <paramref name="count"/>
    /// instances, the new ones made now, put away and readied as the fill readies its own, so that the battle
    /// takes them later without copying the template during its frames.
    /// </summary>
    public static void ReserveUnits(Unit.Type type, int count)
    {
        if (!units.TryGetValue(type, out var pool))
        {
            return;
        }
        while (pool.pool.Count < count)
        {
            var instance = pool.Grow();
            instance.SetActive(false);
            PrepareUnit(instance.GetComponentInChildren<Unit>(true));
        }
    }

    private static void ReserveFor(ObjectPool pool, int fighters, Action<PreparedInstance> prepareFurther)
    {
        var reserve = pool.prefab.GetComponent<IPoolReserve>();
        if (reserve is null || !(reserve.ReservePerFighter > 0f))
        {
            return;
        }
        var wanted = (int)MathF.Ceiling(fighters * reserve.ReservePerFighter);
        if (wanted > pool.Planned)
        {
            pool.PrepareGrowth(wanted - pool.Planned, prepareFurther);
        }
    }

    /// <summary>The growth reserve the template asks for in data, else <see cref="GROWTH_RESERVE"/>.</summary>
    private static int ReserveOf(GameObject template)
    {
        var reserve = template.GetComponent<IPoolReserve>();
        return reserve is null ? GROWTH_RESERVE : reserve.GrowthReserve;
    }

    private static void PrepareUnit(Unit? unit)
    {
        if (unit != null)
        {
            unit.PrepareAhead();
        }
    }

    private static void PrepareEffect(PreparedInstance copy) =>
        PrepareEffect(copy.GetComponentInChildren<Arrow>(), copy.GetComponentInChildren<HealthTick>(), copy.GetComponentInChildren<StatueDeath>());

    /// <summary>What a pooled or waiting effect's first use would otherwise make during the battle, made now.</summary>
    private static void PrepareEffect(Arrow? arrow, HealthTick? tick, StatueDeath? statueDeath)
    {
        if (arrow != null)
        {
            arrow.PrepareAhead();
        }
        if (tick != null)
        {
            tick.PrepareAhead();
        }
        if (statueDeath != null)
        {
            statueDeath.PrepareAhead();
        }
    }

    /// <summary>Loads the equipment sprites once per run; a later sprite of a name replaces an earlier one.</summary>
    public static void InitWeaponsAndArmorSprites()
    {
        if (hasInitedWeaponsAndArmor)
        {
            return;
        }
        hasInitedWeaponsAndArmor = true;
        weaponsAndArmor = new Dictionary<string, Sprite>();
        foreach (var sprite in Resources.LoadAll<Sprite>(weaponsAndArmorSpritesPath))
        {
            weaponsAndArmor[sprite.name] = sprite;
        }
    }

    /// <summary>
    /// An active instance of the kind's template from its pool. A kind without a template is a content
    /// fault: logged, and the caller gets none.
    /// </summary>
    public static GameObject? GetUnit(Unit.Type type)
    {
        if (!units.TryGetValue(type, out var pool))
        {
            Debug.LogError("No unit template for " + type);
            return null;
        }
        if (preparedKinds is not null && !preparedKinds.Contains(type))
        {
            // Once per kind: from here on it counts as made ready.
            preparedKinds.Add(type);
            Debug.LogWarning(UNPREPARED_KIND_WARNING + type);
        }
        return pool.Get();
    }

    /// <summary>An active instance of the named effect from its pool; none, logged, for a name without one.</summary>
    public static GameObject? GetEffect(string effect)
    {
        if (!effects.TryGetValue(effect, out var pool))
        {
            Debug.LogError("No effect template named " + effect);
            return null;
        }
        return pool.Get();
    }

    /// <summary>The first spell template of the item, or none (the chest has none).</summary>
    public static Spell? GetSpellPrefab(ShopData.Item item)
    {
        foreach (var spell in spells)
        {
            if (spell.item == item)
            {
                return spell;
            }
        }
        return null;
    }

    /// <summary>The kind's unit template, or none.</summary>
    public static GameObject? GetUnitPrefab(Unit.Type type) => unitPrefabs.GetValueOrDefault(type);

    /// <summary>The named effect template, or none.</summary>
    public static GameObject? GetEffectPrefab(string effectName) => effectPrefabs.GetValueOrDefault(effectName);

    /// <summary>The stored unit template "Units/" + name, read straight from content; the registry is not touched.</summary>
    public static GameObject? GetUnitPrefabForArmory(string unit) => Resources.Load("Units/" + unit);

    /// <summary>The equipment sprite of that name, or none.</summary>
    public static Sprite? GetWeaponAndArmorSprite(string n) => weaponsAndArmor.GetValueOrDefault(n);

    /// <summary>The scene that held the pooled instances is going: no pool may refer to them any longer.</summary>
    protected override void OnDisable()
    {
        Empty();
        didInit = false;
        Debug.Log("Destroy the asset cache");
    }

    /// <summary>Forgets the registry, the spells and the sprites: a new engine host starts with a new world, whose templates they are not.</summary>
    public static void ResetForNewRun()
    {
        Empty();
        weaponsAndArmor = new Dictionary<string, Sprite>();
        spells = Array.Empty<Spell>();
        didInit = false;
        filledIn = null;
        hasInitedWeaponsAndArmor = false;
    }

    private static void Empty()
    {
        preparedKinds = null;
        unitPrefabs = new Dictionary<Unit.Type, GameObject>(EnumComparer<Unit.Type>.Instance);
        units = new Dictionary<Unit.Type, ObjectPool>(EnumComparer<Unit.Type>.Instance);
        effectPrefabs = new Dictionary<string, GameObject>();
        effects = new Dictionary<string, ObjectPool>();
    }
}
