using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kelvaro.Cli;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>
/// Frames of a whole battle with both armies near the population limit: each iteration starts the
/// battle afresh, lets both commanders build up their armies for a while (not measured), then measures
/// a minute of game time, 3600 frames, so time and bytes are reported per frame of a running battle.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class WholeBattleBenchmark
{
    private const int MeasuredFrames = 3600;

    private readonly BenchmarkDataFolder data = new();
    private BattleRunner runner = null!;

    /// <summary>The level played, on normal: both armies fill toward the population limit before it is decided.</summary>
    [Params("Level9")]
    public string Level { get; set; } = "Level9";

    /// <summary>Game seconds played before the measured minute.</summary>
    [Params(120)]
    public int BuildUpSeconds { get; set; }

    [IterationSetup]
    public void StartBattle()
    {
        runner = new BattleRunner(
            data.Options(7),
            new BattleSettings { Level = Level, Difficulty = 0, MaxGameMinutes = 60f });
        if (!runner.Start())
        {
            throw new InvalidOperationException("No level " + Level);
        }
        Debug.Sink = null;
        while (runner.GameSeconds < BuildUpSeconds && runner.Step())
        {
        }
        if (runner.HasEnded)
        {
            throw new InvalidOperationException(Level + " ended during the build-up: the measured frames would be those of an end screen");
        }
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void BattleFrame()
    {
        var host = runner.Host;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            host.RunFrame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => data.Delete();
}
