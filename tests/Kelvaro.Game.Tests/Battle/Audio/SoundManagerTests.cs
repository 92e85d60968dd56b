/*
 * Exercises the pooled sounds of `SoundManager` and the smaller audio components around it. Most
 * tests get a running manager from `StartManager`, note the length of the static
 * `AudioSource.PlayLog`, make a request and inspect the records added since. The log also holds
 * earlier plays, so the count must be taken just before the step under test. A request normally
 * sounds on two pool sources, which is why many expected counts come in pairs. The last tests need
 * no manager and watch a single source directly.
 */
namespace Kelvaro.Tests.Battle;

/// <summary>
/// The sound manager on a fresh host with the real content and the test clips (Sounds/Test): a camera at
/// x 3 whose view is 16 wide (edges at -5 and 11), a manager made by the first request of the run.
/// </summary>
public class SoundManagerTests
{
    private const float CameraX = 3f;
    private const float HalfView = 8f;

    [Fact]
    public void The_first_request_makes_one_manager_that_plays_nothing_yet_then_starts_its_pool_and_outlives_scene_loads()
    {
        var host = BattleFixture.CreateHost();
        MakeCamera();

        // The request comes before any manager exists. It sets `hasInit` at once, but `instance`
        // is filled in when the next frame runs, so this sound is dropped and not queued.
        SoundManager.PlayRandomSound("TestSingle", Vector3.zero);

        Assert.Empty(AudioSource.PlayLog);
        Assert.True(SoundManager.hasInit);
        Assert.False(SoundManager.instance);
        host.RunFrames(1);
        var manager = SoundManager.instance!;
        Assert.True(manager);
        Assert.True(SoundManager.hasLoaded);
        Assert.Equal("SoundManager", manager.gameObject.name);
        Assert.Equal(SoundManager.NUM_AUDIO_SOURCES, manager.audioSources.Length);
        for (var i = 0; i < manager.audioSources.Length; i++)
        {
            var source = manager.audioSources[i];
            Assert.Equal("AudioSource", source.gameObject.name);
            Assert.Same(manager.transform, source.transform.parent);
            // Pool order must equal child order, because other tests identify sources by their
            // index in `audioSources`.
            Assert.Same(source, manager.transform.GetChild(i).GetComponent<AudioSource>());
            Assert.False(source.playOnAwake);
            Assert.Equal(0f, source.dopplerLevel);
        }

        // A second manager, made from the template or placed in a scene, gives way at its start.
        var second = EngineObject.Instantiate(Resources.Load("SoundManager")!);
        // Calling `Init` again while a manager lives must not add another, so after the frame one
        // manager is left and the copy made above is destroyed.
        SoundManager.Init();
        host.RunFrames(1);
        Assert.False(second);
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());

