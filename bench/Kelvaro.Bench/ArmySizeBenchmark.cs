using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kelvaro.Cli;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>
/// Frames of a running fight by the size of the armies: each iteration fields the armies afresh on a
/// stripped level, lets them walk into each other until the first blows have fallen (not measured), then
/// measures two seconds of the fight, so time and bytes are reported per frame. How the time grows from
/// 10 to 640 units a side shows how the frame's cost grows with the units on the field.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ArmySizeBenchmark
{
    /// <summary>Frames measured per iteration: two seconds of game time.</summary>
    public const int MeasuredFrames = 120;

    private readonly BenchmarkDataFolder data = new();
    private ArmyField field = null!;

    /// <summary>The army, by its name in <see cref="ArmyField.Armies"/>.</summary>
    [Params(ArmyField.Army.Sword, ArmyField.Army.Miners, ArmyField.Army.Mixed)]
    public string Army { get; set; } = ArmyField.Army.Sword;

    /// <summary>Units a side.</summary>
    [Params(10, 20, 40, 80, 160, 320, 640)]
    public int Units { get; set; } = 10;

    [IterationSetup]
    public void FieldArmies() => field = Engage(data, Army, Units);

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void FightFrame()
    {
        var host = field.Host;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            host.RunFrame(ArmyField.FrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => data.Delete();

    /// <summary>A field of the army, <paramref name="units"/> a side, its fight just begun; the log silenced.</summary>
    public static ArmyField Engage(BenchmarkDataFolder data, string army, int units)
    {
        var field = ArmyField.Start(data.Options(7));
        Debug.Sink = null;
        field.Field(army, units);
        if (!field.RunUntilEngaged())
        {
            throw new InvalidOperationException($"{units} {army} a side never came to blows");
        }
        return field;
    }
}
