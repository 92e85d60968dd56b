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

    public Type type;
    public UserControlSkill userControlSkill = UserControlSkill.USES_IT_BUT_NOT_WELL;
    public Tier tier;

    /// <summary>The enemy statue template of this opponent's battles.</summary>
    public GameObject? statue;

    /// <summary>The commander's attack threshold in this opponent's battles; it replaces the level's, 0 included.</summary>
    public int aiAttackMilitaryPopulationTarget;

    /// <summary>Units the opponent brings besides the level's own starting units.</summary>
    public Unit.Type[] startingUnits = Array.Empty<Unit.Type>();

    /// <summary>Reinforcements the opponent adds to the level's.</summary>
    public Level.SpawnGroup[] spawnGroups = Array.Empty<Level.SpawnGroup>();

    /// <summary>Its units join the level's once-only reinforcement.</summary>
    public Level.SpawnGroup desperationSpawnGroup = new();

    /// <summary>The opponent's unit overrides; they replace the level's.</summary>
    public Level.UnitOverrides[] customUnits = Array.Empty<Level.UnitOverrides>();

    /// <summary>The opponent's wanted count per kind; they replace the level's.</summary>
    public Level.AiBuildTarget[] buildTargets = Array.Empty<Level.AiBuildTarget>();

    /// <summary>Lines shown after the opponent wins.</summary>
    public List<string> aiWon = new();

    /// <summary>Lines shown after the opponent loses.</summary>
    public List<string> aiLost = new();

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
