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
    /// The base kinds, the first night's army and the fallen caster behind the statue, every kind the wave table
    /// and the night schedule can send (the summoners' risers among them) and a bought barricade, which any night
    /// may place. The survivors of the last night are friendly kinds the same sources fielded then.
    /// </summary>
    public override void AddFieldedKinds(FieldedKinds kinds)
    {
        base.AddFieldedKinds(kinds);
        foreach (var (kind, _) in firstNightArmy)
        {
            kinds.Add(kind);
        }
        kinds.Add(Unit.Type.RAREVUDA);
        foreach (var entry in waveUnits)
        {
            kinds.Add(entry.unitType);
        }
        kinds.Add(ScheduledKinds());
        kinds.Add(Unit.Type.BARRICADE);
    }

    /// <summary>
    /// The kills of a night left before its end (saved and quit, or quit to the menu) are dropped with it:
    /// the stored run is still at that night, which is played again from its start.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        EndlessNightsData.nightKills = 0;
    }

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
        EndlessNightsData.PrepareKillCounts();
        zombiesKilledBefore = EndlessNightsData._zombiesKilled;
        if (sun)
        {
            sun.transform.localPosition = sunPositionBeforeRising;
        }
        PrepareLightning();
        // A burst's later strikes are called by name: bound now, not in the night.
        PrepareInvoke(nameof(LightningStrike));
    }

}
