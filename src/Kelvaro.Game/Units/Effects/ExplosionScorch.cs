namespace Kelvaro;

/// <summary>
/// Marks the ground mark inside the pooled effect "ExplosionGroundScorch": the stun blast moves this object,
/// not the effect's root, onto the ground line.
/// </summary>
public class ExplosionScorch : Behaviour
{
    /// <summary>The ground mark that started last; cleared when one is destroyed.</summary>
    public static ExplosionScorch? instance;

    protected override void Start() => instance = this;

    protected override void OnDestroy() => instance = null;
}
