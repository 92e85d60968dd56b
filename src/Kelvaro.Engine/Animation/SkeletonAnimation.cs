using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Plays a skeleton on an object: builds a <see cref="Skeleton"/> and an <see cref="AnimationState"/> from
/// <see cref="skeletonData"/> when it wakes, and is advanced once per frame while active and enabled, by
/// the frame's scaled delta (or the unscaled one, for screens that animate during a pause) times
/// <see cref="timeScale"/>. Bone places reach the world through the object's transform.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    /// <summary>The skeleton to play.</summary>
    public SkeletonData? skeletonData;

    /// <summary>The skin set when the skeleton is built.</summary>
    [ContentKey(ContentKeys.Skin)]
    public string initialSkin = SkeletonData.DefaultSkin;

    /// <summary>A clip started on track 0 when the skeleton is built; empty for none.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string initialAnimation = "";

    /// <summary>Whether <see cref="initialAnimation"/> loops.</summary>
    public bool loop;

    /// <summary>This skeleton's speed; multiplies the state's and each entry's.</summary>
    public float timeScale = 1f;

    /// <summary>Advance on unscaled time, so the skeleton moves while the game is paused.</summary>
    public bool useUnscaledTime;

    // Runtime state, not data, so marked for a cloner to leave out. The builder is remembered too: a clone
    // that copied these fields anyway builds its own skeleton instead of sharing its source's.
    [NonSerialized]
    private Skeleton? skeletonValue;
    [NonSerialized]
    private AnimationState? stateValue;
    [NonSerialized]
    private SkeletonAnimation? builtBy;
    [NonSerialized]
    private bool validBuild;
    [NonSerialized]
    private bool notReadyLogged;

    // The clip PoseAt found last, with the name and the data (at its clips' version) it was found for.
    [NonSerialized]
    private Animation? poseClip;
    [NonSerialized]
    private string? poseClipName;
    [NonSerialized]
    private SkeletonData? poseClipData;
    [NonSerialized]
    private int poseClipsVersion;

    /// <summary>
    /// The running pose. Until a valid build it is an empty stand-in, so calls on it do no harm: clips are
    /// not found, attachments throw as for any unknown slot.
    /// </summary>
    public Skeleton skeleton
    {
        get
        {
            EnsureBuilt();
            return skeletonValue!;
        }
    }

    /// <inheritdoc cref="skeleton"/>
    public Skeleton Skeleton => skeleton;

    /// <summary>The running pose once this component has built its own, else null: reading it builds nothing.</summary>
    public Skeleton? BuiltSkeleton => IsOwnBuild ? skeletonValue : null;

    /// <summary>The tracks playing on <see cref="skeleton"/> (an empty stand-in until a valid build).</summary>
    public AnimationState state
    {
        get
        {
            EnsureBuilt();
            return stateValue!;
        }
    }

    /// <inheritdoc cref="state"/>
    public AnimationState AnimationState => state;

    /// <summary>True once the skeleton was built from real data.</summary>
    public bool valid => validBuild && IsOwnBuild;

    /// <inheritdoc cref="valid"/>
    public bool IsValid => valid;

    /// <summary>Makes an object with a skeleton of the given data, built before its first callback.</summary>
    public static SkeletonAnimation Create(SkeletonData data, string name = "Skeleton", Transform? parent = null)
    {
        var gameObject = new GameObject(name);
        // Built inactive, so the data is in place when the component wakes.
        gameObject.SetActive(false);
        if (parent is not null)
        {
            gameObject.transform.SetParent(parent, false);
        }
        var animation = gameObject.AddComponent<SkeletonAnimation>();
        animation.skeletonData = data;
        gameObject.SetActive(true);
        return animation;
    }

    /// <summary>
    /// Builds the skeleton and its state from <see cref="skeletonData"/>: the initial skin, then the initial
    /// clip on track 0. A valid build is kept unless <paramref name="overwrite"/> asks for a fresh one (which
    /// drops the old state's handlers). Without data it logs once and stays invalid.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (valid && !overwrite)
        {
            return;
        }
        var data = skeletonData;
        if (data is null)
        {
            if (!notReadyLogged)
            {
                notReadyLogged = true;
                Debug.Log($"Skeleton is not ready: {name} has no skeleton data");
            }
            if (validBuild || !IsOwnBuild)
            {
                BuildStandIn();
            }
            return;
        }
        Build(data);
        validBuild = true;
        if (!string.IsNullOrEmpty(initialSkin) && initialSkin != SkeletonData.DefaultSkin)
        {
            if (data.HasSkin(initialSkin))
            {
                skeletonValue!.SetSkin(initialSkin);
            }
            else
            {
                Debug.Log($"Skin not found: {initialSkin} (skeleton {data.name} on {name})");
            }
        }
        if (!string.IsNullOrEmpty(initialAnimation))
        {
            stateValue!.SetAnimation(0, initialAnimation, loop);
        }
        stateValue!.Apply(skeletonValue!);
        skeletonValue!.UpdateWorldTransform();
    }

    /// <summary>Advances by the given seconds (times <see cref="timeScale"/>) whatever the game's time scale, raising handlers as the frame loop would.</summary>
    public void AdvanceUnscaled(float deltaTime) => Tick(deltaTime);

    /// <summary>
    /// Poses the skeleton at a time in the named clip (held at its end past it) without firing any event or
    /// touching the tracks. False, with a log line, for an unknown clip.
    /// </summary>
    public bool PoseAt(string clipName, float time)
    {
        var posed = skeleton;
        var data = posed.Data;
        // A bow drawn frame after frame asks for the same clip by the same name: it is looked up once.
        if (!ReferenceEquals(clipName, poseClipName) || !ReferenceEquals(data, poseClipData) || data.ClipsVersion != poseClipsVersion)
        {
            var found = data.FindAnimation(clipName);
            if (found is null)
            {
                Debug.Log($"Animation not found: {clipName} (on {name})");
                return false;
            }
            poseClip = found;
            poseClipName = clipName;
            poseClipData = data;
            poseClipsVersion = data.ClipsVersion;
        }
        poseClip!.Apply(posed, time, false);
        posed.UpdateWorldTransform();
        return true;
    }

    /// <summary>
    /// Where a bone is in the world: its skeleton-space place (mirrored by a negative ScaleX) taken through
    /// the object's transform. An unknown bone gives the object's position, with a log line.
    /// </summary>
    public Vector3 GetBoneWorldPosition(string boneName)
    {
        var bone = skeleton.FindBone(boneName);
        if (bone is null)
        {
            Debug.Log($"Bone not found: {boneName} (on {name})");
            return transform.position;
        }
        // The flip or a bone may have changed since the last advance.
        skeleton.UpdateWorldTransform();
        return transform.TransformPoint(new Vector3(bone.WorldX, bone.WorldY, 0f));
    }

    protected internal override void Awake() => Initialize(false);

    /// <summary>
    /// On a copy waiting outside the world: builds from data now what <see cref="Awake"/> would build when it
    /// joins (the build reads nothing but this component's data), so the wake finds it built.
    /// </summary>
    internal void BuildAhead()
    {
        if (skeletonData is not null)
        {
            Initialize(false);
        }
    }

    protected internal override void OnEnable() => EngineHost.Current.Skeletons.Register(this);

    protected internal override void OnDisable()
    {
        EngineHost.Current.Skeletons.Unregister(this);
        stateValue?.Halt();
    }

    /// <summary>One advance: time, handlers, pose, bone places.</summary>
    internal void Tick(float deltaTime)
    {
        if (!TickQuietly(deltaTime))
        {
            TickFully(deltaTime);
        }
    }

    /// <summary>
    /// The advance when it raises and switches nothing (see <see cref="AnimationState.TryAdvanceQuietly"/>):
    /// it runs no handler and cannot throw. False, having changed nothing the full advance would not, when
    /// that one must take it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TickQuietly(float deltaTime)
    {
        // A component without a build of its own gets one in the full advance.
        if (!IsOwnBuild)
        {
            return false;
        }
        if (!stateValue!.TryAdvanceQuietly(deltaTime * timeScale))
        {
            return false;
        }
        skeletonValue!.UpdateWorldTransform();
        return true;
    }

    /// <summary>The advance that may raise handlers: every track updated, then the pose applied.</summary>
    internal void TickFully(float deltaTime)
    {
        var currentState = state;
        var delta = deltaTime * timeScale;
        currentState.Update(delta);
        currentState.Apply(skeletonValue!);
        skeletonValue!.UpdateWorldTransform();
    }

    private void EnsureBuilt()
    {
        if (!IsOwnBuild)
        {
            BuildStandIn();
        }
    }

    /// <summary>An empty skeleton of its own, so nothing a caller does to it reaches other skeletons.</summary>
    private void BuildStandIn() => Build(new SkeletonDataBuilder("<none>").Build());

    // Build sets the builder with the skeleton, so a build of this component's own has both.
    private bool IsOwnBuild => ReferenceEquals(builtBy, this);

    private void Build(SkeletonData data)
    {
        skeletonValue = new Skeleton(data);
        stateValue = new AnimationState(data);
        stateValue.BindSkeleton(skeletonValue);
        builtBy = this;
        validBuild = false;
    }
}
