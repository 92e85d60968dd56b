namespace Kelvaro;

/// <summary>
/// A pooled blood splash on a struck unit. Every time its pool hands it out it starts its animation at a
/// random point, so splashes side by side never look alike, and goes back to the pool 4 s of game time
/// later. The time is a stamp checked each frame, not a call scheduled by name: splashes come with nearly
/// every blow, and a stamp allocates nothing.
/// </summary>
public class Blood : Behaviour, IPoolReserve
{
    /// <summary>Seconds a splash shows before it goes back to its pool.</summary>
    public const float LIFETIME = 4f;

    /// <summary>Splashes copied ahead for the pool's growth.</summary>
    [Min(0)]
    public int growthReserve = AssetCache.GROWTH_RESERVE;

    int IPoolReserve.GrowthReserve => growthReserve;

    /// <summary>Splashes the pool holds per unit a field sets out with (<see cref="AssetCache.ReserveForField"/>).</summary>
    [Min(0)]
    public float reservePerFighter;

    float IPoolReserve.ReservePerFighter => reservePerFighter;

    [NonSerialized]
    private float deactivateAt;

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator.Play("Blood", 0, Random.value);
        }
        // A splash handed out again restarts its 4 s.
        deactivateAt = Time.time + LIFETIME;
        // Until then the Update has nothing to do: it stays out of the frames.
        RestUntil(deactivateAt);
    }

    protected override void Update()
    {
        if (Time.time >= deactivateAt)
        {
            SetInActive();
        }
    }

    /// <summary>Deactivates the splash, which hands it back to its pool.</summary>
    public void SetInActive() => gameObject.SetActive(false);
}
