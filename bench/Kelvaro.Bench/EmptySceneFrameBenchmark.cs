using BenchmarkDotNet.Attributes;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>
/// One frame of a world with no game in it: a few plain objects and a few behaviours with every
/// per-frame callback. It measures what the frame loop itself costs, and must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EmptySceneFrameBenchmark
{
    private readonly List<string> folders = new();
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineOptions
        {
            ContentRoot = NewFolder(),
            DataDirectory = NewFolder(),
            Seed = 1,
            Clock = new FixedClock(new DateTime(2026, 1, 1)),
        });
        for (var i = 0; i < 8; i++)
        {
            var parent = new GameObject("plain " + i);
            new GameObject("child " + i).transform.SetParent(parent.transform, false);
        }
        for (var i = 0; i < 4; i++)
        {
            new GameObject("ticker " + i).AddComponent<Ticker>();
        }
        // Starts and first calls run once here, so the measured frames are all steady ones.
        host.RunFrames(10);
    }

    [Benchmark]
    public void RunFrame() => host.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var folder in folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelvaro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        folders.Add(folder);
        return folder;
    }

    /// <summary>A behaviour with every per-frame callback, doing the least work that still reads the clocks.</summary>
    public sealed class Ticker : Behaviour
    {
        public float Sum;

        protected override void FixedUpdate() => Sum += Time.deltaTime;

        protected override void Update() => transform.localPosition = new Vector3(Time.time, 0f, 0f);

        protected override void LateUpdate() => Sum -= Time.unscaledDeltaTime;
    }
}
