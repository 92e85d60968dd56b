/*
 * Tests audio sources over simulated frames, judging them by isPlaying, time, effectiveVolume,
 * their counters and the play log. Each test first calls TestEngine.Create, since the listener
 * settings and the log are static and shared by all sources. It then builds a source with
 * MakeSource, or lets PlayClipAtPoint make one, and where time matters steps the host with
 * RunFrames or RunFrame. Playback runs on unscaled time, at 1/60 s a frame unless a step is given.
 */
namespace Kelvaro.Engine.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// The object is switched off while the source is added and set up, so play-on-awake acts only
    /// at the final SetActive, when the clip and the flag are in place. On an active object it
    /// could start before either was set.
    /// </summary>
    private static AudioSource MakeSource(AudioClip? clip, bool playOnAwake = true)
    {
        var holder = new GameObject("speaker");
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = playOnAwake;
        holder.SetActive(true);
        return source;
    }

    // The listener's volume is held within 0..1 and scales every source that does not ignore it.
    [Theory]
    [InlineData(0.5f, 0.5f, false, false, 0.25f)]
    [InlineData(0.5f, 2f, false, false, 0.5f)]
    [InlineData(0.5f, -1f, false, false, 0f)]
    [InlineData(0.5f, 0.5f, true, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, true, 0f)]
    public void The_listener_volume_scales_sources_that_do_not_ignore_it(float volume, float listenerVolume, bool ignoreListener, bool mute, float heard)
    {
        TestEngine.Create();
        var source = MakeSource(null, playOnAwake: false);
        source.volume = volume;
        source.ignoreListenerVolume = ignoreListener;
        source.mute = mute;

        AudioListener.volume = listenerVolume;

        // For example 0.5 x 0.5 gives 0.25; a listener volume of 2 counts as 1 and leaves 0.5, and
        // -1 counts as 0. Mute wins over the rest.
        Assert.Equal(heard, source.effectiveVolume, 5);
    }

    // A 0.5 s clip lasts 30 frames of 1/60 s of unscaled time whatever the time scale; pitch 2 halves it.
    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(0f, 1f, 30)]
    [InlineData(3f, 1f, 30)]
    [InlineData(1f, 2f, 15)]
    public void A_clip_ends_after_its_length_in_unscaled_time(float timeScale, float pitch, int frames)
    {
        var host = TestEngine.Create();
        Time.timeScale = timeScale;
        var source = MakeSource(AudioClip.Create("Attack_1", 0.5f));
        source.pitch = pitch;
        Assert.True(source.isPlaying);

        // Stops one frame short of the end: 29 frames at pitch 1 reach 0.483 s, and 14 at pitch 2
        // reach 0.467 s. The two frames after that go one past the end, so rounding in the summed
        // steps cannot decide the result.
        host.RunFrames(frames - 1);
        Assert.True(source.isPlaying);
        Assert.Equal((frames - 1) / 60f * pitch, source.time, 3);

        host.RunFrames(2);
        Assert.False(source.isPlaying);
        // A clip that ran out leaves the source rewound, not standing at the end.
        Assert.Equal(0f, source.time);
    }

    // A change made while a clip plays holds from the next frame on: each of these is read by the frame's step.
    [Theory]
    [InlineData("pitch", true, 0.75f)]
    [InlineData("length", false, 0f)]
    [InlineData("clip", false, 0f)]
    [InlineData("time", false, 0f)]
    [InlineData("listener paused", true, 0.25f)]
    [InlineData("listener paused, source plays through", true, 0.5f)]
    public void A_change_to_a_playing_source_holds_from_the_next_frame(string change, bool playing, float time)
    {
        var host = TestEngine.Create();
        var source = MakeSource(AudioClip.Create("Music", 1f));
        host.RunFrame(0.25f);
        Assert.Equal(0.25f, source.time);

        switch (change)
        {
            case "pitch":
                // The size of the pitch sets the speed and its sign does not turn playback round:
                // 0.25 + 0.25 x 2 = 0.75.
                source.pitch = -2f;
                break;
            case "length":
                // The next step brings the time to 0.5, which is now the whole length. Reaching
                // the length exactly already ends the clip.
                source.clip!.length = 0.5f;
                break;
            case "clip":
                // The place carries over to the new clip: 0.25 + 0.25 reaches its end at 0.5. A
                // swap that rewound would leave it playing at 0.25.
                source.clip = AudioClip.Create("Short", 0.5f);
                break;
            case "time":
                source.time = 0.75f;
                break;
            // Serves both listener cases; only the name ending in "through" sets the source to
            // ignore the pause. The held source stays at 0.25 yet still reports isPlaying, unlike
            // one stopped by its own Pause.
            default:
                AudioListener.pause = true;
                source.ignoreListenerPause = change.EndsWith("through", StringComparison.Ordinal);
                break;
        }
        host.RunFrame(0.25f);

        Assert.Equal(playing, source.isPlaying);
        Assert.Equal(time, source.time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_on()
    {
        var host = TestEngine.Create();
        var source = MakeSource(AudioClip.Create("Music", 0.5f));
        source.loop = true;

        // 45 frames are 0.75 s, so the 0.5 s clip wraps once and stands at 0.25.
        host.RunFrames(45);

        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);
    }

    [Fact]
    public void Listener_pause_holds_sources_except_those_that_ignore_it()
    {
        var host = TestEngine.Create();
        var clip = AudioClip.Create("Click", 1f);
        // Both sources share one clip, but each keeps its own time.
        var held = MakeSource(clip);
        var menu = MakeSource(clip);
        menu.ignoreListenerPause = true;
        AudioListener.pause = true;

        host.RunFrames(30);

        Assert.Equal(0f, held.time);
        Assert.Equal(0.5f, menu.time, 3);
        // A new engine clears the static pause, so it does not leak into the next test.
        TestEngine.Create();
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void Pause_keeps_the_place_and_stop_rewinds()
    {
        var host = TestEngine.Create();
        var source = MakeSource(AudioClip.Create("Music", 2f));
        host.RunFrames(30);

        source.Pause();
        // These 30 frames must not count: the time stays at 0.5, and the 30 after UnPause bring it
        // to 1.
        host.RunFrames(30);
        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, source.time, 3);

        source.UnPause();
        host.RunFrames(30);
        Assert.Equal(1f, source.time, 3);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Switching_off_stops_and_switching_on_plays_again_from_the_start()
    {
        var host = TestEngine.Create();
        var source = MakeSource(AudioClip.Create("Music", 2f));
        host.RunFrames(30);

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        // Play on a switched-off object is refused with a logged message, and is not remembered
        // for when the object comes back on.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.True(Debug.Contains("disabled audio source"));

        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        // Counts the two activations; the refused Play in between adds nothing.
        Assert.Equal(2, source.playCount);
    }

    [Fact]
    public void A_start_offset_set_while_stopped_is_where_play_begins()
    {
        var host = TestEngine.Create();
        var source = MakeSource(AudioClip.Create("Music", 2f), playOnAwake: false);
        Assert.False(source.isPlaying);

        source.time = 1.5f;
        source.Play();
        Assert.Equal(1.5f, source.time);
        // From 1.5 s only 0.5 s is left, which is 30 frames; one more rules out rounding.
        host.RunFrames(31);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Clip_at_point_plays_from_a_temporary_object_gone_when_the_clip_ends()
    {
        var host = TestEngine.Create();
        // With scaled time standing still, both the clip and the removal of its object have to run
        // on unscaled time.
        Time.timeScale = 0f;
        var clip = AudioClip.Create("StatueDestroy", 0.25f);

        AudioSource.PlayClipAtPoint(clip, new Vector3(4f, 2f, 0f), 0.6f);
        var holder = GameObject.Find("One shot audio");
        Assert.NotNull(holder);
        var source = holder!.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        Assert.Equal(new Vector3(4f, 2f, 0f), holder.transform.position);
        Assert.Equal(0.6f, source.volume);

        host.RunFrames(14);
        // The object converts to true while it lives and to false once destroyed, although the
        // variable still holds the same reference. The 0.25 s clip lasts 15 frames, so it is there
        // after 14 and gone after 16.
        Assert.True(holder);
        host.RunFrames(2);
        Assert.False(holder);
        Assert.Null(GameObject.Find("One shot audio"));

        // The log record outlives the temporary object, with the clip and the position it was
        // played at.
        var record = Assert.Single(AudioSource.PlayLog);
        Assert.Same(clip, record.Clip);
        Assert.Equal(new Vector3(4f, 2f, 0f), record.Position);
    }

    // A full log drops its older half: the records kept stay oldest first, across several wraps of its store.
    [Theory]
    [InlineData(1024, 1024, 0)]
    [InlineData(1025, 513, 512)]
    [InlineData(1536, 1024, 512)]
    [InlineData(3000, 952, 2048)]
    public void The_play_log_keeps_the_latest_sounds_oldest_first(int plays, int kept, int firstKept)
    {
        // The log holds 1024 records. Play 1025 finds it full, drops 512 and adds itself, which
        // leaves 513 starting at clip 512. With 3000 plays this happens four times, dropping 2048
        // and keeping 952.
        TestEngine.Create();
        var source = MakeSource(null, playOnAwake: false);
        var clips = new AudioClip[plays];
        for (var i = 0; i < plays; i++)
        {
            clips[i] = AudioClip.Create("Tick" + i, 1f);
            source.PlayOneShot(clips[i]);
        }

        var log = AudioSource.PlayLog;
        Assert.Equal(kept, log.Count);
        Assert.Equal(Enumerable.Range(firstKept, kept).Select(i => clips[i]), log.Select(record => record.Clip));
        Assert.Same(clips[plays - 1], log[kept - 1].Clip);
        Assert.Throws<ArgumentOutOfRangeException>(() => log[kept]);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_and_are_logged_with_the_source_settings()
    {
        var host = TestEngine.Create();
        var group = AudioMixerGroup.Create("UI");
        // Without a clip of its own the source never counts as playing, so the one-shots are seen
        // apart from it.
        var source = MakeSource(null);
        source.priority = 1;
        source.outputAudioMixerGroup = group;
        var error = AudioClip.Create("Error", 0.5f);

        source.PlayOneShot(error, 0.5f);
        source.PlayOneShot(error);
        Assert.False(source.isPlaying);
        Assert.Equal(2, source.oneShotsPlaying);
        Assert.Equal(2, source.oneShotCount);
        // Leaving out the volume argument counts as 1.
        Assert.Equal(new[] { 0.5f, 1f }, AudioSource.PlayLog.Select(r => r.Volume));
        Assert.All(AudioSource.PlayLog, r => Assert.True(r.OneShot && r.Priority == 1 && r.Group == group));

        host.RunFrames(31);
        Assert.Equal(0, source.oneShotsPlaying);
    }
}
