namespace Kelvaro;

/// <summary>
/// An effect that the battle finds through a static reference instead of its pool: it registers itself
/// with its own particle system when it starts, and the reference is cleared whenever one is destroyed.
/// </summary>
/// <typeparam name="T">The effect kind; each kind has its own reference.</typeparam>
public abstract class SceneEmitter<T> : Behaviour
    where T : SceneEmitter<T>
{
    /// <summary>The emitter of the kind that started last; none once one is destroyed, or before any starts.</summary>
    public static T? instance;

    /// <summary>The emitter's own particle system.</summary>
    [NonSerialized]
    public ParticleSystem? particleSystem;

    protected override void Start()
    {
        particleSystem = GetComponent<ParticleSystem>();
        instance = (T)this;
    }

    protected override void OnDestroy() => instance = null;
}
