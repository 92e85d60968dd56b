namespace Kelvaro;

/// <summary>
/// A component of a pooled template that says, in data, how many copies a full fill makes ahead for its
/// pool's growth: templates of which a battle can field many more than the pool's first instances.
/// </summary>
public interface IPoolReserve
{
    /// <summary>Copies made ahead for growth, beyond the pool's first instances.</summary>
    int GrowthReserve { get; }

    /// <summary>
    /// Instances the pool should hold, made or copied ahead, per unit a field sets out with (see
    /// <see cref="AssetCache.ReserveForField"/>): for what comes with blows, whose number at once grows with
    /// the armies. 0 leaves the pool at its fill.
    /// </summary>
    float ReservePerFighter => 0f;
}
