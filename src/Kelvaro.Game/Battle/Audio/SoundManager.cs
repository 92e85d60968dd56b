namespace Kelvaro;

/// <summary>
/// The one sound player of the game: callers name a sound group ("Spawn", "Death", "FootstepGrass"), the
/// manager picks one clip of that group at random and plays it on a fixed pool of audio sources. A group
/// is every clip of the folder "Sounds" whose name, cut before its last "_", is the group's name ("Step_1"
/// and "Step_2" form "Step"). The manager is made on first use from the stored template "SoundManager" and
/// kept across scene loads; whatever cannot be served (no manager yet, no such group, every source busy
/// with more important sounds) is dropped without a word.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>The outputs a sound can go to.</summary>
    public enum MIXER_GROUP
    {
        UI = 0,
        DEFAULT = 1,
        DUCK1 = 2,
        DUCK2 = 3,
        DUCK3 = 4,
    }

    /// <summary>Size of the source pool.</summary>
    public const int NUM_AUDIO_SOURCES = 20;

    /// <summary>The live manager; set when it starts.</summary>
    public static SoundManager? instance;

    /// <summary>True once the clip groups are built.</summary>
    public static bool hasLoaded;

    /// <summary>True once a manager has been made or has started.</summary>
    public static bool hasInit;

    /// <summary>Output of <see cref="MIXER_GROUP.UI"/>: the interface's sounds.</summary>
    public AudioMixerGroup? UIMixerGroup;

    /// <summary>Output of <see cref="MIXER_GROUP.DEFAULT"/>.</summary>
    public AudioMixerGroup? defaultMixerGroup;

    /// <summary>Output of <see cref="MIXER_GROUP.DUCK1"/>, the loudest of the ducked channels (deaths, giant thumps).</summary>
    public AudioMixerGroup? duck1MixerGroup;

    /// <summary>Output of <see cref="MIXER_GROUP.DUCK2"/> (footsteps, pain, impacts).</summary>
    public AudioMixerGroup? duck2MixerGroup;

    /// <summary>Output of <see cref="MIXER_GROUP.DUCK3"/>, the quietest (shields, pickaxes).</summary>
    public AudioMixerGroup? duck3MixerGroup;

    /// <summary>The clip groups by name, each in the order the folder delivered its clips.</summary>
    [NonSerialized]
    public Dictionary<string, List<AudioClip>> sounds = new();

    // The groups of the last names searched, by their texts' identity, with the table they were found in
    // (which instance, how many groups: the table is filled by Load, and replaced rather than changed). A
    // fight sounds a handful of names (footsteps, swings, hits, deaths) in turn, so a few kept answers
    // spare nearly every search; the oldest kept gives way to a new name.
    private const int KeptGroups = 8;
    [NonSerialized]
    private readonly string?[] keptNames = new string?[KeptGroups];
    [NonSerialized]
    private readonly List<AudioClip>?[] keptGroups = new List<AudioClip>?[KeptGroups];
    [NonSerialized]
    private int nextKept;
    [NonSerialized]
    private Dictionary<string, List<AudioClip>>? keptFrom;
    [NonSerialized]
    private int keptCount;

    /// <summary>The source pool, in a fixed order.</summary>
    [NonSerialized]
    public AudioSource[] audioSources = Array.Empty<AudioSource>();

    /// <summary>Makes sure a manager exists: from the template "SoundManager", unless one is made or placed already.</summary>
    public static void Init()
    {
        if (hasInit || instance)
        {
            return;
        }
        // A placed manager registers itself when it starts.
        var placed = GameObject.Find("SoundManager");
        if (placed && placed.activeInHierarchy)
        {
            return;
        }
        hasInit = true;
        hasLoaded = false;
        var template = Resources.Load("SoundManager");
        if (!template)
        {
            return;
        }
        var manager = Instantiate(template);
        manager.name = "SoundManager";
    }

    /// <summary>
    /// Plays one random clip of the group at the position: on the first idle source, or else on the first
    /// source busy with a less important sound (the engine's scale: 0 is the most important, 256 the least).
    /// The same clip then also starts on the next idle source, if there is one, so a request made while two
    /// or more sources are idle sounds twice. The first request ever only makes the manager.
    /// </summary>
    public static void PlayRandomSound(string sound, Vector3 position, float volumeModifier = 1f, bool onlyIfOnScreen = false, int priority = 128, MIXER_GROUP mixerGroup = MIXER_GROUP.DEFAULT)
    {
        if (!hasInit)
        {
            Init();
        }
        var manager = instance;
        if (!hasLoaded || !manager || sound is null)
        {
            return;
        }
        var clips = manager.GroupNamed(sound);
        if (clips is null || clips.Count == 0)
        {
            return;
        }
        if (onlyIfOnScreen && !IsInView(position.x))
        {
            return;
        }
        // A group of one clip needs no draw, which leaves the simulation's random sequence untouched.
        var clip = clips.Count == 1 ? clips[0] : clips[Random.Range(0, clips.Count)];
        var camera = Camera.main;
        var placed = new Vector3(position.x, position.y, camera ? camera.transform.position.z : 0f);
        var group = manager.GetMixerGroup(mixerGroup);
        var chosen = manager.ChooseSource(priority, out var nextIdle);
        if (chosen)
        {
            Sound(chosen, clip, placed, volumeModifier, priority, group);
            // The source just started plays, so the next idle one is the one after it; a source that could
            // not start (switched off) is still the first idle one.
            if (!chosen.isPlaying)
            {
                nextIdle = manager.FirstIdleSource();
            }
        }
        var idle = nextIdle;
        if (idle)
        {
            Sound(idle, clip, placed, volumeModifier, priority, group);
        }
    }

    /// <summary>
    /// True when x lies within the main camera's view, both edges included: c − w/2 ≤ x ≤ c + w/2 for the
    /// camera's x c and the view's width w. Without a camera nothing is on screen.
    /// </summary>
    public static bool IsInView(float x)
    {
        var camera = Camera.main;
        if (!camera)
        {
            return false;
        }
        var centre = camera.transform.position.x;
        var halfWidth = Game.ScreenWidth() / 2f;
        return centre - halfWidth <= x && x <= centre + halfWidth;
    }

    /// <summary>The output of a mixer group value; none outside the five.</summary>
    public AudioMixerGroup? GetMixerGroup(MIXER_GROUP group) => group switch
    {
        MIXER_GROUP.UI => UIMixerGroup,
        MIXER_GROUP.DEFAULT => defaultMixerGroup,
        MIXER_GROUP.DUCK1 => duck1MixerGroup,
        MIXER_GROUP.DUCK2 => duck2MixerGroup,
        MIXER_GROUP.DUCK3 => duck3MixerGroup,
        _ => null,
    };

    /// <summary>Builds the clip groups anew from the folder "Sounds".</summary>
    public void Load()
    {
        sounds = new Dictionary<string, List<AudioClip>>();
        foreach (var clip in Resources.LoadAll<AudioClip>("Sounds"))
        {
            var group = GroupOf(clip.name);
            if (!sounds.TryGetValue(group, out var list))
            {
                list = new List<AudioClip>();
                sounds.Add(group, list);
            }
            list.Add(clip);
        }
        hasLoaded = true;
    }

    /// <summary>The group a clip belongs to: its name cut before its last "_" ("Step_2" is in "Step").</summary>
    public static string GroupOf(string clipName)
    {
        var cut = clipName.LastIndexOf('_');
        return cut >= 0 ? clipName.Substring(0, cut) : clipName;
    }

    /// <summary>Forgets the manager, for a fresh run on a new engine host.</summary>
    public static void ResetForNewRun()
    {
        instance = null;
        hasInit = false;
        hasLoaded = false;
    }

    protected override void Start()
    {
        if (instance && instance != this)
        {
            DestroyImmediate(gameObject);
            return;
        }
        hasInit = true;
        instance = this;
        audioSources = new AudioSource[NUM_AUDIO_SOURCES];
        for (var i = 0; i < NUM_AUDIO_SOURCES; i++)
        {
            var child = new GameObject("AudioSource");
            child.transform.SetParent(transform, false);
            var source = child.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.dopplerLevel = 0f;
            audioSources[i] = source;
        }
        DontDestroyOnLoad(gameObject);
        Load();
    }

    private static void Sound(AudioSource source, AudioClip clip, Vector3 position, float volume, int priority, AudioMixerGroup? group)
    {
        source.transform.position = position;
        source.outputAudioMixerGroup = group;
        source.priority = priority;
        source.volume = volume;
        source.clip = clip;
        source.Play();
    }

    private AudioSource? FirstIdleSource()
    {
        foreach (var source in audioSources)
        {
            if (source && !source.isPlaying)
            {
                return source;
            }
        }
        return null;
    }

    /// <summary>The group of a sound name, or none.</summary>
    private List<AudioClip>? GroupNamed(string sound)
    {
        if (!ReferenceEquals(keptFrom, sounds) || keptCount != sounds.Count)
        {
            Array.Clear(keptNames);
            keptFrom = sounds;
            keptCount = sounds.Count;
        }
        var names = keptNames;
        for (var i = 0; i < names.Length; i++)
        {
            // The same name text as a recent play (a footstep after a footstep), in the same table, needs no search.
            if (ReferenceEquals(names[i], sound))
            {
                return keptGroups[i];
            }
        }
        sounds.TryGetValue(sound, out var group);
        names[nextKept] = sound;
        keptGroups[nextKept] = group;
        nextKept = (nextKept + 1) % KeptGroups;
        return group;
    }

    // An idle source first; else the first one whose sound matters less than this one (a source keeps the
    // priority of its last sound, 128 before its first); else none, and the request is dropped. With an idle
    // source, also the idle source after it (none without). One pass: while no idle source has turned up,
    // every live source seen is busy, so the first of them that matters less is the one a second pass over
    // the busy pool would find.
    private AudioSource? ChooseSource(int priority, out AudioSource? nextIdle)
    {
        AudioSource? idle = null;
        AudioSource? lessImportant = null;
        nextIdle = null;
        foreach (var source in audioSources)
        {
            if (!source)
            {
                continue;
            }
            if (!source.isPlaying)
            {
                if (!ReferenceEquals(idle, null))
                {
                    nextIdle = source;
                    return idle;
                }
                idle = source;
            }
            else if (ReferenceEquals(lessImportant, null) && source.priority > priority)
            {
                lessImportant = source;
            }
        }
        // Both are live when set: the pass looks only at live sources.
        return ReferenceEquals(idle, null) ? lessImportant : idle;
    }
}
