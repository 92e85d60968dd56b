namespace Kelvaro;

/// <summary>
/// Deactivates its object a set number of scaled seconds after each enabling, which is how a pooled effect
/// goes back to its pool. The wait stands still while the game is paused; deactivating the object earlier
/// cancels it, and the next enabling starts a fresh one. A time stamp checked each frame rather than a
/// task keeps the many effects of a battle from allocating on every enabling.
/// </summary>
public class SetInActiveAfterTime : Behaviour
{
    /// <summary>Scaled seconds between enabling and deactivation.</summary>
    public float secondsToWait;

    [NonSerialized]
    private float deactivateAt;

    protected override void OnEnable()
    {
        deactivateAt = Time.time + secondsToWait;
        // Until then the Update has nothing to do: it stays out of the frames.
        RestUntil(deactivateAt);
    }

    protected override void Update()
    {
        if (Time.time >= deactivateAt)
        {
            gameObject.SetActive(false);
        }
    }
}
