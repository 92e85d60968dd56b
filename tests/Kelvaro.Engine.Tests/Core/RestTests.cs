namespace Kelvaro.Engine.Tests;

public class RestTests
{
    /// <summary>Writes its Updates to the trace; it has no other per-frame callback, so it may rest.</summary>
    private sealed class Napper : Behaviour
    {
        protected internal override void Update() => CallTrace.Add(name);
    }

    private static Napper Make(string name) => new GameObject(name).AddComponent<Napper>();

    [Fact]
    public void A_resting_update_comes_back_in_its_place_on_the_frame_its_time_is_reached()
    {
        var host = TestEngine.Create();
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var d = Make("d");
        host.RunFrame(0.25f);
        CallTrace.Clear();

        // Two rest at once, the later first, so that the earlier one's wake-up moves the other in the
        // world's list of resting behaviours; the wake time is reached exactly, not passed.
        d.RestUntil(Time.time + 1f);
        b.RestUntil(Time.time + 0.5f);
        host.RunFrame(0.25f);
        Assert.Equal("a c", CallTrace.Take());
        host.RunFrame(0.25f);
        Assert.Equal("a b c", CallTrace.Take());
        host.RunFrame(0.25f);
        Assert.Equal("a b c", CallTrace.Take());
        host.RunFrame(0.25f);
        Assert.Equal("a b c d", CallTrace.Take());

        // A time already come changes nothing, and ends a rest under way.
        b.RestUntil(Time.time);
        c.RestUntil(Time.time + 5f);
        c.RestUntil(Time.time - 1f);
        host.RunFrame(0.25f);
        Assert.Equal("a b c d", CallTrace.Take());

        // Switching off ends the rest: switched on again it takes its turns at once.
        b.RestUntil(Time.time + 5f);
        b.enabled = false;
        b.enabled = true;
        host.RunFrame(0.25f);
        Assert.Equal("a b c d", CallTrace.Take());

        // One destroyed while resting leaves the others' rests as they were; one not live cannot rest.
        b.RestUntil(Time.time + 5f);
        c.RestUntil(Time.time + 0.5f);
        EngineObject.Destroy(b.gameObject);
        d.enabled = false;
        d.RestUntil(Time.time + 5f);
        d.enabled = true;
        host.RunFrame(0.25f);
        Assert.Equal("a d", CallTrace.Take());
        host.RunFrame(0.25f);
        Assert.Equal("a c d", CallTrace.Take());
    }
}
