using System.Collections;

namespace Kelvaro;

/// <summary>
/// Changes scenes for every subsystem: loads the named scene in the background, records the scene it
/// leaves, refuses a second request while a load runs and holds the new scene back until a minimum time
/// has passed. While a load is unfinished it holds the time scale at 1, so calls scheduled on scaled time
/// by the leaving or the arriving scene keep running. (No overlay is drawn yet.)
/// </summary>
public class LoadingScreen : Behaviour
{
    /// <summary>Name of the scene that was active when the last accepted load began; empty until then.</summary>
    public static string previousLevel = "";

    /// <summary>The running or last scene load; none until the first.</summary>
    public static AsyncOperation? loadingAsyncOperation;

    /// <summary>Unscaled time at which the running load began.</summary>
    public static float timeStartedLoading;

    /// <summary>The overlay was shown by hand and waits for the shop to hide it.</summary>
    public static bool isManualMode;

    /// <summary>
    /// The load as a step-per-frame task the caller runs on itself (so it ends with the caller's scene).
    /// The overlay flag is not honoured: the overlay always shows, except that the boot scene's minimum of
    /// 999 means no overlay and a minimum of 0.25 s.
    /// </summary>
    public static IEnumerator LoadLevel(string levelName, bool shouldShowLoadingImage, float minimumLoadingTime)
    {
        if (minimumLoadingTime == 999f)
        {
            minimumLoadingTime = 0.25f;
        }
        isManualMode = false;
        if (loadingAsyncOperation is not null && !loadingAsyncOperation.isDone)
        {
            yield break;
        }
        previousLevel = SceneManager.GetActiveScene().name;
        var operation = SceneManager.LoadSceneAsync(levelName);
        if (operation is null)
        {
            yield break;
        }
        loadingAsyncOperation = operation;
        timeStartedLoading = Time.unscaledTime;
        operation.allowSceneActivation = false;
        while (!operation.isDone)
        {
            Time.timeScale = 1f;
            if (Time.unscaledTime - timeStartedLoading > minimumLoadingTime)
            {
                operation.allowSceneActivation = true;
            }
            yield return null;
        }
        Time.timeScale = 1f;
    }

    /// <summary>Shows the loading overlay by hand; it stays until the shop hides it.</summary>
    public static void ShowLoadingScreen() => isManualMode = true;

    /// <summary>Hides an overlay shown by hand.</summary>
    public static void HideLoadingScreen() => isManualMode = false;
}
