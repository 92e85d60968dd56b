using System.Diagnostics;
using System.Globalization;
using Kelvaro.Cli;

namespace Kelvaro.Bench;

/// <summary>
/// A quick table of the army-size benchmark's cases, without BenchmarkDotNet's statistics: for each army
/// and size the best of a few fights, in µs and bytes per measured frame, the measured frames in which a
/// projectile was launched (so a table shows that the trigger checks had arrows to follow), the fighters
/// left a side at the end of the best one, and the state hash then (the same in every run: a build that
/// plays the fights differently shows other hashes). Arguments after "armies": [runs] [army,army...] [size,size...] [frames].
/// <code>
/// DOTNET_TieredCompilation=0 taskset -c 3 dotnet Kelvaro.Bench.dll armies 3 Miners,Mixed 40,160
/// </code>
/// Tiered compilation off, as the host runs, so the measured frames run on fully compiled code. For a
/// figure to compare, run the builds compared side by side, alternating. With KELVARO_PERF_CONTROL naming
/// the control fifo of a perf record started with -D -1 --control fifo:PATH, only the measured frames
/// are sampled.
/// </summary>
internal static class ArmySizeTable
{
    private static readonly int[] Sizes = [10, 20, 40, 80, 160, 320, 640];
    private static readonly string[] ArmyNames = [ArmyField.Army.Sword, ArmyField.Army.Miners, ArmyField.Army.Mixed];

    public static void Run(string[] args)
    {
        var runs = args.Length > 0 ? ParseInt(args[0]) : 3;
        var armies = args.Length > 1 ? args[1].Split(',') : ArmyNames;
        var sizes = args.Length > 2 ? Array.ConvertAll(args[2].Split(','), ParseInt) : Sizes;
        var frames = args.Length > 3 ? ParseInt(args[3]) : ArmySizeBenchmark.MeasuredFrames;
        var perf = Environment.GetEnvironmentVariable("KELVARO_PERF_CONTROL");
        var data = new BenchmarkDataFolder();
        Console.WriteLine("army\tunits\tus/frame\tB/frame\tshots\tleft\thash");
        try
        {
            // One fight of every army first, so the measured ones run on warmed-up code and pools.
            foreach (var army in armies)
            {
                Fight(data, army, 40, frames, null);
            }
            foreach (var army in armies)
            {
                foreach (var units in sizes)
                {
                    var best = double.MaxValue;
                    var bytes = 0L;
                    var left = 0;
                    var shots = 0;
                    var hash = 0UL;
                    for (var run = 0; run < runs; run++)
                    {
                        var (field, perFrame, allocated, launches) = Fight(data, army, units, frames, perf);
                        if (perFrame < best)
                        {
                            best = perFrame;
                            bytes = allocated / frames;
                            shots = launches;
                            left = (ArmyField.Fighters(field.Friendly) + ArmyField.Fighters(field.Enemy)) / 2;
                            hash = BattleStateHash.Compute();
                        }
                    }
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{army}\t{units}\t{best:F1}\t{bytes}\t{shots}\t{left}\t{hash:x16}"));
                }
            }
        }
        finally
        {
            data.Delete();
        }
    }

    // One fight measured over its frames: the field, µs per frame, the bytes allocated and the frames in which
    // a side launched a projectile (a launch stamps its team's time of the last launch with the clock).
    private static (ArmyField Field, double PerFrame, long Allocated, int Launches) Fight(BenchmarkDataFolder data, string army, int units, int frames, string? perf)
    {
        var field = ArmySizeBenchmark.Engage(data, army, units);
        var host = field.Host;
        if (perf is not null)
        {
            File.WriteAllText(perf, "enable\n");
        }
        var friendly = field.Friendly;
        var enemy = field.Enemy;
        var friendlyLaunch = friendly.lastProjectileLaunchTime;
        var enemyLaunch = enemy.lastProjectileLaunchTime;
        var launches = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(ArmyField.FrameTime);
            if (friendly.lastProjectileLaunchTime != friendlyLaunch || enemy.lastProjectileLaunchTime != enemyLaunch)
            {
                launches++;
                friendlyLaunch = friendly.lastProjectileLaunchTime;
                enemyLaunch = enemy.lastProjectileLaunchTime;
            }
        }
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (perf is not null)
        {
            File.WriteAllText(perf, "disable\n");
        }
        return (field, watch.Elapsed.TotalMicroseconds / frames, allocated, launches);
    }

    private static int ParseInt(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
