using System.Collections;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks.
/// <para>
/// Lifecycle: <see cref="Awake"/> runs once, when the object is first active in the world (even while
/// the behaviour is disabled); <see cref="OnEnable"/> every time the behaviour becomes enabled on an
/// active object, synchronously; <see cref="Start"/> once, just before the behaviour's first update
/// of any kind (never inside instantiation); starts follow creation order, so an object placed first in
/// a scene starts first. <see cref="OnDisable"/> runs synchronously on deactivation, <see cref="OnDestroy"/>
/// when destroyed (if it had awoken). Disabled behaviours and inactive objects get no update calls.
/// </para>
/// </summary>
public abstract class Behaviour : Component
{
    // Data and clones write the flag itself: they work on objects outside the world, where no OnEnable
    // or OnDisable is due; the world reads it when the object joins.
    [SerializeField(Name = "enabled")]
    private bool enabledFlag = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True while the behaviour's OnEnable has run and OnDisable has not.</summary>
    internal bool IsLive { get; set; }

    /// <summary>When the behaviour joined the world, counted per world: the order of the update lists.</summary>
    internal long JoinOrder { get; set; }

    /// <summary>True while the behaviour is in the world's update lists (live and started).</summary>
    internal bool InUpdateLists { get; set; }

    /// <summary>True while the behaviour rests out of the Update list (the world keeps its wake time).</summary>
    internal bool Resting { get; set; }

    /// <summary>Which update callbacks the concrete type overrides (set when it joins the world).</summary>
    internal BehaviourCallbacks Callbacks { get; set; }

    /// <summary>Methods called by name, bound to this behaviour once (null for one that needs reflection).</summary>
    internal Dictionary<string, Action?>? BoundCalls { get; set; }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }
            enabledFlag = value;
            if (!IsDestroyed && gameObject is not null)
            {
                gameObject.World?.RefreshLive(this);
            }
        }
    }

    /// <summary>True when enabled on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => enabledFlag && gameObject.activeInHierarchy && !IsDestroyed;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called once per new overlap of a trigger with another collider; gets the other collider.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>
    /// Leaves this behaviour out of the frames' Update calls until scaled <see cref="Time.time"/> reaches
    /// <paramref name="scaledTime"/> (tested at the start of each frame's Update, as the Update itself would
    /// test it); it then takes its turn in its usual place again. For an Update that has nothing to do
    /// before then, on a behaviour with no FixedUpdate or LateUpdate. A time that has come already leaves the
    /// Update in the list (or brings it back); a later call sets a new time; the rest ends too when the
    /// behaviour stops being live, and a behaviour that is not live cannot rest.
    /// </summary>
    public void RestUntil(float scaledTime)
    {
        if (!IsDestroyed && gameObject is not null)
        {
            gameObject.World?.Rest(this, scaledTime);
        }
    }

    /// <summary>Schedules a call of the named method (no arguments) after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float time) => EngineHost.Current.Scheduler.Schedule(this, methodName, time, -1f);

    /// <summary>
    /// Does ahead the look-up and binding that the first <see cref="Invoke"/> of the named method on this
    /// behaviour would do; nothing is scheduled. Works on a prepared copy outside the world too.
    /// </summary>
    public void PrepareInvoke(string methodName) => Scheduler.Prepare(this, methodName);

    /// <summary>Schedules a repeating call of the named method, first after time, then every repeatRate scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        EngineHost.Current.Scheduler.Schedule(this, methodName, time, repeatRate);

    /// <summary>Cancels every scheduled call of this behaviour.</summary>
    public void CancelInvoke() => EngineHost.Current.Scheduler.Cancel(this, null);

    /// <summary>Cancels the scheduled calls of the named method.</summary>
    public void CancelInvoke(string methodName) => EngineHost.Current.Scheduler.Cancel(this, methodName);

    public bool IsInvoking() => EngineHost.Current.Scheduler.IsScheduled(this, null);

    public bool IsInvoking(string methodName) => EngineHost.Current.Scheduler.IsScheduled(this, methodName);

    /// <summary>
    /// Starts a step-per-frame task. The first step runs now; the task then resumes as its yields say
    /// (null: next frame; <see cref="WaitForSeconds"/>; <see cref="WaitForSecondsRealtime"/>;
    /// <see cref="AsyncOperation"/>; another task or iterator). It stops when the object is deactivated
    /// or this behaviour destroyed.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => EngineHost.Current.Tasks.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            EngineHost.Current.Tasks.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => EngineHost.Current.Tasks.StopAll(this);
}
