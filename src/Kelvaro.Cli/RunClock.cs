using System.Diagnostics;

namespace Kelvaro.Cli;

/// <summary>
/// The wall time of a run and the process's CPU time over the same spans, started and stopped together. Beside
/// each other they show what the wall time alone hides: a run that another process slowed took more wall time
/// than CPU time (a battle of 0.20 s wall and 0.10 s CPU waited half its time for the processor), while a
/// quiet machine gives about as much CPU as wall time. The CPU time is the whole process's, every thread's,
/// user and system alike.
/// </summary>
public sealed class RunClock
{
    private readonly Stopwatch wall = new();
    private TimeSpan cpu;
    private TimeSpan cpuAtStart;

    /// <summary>A clock already running.</summary>
    public static RunClock StartNew()
    {
        var clock = new RunClock();
        clock.Start();
        return clock;
    }

    /// <summary>Wall time spent running.</summary>
    public TimeSpan Wall => wall.Elapsed;

    /// <summary>The process's CPU time spent while the clock ran.</summary>
    public TimeSpan Cpu => wall.IsRunning ? cpu + (ProcessCpu() - cpuAtStart) : cpu;

    /// <summary>Starts or goes on; a running clock is left as it is.</summary>
    public void Start()
    {
        if (wall.IsRunning)
        {
            return;
        }
        cpuAtStart = ProcessCpu();
        wall.Start();
    }

    /// <summary>Stops, keeping what has run; a stopped clock is left as it is.</summary>
    public void Stop()
    {
        if (!wall.IsRunning)
        {
            return;
        }
        wall.Stop();
        cpu += ProcessCpu() - cpuAtStart;
    }

    private static TimeSpan ProcessCpu() => Environment.CpuUsage.TotalTime;
}
