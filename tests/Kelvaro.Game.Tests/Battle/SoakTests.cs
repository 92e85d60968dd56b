using Kelvaro.Cli;

namespace Kelvaro.Tests.Battle;

/// <summary>
/// Seeded whole battles through the host's runner, the computer commander playing both sides, with the
/// battle's invariants checked after every frame: no callback ends in an exception, gold is never
/// negative, population stays within 0 and the limit (beyond it only by the places of the reinforcements, which come
/// out whatever the population), the battle is decided once, no live body has a
/// position or velocity that is not finite, no pool grows past a small multiple of the largest army, and
/// every battle ends within the game-time limit. The default run plays a handful of battles across the
/// levels and difficulties; <c>KELVARO_SOAK=200 dotnet test --filter SoakTests</c> plays 200 more.
/// </summary>
public class SoakTests
{
    /// <summary>The environment variable that asks for the long soak: the number of seeded battles.</summary>
    public const string SoakVariable = "KELVARO_SOAK";

    /// <summary>Every battle must be over (decided, and its end handling done) within this much game time.</summary>
    private const float GameMinuteLimit = 20f;

    /// <summary>A pool may hold its initial instances and this many more per unit of the largest army seen.</summary>
    private const int PoolInstancesPerUnit = 4;

    /// <summary>How many faults of one battle are kept for the message: the first ones tell the story.</summary>
    private const int FaultsKept = 10;

    public static TheoryData<string, int, int> DefaultBattles() => new()
    {
        { "Level1", 0, 101 },
        { "Level3", 1, 7 },
        { "Level5", 2, 31 },
        { "Level7", 0, 43 },
        { "Level9", 1, 59 },
        { "Level11", 2, 67 },
        { "Level12", 1, 83 },
    };

