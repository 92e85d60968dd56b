using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// A battle of two armies of a chosen size and make-up and nothing else, for measuring how a frame's cost
/// grows with the units on the field. A campaign level is loaded and stripped before the battle starts: no
/// starting units, no gold, no kinds to train and no commanders, so the armies stay as fielded. Both sides
/// attack, so the armies walk into each other in the middle of the field.
/// <code>
/// var field = ArmyField.Start(options);
/// field.Field(Army.Mixed, 80);
/// field.RunUntilEngaged();
/// field.Host.RunFrame(1f / 60f);
/// </code>
/// </summary>
public sealed class ArmyField
{
    /// <summary>The frame time the field runs at, as a battle does.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>The campaign level a field is made from: a standard one with a plain layout of mines.</summary>
    public const string DefaultLevel = "Level1";

    private ArmyField(EngineHost host, Game game)
    {
        Host = host;
        Game = game;
    }

    /// <summary>The engine host the field runs on.</summary>
    public EngineHost Host { get; }

    /// <summary>The battle controller.</summary>
    public Game Game { get; }

    /// <summary>The left side.</summary>
    public Team Friendly => Game.friendlyTeam!;

    /// <summary>The right side.</summary>
    public Team Enemy => Game.enemyTeam!;

    /// <summary>The armies a field is made of, by name: the kinds of each, built in turn.</summary>
    public static IReadOnlyDictionary<string, Unit.Type[]> Armies { get; } = new Dictionary<string, Unit.Type[]>
    {
        [Army.Sword] = [Unit.Type.ZAZEDAZAVO],
        [Army.Miners] = [Unit.Type.MINER],
        [Army.Mixed] =
        [
            Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.MINER,
            Unit.Type.ZAZEDAZAVO, Unit.Type.RAREVUDA, Unit.Type.ARCHER, Unit.Type.GIANT,
        ],
    };

    /// <summary>
    /// Makes a fresh engine (and with it fresh game statics), loads the battle of the level on normal,
    /// strips the level and starts the battle. <paramref name="options"/> must include the game's components.
    /// </summary>
    public static ArmyField Start(EngineOptions options, string level = DefaultLevel)
    {
        var host = new EngineHost(options);
        CampaignData.difficulty = 0;
        Game.levelToLoad = level;
        SceneManager.LoadScene(BattleRunner.BATTLE_SCENE);
        // The scene switches at the end of the first frame; the controller starts in the second.
        host.RunFrame(FrameTime);
        host.RunFrame(FrameTime);
        var game = Game.instance;
        var loaded = Level.instance;
        if (!game || !loaded || game.friendlyTeam is null || game.enemyTeam is null)
        {
            throw new InvalidOperationException("The battle scene did not set up a battle of " + level);
        }
        Strip(loaded.friendlyTeam, game.friendlyTeam);
        Strip(loaded.enemyTeam, game.enemyTeam);
        loaded.enemyAi = null;
        loaded.friendlyAi = null;
        BattleRunner.CloseBriefing(game);
        host.RunFrame(FrameTime);
        return new ArmyField(host, game);
    }

    /// <summary>
    /// Builds <paramref name="perSide"/> units a side of the army's kinds, in turn, friendly side first,
    /// as the build queue builds them (by the castle, outside the population count), sets both sides
    /// attacking, and has the pools of what comes with blows copy ahead for a field of that size.
    /// </summary>
    public void Field(string army, int perSide)
    {
        if (!Armies.TryGetValue(army, out var kinds))
        {
            throw new ArgumentException("No army " + army, nameof(army));
        }
        Field(kinds, perSide);
    }

    /// <summary>
    /// As <see cref="Field(string, int)"/>, with the kinds given. Bow units stand in the front group of their
    /// side rather than behind the rest, so that they have targets in reach at every size: a bow unit shoots
    /// 15 ahead, and at 160 a side the giants, spears, swords and casters laid out ahead of the bow group
    /// stand about 22 deep, so a field of that size would fight without an arrow in the air.
    /// </summary>
    public void Field(IReadOnlyList<Unit.Type> kinds, int perSide)
    {
        foreach (var team in new[] { Friendly, Enemy })
        {
            for (var i = 0; i < perSide; i++)
            {
                var unit = team.BuildUnit(kinds[i % kinds.Count], false);
                if (!unit)
                {
                    throw new InvalidOperationException("No unit of kind " + kinds[i % kinds.Count]);
                }
                if (unit.type == Unit.Type.ARCHER)
                {
                    StandInFront(team, unit);
                }
            }
            team.Attack();
        }
        AssetCache.ReserveForField(2 * perSide);
    }

    // Moves a unit from its own formation group into the front one (the generals'), where the next layout places it.
    private static void StandInFront(Team team, Unit unit)
    {
        team.formations[unit.formationGroup].Remove(unit);
        unit.formationGroup = Formation.Group.GENERALS;
        team.formations[unit.formationGroup].Add(unit);
    }

    /// <summary>
    /// Runs frames until a unit of either side has been hurt, so the fight has begun, then
    /// <paramref name="extraFrames"/> more; false when no blow fell within <paramref name="maxSeconds"/> of game time.
    /// </summary>
    public bool RunUntilEngaged(int extraFrames = 60, float maxSeconds = 60f)
    {
        var end = Time.timeSinceLevelLoad + maxSeconds;
        while (!AnyHurt(Friendly) && !AnyHurt(Enemy))
        {
            if (Time.timeSinceLevelLoad > end)
            {
                return false;
            }
            Host.RunFrame(FrameTime);
        }
        for (var i = 0; i < extraFrames; i++)
        {
            Host.RunFrame(FrameTime);
        }
        return true;
    }

    /// <summary>Living units of the side, its statue left out.</summary>
    public static int Fighters(Team team)
    {
        var count = 0;
        foreach (var unit in team.units)
        {
            if (unit && unit.type != Unit.Type.STATUE && !unit.IsDead())
            {
                count++;
            }
        }
        return count;
    }

    private static bool AnyHurt(Team team)
    {
        foreach (var unit in team.units)
        {
            if (unit && unit.type != Unit.Type.STATUE && (unit.IsDead() || unit.health < unit.maxHealth))
            {
                return true;
            }
        }
        return false;
    }

    // Nothing for the commander to spend or train, nothing built at the start, no reinforcements.
    private static void Strip(Level.TeamVariables variables, Team team)
    {
        variables.startingUnits = [];
        variables.unitTypes = [];
        variables.buildTargets = [];
        variables.spawnGroups = [];
        variables.startingGold = 0;
        team.gold = 0;
    }

    /// <summary>The names of the armies.</summary>
    public static class Army
    {
        /// <summary>Sword units only.</summary>
        public const string Sword = "Sword";

        /// <summary>Miners only.</summary>
        public const string Miners = "Miners";

        /// <summary>Several kinds: sword, bow and spear units, miners, a caster and a giant in every eight.</summary>
        public const string Mixed = "Mixed";
    }
}
