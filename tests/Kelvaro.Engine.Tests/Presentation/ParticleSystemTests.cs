/*
 * Checks how a ParticleSystem plays, stops, emits and clears on a test engine. Each test first
 * makes an engine with TestEngine.Create, then gets its systems from MakeSystem, which gives them
 * a 1 s duration, 0.5 s lifetimes and 20 particles a second. Most tests then step time with
 * RunSeconds and read counts and flags, so the expected numbers follow from those settings.
 */
namespace Kelvaro.Engine.Tests;

public class ParticleSystemTests
{
    private static ParticleSystem MakeSystem(string name, bool loop = true, Transform? parent = null)
    {
        var holder = new GameObject(name);
        // The object stays inactive while it is set up, so playing on awake starts at
        // SetActive(true) with the loop, duration, lifetime and rate already in place.
        holder.SetActive(false);
        if (parent)
        {
            holder.transform.SetParent(parent, false);
        }
        var system = holder.AddComponent<ParticleSystem>();
        system.loop = loop;
        system.duration = 1f;
        system.main.startLifetime = 0.5f;
        system.emission.rateOverTime = 20f;
        holder.SetActive(true);
        return system;
    }

    [Fact]
    public void Plays_on_awake_and_keeps_a_steady_count_of_live_particles()
    {
        var host = TestEngine.Create();
        var system = MakeSystem("dust");
        Assert.True(system.isPlaying);
        Assert.True(system.isEmitting);

        host.RunSeconds(2f);

        // 20 a second, each living 0.5 s: about 10 alive at any time.
        Assert.InRange(system.particleCount, 9, 11);
        // Particles made by the rate do not count here; emittedCount rises only with what Emit
        // adds, as the 2 + 1 = 3 of the Emit test shows.
        Assert.Equal(0, system.emittedCount);
    }

    [Fact]
    public void A_play_that_does_not_loop_ends_once_its_particles_die()
    {
        var host = TestEngine.Create();
        var system = MakeSystem("burst", loop: false);

        // Emission ends at 1 s, but a particle born just before that lives to about 1.5 s. At 1.1
        // s some are left, and at 1.6 s the last has died.
        host.RunSeconds(1.1f);
        Assert.False(system.isEmitting);
        Assert.True(system.isPlaying);
        Assert.True(system.particleCount > 0);

        host.RunSeconds(0.5f);
        Assert.False(system.isPlaying);
        Assert.True(system.isStopped);
    }

    [Fact]
    public void Emit_adds_particles_even_when_not_playing_and_stop_lets_them_die_out()
    {
        var host = TestEngine.Create();
        var system = MakeSystem("chips");
        system.Stop();
        system.Clear();

        system.Emit(2);
        system.Emit(1);
        Assert.Equal(3, system.emittedCount);
        Assert.Equal(3, system.particleCount);

        host.RunSeconds(0.6f);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void Turning_off_emission_stops_new_particles_and_a_paused_game_holds_the_rest()
    {
        var host = TestEngine.Create();
        var system = MakeSystem("flame");
        host.RunSeconds(1f);
        var before = system.particleCount;
        Assert.True(before > 0);

        // At time scale 0 the run of one second ages no particle, so the count must hold.
        Time.timeScale = 0f;
        system.emission.enabled = false;
        host.RunSeconds(1f);
        Assert.Equal(before, system.particleCount);

        Time.timeScale = 1f;
        // 0.6 s outlasts the 0.5 s lifetime. The system still counts as playing because it loops,
        // even with emission off.
        host.RunSeconds(0.6f);
        Assert.Equal(0, system.particleCount);
        Assert.True(system.isPlaying);
    }

    [Fact]
    public void A_parent_plays_and_stops_alone_unless_children_are_asked_for()
    {
        TestEngine.Create();
        var parent = MakeSystem("flame");
        var child = MakeSystem("sparks", parent: parent.transform);
        parent.Stop(true);
        Assert.False(child.isPlaying);

        parent.Play();
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);

        parent.Play(true);
        Assert.True(child.isPlaying);
    }

    [Fact]
    public void Switching_off_clears_and_switching_on_plays_again()
    {
        var host = TestEngine.Create();
        var system = MakeSystem("impact");
        host.RunSeconds(0.5f);
        Assert.True(system.particleCount > 0);

        system.gameObject.SetActive(false);
        Assert.Equal(0, system.particleCount);
        Assert.False(system.isPlaying);

        system.gameObject.SetActive(true);
        Assert.True(system.isPlaying);
        // The first play came from the activation in MakeSystem, the second from switching the
        // object back on.
        Assert.Equal(2, system.playCount);
    }
}