    [Theory]
    [MemberData(nameof(DefaultBattles))]
    public void A_seeded_battle_keeps_every_invariant_at_every_frame(string level, int difficulty, int seed)
    {
        var faults = Soak(level, difficulty, seed);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The long soak: as many seeded battles as <see cref="SoakVariable"/> asks for, none without it.</summary>
    [Fact]
    public void Many_seeded_battles_keep_every_invariant_when_asked_for()
    {
        var count = SoakCount();
        var faults = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var level = "Level" + (i % CampaignData.NUMBER_OF_LEVELS + 1);
            var difficulty = i / CampaignData.NUMBER_OF_LEVELS % 3;
            faults.AddRange(Soak(level, difficulty, 1000 + i));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static int SoakCount()
    {
        var text = Environment.GetEnvironmentVariable(SoakVariable);
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        return int.TryParse(text, out var count) && count >= 0
            ? count
            : throw new InvalidOperationException($"{SoakVariable} must be a number of battles, not '{text}'");
    }

    /// <summary>A fault the watch must see, put into a running battle: the case's name and the words its fault carries.</summary>
    public static TheoryData<string, string> Sabotages() => new()
    {
        { "negative gold", "friendly gold -5" },
        { "population over the limit", "enemy population 41 outside 0..40" },
        { "a body moving at NaN", "moving" },
        { "a unit at infinity", "stands at" },
        { "an exception in a callback", "logged an error: System.InvalidOperationException: thrown on purpose" },
        { "a second decision", "decided a second time" },
    };

    /// <summary>The watch itself: each fault put into a battle is reported, by the battle and the frame.</summary>
    [Theory]
    [MemberData(nameof(Sabotages))]
    public void The_watch_reports_a_fault_put_into_a_battle(string sabotage, string expected)
    {
        var faults = Soak("Level3", 1, 7, runner => Sabotage(sabotage, runner));

        Assert.Contains(faults, fault => fault.StartsWith("Level3 difficulty 1 seed 7, frame ", StringComparison.Ordinal) && fault.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>Puts the named fault into the battle once it is under way; true once done.</summary>
    private static bool Sabotage(string sabotage, BattleRunner runner)
    {
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null || runner.GameSeconds < 5f || game.enemyTeam.units.Count == 0)
        {
            return false;
        }
        var unit = game.enemyTeam.units[0];
        switch (sabotage)
        {
            case "negative gold":
                game.friendlyTeam.gold = -5;
                return true;
            case "population over the limit":
                game.enemyTeam.population = Game.POPULATION_LIMIT + 1;
                return true;
            case "a body moving at NaN":
                if (!unit.rigidbody2d)
                {
                    throw new InvalidOperationException(unit.name + " has no body");
                }
                unit.rigidbody2d.velocity = new Vector2(float.NaN, 0f);
                return true;
            case "a unit at infinity":
                unit.transform.position = new Vector3(float.PositiveInfinity, 0f, 0f);
                return true;
            case "an exception in a callback":
                new GameObject("Thrower").AddComponent<ThrowingBehaviour>();
                return true;
            case "a second decision":
                if (!game.hasEnded)
                {
                    return false;
                }
                game.winningTeam = game.winningTeam == game.friendlyTeam ? game.enemyTeam : game.friendlyTeam;
                return true;
        }
        throw new ArgumentException("no sabotage named " + sabotage);
    }

    /// <summary>
    /// Plays one battle to its end and gives the faults seen, each naming the battle and the frame. A
    /// sabotage, when given, runs after every frame until it says it is done, and the run stops a second later.
    /// </summary>
    private static List<string> Soak(string level, int difficulty, int seed, Func<BattleRunner, bool>? sabotage = null)
    {
        var data = BattleFixture.NewDataDirectory();
        var sink = Debug.Sink;
        var watch = new InvariantWatch($"{level} difficulty {difficulty} seed {seed}");
        var framesAfterSabotage = -1;
        try
        {
            var runner = new BattleRunner(BattleFixture.Options(seed, data), new BattleSettings { Level = level, Difficulty = difficulty, MaxGameMinutes = GameMinuteLimit });
            Debug.Sink = watch.OnLog;
            Assert.True(runner.Start());
            watch.Check(runner);
            while (framesAfterSabotage != 0 && runner.Step())
            {
                watch.Check(runner);
                if (framesAfterSabotage > 0)
                {
                    framesAfterSabotage--;
                }
                else if (sabotage is not null && framesAfterSabotage < 0 && sabotage(runner))
                {
                    framesAfterSabotage = 60;
                }
            }
            if (sabotage is null)
            {
                watch.CheckEnd(runner);
            }
            return watch.faults;
        }
        finally
        {
            Debug.Sink = sink;
            Directory.Delete(data, true);
        }
    }

    /// <summary>The checks of one battle, run after every frame, and the faults they found.</summary>
    private sealed class InvariantWatch
    {
        public readonly List<string> faults = new();
        private readonly string battle;
        private readonly Dictionary<GameObject, Rigidbody2D?> bodies = new();
        private int frame;
        private int largestArmy;
        private Team? winner;

        public InvariantWatch(string battle) => this.battle = battle;

        /// <summary>Every error line of the log is a fault: an exception that escaped a callback is logged as one.</summary>
        public void OnLog(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                Fault("logged an error: " + FirstLine(entry.Message), entry.Frame);
            }
        }

        public void Check(BattleRunner runner)
        {
            frame = runner.Frames;
            var game = Game.instance;
            if (!game || game.friendlyTeam is null || game.enemyTeam is null)
            {
                Fault("the battle controller or a side is gone");
                return;
            }
            CheckTeam("friendly", game.friendlyTeam, 0);
            CheckTeam("enemy", game.enemyTeam, ReinforcementPlaces());
            CheckDecided(game);
            CheckPools(AssetCache.units);
            CheckPools(AssetCache.effects);
        }

        /// <summary>The run is over: the battle must have been decided, and its end handled, within the limit.</summary>
        public void CheckEnd(BattleRunner runner)
        {
            var game = Game.instance;
            // The finale's scripted end wins for the player without recording a winning team, and runs on in time.
            var decided = game && (game.hasRunDelayedWin || (game.hasEnded && game.winningTeam is not null));
            if (!decided)
            {
                Fault($"no winner after {runner.GameSeconds:0.0} s of game time");
            }
            else if (!game!.hasRunDelayedWin && Time.timeScale != 0f)
            {
                Fault("the end's delayed handling never stopped time");
            }
            if (runner.GameSeconds >= GameMinuteLimit * 60f)
            {
                Fault($"the battle reached the game-time limit of {GameMinuteLimit} minutes");
            }
        }

        /// <summary>
        /// The places taken by the enemy's reinforcements so far: they come out whatever the population, so they
        /// may carry it past the limit that holds the build queue.
        /// </summary>
        private static int ReinforcementPlaces()
        {
            var level = Level.instance!;
            var places = 0;
            foreach (var group in level.enemyTeam.spawnGroups.Append(level.desperationSpawnGroup))
            {
                if (!group.hasSpawned)
                {
                    continue;
                }
                foreach (var kind in group.units)
                {
                    var template = AssetCache.GetUnitPrefab(kind);
                    places += template ? Math.Max(template!.GetComponent<Unit>()!.population, 0) : 0;
                }
            }
            return places;
        }

        private void CheckTeam(string side, Team team, int reinforcementPlaces)
        {
            if (team.gold < 0)
            {
                Fault($"{side} gold {team.gold}");
            }
            var limit = Game.POPULATION_LIMIT + reinforcementPlaces;
            if (team.population < 0 || team.population > limit)
            {
                Fault($"{side} population {team.population} outside 0..{limit}");
            }
            largestArmy = Math.Max(largestArmy, team.units.Count);
            var units = team.units;
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if (!unit)
                {
                    continue;
                }
                CheckFinite(unit.gameObject);
            }
        }

        /// <summary>Decided once: a winner, once named, stays, and an ended battle names one.</summary>
        private void CheckDecided(Game game)
        {
            if (game.hasEnded && game.winningTeam is null)
            {
                Fault("the battle has ended without a winner");
            }
            if (game.winningTeam is null)
            {
                if (winner is not null)
                {
                    Fault("the winner was taken back");
                }
                return;
            }
            if (winner is not null && winner != game.winningTeam)
            {
                Fault("the battle was decided a second time, for the other side");
            }
            winner = game.winningTeam;
        }

        private void CheckPools<TKey>(Dictionary<TKey, ObjectPool> pools)
            where TKey : notnull
        {
            var bound = AssetCache.POOL_SIZE + PoolInstancesPerUnit * largestArmy;
            foreach (var (key, pool) in pools)
            {
                if (pool.pool.Count > bound)
                {
                    Fault($"pool {key} holds {pool.pool.Count} instances, over {bound} for an army of {largestArmy}");
                }
                var instances = pool.pool;
                for (var i = 0; i < instances.Count; i++)
                {
                    var instance = instances[i];
                    if (instance && instance.activeInHierarchy)
                    {
                        CheckFinite(instance);
                    }
                }
            }
        }

        private void CheckFinite(GameObject target)
        {
            var position = target.transform.position;
            if (!IsFinite(position.x) || !IsFinite(position.y) || !IsFinite(position.z))
            {
                Fault($"{target.name} stands at {position}");
            }
            if (!bodies.TryGetValue(target, out var body))
            {
                body = target.GetComponent<Rigidbody2D>();
                bodies.Add(target, body);
            }
            if (!body)
            {
                return;
            }
            var bodyPosition = body.position;
            var velocity = body.velocity;
            if (!IsFinite(bodyPosition.x) || !IsFinite(bodyPosition.y) || !IsFinite(velocity.x) || !IsFinite(velocity.y))
            {
                Fault($"{target.name}'s body is at {bodyPosition} moving {velocity}");
            }
        }

        private static bool IsFinite(float value) => float.IsFinite(value);

        private static string FirstLine(string message)
        {
            var end = message.IndexOf('\n');
            return end < 0 ? message : message[..end];
        }

        private void Fault(string what) => Fault(what, frame);

        private void Fault(string what, int atFrame)
        {
            if (faults.Count < FaultsKept)
            {
                faults.Add($"{battle}, frame {atFrame}: {what}");
            }
        }
    }

    /// <summary>A behaviour whose every update throws, as a faulty callback would.</summary>
    public sealed class ThrowingBehaviour : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("thrown on purpose");
    }
}
