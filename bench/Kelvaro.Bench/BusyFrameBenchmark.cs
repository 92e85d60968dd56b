using BenchmarkDotNet.Attributes;
using Kelvaro.Engine;

namespace Kelvaro.Bench;

/// <summary>
/// One frame of a busy battle as the engine sees it: hundreds of trigger bodies passing through each
/// other, playing skeletons with timed keys, looping sounds, and units calling by name every swing.
/// Like the empty frame, it must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BusyFrameBenchmark : BenchmarkHost
{
    [Params(100, 300)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        CreateHost();
        var soldier = new SkeletonDataBuilder("Soldier")
            .Bone("root")
            .Bone("hip", "root", 0f, 1f)
            .Bone("hand", "hip", 0.4f, 0.5f)
            .Clip("Run", 1f, "hip", "hand").Event(0f, "Step").Event(0.5f, "Step")
            .Clip("Attack", 0.75f, "hand").Event(0.25f, "Hit")
            .Build();
        var clip = AudioClip.Create("Swing", 0.25f);
        for (var i = 0; i < Units; i++)
        {
            var skeleton = SkeletonAnimation.Create(soldier, "unit " + i);
            skeleton.state.SetAnimation(0, "Run", true);
            skeleton.state.SetAnimation(1, "Attack", true);
            var unit = skeleton.gameObject;
            unit.transform.position = new Vector3(i * 2f, 0f, 0f);
            var body = unit.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.velocity = new Vector2(i % 2 == 0 ? 2f : -2f, 0f);
            unit.AddComponent<BoxCollider2D>().isTrigger = true;
            unit.AddComponent<Pacer>();
            if (i % 5 == 0)
            {
                var source = unit.AddComponent<AudioSource>();
                source.clip = clip;
                source.loop = true;
                source.Play();
            }
        }
        // Two seconds: every pair has met and parted, so every list and set is at its working size.
        Host.RunFrames(120);
    }

    [Benchmark]
    public void RunFrame() => Host.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => DeleteFolders();

    /// <summary>Turns its body every half second so trigger pairs keep starting, and swings by name every frame.</summary>
    public sealed class Pacer : Behaviour
    {
        public int Hits;
        private Rigidbody2D body = null!;
        private int steps;

        protected override void Start() => body = GetComponent<Rigidbody2D>()!;

        protected override void FixedUpdate()
        {
            if (++steps % 25 == 0)
            {
                body.velocity = -body.velocity;
            }
        }

        protected override void Update() => Invoke(nameof(Swing), 0f);

        protected override void OnTriggerEnter2D(Collider2D other) => Hits++;

        private void Swing() => Hits++;
    }
}
