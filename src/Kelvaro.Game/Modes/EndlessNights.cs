using System.Collections.Immutable;
using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The level of the endless night-survival mode: one battle is one night. It brings back the army that
/// survived the last night (or sets up the first night's), runs the night as a small state machine (set-up,
/// the wave, the night timer, a short wait, the sunrise), paints the night sky and a thunderstorm, and at
/// the end of a survived night stores the survivors, the gold and the statue's damage in the run and
/// declares the win. The night is lost only when the player's statue falls; the enemy statue never decides.
/// </summary>
public partial class EndlessNights : Level
{
    /// <summary>One state of the night: run once per frame while current.</summary>
    public delegate void State();

    /// <summary>One row of the weighted wave table.</summary>
    public class WaveUnit
    {
        public Unit.Type unitType;

        /// <summary>The rating cost of one such zombie.</summary>
        [Min(1)]
        public int value = 1;

        /// <summary>Carried in the table; the wave does not read it.</summary>
        public int levelBeforeCanBeSeen;

        /// <summary>Carried in the table; the wave does not read it.</summary>
        public int maxNumber;
    }

    /// <summary>The moon and the sun the background loads.</summary>
    public const string MOON_PATH = "LevelBackgrounds/Moon";

    public const string SUN_PATH = "LevelBackgrounds/Sun";

    /// <summary>The sun's tag, by which the background's removal finds it.</summary>
    public const string SUN_TAG = "Sun";

    /// <summary>The moon's depth under the camera.</summary>
    public const float MOON_DEPTH = 19.5f;

    /// <summary>The sky's colour at nightfall.</summary>
    public static readonly Color nightSky = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The enemy wall stands this far to the left of its place in the endless nights.</summary>
    public const float ENEMY_WALL_SHIFT = 5f;

    /// <summary>Seconds between the end of the night and the win.</summary>
    public const float WAIT_FOR_WIN_TIME = 2f;

    /// <summary>Seconds the sunrise lasts; the sun rises over the first four, the light flashes from the first to the fourth.</summary>
    public const float SUNRISE_TIME = 6f;

    public const float SUN_RISE_TIME = 4f;

    public const float LIGHT_FLASH_START = 1f;

    /// <summary>The camera covers this share of the way to the sunrise each frame.</summary>
    public const float SUNRISE_CAMERA_LERP = 0.1f;

    /// <summary>Once the whole wave is spawned and dead, the rest of the night passes this many times faster, less one.</summary>
    public const float EMPTY_NIGHT_SPEED_UP = 10f;

    /// <summary>Above this many units on the field together the rain stops.</summary>
    public const int RAIN_POPULATION_LIMIT = 45;

    /// <summary>The part of a night the wave is spread over, and the most that is added at random.</summary>
    public const float WAVE_SHARE_OF_NIGHT = 0.5f;

    public const float WAVE_SPREAD_RANDOM = 0.35f;

    /// <summary>The thunderstorm's timing: strikes come (random × 10 + 4) × 2 s apart; a burst's later strikes follow within 0.3 s.</summary>
    public const float LIGHTNING_INTERVAL_RANDOM = 10f;

    public const float LIGHTNING_INTERVAL_BASE = 4f;

    public const float LIGHTNING_INTERVAL_FACTOR = 2f;

    public const float LIGHTNING_FOLLOW_UP = 0.3f;

    /// <summary>Where a bolt may strike across the camera, and its depth.</summary>
    public const float LIGHTNING_X_RANGE = 10f;

    public const float LIGHTNING_DEPTH = 19f;

    /// <summary>The most bolts shown at once: a burst's first strike and its two follow-ups, all within a bolt's life.</summary>
    public const int LIGHTNING_MOST_BOLTS = 3;

    /// <summary>The pooled effect a strike draws.</summary>
    public const string LIGHTNING_EFFECT = "Lightning";

    /// <summary>The night the special spear unit must live through (the tenth, index 9) for its achievement.</summary>
    public const int DOZUZOV_NIGHT = 9;

