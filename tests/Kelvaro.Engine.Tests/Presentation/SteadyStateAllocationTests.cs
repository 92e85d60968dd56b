/*
 * Builds a scene with twenty sounds, a particle system, an animator and a clip animation, then
 * measures the bytes allocated while frames run. The Driver component plays the part of game code:
 * in each Update it moves an animator parameter and restarts the sounds that have ended. A first
 * batch of frames warms the engine up, and only the second batch is measured.
 */
namespace Kelvaro.Engine.Tests;

/// <summary>Frames with sounds, particles and animations running allocate nothing once warmed up.</summary>
public class SteadyStateAllocationTests
{
    /// <summary>Keeps the sounds coming and the animator's parameters moving, as game code does each frame.</summary>
    private sealed class Driver : Behaviour
    {
        public readonly List<AudioSource> Sources = new();
        /// <summary>
        /// Update uses this without a null check, so it must be set before the first frame runs.
        /// </summary>
        public Animator? Animator;

        protected internal override void Update()
        {
            Animator!.SetFloat("Speed", Time.time);
            foreach (var source in Sources)
            {
                if (!source.isPlaying)
                {
                    // Starts the source's own clip and a one-shot over it, so both ways of playing
                    // are covered by the measurement.
                    source.Play();
                    source.PlayOneShot(source.clip);
                }
            }
        }
    }

    [Fact]
    public void Running_sounds_particles_and_animations_allocate_nothing_per_frame()
    {
        var host = TestEngine.Create();
        var driver = new GameObject("driver").AddComponent<Driver>();
        var clip = AudioClip.Create("Music", 0.3f);
        for (var i = 0; i < 20; i++)
        {
            var source = new GameObject("AudioSource").AddComponent<AudioSource>();
            source.clip = clip;
            // Even ones loop for good, while odd ones end after 0.3 s and so make the Driver start
            // them again and again.
            source.loop = i % 2 == 0;
            driver.Sources.Add(source);
        }
        var particles = new GameObject("dust").AddComponent<ParticleSystem>();
        particles.main.startLifetime = 0.5f;
        particles.emission.rateOverTime = 200f;
        driver.Animator = new GameObject("readout").AddComponent<Animator>();
        driver.Animator.states.Add(new Animator.State { name = "Idle", loop = true });
        driver.Animator.Play("Idle");
        var clipAnimation = new GameObject("door").AddComponent<ClipAnimation>();
        clipAnimation.clips.Add(new ClipAnimation.Clip { name = "swing", length = 0.4f, wrapMode = WrapMode.Loop });
        clipAnimation.Play("swing");
        // Anything made once or grown to size on first use should be made here, before the counter
        // is read.
        host.RunFrames(120);

        // The counter covers this thread only, so garbage made on another thread would not show in
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this check the test could pass because nothing was running.
        Assert.True(particles.particleCount > 0 && clipAnimation.isPlaying);
    }
}
