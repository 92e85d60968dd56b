namespace Kelvaro;

/// <summary>
/// A pooled blood splash on a struck unit. Every time its pool hands it out it starts its animation at a
/// random point, so splashes side by side never look alike, and goes back to the pool 4 s later.
/// </summary>
public class Blood : Behaviour
{
    /// <summary>Seconds a splash shows before it goes back to its pool.</summary>
    public const float LIFETIME = 4f;

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator!.Play("Blood", 0, Random.value);
        }
        // A splash handed out again before its old timer ran restarts its 4 s.
        CancelInvoke(nameof(SetInActive));
        Invoke(nameof(SetInActive), LIFETIME);
    }

    /// <summary>Deactivates the splash, which hands it back to its pool.</summary>
    public void SetInActive() => gameObject.SetActive(false);
}
