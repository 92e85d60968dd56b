using System.Collections;

namespace Kelvaro;

/// <summary>
/// Deactivates its object a set number of scaled seconds after <see cref="StartTimer"/>, which hands a pooled
/// effect back to its pool once whatever carried it is done with it (a projectile's flame, when the projectile
/// stops). Nothing happens on enabling alone; deactivating the object earlier cancels the wait.
/// </summary>
public class SetInActiveAfterTimeOnDemand : Behaviour
{
    /// <summary>Scaled seconds between the start of the timer and deactivation.</summary>
    public float secondsToWait;

    /// <summary>Starts the wait; a second call while one runs starts another, and the first to end deactivates.</summary>
    public void StartTimer() => StartCoroutine(WaitThenDeactivate());

    private IEnumerator WaitThenDeactivate()
    {
        yield return new WaitForSeconds(secondsToWait);
        gameObject.SetActive(false);
    }
}
