namespace Kelvaro;

/// <summary>
/// Deactivates its object a set number of scaled seconds after <see cref="StartTimer"/>, which hands a pooled
/// effect back to its pool once whatever carried it is done with it (a projectile's flame, when the projectile
/// stops). Enabling alone starts nothing, and deactivating the object cancels a running wait. As with
/// <see cref="SetInActiveAfterTime"/>, a time stamp checked each frame keeps the start from allocating.
/// </summary>
public class SetInActiveAfterTimeOnDemand : Behaviour
{
    /// <summary>Scaled seconds between the start of the timer and deactivation.</summary>
    public float secondsToWait;

    [NonSerialized]
    private bool isTiming;

    [NonSerialized]
    private float deactivateAt;

    /// <summary>Starts the wait, or starts it over.</summary>
    public void StartTimer()
    {
        isTiming = true;
        deactivateAt = Time.time + secondsToWait;
    }

    protected override void OnEnable() => isTiming = false;

    protected override void Update()
    {
        if (isTiming && Time.time >= deactivateAt)
        {
            isTiming = false;
            gameObject.SetActive(false);
        }
    }
}