        SceneManager.LoadScene("Armory");
        host.RunFrames(2);
        Assert.Same(manager, SoundManager.instance);
        Assert.True(manager);
        var before = AudioSource.PlayLog.Count;
        SoundManager.PlayRandomSound("TestSingle", Vector3.zero);
        // Two new records for one request show that the pool's sources also survived the load, not
        // just the manager object.
        Assert.Equal(2, AudioSource.PlayLog.Count - before);
    }

    [Fact]
    public void Without_the_stored_template_no_manager_is_made_and_every_request_is_dropped()
    {
        // Assemblies and data directory come from the usual options, while the content root is the
        // test content alone, where no "SoundManager" template is found.
        var options = BattleFixture.Options();
        var host = new EngineHost(new EngineOptions
        {
            ContentRoot = BattleFixture.TestContentRoot,
            ComponentAssemblies = options.ComponentAssemblies,
            DataDirectory = options.DataDirectory,
        });

        // Requests are repeated over several frames because the first one merely asks for a
        // manager. The later ones check that a failed set-up neither throws nor plays.
        for (var frame = 0; frame < 3; frame++)
        {
            SoundManager.PlayRandomSound("TestSingle", Vector3.zero);
            host.RunFrames(1);
        }

        Assert.Empty(EngineObject.FindObjectsOfType<SoundManager>());
        Assert.Empty(AudioSource.PlayLog);
    }

    /// <summary>
    /// The group is the clip name cut at its last underscore. "Get_a_Star" therefore belongs to
    /// "Get_a", while "Get_a_Star_1" belongs to "Get_a_Star". A name without an underscore is its
    /// own group, and a mere prefix such as "TestTrip" matches nothing.
    /// </summary>
    [Theory]
    [InlineData("TestTriple", new[] { "TestTriple_1", "TestTriple_2", "TestTriple_3" })]
    [InlineData("TestSingle", new[] { "TestSingle_1" })]
    [InlineData("Get_a", new[] { "Get_a_Star" })]
    [InlineData("Get_a_Star", new[] { "Get_a_Star_1" })]
    [InlineData("UnitBuild-Cancel", new[] { "UnitBuild-Cancel" })]
    [InlineData("TestTrip", new string[0])]
    [InlineData("", new string[0])]
    public void A_group_is_every_clip_named_like_it_up_to_the_last_underscore_and_each_of_its_clips_gets_played(string group, string[] clips)
    {
        var manager = StartManager(out _);

        var heard = new HashSet<string>();
        // The clip is picked at random, so one call proves little. With an even choice among three
        // clips, the chance that 60 calls miss one of them is below one in a billion.
        for (var call = 0; call < 60; call++)
        {
            var before = AudioSource.PlayLog.Count;
            SoundManager.PlayRandomSound(group, Vector3.zero);
            for (var i = before; i < AudioSource.PlayLog.Count; i++)
            {
                heard.Add(AudioSource.PlayLog[i].Clip.name);
            }
            // Frees the pool for the next call. At two sources a call, 20 sources would be full
            // after ten calls and later requests of equal priority would be dropped.
            StopAll(manager);
        }

        // Both sides are sorted because the set has no useful order. The comparison also fails on
        // a clip from a foreign group.
        Assert.Equal(clips.OrderBy(name => name), heard.OrderBy(name => name));
    }

    /// <summary>
    /// A lower number is more important. With 18 of 20 busy the sound takes 18 and doubles on 19;
    /// with 19 busy there is no idle source left for the double. With all 20 busy, a request at 127
    /// takes source 0 from a sound at 128, but one at 128 is dropped, since equal priority does not
    /// displace.
    /// </summary>
    [Theory]
    [InlineData(0, 128, 128, new[] { 0, 1 })]
    [InlineData(18, 128, 128, new[] { 18, 19 })]
    [InlineData(18, 255, 0, new[] { 18, 19 })]
    [InlineData(19, 128, 128, new[] { 19 })]
    [InlineData(20, 128, 128, new int[0])]
    [InlineData(20, 128, 200, new int[0])]
    [InlineData(20, 128, 127, new[] { 0 })]
    [InlineData(20, 128, 0, new[] { 0 })]
    [InlineData(20, 255, 254, new[] { 0 })]
    public void A_request_sounds_on_the_first_idle_source_or_takes_over_a_less_important_one_and_doubles_on_the_next_idle(int busy, int busyPriority, int priority, int[] sources)
    {
        var manager = StartManager(out _);
        var hum = Resources.Load<AudioClip>("Sounds/Test/TestTriple_1");
        // Occupies the first sources by playing on them directly, so their priority is known
        // exactly and the manager's own choice is not involved.
        for (var i = 0; i < busy; i++)
        {
            var source = manager.audioSources[i];
            source.clip = hum;
            source.priority = busyPriority;
            source.Play();
        }
        // Taken after the loop above, whose plays are logged too.
        var before = AudioSource.PlayLog.Count;

        SoundManager.PlayRandomSound("TestSingle", new Vector3(4f, -2f, 7f), 0.7f, false, priority, SoundManager.MIXER_GROUP.DUCK2);

        var started = AudioSource.PlayLog.Skip(before).ToList();
        // Turns the records into pool indices in the order they started, so the main sound must
        // come before its double.
        Assert.Equal(sources, started.Select(record => Array.IndexOf(manager.audioSources, record.Source)));
        Assert.All(started, record =>
        {
            Assert.Equal("TestSingle_1", record.Clip.name);
            Assert.Equal((0.7f, priority, "DUCK2"), (record.Volume, record.Priority, record.Group?.name));
            // Depth is the camera's, so every sound is as near the listener as any other.
            Assert.Equal(new Vector3(4f, -2f, -10f), record.Source.transform.position);
            Assert.True(record.Source.isPlaying);
        });
    }

    /// <summary>
    /// The sound's x is 3 + side * (8 + beyond). A side of 1 with 0.01 beyond gives 11.01, just
    /// past the right edge at 11, and -1 gives -5.01, just past the left edge at -5. The last row
    /// lies at 41 and still plays because the screen check is off.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, true)]
    [InlineData(1f, 0.01f, true, false)]
    [InlineData(-1f, 0f, true, true)]
    [InlineData(-1f, 0.01f, true, false)]
    [InlineData(0f, 0f, true, true)]
    [InlineData(1f, 30f, false, true)]
    public void Only_if_on_screen_plays_up_to_and_on_both_edges_of_the_view(float side, float beyond, bool onlyIfOnScreen, bool plays)
    {
        StartManager(out _);
        var x = CameraX + side * (HalfView + beyond);
        var before = AudioSource.PlayLog.Count;

        SoundManager.PlayRandomSound("TestSingle", new Vector3(x, 0f, 0f), 1f, onlyIfOnScreen);

        // Tests for any new record rather than a count, as the doubling is covered elsewhere.
        Assert.Equal(plays, AudioSource.PlayLog.Count > before);
    }

    /// <summary>
    /// The values 5 and -1 lie outside the named groups. For them `GetMixerGroup` returns null and
    /// the sound still plays, with no group on its source.
    /// </summary>
    [Theory]
    [InlineData(SoundManager.MIXER_GROUP.UI, "UI")]
    [InlineData(SoundManager.MIXER_GROUP.DEFAULT, "DEFAULT")]
    [InlineData(SoundManager.MIXER_GROUP.DUCK1, "DUCK1")]
    [InlineData(SoundManager.MIXER_GROUP.DUCK2, "DUCK2")]
    [InlineData(SoundManager.MIXER_GROUP.DUCK3, "DUCK3")]
    [InlineData((SoundManager.MIXER_GROUP)5, null)]
    [InlineData((SoundManager.MIXER_GROUP)(-1), null)]
    public void Each_mixer_group_value_sends_the_sound_to_its_group_of_the_mixer_and_others_to_the_direct_output(SoundManager.MIXER_GROUP group, string? expected)
    {
        var manager = StartManager(out _);
        var before = AudioSource.PlayLog.Count;

        SoundManager.PlayRandomSound("TestSingle", Vector3.zero, 1f, false, 128, group);

        Assert.Equal(expected, manager.GetMixerGroup(group)?.name);
        Assert.All(AudioSource.PlayLog.Skip(before), record => Assert.Equal(expected, record.Group?.name));
        if (expected is not null)
        {
            // The manager must hand out the very asset stored under "Audio/", not an equal copy,
            // so that settings on the shared group reach its sounds.
            Assert.Same(Resources.Load<AudioMixerGroup>("Audio/" + expected), manager.GetMixerGroup(group));
        }
    }

    [Fact]
    public void A_play_random_sound_component_sounds_its_group_from_the_origin_each_time_its_object_is_enabled()
    {
        StartManager(out var host);
        var effect = new GameObject("Blast");
        // Switched off before the component is added, so that enabling does not happen until
        // `sound` has been set.
        effect.SetActive(false);
        // Placed at x 20, beyond the right edge at 11. The sound must still play, and at x 0,
        // which shows that the object's own position is not used.
        effect.transform.position = new Vector3(20f, 1f, 0f);
        effect.AddComponent<PlayRandomSound>().sound = "TestSingle";
        var before = AudioSource.PlayLog.Count;

        effect.SetActive(true);
        host.RunFrames(1);
        effect.SetActive(false);
        effect.SetActive(true);

        var played = AudioSource.PlayLog.Skip(before).ToList();
        // Two enables, each sounding on two idle sources.
        Assert.Equal(4, played.Count);
        Assert.All(played, record =>
        {
            Assert.Equal(("TestSingle_1", 1f, 128, "DEFAULT"), (record.Clip.name, record.Volume, record.Priority, record.Group?.name));
            // The origin, moved to the camera's depth of -10 like other pooled sounds.
            Assert.Equal(new Vector3(0f, 0f, -10f), record.Source.transform.position);
        });
    }

    /// <summary>
    /// An empty array plays nothing and does not throw. At x 30 the point is past the right edge at
    /// 11, so it is silent when the screen check is on, while x 5 is inside the view.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false, false)]
    [InlineData(2, 0f, false, true)]
    [InlineData(2, 30f, false, true)]
    [InlineData(2, 30f, true, false)]
    [InlineData(2, 5f, true, true)]
    public void Sound_effects_play_one_entry_as_a_one_shot_at_the_point_outside_the_managers_pool(int entries, float x, bool onlyIfOnScreen, bool plays)
    {
        var manager = StartManager(out var host);
        var sounds = new SoundEffects.SoundEffect[entries];
        for (var i = 0; i < entries; i++)
        {
            // The clip files are numbered from 1, the array from 0.
            sounds[i] = new SoundEffects.SoundEffect { clip = Resources.Load<AudioClip>("Sounds/Test/TestTriple_" + (i + 1)), volume = 0.5f };
        }
        var before = AudioSource.PlayLog.Count;

        SoundEffects.PlayRandomSound(sounds, new Vector3(x, 2f, 0f), onlyIfOnScreen);

        var played = AudioSource.PlayLog.Skip(before).ToList();
        Assert.Equal(plays ? 1 : 0, played.Count);
        if (plays)
        {
            var record = played[0];
            Assert.Equal("One shot audio", record.Source.gameObject.name);
            Assert.DoesNotContain(record.Source, manager.audioSources);
            // The point keeps its own z of 0 here; it is not moved to the camera's depth as in the
            // pool.
            Assert.Equal((0.5f, new Vector3(x, 2f, 0f)), (record.Volume, record.Position));
            Assert.StartsWith("TestTriple_", record.Clip.name);
            // The one-shot lives on a temporary object, which must be gone once its time is up, or
            // such objects would pile up in the scene.
            host.RunSeconds(5.2f);
            Assert.False(record.Source);
        }
    }

    [Fact]
    public void A_playback_offset_starts_its_source_part_way_into_the_clip()
    {
        var host = BattleFixture.CreateHost();
        var source = WaitingMusic("Torch");
        // The offset is set before the first frame, in which the component applies it.
        source.gameObject.AddComponent<AudioSourcePlaybackOffset>().offset = 12.5f;

        host.RunFrames(1);

        Assert.Equal(12.5f, source.time);
        source.Play();
        // Checked again after `Play`, because the offset would be useless if starting the source
        // rewound it to 0.
        Assert.Equal(12.5f, source.time);
    }

    [Fact]
    public void Animation_controlled_music_plays_its_animation_once_and_the_animation_brings_the_music_in()
    {
        var host = BattleFixture.CreateHost();
        var music = WaitingMusic("Intro");
        var intro = music.gameObject;
        var animation = intro.AddComponent<ClipAnimation>();
        // With automatic play off, an animation that runs must have been started by the
        // controller.
        animation.playAutomatically = false;
        animation.clip = "Intro";
        animation.clips.Add(new ClipAnimation.Clip
        {
            name = "Intro",
            length = 1f,
            events = { new ClipEvent { time = 0.5f, function = nameof(AnimationControlledMusic.PlayBackground) } },
        });
        // Added after the animation and its clip are in place, since the controller has to find
        // the animation on its own object and play it at its start.
        var controller = intro.AddComponent<AnimationControlledMusic>();
        controller.backgroundAudio = music;

        host.RunFrames(2);
        Assert.True(controller.hasPlayed);
        Assert.Same(animation, controller.ourAnim);
        Assert.True(animation.IsPlaying("Intro"));
        Assert.False(music.isPlaying);

        // The event sits at 0.5 seconds, so two frames plus 0.6 seconds pass it while the
        // one-second clip is still running.
        host.RunSeconds(0.6f);
        Assert.True(music.isPlaying);

        host.RunSeconds(2f);
        Assert.False(animation.isPlaying);
        // More than two further seconds have passed, enough for a repeating one-second animation
        // to fire its event again. A count of 1 rules that out.
        Assert.Equal(1, music.playCount);
    }

    /// <summary>
    /// Makes the camera first, because requests use its depth and view, then asks for the manager
    /// and runs one frame. Before that frame `instance` is still unset, so the returned value
    /// depends on it.
    /// </summary>
    private static SoundManager StartManager(out EngineHost host)
    {
        host = BattleFixture.CreateHost();
        MakeCamera();
        SoundManager.Init();
        host.RunFrames(1);
        return SoundManager.instance!;
    }

    // A source holding the menu tune that waits to be started.
    private static AudioSource WaitingMusic(string name)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Resources.Load<AudioClip>("TestMusic/MenuTheme");
        return source;
    }

    private static void MakeCamera()
    {
        // The tag is what marks this as the main camera.
        var holder = new GameObject("Main Camera") { tag = "MainCamera" };
        holder.transform.position = new Vector3(CameraX, -1f, -10f);
        var camera = holder.AddComponent<Camera>();
        camera.orthographicSize = 4f;
        // An orthographic view is half as wide as its size times its aspect: 4 * 2 = 8, which is
        // `HalfView`.
        camera.aspect = HalfView / camera.orthographicSize;
    }

    private static void StopAll(SoundManager manager)
    {
        foreach (var source in manager.audioSources)
        {
            source.Stop();
        }
    }
}
