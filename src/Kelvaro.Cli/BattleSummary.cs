using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Kelvaro.Cli;

/// <summary>The outcome of one headless battle and what it cost to run.</summary>
public sealed class BattleSummary
{
    /// <summary>The level played.</summary>
    public string Level { get; init; } = "";

    /// <summary>The difficulty's name.</summary>
    public string Difficulty { get; init; } = "";

    /// <summary>The seed of the simulation's random source.</summary>
    public int Seed { get; init; }

    /// <summary>"friendly", "enemy" or "none" when the run hit a limit first.</summary>
    public string Winner { get; init; } = "none";

    /// <summary>Seconds of game time since the battle scene loaded.</summary>
    public float GameSeconds { get; init; }

    /// <summary>Frames run, loading included.</summary>
    public int Frames { get; init; }

    /// <summary>Wall-clock seconds the run took, set-up included.</summary>
    public double WallSeconds { get; init; }

    /// <summary>Wall-clock seconds of the set-up: the content check, the engine, the content, the pools and the battle's start-up, up to its first frames.</summary>
    public double SetupSeconds { get; init; }

    /// <summary>
    /// The process's CPU time over the same span as <see cref="WallSeconds"/>, every thread's, user and system. Well
    /// under the wall time, the run waited for the processor (another process had it), and its wall figures are slow
    /// for that reason.
    /// </summary>
    public double CpuSeconds { get; init; }

    /// <summary>The process's CPU time over the same span as <see cref="SetupSeconds"/>.</summary>
    public double SetupCpuSeconds { get; init; }

    /// <summary>Frames after the first game minute, over which <see cref="BytesPerFrame"/> is measured; 0 for a shorter battle.</summary>
    public int MeasuredFrames { get; init; }

    /// <summary>Bytes the engine's frame allocated on average after the first game minute; 0 when no frame was measured.</summary>
    public double BytesPerFrame { get; init; }

    /// <summary>The frames of <see cref="MeasuredFrames"/> while the battle was undecided, over which <see cref="FightBytesPerFrame"/> is measured.</summary>
    public int FightFrames { get; init; }

    /// <summary>Bytes the engine's frame allocated on average over <see cref="FightFrames"/>: the fight alone; 0 when no frame was measured.</summary>
    public double FightBytesPerFrame { get; init; }

    /// <summary>Bytes the measured frames allocated from the frame that decided the battle on (the end's once-only work).</summary>
    public long EndBytes { get; init; }

    /// <summary>The friendly side's figures.</summary>
    public SideSummary Friendly { get; init; } = new();

    /// <summary>The enemy side's figures.</summary>
    public SideSummary Enemy { get; init; } = new();

    /// <summary>A hash of the final battle state, as 16 hex digits: equal runs give equal hashes.</summary>
    public string StateHash { get; init; } = "";

    /// <summary>Game seconds per wall second of the battle's frames (the set-up left out).</summary>
    public double GameToWallRatio => WallSeconds > SetupSeconds ? GameSeconds / (WallSeconds - SetupSeconds) : 0;

    /// <summary>Game seconds per second of the process's CPU time over the battle's frames (the set-up left out).</summary>
    public double GameToCpuRatio => CpuSeconds > SetupCpuSeconds ? GameSeconds / (CpuSeconds - SetupCpuSeconds) : 0;

    /// <summary>One side's figures.</summary>
    public sealed class SideSummary
    {
        /// <summary>Units the build queue trained, by kind.</summary>
        public SortedDictionary<string, int> Trained { get; init; } = new(StringComparer.Ordinal);

        /// <summary>Units the side started the battle with, by kind.</summary>
        public SortedDictionary<string, int> Starting { get; init; } = new(StringComparer.Ordinal);

        /// <summary>Units the level's reinforcement groups brought, by kind.</summary>
        public SortedDictionary<string, int> Reinforcements { get; init; } = new(StringComparer.Ordinal);

        /// <summary>Units summoned by spells and summoning units, by kind.</summary>
        public SortedDictionary<string, int> Summoned { get; init; } = new(StringComparer.Ordinal);

        /// <summary>Units that left the field, by kind.</summary>
        public SortedDictionary<string, int> Lost { get; init; } = new(StringComparer.Ordinal);

        /// <summary>Gold that miners brought home.</summary>
        public int GoldMined { get; set; }

        /// <summary>Gold at the end.</summary>
        public int Gold { get; set; }

        /// <summary>Population at the end.</summary>
        public int Population { get; set; }

        /// <summary>Statue health at the end, never below 0; 0 when the side has no statue.</summary>
        public float StatueHealth { get; set; }

        /// <summary>True when the side's statue fell.</summary>
        public bool StatueFallen { get; set; }
    }

    /// <summary>The summary as indented JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, BattleSummaryJson.Default.BattleSummary);

    /// <summary>
    /// The keys of <see cref="ToJson"/> that measure the machine rather than the battle (wall time and what the
    /// frames allocated): they differ from one run of the same battle to the next.
    /// </summary>
    private static readonly string[] MachineKeys = { "wallSeconds", "setupSeconds", "measuredFrames", "bytesPerFrame", "fightFrames", "fightBytesPerFrame", "endBytes", "gameToWallRatio", "cpuSeconds", "setupCpuSeconds", "gameToCpuRatio" };

    /// <summary>The summary as <see cref="ToJson"/> writes it, without the machine's figures: equal runs give equal objects.</summary>
    public JsonObject ToJsonOfTheBattle()
    {
        var json = (JsonObject)JsonSerializer.SerializeToNode(this, BattleSummaryJson.Default.BattleSummary)!;
        foreach (var key in MachineKeys)
        {
            json.Remove(key);
        }
        return json;
    }

