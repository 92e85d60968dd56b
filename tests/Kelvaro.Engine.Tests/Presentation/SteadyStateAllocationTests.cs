namespace Kelvaro.Engine.Tests;

/// <summary>The per-frame work of sounds, particles and animations allocates nothing once warmed up.</summary>
public class SteadyStateAllocationTests
{
    [Fact]
    public void Sounding_sources_particles_and_animations_allocate_nothing_per_frame()
    {
        var host = TestEngine.Create();
        var clip = AudioClip.Create("Music", 0.3f);
        var sources = new List<AudioSource>();
        for (var i = 0; i < 20; i++)
        {
            var source = new GameObject("AudioSource").AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = i % 2 == 0;
            source.Play();
            source.PlayOneShot(clip);
            sources.Add(source);
        }
        var particles = new GameObject("dust").AddComponent<ParticleSystem>();
        particles.main.startLifetime = 0.5f;
        particles.emission.rateOverTime = 200f;
        var animator = new GameObject("readout").AddComponent<Animator>();
        animator.states.Add(new Animator.State { name = "Idle", loop = true });
        animator.defaultState = "Idle";
        animator.Play("Idle");
        var clipAnimation = new GameObject("door").AddComponent<ClipAnimation>();
        clipAnimation.clips.Add(new ClipAnimation.Clip { name = "swing", length = 0.4f, wrapMode = WrapMode.Loop });
        clipAnimation.Play("swing");

        void Frame()
        {
            animator.SetFloat("Speed", 1f);
            particles.Update();
            animator.Update();
            clipAnimation.Update();
            host.Audio.Tick(1f / 60f);
            foreach (var source in sources)
            {
                if (!source.isPlaying)
                {
                    source.Play();
                }
            }
        }

        host.RunFrame();
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(particles.particleCount > 0);
    }
}
