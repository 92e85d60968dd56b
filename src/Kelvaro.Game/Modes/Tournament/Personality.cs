namespace Kelvaro;

/// <summary>A tournament opponent: who it is, the statue it fights with and the lines it says.</summary>
public class Personality : Behaviour
{
    /// <summary>The opponent's kind; its lower-case name names the opponent's profile picture.</summary>
    public enum Type
    {
        FILLER = 0,
        PLAYER = 1,
        GRANDMA = 2,
        CHEERLEADER = 3,
        FOOTBALLER = 4,
        CLIMBER = 5,
        BIKER = 6,
        GOTH = 7,
        BRO = 8,
        SKATER = 9,
        NERD = 10,
        GAMER = 11,
        KROVAX = 12,
        PRO = 13,
        FILLER1 = 14,
        FILLER2 = 15,
        FILLER3 = 16,
        FILLER4 = 17,
        FILLER5 = 18,
        FILLER6 = 19,
        FILLER7 = 20,
        FILLER8 = 21,
        FILLER9 = 22,
        FILLER10 = 23,
        FILLER11 = 24,
        FILLER12 = 25,
        FILLER13 = 26,
        FILLER14 = 27,
        FILLER15 = 28,
        FILLER16 = 29,
        FILLER17 = 30,
        FILLER18 = 31,
    }

    /// <summary>How well the opponent takes direct control of its units.</summary>
    public enum UserControlSkill
    {
        LIMITED = 0,
        USES_IT_BUT_NOT_WELL = 1,
        PRO = 2,
    }

    /// <summary>Strength class used to draw the bracket.</summary>
    public enum Tier
    {
        BOTTOM = 0,
        MID = 1,
        TOP = 2,
    }

    /// <summary>A spell the opponent casts, and how long it waits between two casts.</summary>
    public class SpecialAbilityConfig
    {
        /// <summary>The spell's shop item.</summary>
        public ShopData.Item spell;

        [Min(0)]
        public float timeToWaitBetweenCasts;

        /// <summary>Game time of the last cast; set when the opponent joins a battle.</summary>
        [NonSerialized]
        public float lastCastTime;
    }

    public Type type;
    public UserControlSkill userControlSkill = UserControlSkill.USES_IT_BUT_NOT_WELL;
    public Tier tier;

    /// <summary>Template data; nothing reads it.</summary>
    public float rating;

    /// <summary>
    /// The opponent's display name on the ladder. It hides the object's name only where code holds a
    /// <see cref="Personality"/>; the engine, which reads names through the object, still sees the object's.
    /// </summary>
    public new string name = "";

    /// <summary>Template data.</summary>
    public string description = "";

    /// <summary>The enemy statue template of this opponent's battles.</summary>
    public GameObject? statue;

    /// <summary>Added to the level's enemy statue health setting (after the battle has built the statue).</summary>
    public int statueHealth;

    /// <summary>Added to the level's enemy starting-gold setting (after the battle has set the gold).</summary>
    public int startingGold;

    /// <summary>The commander's attack threshold in this opponent's battles; it replaces the level's, 0 included.</summary>
    [Min(0), Max(Game.POPULATION_LIMIT)]
    public int aiAttackMilitaryPopulationTarget;

    /// <summary>Units the opponent brings besides the level's own starting units.</summary>
    [MaxCount(Game.POPULATION_LIMIT)]
    public Unit.Type[] startingUnits = Array.Empty<Unit.Type>();

    /// <summary>The opponent's unit overrides; they replace the level's.</summary>
    public Level.UnitOverrides[] customUnits = Array.Empty<Level.UnitOverrides>();

    /// <summary>The opponent's wanted count per kind; they replace the level's.</summary>
    public Level.AiBuildTarget[] buildTargets = Array.Empty<Level.AiBuildTarget>();

    /// <summary>Reinforcements the opponent adds to the level's.</summary>
    public Level.SpawnGroup[] spawnGroups = Array.Empty<Level.SpawnGroup>();

    /// <summary>Its units join the level's once-only reinforcement.</summary>
    public Level.SpawnGroup desperationSpawnGroup = new();

    /// <summary>Said once when the battle is under way.</summary>
    public List<string> startOfBattle = new();

    [NonSerialized]
    public bool hasSaidStartOfBattle;

    /// <summary>Said each time the opponent casts a spell.</summary>
    public List<string> whenUsingGlobalSpells = new();

    /// <summary>Said once when the player's statue falls below 40 % health.</summary>
    public List<string> aiHasAdvantage = new();

    [NonSerialized]
    public bool hasSaidAiWinning;

    /// <summary>Said once when the opponent's own statue falls below 40 % health.</summary>
    public List<string> aiHasJustLostAFairBitOfStatueHealth = new();

    [NonSerialized]
    public bool hasSaidAiLosing;

    /// <summary>Lines shown after the opponent wins.</summary>
    public List<string> aiWon = new();

    /// <summary>Run-time flag that nothing sets or reads.</summary>
    [NonSerialized]
    public bool hasSaidWon;

    /// <summary>Lines shown after the opponent loses.</summary>
    public List<string> aiLost = new();

    /// <summary>Seconds between two takeovers of a unit; set by skill when the opponent joins a battle.</summary>
    [NonSerialized]
    public float timeBetweenUnitSelections = 20f;

    /// <summary>Game time at which the next takeover may come.</summary>
    [NonSerialized]
    public float timeOfNextUserControlAction = 5f;

    /// <summary>The passive state of the last frame.</summary>
    [NonSerialized]
    public bool wasInPassiveMode = true;

    /// <summary>Scratch list of takeover candidates, reused every pick.</summary>
    [NonSerialized]
    public List<Unit> listOfEligableUnits = new();

    /// <summary>The spells the opponent casts.</summary>
    public List<SpecialAbilityConfig> specialAbilities = new();

    /// <summary>Template data; nothing reads them.</summary>
    public Sprite? smallProfilePicture;

    public Sprite? largeProfilePicture;

    /// <summary>Shows one line of the list, chosen at random, in the HUD's speech bubble; nothing for an empty list.</summary>
    public void Say(List<string>? lines)
    {
        if (lines is null || lines.Count == 0)
        {
            return;
        }
        var hud = Hud.instance;
        if (!hud || !hud.personalityMessage)
        {
            return;
        }
        var line = lines[Random.Range(0, lines.Count)];
        var bubble = hud.personalityMessage;
        bubble.SetActive(false);
        var text = bubble.GetComponentInChildren<Text>(true);
        if (text)
        {
            text.text = line;
        }
        bubble.SetActive(true);
    }
}