    /// <summary>Everything that depends only on the simulation, not on the machine: two equal runs give equal keys.</summary>
    public string DeterministicKey()
    {
        var key = new StringBuilder();
        key.Append(Level).Append('|').Append(Difficulty).Append('|').Append(Seed).Append('|').Append(Winner).Append('|');
        key.Append(GameSeconds.ToString("R", CultureInfo.InvariantCulture)).Append('|').Append(Frames).Append('|').Append(StateHash);
        foreach (var side in new[] { Friendly, Enemy })
        {
            key.Append('|').Append(side.GoldMined).Append(',').Append(side.Gold).Append(',').Append(side.Population);
            foreach (var (tag, counts) in new[] { ("t", side.Trained), ("s", side.Starting), ("r", side.Reinforcements), ("m", side.Summoned), ("l", side.Lost) })
            {
                foreach (var (kind, count) in counts)
                {
                    key.Append(',').Append(tag).Append(':').Append(kind).Append('=').Append(count);
                }
            }
        }
        return key.ToString();
    }

    /// <summary>
    /// The summary as plain lines for a reader; without <paramref name="machineFigures"/> the wall time and the
    /// allocations are left out, so equal runs print equal lines.
    /// </summary>
    public string ToText(bool machineFigures = true)
    {
        var text = new StringBuilder();
        var invariant = CultureInfo.InvariantCulture;
        text.AppendLine(string.Create(invariant, $"battle {Level} on {Difficulty}, seed {Seed}"));
        text.AppendLine(string.Create(invariant, $"winner     {Winner}"));
        text.AppendLine(string.Create(invariant, $"game time  {FormatClock(GameSeconds)} ({GameSeconds:F1} s)"));
        foreach (var (name, side) in new[] { ("friendly", Friendly), ("enemy", Enemy) })
        {
            var statue = side.StatueFallen ? "statue 0, fallen" : string.Create(invariant, $"statue {side.StatueHealth:F0}");
            text.AppendLine(string.Create(invariant, $"{name,-9}  gold mined {side.GoldMined}, gold {side.Gold}, population {side.Population}, {statue}"));
            text.AppendLine("           trained        " + FormatCounts(side.Trained));
            text.AppendLine("           starting       " + FormatCounts(side.Starting));
            // Most battles have neither: the lines show only when there is something to list.
            if (side.Reinforcements.Count > 0)
            {
                text.AppendLine("           reinforcements " + FormatCounts(side.Reinforcements));
            }
            if (side.Summoned.Count > 0)
            {
                text.AppendLine("           summoned       " + FormatCounts(side.Summoned));
            }
            text.AppendLine("           lost           " + FormatCounts(side.Lost));
        }
        if (!machineFigures)
        {
            text.AppendLine(string.Create(invariant, $"frames     {Frames}"));
        }
        else
        {
            text.AppendLine(string.Create(invariant, $"frames     {Frames}, wall time {WallSeconds:F2} s ({SetupSeconds:F2} s set-up), {GameToWallRatio:F0} game s per wall s"));
            // The CPU time's share of the wall time says how far the figures above are the machine's own: about
            // 100 % on a quiet core, less when another process held the processor (more with threads of its own).
            var share = WallSeconds > 0 ? 100 * CpuSeconds / WallSeconds : 0;
            text.AppendLine(string.Create(invariant, $"           cpu time {CpuSeconds:F2} s ({SetupCpuSeconds:F2} s set-up), {GameToCpuRatio:F0} game s per cpu s, {share:F0} % of the wall time"));
            if (MeasuredFrames > 0)
            {
                text.AppendLine(string.Create(invariant, $"allocated  {FormatBytes(BytesPerFrame)} B per frame after the first game minute ({MeasuredFrames} frames)"));
                text.AppendLine(string.Create(invariant, $"           {FormatBytes(FightBytesPerFrame)} B per frame of the fight ({FightFrames} frames), {EndBytes} B from the frame that decided it on"));
            }
            else
            {
                text.AppendLine("allocated  not measured: the battle ended within its first game minute");
            }
        }
        text.Append("state hash ").Append(StateHash);
        return text.ToString();
    }

    private static string FormatCounts(SortedDictionary<string, int> counts)
    {
        if (counts.Count == 0)
        {
            return "none";
        }
        var parts = new List<string>();
        foreach (var (kind, count) in counts)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{kind} {count}"));
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// An average count of bytes: whole bytes from 10 B on ("37"), two significant digits below ("2.4", "0.035"),
    /// so a frame that allocates a few bytes now and then does not read as one that allocates nothing; "0" only
    /// for none at all.
    /// </summary>
    public static string FormatBytes(double bytes)
    {
        if (bytes <= 0 || bytes >= 10)
        {
            return bytes.ToString("F0", CultureInfo.InvariantCulture);
        }
        // 2.4 has its first digit in the ones (one decimal), 0.035 in the hundredths (three decimals).
        var decimals = Math.Clamp(1 - (int)Math.Floor(Math.Log10(bytes)), 1, 9);
        return bytes.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    /// <summary>Minutes and seconds, as "12:05".</summary>
    public static string FormatClock(float seconds)
    {
        var whole = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60:D2}:{whole % 60:D2}");
    }
}

/// <summary>The summary's JSON shape, generated when the host is compiled, so writing it needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(BattleSummary))]
internal sealed partial class BattleSummaryJson : JsonSerializerContext;
