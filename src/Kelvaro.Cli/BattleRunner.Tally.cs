using System.Runtime.InteropServices;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The summary's figures, kept as the battle runs: every unit that comes onto the field counted by
/// where it came from (the build queue, the starting units, a reinforcement group, else a summons) and
/// by how it left, and the summary made of them.
/// </summary>
public sealed partial class BattleRunner
{
    /// <summary>Notes the units that came and went this frame, the gold the miners delivered, and the winner.</summary>
    private void Record()
    {
        var game = Game.instance;
        if (!game || friendlyTeam is null || enemyTeam is null)
        {
            return;
        }
        // The starting units are built as the battle starts: whatever comes before or in the frame the start is first seen.
        var starting = !startingUnitsSeen;
        startingUnitsSeen = game.hasStarted;
        // A unit joins a team's list only when built (which numbers it) and leaves only when taken out (which
        // the team counts), or with a change of the list's length (statues); a unit that is destroyed takes a
        // component with it. While none of that moved, both lists hold the units they held, and only the
        // miners' bags can have changed.
        var destroyed = host!.DestroyedComponentCount;
        var rosterMoved = game.unitId != seenUnitId || destroyed != seenDestroyed
            || friendlyCounts.RosterMoved(friendlyTeam) || enemyCounts.RosterMoved(enemyTeam);
        if (rosterMoved)
        {
            seenUnitId = game.unitId;
            seenDestroyed = destroyed;
            // A group's units are owed only to units not yet seen, and those come with a move of the lists.
            var level = Level.instance;
            if (level)
            {
                ExpectReinforcements(level.friendlyTeam.spawnGroups, friendlyCounts);
                ExpectReinforcements(level.enemyTeam.spawnGroups, enemyCounts);
                ExpectReinforcements(level.desperationSpawnGroup, enemyCounts);
            }
            // A unit is seen this time when its entry carries this time's mark; the others have gone.
            recordMark++;
            Notice(friendlyTeam, friendlyCounts, starting);
            Notice(enemyTeam, enemyCounts, starting);
            for (var i = tracked.Count - 1; i >= 0; i--)
            {
                var unit = tracked[i];
                if (unit.seenMark != recordMark)
                {
                    Count(unit.counts.lost, unit.type);
                    tracked.RemoveAt(i);
                }
            }
        }
        else
        {
            friendlyCounts.WeighBags();
            enemyCounts.WeighBags();
        }
        if (winner == "none" && WinnerOf(game) is { } decided)
        {
            winner = decided;
        }
    }

    private static void ExpectReinforcements(Level.SpawnGroup[] groups, SideCounts counts)
    {
        for (var i = 0; i < groups.Length; i++)
        {
            ExpectReinforcements(groups[i], counts);
        }
    }

    /// <summary>A group that has just come owes its units to the reinforcement count as they are seen.</summary>
    private static void ExpectReinforcements(Level.SpawnGroup group, SideCounts counts)
    {
        if (!group.hasSpawned || !counts.groupsCome.Add(group))
        {
            return;
        }
        foreach (var type in group.units)
        {
            Count(counts.reinforcementsDue, type);
        }
    }

    /// <summary>Where a unit seen for the first time came from, by the first that fits: queue, start, reinforcement, summons.</summary>
    private static Dictionary<Unit.Type, int> Origin(Team team, SideCounts counts, Unit.Type type, bool starting)
    {
        // The team counts what its queue turned out; those not yet seen are the trained among the new.
        if (CountOf(counts.trained, type) < CountOf(team.numberOfUnitsTrained, type))
        {
            return counts.trained;
        }
        if (starting)
        {
            return counts.starting;
        }
        if (CountOf(counts.reinforcementsDue, type) > 0)
        {
            counts.reinforcementsDue[type]--;
            return counts.reinforcements;
        }
        return counts.summoned;
    }

    private static int CountOf(Dictionary<Unit.Type, int> counts, Unit.Type type) => counts.TryGetValue(type, out var count) ? count : 0;

