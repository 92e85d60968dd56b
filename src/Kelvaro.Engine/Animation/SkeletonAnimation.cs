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
    // The quiet advance as the state last worked it out (see AnimationState.Plan), kept here so that the
    // usual frame reads this component, the entries and the recorded poses and no other object: the
    // current entries, the bound each one's step must stay below, where their clips are among the recorded
    // poses (-1: none), and the state's speed. The state drops it on any change it depends on; quietPlanned
    // is the one record of whether it is current.
    [NonSerialized]
    private TrackEntry? quietLower;
    [NonSerialized]
    private TrackEntry? quietUpper;
    [NonSerialized]
    private Skeleton.PoseRequest[]? quietPoses;
    [NonSerialized]
    private float quietLowerBound;
    [NonSerialized]
    private float quietUpperBound;
    [NonSerialized]
    private float quietStateScale;
    [NonSerialized]
    private int quietLowerSlot;
    [NonSerialized]
    private int quietUpperSlot;
    [NonSerialized]
    private bool quietPlanned;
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
        if (!TickQuietly(deltaTime) && !TickQuietlyReplanned(deltaTime))
        {
            TickFully(deltaTime);
        }
    }

    /// <summary>
    /// <see cref="AnimationState.Update"/> then <see cref="AnimationState.Apply"/> and the bone places, in one
    /// go, for the usual frame of a skeleton on the first two tracks: every entry plays on with nothing to
    /// raise, switch to or clear, and the skeleton's last recorded poses are already its clips, so only the
    /// times move: the same sums as the full advance and the same state after it. It runs no handler and
    /// cannot throw. False, having changed nothing the full advance would not change first, in any other case,
    /// or when the plan is out of date (see <see cref="TickQuietlyReplanned"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TickQuietly(float deltaTime)
    {
        // No plan since the last change (a component not built yet has none: only its own build is planned).
        if (!quietPlanned)
        {
            return false;
        }
        var delta = deltaTime * timeScale;
        if (delta < 0f)
        {
            delta = 0f;
        }
        delta *= quietStateScale;
        var lower = quietLower;
        var upper = quietUpper;
        var lowerNow = 0f;
        var upperNow = 0f;
        if (lower is not null)
        {
            lowerNow = lower.TrackTime + delta * lower.TimeScale;
            if (!(lowerNow < quietLowerBound))
            {
                return false;
            }
        }
        if (upper is not null)
        {
            upperNow = upper.TrackTime + delta * upper.TimeScale;
            if (!(upperNow < quietUpperBound))
            {
                return false;
            }
        }
        if (lower is not null)
        {
            lower.StepQuietly(lowerNow);
            if (quietLowerSlot >= 0)
            {
                Skeleton.Repose(quietPoses!, quietLowerSlot, lowerNow, lower.Loop);
            }
        }
        if (upper is not null)
        {
            upper.StepQuietly(upperNow);
            if (quietUpperSlot >= 0)
            {
                Skeleton.Repose(quietPoses!, quietUpperSlot, upperNow, upper.Loop);
            }
        }
        // Does nothing while the bone places have not gone out of date since they were last brought up.
        skeletonValue!.UpdateWorldTransform();
        return true;
    }

    /// <summary>The state's quiet advance, as it worked it out: kept until it drops it.</summary>
    internal void TakeQuietPlan(TrackEntry? lower, TrackEntry? upper, float lowerBound, float upperBound, int lowerSlot, int upperSlot,
        float stateScale, Skeleton skeleton)
    {
        // The entries and the poses are mostly those of the plan before: a reference is written only when it differs.
        if (!ReferenceEquals(quietLower, lower))
        {
            quietLower = lower;
        }
        if (!ReferenceEquals(quietUpper, upper))
        {
            quietUpper = upper;
        }
        var poses = skeleton.PendingPoses;
        if (!ReferenceEquals(quietPoses, poses))
        {
            quietPoses = poses;
        }
        quietLowerBound = lowerBound;
        quietUpperBound = upperBound;
        quietLowerSlot = lowerSlot;
        quietUpperSlot = upperSlot;
        quietStateScale = stateScale;
        quietPlanned = true;
    }

    /// <summary>Something the quiet advance depends on changed: the state works it out afresh before the next one.</summary>
    internal void DropQuietPlan() => quietPlanned = false;

    /// <summary>
    /// The quiet advance once more after the state worked a dropped plan out afresh: false, having changed
    /// nothing the full advance would not, when the plan was current (so it failed on its bounds), could
    /// not be worked out, or still must take the full advance.
    /// </summary>
    internal bool TickQuietlyReplanned(float deltaTime) => !quietPlanned && IsOwnBuild && stateValue!.Plan() && TickQuietly(deltaTime);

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
        stateValue.BindQuietHost(this);
        quietPlanned = false;
        builtBy = this;
        validBuild = false;
    }
}
