namespace Kelvaro;

/// <summary>
/// The night's wave. Until the wave generator is written a night sends no zombies: both spawn counters stay
/// at 0, so an empty night runs through at the empty-night speed.
/// </summary>
public partial class EndlessNights
{
    /// <summary>Generates the night's wave and schedules every spawn over <paramref name="timeToSpawnOver"/> seconds after <paramref name="delay"/>.</summary>
    public virtual void SpawnWave(float timeToSpawnOver, float delay)
    {
        Debug.Log("Endless nights: no wave generator, the night sends no zombies");
    }

    /// <summary>Raises one riser from the ground, among the player's army or ahead of it.</summary>
    public virtual void RiserSpawn(bool insideFriendlyArmy)
    {
        Debug.Log("Endless nights: no wave generator, no riser is raised");
    }
}