    private void Notice(Team team, SideCounts counts, bool starting)
    {
        var units = team.units;
        // The team's list mostly holds the same units in the same places from one time to the next, so each
        // place first offers the entry found there last time; the look-up by id is for the rest.
        if (counts.byPlace.Length < units.Count)
        {
            Array.Resize(ref counts.byPlace, System.Math.Max(units.Count, counts.byPlace.Length * 2));
        }
        var byPlace = counts.byPlace;
        counts.SeeRoster(team);
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit || unit.type == Unit.Type.STATUE)
            {
                continue;
            }
            var entry = byPlace[i];
            if (entry is null || !ReferenceEquals(entry.unit, unit) || entry.id != unit.id)
            {
                // A pooled instance built again gets a new id, so an id names one life of one unit.
                if (!byId.TryGetValue(unit.id, out entry))
                {
                    Count(Origin(team, counts, unit.type, starting), unit.type);
                    entry = new TrackedUnit(unit, counts);
                    byId.Add(unit.id, entry);
                    tracked.Add(entry);
                }
                byPlace[i] = entry;
            }
            entry.seenMark = recordMark;
            if (entry.isMiner)
            {
                counts.miners.Add(entry);
                counts.Weigh(entry);
            }
        }
    }

    private static void Count(Dictionary<Unit.Type, int> counts, Unit.Type type) => counts[type] = CountOf(counts, type) + 1;

    /// <summary>The figures of the run so far, with the hash of the battle's state now.</summary>
    public BattleSummary Summary()
    {
        clock.Stop();
        var summary = new BattleSummary
        {
            Level = settings.Level,
            Difficulty = BattleSettings.NameOf(playedDifficulty),
            Seed = options.Seed,
            Winner = winner,
            GameSeconds = Time.timeSinceLevelLoad,
            Frames = frames,
            WallSeconds = clock.Wall.TotalSeconds,
            SetupSeconds = setupSeconds,
            CpuSeconds = clock.Cpu.TotalSeconds,
            SetupCpuSeconds = setupCpuSeconds,
            MeasuredFrames = measuredFrames,
            BytesPerFrame = measuredFrames > 0 ? (double)measuredBytes / measuredFrames : 0,
            FightFrames = fightFrames,
            FightBytesPerFrame = fightFrames > 0 ? (double)fightBytes / fightFrames : 0,
            EndBytes = measuredBytes - fightBytes,
            Friendly = Side(friendlyTeam, friendlyCounts, friendlyHadStatue),
            Enemy = Side(enemyTeam, enemyCounts, enemyHadStatue),
            StateHash = BattleStateHash.Compute().ToString("x16"),
        };
        clock.Start();
        return summary;
    }

    private static BattleSummary.SideSummary Side(Team? team, SideCounts counts, bool hadStatue)
    {
        var side = new BattleSummary.SideSummary { GoldMined = counts.goldMined };
        ByName(counts.trained, side.Trained);
        ByName(counts.starting, side.Starting);
        ByName(counts.reinforcements, side.Reinforcements);
        ByName(counts.summoned, side.Summoned);
        ByName(counts.lost, side.Lost);
        if (team is not null)
        {
            side.Gold = team.gold;
            side.Population = team.population;
            // A blow can take the statue below 0; a player reads a fallen statue as 0.
            var health = team.statue ? team.statue.health : 0f;
            side.StatueHealth = MathF.Max(0f, health);
            side.StatueFallen = hadStatue && health <= 0f;
        }
        return side;
    }

    private static void ByName(Dictionary<Unit.Type, int> counts, SortedDictionary<string, int> byName)
    {
        foreach (var (type, count) in counts)
        {
            if (count > 0)
            {
                byName[type.ToString()] = count;
            }
        }
    }

    private sealed class SideCounts
    {
        public readonly Dictionary<Unit.Type, int> trained = new();
        public readonly Dictionary<Unit.Type, int> starting = new();
        public readonly Dictionary<Unit.Type, int> reinforcements = new();
        public readonly Dictionary<Unit.Type, int> summoned = new();
        public readonly Dictionary<Unit.Type, int> reinforcementsDue = new();
        public readonly HashSet<Level.SpawnGroup> groupsCome = new();
        public readonly Dictionary<Unit.Type, int> lost = new();
        public int goldMined;

        /// <summary>The entry last found at each place of the team's unit list.</summary>
        public TrackedUnit?[] byPlace = new TrackedUnit?[64];

        /// <summary>The entries of the miners in the team's list when it was last walked.</summary>
        public readonly List<TrackedUnit> miners = new();

        // The team's list when it was last walked: which list, how long, and the team's count of units taken out.
        private List<Unit>? seenList;
        private int seenLength;
        private int seenLost;

        /// <summary>True when the team's list may hold other units than when it was last walked.</summary>
        public bool RosterMoved(Team team) => !ReferenceEquals(team.units, seenList) || team.units.Count != seenLength || team.unitsLost != seenLost;

        /// <summary>Notes the list about to be walked, and forgets the miners of the last walk.</summary>
        public void SeeRoster(Team team)
        {
            seenList = team.units;
            seenLength = team.units.Count;
            seenLost = team.unitsLost;
            miners.Clear();
        }

        /// <summary>Reads the bags of the miners of the last walk.</summary>
        public void WeighBags()
        {
            foreach (var entry in CollectionsMarshal.AsSpan(miners))
            {
                Weigh(entry);
            }
        }

        /// <summary>Counts what a miner's bag lost since it was last read (delivered gold) and notes the bag.</summary>
        public void Weigh(TrackedUnit entry)
        {
            var bag = entry.miner!.goldInBag;
            if (bag < entry.bag)
            {
                goldMined += entry.bag - bag;
            }
            entry.bag = bag;
        }
    }

    private sealed class TrackedUnit
    {
        public TrackedUnit(Unit unit, SideCounts counts)
        {
            this.unit = unit;
            id = unit.id;
            type = unit.type;
            this.counts = counts;
            miner = unit as Miner;
            isMiner = unit is Miner;
        }

        public readonly Unit unit;

        /// <summary>The unit as a miner, whose bag is watched; null for every other kind.</summary>
        public readonly Miner? miner;

        /// <summary>The kind, kept apart from <see cref="miner"/>: a destroyed miner still counts as one.</summary>
        public readonly bool isMiner;
        public readonly int id;
        public readonly Unit.Type type;
        public readonly SideCounts counts;
        public int seenMark;
        public int bag;
    }
}
