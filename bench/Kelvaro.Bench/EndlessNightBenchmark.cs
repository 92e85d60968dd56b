using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kelvaro.Cli;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>
/// Frames of an endless night's fight: each iteration sets a later night of a run up afresh with a horde of
/// undead beside its own wave, lets the horde walk into the run's army until the first undead has fallen (not
/// measured), then measures ten seconds of the fight, storm and all, so time and bytes are reported per frame.
/// Like a campaign fight's, a night's frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class EndlessNightBenchmark
{
    /// <summary>Frames measured per iteration: ten seconds of game time.</summary>
    public const int MeasuredFrames = 600;

    private readonly BenchmarkDataFolder data = new();
    private NightField night = null!;

    /// <summary>Undead added to the night's own wave.</summary>
    [Params(40)]
    public int Undead { get; set; } = 40;

    [IterationSetup]
    public void StartNight()
    {
        night = NightField.Start(data.Options(7), Undead);
        Debug.Sink = null;
        if (!night.RunUntilEngaged())
        {
            throw new InvalidOperationException($"{Undead} undead never came to blows with the night's army");
        }
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void NightFrame()
    {
        var host = night.Host;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            host.RunFrame(ArmyField.FrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => data.Delete();
}