    /// <summary>The fallen caster behind the statue on the first night: its helmet and its place from the statue.</summary>
    public const string FALLEN_CASTER_HELMET = "upgrades/rarevudahat1";

    public static readonly Vector3 fallenCasterOffset = new(-2f, -0.9f, 0f);

    /// <summary>The first night's army: each kind and its place from the friendly statue (x to the right, y up).</summary>
    public static readonly ImmutableArray<(Unit.Type kind, Vector2 offset)> firstNightArmy =
    [
        (Unit.Type.MINER, new Vector2(2f, 0f)),
        (Unit.Type.RIDIZOZA_DOZUZOV, new Vector2(4f, 0f)),
        (Unit.Type.ARCHER, new Vector2(3f, 1f)),
        (Unit.Type.ZAZEDAZAVO_ENDLESS_NIGHTS, new Vector2(3f, -1f)),
    ];

    /// <summary>The run's kill count when this night started.</summary>
    public static int zombiesKilledBefore;

    public float lightIntensityNormal = 1f;

    public float lightIntensityPeak = 2f;

    /// <summary>Camera x the sunrise pans to.</summary>
    public float sunriseCameraPosition = 2f;

    /// <summary>The sun's local place under the camera before and after it rises.</summary>
    public Vector3 sunPositionBeforeRising;

    public Vector3 sunPositionEnd;

    /// <summary>Seconds of battle time a night lasts.</summary>
    [Min(1)]
    public float nightTime = 180f;

    /// <summary>Local height the moon sinks to by the end of the night.</summary>
    public float sunSetPositionY = -1.85f;

    /// <summary>Base of the night scaling of zombie health and damage.</summary>
    [Min(0)]
    public float scalingFactor = 1.5f;

    /// <summary>Nights per scaling step.</summary>
    [Min(1)]
    public int scalingPeriod = 4;

    /// <summary>The weighted wave table.</summary>
    public WaveUnit[] waveUnits = Array.Empty<WaveUnit>();

    /// <summary>Risers made ahead for each summoner in a wave: the risers it raises through the night, alive or lying dead, at once.</summary>
    [Min(0)]
    [Max(200)]
    public int summonedRisersReserve = 20;

    /// <summary>The night music; one clip per night, in turn.</summary>
    public AudioClip[] endlessLevelMusic = Array.Empty<AudioClip>();

    [NonSerialized]
    public GameObject? moon;

    [NonSerialized]
    public GameObject? sun;

    [NonSerialized]
    public Light? light;

    /// <summary>The moon's local place as loaded, at the moon's depth.</summary>
    [NonSerialized]
    public Vector3 moonStartPosition;

    [NonSerialized]
    public State? state;

    /// <summary>Seconds of scaled time in the current state.</summary>
    [NonSerialized]
    public float timeInState;

    [NonSerialized]
    public ParticleSystem? rain;

    /// <summary>Zombies whose delayed spawn has happened this night, and those scheduled.</summary>
    [NonSerialized]
    public int numUnitsSpawned;

    [NonSerialized]
    public int numUnitsToSpawn;

    /// <summary>The run's night index, 0 for the first night.</summary>
    [NonSerialized]
    public int currentDay;

    /// <summary>The rating the night's wave was built for; 0 until the wave is made.</summary>
    [NonSerialized]
    public int waveRating;

    [NonSerialized]
    public EndlessNightsNightBackground? undeadBackground;

    /// <summary>Game time of the next thunder strike; 0 while none is scheduled.</summary>
    [NonSerialized]
    public float nextLightningStrike;

    [NonSerialized]
    public Vector3 lightningTop;

    [NonSerialized]
    public Vector3 lightningBottom;

    [NonSerialized]
    public Renderer[] starRenderers = Array.Empty<Renderer>();

    /// <summary>The renderer whose material colour is the sky; found with the background.</summary>
    [NonSerialized]
    public Renderer? skyRenderer;

