using BenchmarkDotNet.Attributes;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>
/// One frame of a world with no game in it: a few plain objects and a few behaviours with every
/// per-frame callback. It measures what the frame loop itself costs, and must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EmptySceneFrameBenchmark : BenchmarkHost
{
    [GlobalSetup]
    public void Setup()
    {
        CreateHost();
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
        Host.RunFrames(10);
    }

    [Benchmark]
    public void RunFrame() => Host.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => DeleteFolders();

    /// <summary>A behaviour with every per-frame callback, doing the least work that still reads the clocks.</summary>
    public sealed class Ticker : Behaviour
    {
        public float Sum;

        protected override void FixedUpdate() => Sum += Time.deltaTime;

        protected override void Update() => transform.localPosition = new Vector3(Time.time, 0f, 0f);

        protected override void LateUpdate() => Sum -= Time.unscaledDeltaTime;
    }
}
