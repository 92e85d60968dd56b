using System.Collections;

namespace Kelvaro;

/// <summary>
/// Deactivates its object a set number of scaled seconds after each enabling, which is how a pooled effect
/// goes back to its pool. The wait stands still while the game is paused; deactivating the object earlier
/// cancels it, and the next enabling starts a fresh one.
/// </summary>
public class SetInActiveAfterTime : Behaviour
{
    /// <summary>Scaled seconds between enabling and deactivation.</summary>
    public float secondsToWait;

    protected override void OnEnable() => StartCoroutine(WaitThenDeactivate());

    private IEnumerator WaitThenDeactivate()
    {
        yield return new WaitForSeconds(secondsToWait);
        gameObject.SetActive(false);
    }
}
