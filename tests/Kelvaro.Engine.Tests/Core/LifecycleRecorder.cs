using System.Collections;

namespace Kelvaro.Engine.Tests;

/// <summary>
/// A behaviour that writes every callback it gets to <see cref="CallTrace"/> as "objectName.Callback"
/// and then runs <see cref="Hook"/>, so a test can act from inside any phase of the frame.
/// Hooks for Awake and OnEnable are set on an inactive object before activating it.
/// </summary>
internal class LifecycleRecorder : Behaviour
{
    /// <summary>Runs after each recorded callback with the callback's name.</summary>
    public Action<string>? Hook;

    /// <summary>FixedUpdate runs several times a frame or not at all; it is recorded only when a test asks.</summary>
    public bool RecordFixedUpdate;

    /// <summary>Makes an active object with a recorder.</summary>
    public static LifecycleRecorder Make(string name, Transform? parent = null)
    {
        var gameObject = new GameObject(name);
        if (parent)
        {
            gameObject.transform.SetParent(parent, false);
        }
        return gameObject.AddComponent<LifecycleRecorder>();
    }

    /// <summary>Makes a recorder on an inactive object, so its hook is in place before Awake.</summary>
    public static LifecycleRecorder MakeInactive(string name, Action<string> hook)
    {
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        var recorder = gameObject.AddComponent<LifecycleRecorder>();
        recorder.Hook = hook;
        return recorder;
    }

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void OnEnable() => Record(nameof(OnEnable));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void FixedUpdate()
    {
        if (RecordFixedUpdate)
        {
            Record(nameof(FixedUpdate));
        }
    }

    protected internal override void Update() => Record(nameof(Update));

    protected internal override void LateUpdate() => Record(nameof(LateUpdate));

    protected internal override void OnDisable() => Record(nameof(OnDisable));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    /// <summary>A target for calls by name; private, as the lookup must find those too.</summary>
    private void Ping() => Record(nameof(Ping));

    /// <summary>A task that records each of its steps and waits a frame between them.</summary>
    public IEnumerator Steps(int count)
    {
        for (var i = 1; i <= count; i++)
        {
            Record("step" + i);
            yield return null;
        }
    }

    private void Record(string callback)
    {
        CallTrace.Add(gameObject.name + "." + callback);
        Hook?.Invoke(callback);
    }
}
