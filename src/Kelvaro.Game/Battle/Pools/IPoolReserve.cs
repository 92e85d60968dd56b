namespace Kelvaro;

/// <summary>
/// A component of a pooled template that says, in data, how many copies a full fill makes ahead for its
/// pool's growth: templates of which a battle can field many more than the pool's first instances.
/// </summary>
public interface IPoolReserve
{
    /// <summary>Copies made ahead for growth, beyond the pool's first instances.</summary>
    int GrowthReserve { get; }
}