    // The states, made once so that a change of state allocates nothing.
    private readonly State begin;
    private readonly State spawnWaves;
    private readonly State night;
    private readonly State waitForWin;
    private readonly State sunrise;
    private readonly State end;

    public EndlessNights()
    {
        begin = Begin;
        spawnWaves = SpawnWaves;
        night = Night;
        waitForWin = WaitForWin;
        sunrise = Sunrise;
        end = End;
        state = begin;
    }

    /// <inheritdoc />
    public override GAME_TYPE GetGameType() => GAME_TYPE.ENDLESS_NIGHTS;

    /// <summary>
    /// After the battle controller has built both teams: names the night on the HUD, brings back the last
    /// night's survivors, gold and statue damage (or sets up the first night's army), fills the briefing
    /// scroll and notes the run's kills so far.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        var game = Game.instance;
        currentDay = EndlessNightsData._currentDay;
        state = begin;
        timeInState = 0f;
        var nightName = Localization.GetTranslation("Night") + " " + (currentDay + 1).ToString(CultureInfo.InvariantCulture);
        if (game && game.endlessNightsDay)
        {
            game.endlessNightsDay.gameObject.SetActive(true);
            game.endlessNightsDay.text = nightName;
        }
        if (game && game.friendlyTeam is not null)
        {
            if (currentDay != 0)
            {
                RestoreLastNight(game, game.friendlyTeam);
            }
            else
            {
                BuildFirstNightArmy(game, game.friendlyTeam);
            }
        }
        var hud = Hud.instance;
        var scroll = hud ? hud.startOfGameScroll : null;
        if (scroll)
        {
            if (scroll.title)
            {
                scroll.title.text = nightName + " " + Localization.GetTranslation("Survivors");
            }
            if (scroll.endlessNightSurvivorsDisplay)
            {
                // Shown again, so that the panel counts the army just built.
                scroll.endlessNightSurvivorsDisplay.SetActive(false);
                scroll.endlessNightSurvivorsDisplay.SetActive(true);
            }
            if (scroll.endlessNightGold && game && game.friendlyTeam is not null)
            {
                scroll.endlessNightGold.text = game.friendlyTeam.gold.ToString(CultureInfo.InvariantCulture);
            }
        }
        zombiesKilledBefore = EndlessNightsData._zombiesKilled;
        EndlessNightsData.PrepareKillCounts();
        if (sun)
        {
            sun.transform.localPosition = sunPositionBeforeRising;
        }
        PrepareLightning();
        // A burst's later strikes are called by name: bound now, not in the night.
        PrepareInvoke(nameof(LightningStrike));
    }

    /// <summary>
    /// Readies the bolts the storm will strike with while the battle sets up, under the camera where they
    /// strike, so that no strike makes a branch or a list during the night: the pool hands out its first free
    /// bolts, these, first.
    /// </summary>
    private static void PrepareLightning()
    {
        var bolts = new GameObject?[LIGHTNING_MOST_BOLTS];
        for (var i = 0; i < bolts.Length; i++)
        {
            bolts[i] = AssetCache.GetEffect(LIGHTNING_EFFECT);
        }
        foreach (var taken in bolts)
        {
            var bolt = taken ? taken!.GetComponent<Lightning>() : null;
            if (bolt)
            {
                PutUnderCamera(bolt!);
                bolt!.PrepareAhead();
            }
            else if (taken)
            {
                taken!.SetActive(false);
            }
        }
    }

    /// <summary>A bolt strikes across the view: it hangs under the camera, at its place.</summary>
    private static void PutUnderCamera(Lightning bolt)
    {
        var camera = Camera.main;
        if (camera)
        {
            bolt.transform.SetParent(camera!.transform, false);
        }
        bolt.transform.localPosition = Vector3.zero;
    }

    /// <summary>The state, the level's own rules and the thunderstorm, every frame; the states run on after the battle has ended.</summary>
    protected override void Update()
    {
        timeInState += Time.deltaTime;
        if (state is not null)
        {
            state();
        }
        base.Update();
        LightningUpdate();
    }

    /// <summary>Makes a state current and starts its clock.</summary>
    public void Transition(State next)
    {
        state = next;
        timeInState = 0f;
    }

    /// <summary>Nightfall: a dark sky, and the enemy wall out of sight and five units nearer.</summary>
    public void Begin()
    {
        SetSkyColour(nightSky);
        var game = Game.instance;
        if (game && game.enemyWall)
        {
            game.enemyWall.SetActive(false);
            var position = game.enemyWall.transform.position;
            position.x -= ENEMY_WALL_SHIFT;
            game.enemyWall.transform.position = position;
        }
        Transition(spawnWaves);
    }

    /// <summary>Sends the night's wave, spread over about the first half of the night.</summary>
    public void SpawnWaves()
    {
        numUnitsSpawned = 0;
        // The night begins before the wave is made, so a wave that fails is not made again every frame.
        Transition(night);
        SpawnWave(nightTime * WAVE_SHARE_OF_NIGHT + Random.value * WAVE_SPREAD_RANDOM, 0f);
    }

    /// <summary>
    /// The night: the sky brightens, the moon sinks and the stars fade. Once the whole wave has come and
    /// gone the rest of the night passes eleven times as fast; the night ends by time alone.
    /// </summary>
    public void Night()
    {
        UpdateNightSky();
        var game = Game.instance;
        var friendly = game ? game.friendlyTeam : null;
        var enemy = game ? game.enemyTeam : null;
        if (enemy is not null && numUnitsSpawned == numUnitsToSpawn && enemy.population == 0)
        {
            timeInState += EMPTY_NIGHT_SPEED_UP * Time.deltaTime;
        }
        if (rain && friendly is not null && enemy is not null && friendly.population + enemy.population > RAIN_POPULATION_LIMIT)
        {
            rain.Stop();
        }
        if (timeInState > nightTime)
        {
            Transition(waitForWin);
        }
    }

    /// <summary>A short pause after the night, then the win.</summary>
    public void WaitForWin()
    {
        if (timeInState > WAIT_FOR_WIN_TIME)
        {
            Win();
            Transition(sunrise);
        }
    }

    /// <summary>The camera pans to the sunrise, the sun rises and the light flashes.</summary>
    public void Sunrise()
    {
        var game = Game.instance;
        if (game)
        {
            game.SetCameraPosition(sunriseCameraPosition, SUNRISE_CAMERA_LERP);
        }
        var t = timeInState;
        if (t < SUN_RISE_TIME && sun)
        {
            sun.transform.localPosition = Vector3.Lerp(sunPositionBeforeRising, sunPositionEnd, (1f - Mathf.Cos(Mathf.PI * t / SUN_RISE_TIME)) / 2f);
        }
        if (t > LIGHT_FLASH_START && t < SUN_RISE_TIME && light)
        {
            light.intensity = Mathf.Lerp(lightIntensityNormal, lightIntensityPeak, (1f - Mathf.Cos((t - LIGHT_FLASH_START) * Mathf.PI / 2f)) / 2f);
        }
        if (t > SUNRISE_TIME)
        {
            Transition(end);
        }
    }

    /// <summary>The night is over; nothing more happens.</summary>
    public void End()
    {
    }

    /// <summary>
    /// A survived night: stores the survivors (every friendly unit but summoned minions, the statue included)
    /// with their lost health, the gold with the queued units refunded, the statue's loss and the next
    /// night's index, unlocks the kill achievements the night's kills have earned, then declares the win. It also runs when the statue fell in the last two seconds, so
    /// that night still counts in the run.
    /// </summary>
    public void Win()
    {
        var game = Game.instance;
        var team = game ? game.friendlyTeam : null;
        if (team is null)
        {
            return;
        }
        // The night's outcome and the rewards the win handling pays 4 s later are one write.
        game!.HoldSavesUntilTheEndIsHandled();
        var kinds = new List<int>(team.units.Count);
        var losses = new List<float>(team.units.Count);
        foreach (var unit in team.units)
        {
            if (!unit || unit.type == Unit.Type.MINION)
            {
                continue;
            }
            kinds.Add((int)unit.prefabType);
            losses.Add(unit.maxHealth - unit.health);
            if (unit.prefabType == Unit.Type.RIDIZOZA_DOZUZOV && currentDay == DOZUZOV_NIGHT)
            {
                AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_DOZUZOV_LIVES);
            }
        }
        var queuedCost = 0f;
        foreach (var entry in team.buildQueue)
        {
            var template = Unit.GetUnitData(entry.type);
            if (template)
            {
                queuedCost += template.cost;
            }
        }
        EndlessNightsData._units = new EndlessNightsData.Units { units = kinds.ToArray(), healthLoss = losses.ToArray() };
        // The purse a team can hold: gold and the refund of the queue stop at its maximum, as income does.
        EndlessNightsData._gold = Counts.Add(team.gold, Mathf.FloorToInt(queuedCost), Game.MAX_GOLD);
        var statue = game!.friendlyStatue;
        EndlessNightsData._statueHealthLost = statue ? statue.maxHealth - statue.health : 0f;
        EndlessNightsData._currentDay = Counts.Add(currentDay, 1);
        EndlessNightsData.UnlockKillAchievements();
        game.Win();
    }

    /// <summary>The night is lost when the player's statue falls; nothing else decides it.</summary>
    public override void UpdateWinCondition()
    {
        var game = Game.instance;
        if (game && game.friendlyStatue && game.friendlyStatue.IsDead())
        {
            game.Lose();
        }
    }

    /// <summary>No cheering and no camera glide to a fallen statue after a night.</summary>
    public override void EndOfGameCheeringAndStatueFall()
    {
    }

    /// <summary>
    /// The base scenery, then the moon and the sun under the camera, the night's music, and the light, the
    /// stars, the sky and the rain the night animates.
    /// </summary>
    public override void LoadBackground()
    {
        base.LoadBackground();
        var camera = Camera.main;
        var moonTemplate = Resources.Load(MOON_PATH);
        if (moonTemplate)
        {
            moon = Instantiate(moonTemplate);
            if (camera)
            {
                moon.transform.SetParent(camera.transform, false);
            }
            var placed = moon.transform.localPosition;
            moonStartPosition = new Vector3(placed.x, placed.y, MOON_DEPTH);
        }
        else
        {
            Debug.Log("No template \"" + MOON_PATH + "\"");
        }

        var game = Game.instance;
        if (endlessLevelMusic.Length == 0)
        {
            Debug.Log("Endless nights: no night music to play");
        }
        else if (game && game.backgroundMusic)
        {
            game.backgroundMusic.clip = endlessLevelMusic[EndlessNightsData._currentDay % endlessLevelMusic.Length];
            game.backgroundMusic.Play();
        }

        var sunTemplate = Resources.Load(SUN_PATH);
        if (sunTemplate)
        {
            sun = Instantiate(sunTemplate);
            var sunRenderer = sun.GetComponentInChildren<Renderer>(true);
            if (sunRenderer)
            {
                sunRenderer.sortingLayerName = "Stage";
            }
            if (camera)
            {
                sun.transform.SetParent(camera.transform, true);
            }
            sun.transform.localPosition = sunPositionBeforeRising;
        }
        else
        {
            Debug.Log("No template \"" + SUN_PATH + "\"");
        }

        light = FindObjectOfType<Light>();
        undeadBackground = backgroundObject ? backgroundObject.GetComponentInChildren<EndlessNightsNightBackground>(true) : null;
        starRenderers = undeadBackground && undeadBackground.stars
            ? undeadBackground.stars.GetComponentsInChildren<Renderer>(true)
            : Array.Empty<Renderer>();
        skyRenderer = backgroundObject ? backgroundObject.GetComponentInChildren<Renderer>(true) : null;
        var rainMarker = foregroundObject ? foregroundObject.GetComponentInChildren<Rain>(true) : null;
        rain = rainMarker ? rainMarker.GetComponentInChildren<ParticleSystem>(true) : null;
    }

    /// <summary>The base scenery goes, and the sun with it at once.</summary>
    public override void DestroyBackground()
    {
        base.DestroyBackground();
        var tagged = GameObject.FindWithTag(SUN_TAG);
        if (tagged)
        {
            DestroyImmediate(tagged);
        }
    }

    private void RestoreLastNight(Game game, Team team)
    {
        var survivors = EndlessNightsData._units;
        var losses = survivors.healthLoss;
        for (var i = 0; i < survivors.units.Length; i++)
        {
            var kind = (Unit.Type)survivors.units[i];
            if (kind == Unit.Type.STATUE)
            {
                continue;
            }
            if (!Enum.IsDefined(kind))
            {
                Debug.Log("Endless nights: no unit kind " + survivors.units[i] + " to bring back");
                continue;
            }
            var unit = team.BuildUnit(kind, true);
            if (!unit || losses is null || i >= losses.Length)
            {
                continue;
            }
            var loss = losses[i];
            // A survivor was alive: a loss below nothing, of its whole health or more, or no number, is not one.
            if (!(loss >= 0f && loss < unit.maxHealth))
            {
                Debug.Log("Endless nights: a survivor's lost health " + loss.ToString(CultureInfo.InvariantCulture) + " cannot be; it comes back whole");
                continue;
            }
            unit.health = unit.maxHealth - loss;
        }
        team.gold = EndlessNightsData._gold;
        var statue = game.friendlyStatue;
        if (statue)
        {
            statue.health -= StatueLossToRestore(EndlessNightsData._statueHealthLost, statue.health);
        }
    }

    /// <summary>
    /// The stored loss of a statue that stood at the end of the last night: one that would fell it now (a
    /// stored value of no sense) is taken as the store's default, or as none when even that would fell it, so
    /// a night is never lost before it begins.
    /// </summary>
    private static float StatueLossToRestore(float stored, float health)
    {
        if (stored < health)
        {
            return stored;
        }
        var taken = EndlessNightsData.DEFAULT_STATUE_HEALTH_LOST < health ? EndlessNightsData.DEFAULT_STATUE_HEALTH_LOST : 0f;
        Debug.Log("Endless nights: a statue loss of " + stored.ToString(CultureInfo.InvariantCulture) + " would fell the statue ("
            + health.ToString(CultureInfo.InvariantCulture) + " health); " + taken.ToString(CultureInfo.InvariantCulture) + " is taken");
        return taken;
    }

    private void BuildFirstNightArmy(Game game, Team team)
    {
        var statue = game.friendlyStatue;
        var origin = statue ? statue.transform.position : team.castle.transform.position;
        foreach (var (kind, offset) in firstNightArmy)
        {
            var unit = team.BuildUnit(kind, true);
            if (unit)
            {
                unit.SetPosition(new Vector3(origin.x + offset.x, origin.y + offset.y, unit.transform.position.z));
            }
        }
        LayFallenCaster(origin);
    }

    /// <summary>A stun caster lies dead behind the statue as scenery: it belongs to no side and never moves.</summary>
    private static void LayFallenCaster(Vector3 statuePosition)
    {
        var instance = AssetCache.GetUnit(Unit.Type.RAREVUDA);
        var caster = instance ? instance.GetComponentInChildren<Unit>() : null;
        if (!caster)
        {
            Debug.Log("No RAREVUDA unit to lay behind the statue");
            return;
        }
        if (caster.skeletonAnimation)
        {
            caster.SetSlot(caster.skeletonAnimation, Unit.SLOT_HELMET, FALLEN_CASTER_HELMET);
            if (caster.deathAnimations.Length > 0)
            {
                var entry = caster.skeletonAnimation.state.SetAnimation(0, caster.deathAnimations[0], false);
                if (entry is not null)
                {
                    entry.MixDuration = 0f;
                    entry.TimeScale = 10000f;
                    entry.TrackTime = entry.AnimationEnd;
                }
            }
        }
        caster.transform.position = statuePosition + fallenCasterOffset;
        Game.SetRenderLayer(caster.gameObject, caster.transform.position.y);
        caster.enabled = false;
        // A unit never readied has not looked up its body yet.
        var body = caster.rigidbody2d ? caster.rigidbody2d : caster.GetComponent<Rigidbody2D>();
        if (body)
        {
            body.isKinematic = true;
        }
        var collider = caster.GetComponent<Collider2D>();
        if (collider)
        {
            collider.enabled = false;
        }
    }

    private void UpdateNightSky()
    {
        var a = (1f - Mathf.Cos(Mathf.PI * timeInState / nightTime)) / 2f;
        if (moon)
        {
            moon.transform.localPosition = new Vector3(moonStartPosition.x, Mathf.Lerp(moonStartPosition.y, sunSetPositionY, a), moonStartPosition.z);
        }
        if (skyRenderer)
        {
            var material = skyRenderer.material;
            material.color = Color.Lerp(material.color, Color.Lerp(nightSky, Color.white, a), 2f * Time.deltaTime);
        }
        var starColour = Color.Lerp(Color.white, new Color(1f, 1f, 1f, 0f), a);
        foreach (var star in starRenderers)
        {
            if (star)
            {
                star.material.color = starColour;
            }
        }
    }

    private void SetSkyColour(Color colour)
    {
        if (skyRenderer)
        {
            skyRenderer.material.color = colour;
        }
    }

    /// <summary>Every frame: once the time of the next strike has passed, a burst (not on the first pass, which only schedules), and the next strike 8 to 28 s on.</summary>
    public void LightningUpdate()
    {
        if (Time.time <= nextLightningStrike)
        {
            return;
        }
        if (nextLightningStrike != 0f)
        {
            LightningMultipleStrikes();
        }
        nextLightningStrike = Time.time + (Random.value * LIGHTNING_INTERVAL_RANDOM + LIGHTNING_INTERVAL_BASE) * LIGHTNING_INTERVAL_FACTOR;
    }

    /// <summary>One to three strikes along one bolt somewhere across the view: the first at once, each later one with an even chance.</summary>
    public void LightningMultipleStrikes()
    {
        var x = Random.Range(-LIGHTNING_X_RANGE, LIGHTNING_X_RANGE);
        lightningTop = new Vector3(x, -5f, LIGHTNING_DEPTH);
        lightningBottom = new Vector3(x - 1f + 2f * Random.value, 5f, LIGHTNING_DEPTH);
        LightningStrike();
        if (Random.value < 0.5f)
        {
            var delay = Random.value * LIGHTNING_FOLLOW_UP;
            Invoke(nameof(LightningStrike), delay);
            if (Random.value < 0.5f)
            {
                Invoke(nameof(LightningStrike), delay + Random.value * LIGHTNING_FOLLOW_UP);
            }
        }
    }

    /// <summary>Thunder, a bolt under the camera along the current points, and a white sky the night's colour then fades back.</summary>
    public void LightningStrike()
    {
        var camera = Camera.main;
        var at = camera ? camera.transform.position : Vector3.zero;
        SoundManager.PlayRandomSound("Thunder", at, 1f, false, 50, SoundManager.MIXER_GROUP.DUCK2);
        var effect = AssetCache.GetEffect(LIGHTNING_EFFECT);
        var bolt = effect ? effect.GetComponent<Lightning>() : null;
        if (bolt)
        {
            PutUnderCamera(bolt!);
            bolt!.Create(lightningTop, lightningBottom);
        }
        SetSkyColour(Color.white);
    }
}
