namespace Kelvaro;

/// <summary>
/// Deactivates its object a set number of scaled seconds after <see cref="StartTimer"/>, which is how a
/// projectile that has stuck goes back to its pool. The wait stands still while the game is paused, and
/// deactivating the object earlier cancels it. Like <see cref="SetInActiveAfterTime"/> it checks a time
/// stamp each frame, so starting a wait allocates nothing.
/// </summary>
public class SetInActiveAfterTimeOnDemand : Behaviour
{
    /// <summary>Scaled seconds between <see cref="StartTimer"/> and deactivation.</summary>
    public float secondsToWait;

    [NonSerialized]
    private float deactivateAt = float.PositiveInfinity;

    /// <summary>
    /// Starts the wait. A call while one is pending starts it afresh, so the object keeps one pending wait
    /// and goes inactive <see cref="secondsToWait"/> after the latest call.
    /// </summary>
    public void StartTimer() => deactivateAt = Time.time + secondsToWait;

    protected override void OnEnable() => deactivateAt = float.PositiveInfinity;

    protected override void Update()
    {
        if (Time.time >= deactivateAt)
        {
            deactivateAt = float.PositiveInfinity;
            gameObject.SetActive(false);
        }
    }
}
