/*
 * Plays a 0.5 s clip with two events through ClipAnimation and checks when it stops, loops, holds
 * and fires. MakeAnimation builds the object with an EventLog beside the animation, and the clip's
 * events reach that log by method name. The tests then run frames of 1/60 s and compare the clip's
 * time and the logged calls.
 */
namespace Kelvaro.Engine.Tests;

public class ClipAnimationTests
{
    private sealed class EventLog : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Called through the name "Mark" held in the clip's events, so renaming it would cut the
        /// events off.
        /// </summary>
        public void Mark(string text) => Calls.Add(text);
    }

    private static ClipAnimation MakeAnimation(WrapMode mode, bool playAutomatically = true)
    {
        var holder = new GameObject("door");
        // Clip, settings and log are all in place before activation, so automatic play finds its
        // clip and the events find their receiver.
        holder.SetActive(false);
        var animation = holder.AddComponent<ClipAnimation>();
        animation.clips.Add(new ClipAnimation.Clip
        {
            name = "open",
            length = 0.5f,
            wrapMode = mode,
            events = { new ClipEvent { time = 0f, function = "Mark", parameter = "start" }, new ClipEvent { time = 0.25f, function = "Mark", parameter = "middle" } },
        });
        animation.clip = "open";
        animation.playAutomatically = playAutomatically;
        holder.AddComponent<EventLog>();
        holder.SetActive(true);
        return animation;
    }

    // A 0.5 s clip on scaled time: 30 frames at scale 1, 15 at scale 2, never at scale 0.
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    public void A_clip_stops_at_its_end_on_scaled_time(float timeScale, int frames)
    {
        var host = TestEngine.Create();
        Time.timeScale = timeScale;
        var animation = MakeAnimation(WrapMode.Once);
        Assert.True(animation.IsPlaying("open"));

        // At scale 1, 29 frames reach 0.483 s, just short of the end. At scale 2, 14 frames reach
        // 0.467 s. Two more frames pass 0.5 s in both cases.
        host.RunFrames(frames - 1);
        Assert.True(animation.isPlaying);
        host.RunFrames(2);
        Assert.False(animation.isPlaying);
        // Reaching the end rewinds the clip, so time reads 0 and not 0.5.
        Assert.Equal(0f, animation["open"]!.time);
        Assert.Equal(new[] { "start", "middle" }, animation.GetComponent<EventLog>()!.Calls);
    }

    [Fact]
    public void A_paused_game_holds_the_clip()
    {
        var host = TestEngine.Create();
        Time.timeScale = 0f;
        var animation = MakeAnimation(WrapMode.Once);

        host.RunSeconds(5f);

        Assert.True(animation.isPlaying);
        Assert.Equal(0f, animation["open"]!.time);
        // Even the event at time 0 waits until the clip's time moves.
        Assert.Empty(animation.GetComponent<EventLog>()!.Calls);
    }

    [Fact]
    public void A_looping_clip_repeats_its_events_each_pass()
    {
        var host = TestEngine.Create();
        var animation = MakeAnimation(WrapMode.Loop);

        // 70 frames are 1.167 s: two full passes and 10 frames of a third. The third has fired
        // "start" at 0 s but not yet "middle" at 0.25 s.
        host.RunFrames(70);

        Assert.True(animation.isPlaying);
        Assert.Equal(10f / 60f, animation["open"]!.time, 3);
        Assert.Equal(new[] { "start", "middle", "start", "middle", "start" }, animation.GetComponent<EventLog>()!.Calls);
    }

    [Fact]
    public void Play_and_stop_by_name_and_an_unknown_clip_is_refused()
    {
        var host = TestEngine.Create();
        var animation = MakeAnimation(WrapMode.Once, playAutomatically: false);
        Assert.False(animation.isPlaying);

        // A refused Play returns false and logs the name, while the indexer gives null for the
        // same name.
        Assert.False(animation.Play("close"));
        Assert.True(Debug.Contains("no clip named \"close\""));
        Assert.Null(animation["close"]);

        // Without a name, Play uses the one set in the clip property.
        Assert.True(animation.Play());
        host.RunFrames(6);
        animation.Stop();
        Assert.False(animation.IsPlaying("open"));
        Assert.Equal(0f, animation["open"]!.time);
    }
}
