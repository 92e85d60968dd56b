using System.Collections;

namespace Kelvaro;

/// <summary>
/// Deactivates its object a set number of scaled seconds after <see cref="StartTimer"/>, which is how a
/// projectile that has stuck goes back to its pool. The wait stands still while the game is paused, and
/// deactivating the object earlier cancels it.
/// </summary>
public class SetInActiveAfterTimeOnDemand : Behaviour
{
    /// <summary>Scaled seconds between <see cref="StartTimer"/> and deactivation.</summary>
    public float secondsToWait;

    private Coroutine? pending;

    /// <summary>
    /// Starts the wait. A call while one is pending starts it afresh, so the object keeps one pending wait
    /// and goes inactive <see cref="secondsToWait"/> after the latest call.
    /// </summary>
    public void StartTimer()
    {
        StopCoroutine(pending);
        pending = StartCoroutine(WaitThenDeactivate());
    }

    protected override void OnDisable() => pending = null;

    private IEnumerator WaitThenDeactivate()
    {
        yield return new WaitForSeconds(secondsToWait);
        pending = null;
        gameObject.SetActive(false);
    }
}
