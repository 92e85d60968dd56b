using System.Collections;

namespace Kelvaro;

/// <summary>
/// Changes scenes for every subsystem: loads the named scene in the background behind a full-screen
/// overlay kept across scene loads, records the scene it leaves, drops a second request while a load runs
/// and holds the new scene back until a minimum time has passed. The component sits on the overlay's
/// stored template "LoadingScreen"; its late step keeps the time scale at 1 while a load runs (a battle
/// paused at 0 runs again while it is left) and hides the overlay once the load is done. The in-battle
/// shop shows the overlay by hand instead (manual mode), and only it hides it again.
/// </summary>
public class LoadingScreen : Behaviour
{
    /// <summary>The stored template of the overlay.</summary>
    public const string TEMPLATE_PATH = "LoadingScreen";

    /// <summary>The minimum only the boot scene passes: no overlay, and then a minimum of <see cref="NO_OVERLAY_MINIMUM"/>.</summary>
    public const float NO_OVERLAY_REQUEST = 999f;

    /// <summary>The minimum loading time of a request made with <see cref="NO_OVERLAY_REQUEST"/>.</summary>
    public const float NO_OVERLAY_MINIMUM = 0.25f;

    /// <summary>The overlay object, made on first use and kept across scene loads.</summary>
    public static LoadingScreen? instance;

    /// <summary>Name of the scene that was active when the last accepted load began; empty until then.</summary>
    public static string previousLevel = "";

    /// <summary>The running or last scene load; none until the first.</summary>
    public static AsyncOperation? loadingAsyncOperation;

    /// <summary>Unscaled time at which the running load began.</summary>
    public static float timeStartedLoading;

    /// <summary>The overlay was shown by hand and waits for the shop to hide it.</summary>
    public static bool isManualMode;

    /// <summary>The picture that covers the screen; the component's own object stays active so that its tasks run.</summary>
    public GameObject? overlay;

    /// <summary>True while the overlay covers the screen.</summary>
    public bool IsShown => overlay ? overlay!.activeSelf : gameObject.activeSelf;

    /// <summary>
    /// The load as a step-per-frame task the caller starts on itself. Its one step runs inside that start
    /// and hands the waiting on to the overlay object, which outlives the caller: a caller hidden before the
    /// new scene is active (our tasks stop on deactivation) would otherwise hold the scene back for ever,
    /// and every later request with it. The overlay flag is not honoured: the overlay always shows,
    /// except that a minimum of 999 means no overlay and a minimum of 0.25 s.
    /// </summary>
    public static IEnumerator LoadLevel(string levelName, bool shouldShowLoadingImage, float minimumLoadingTime)
    {
        shouldShowLoadingImage = true;
        if (minimumLoadingTime == NO_OVERLAY_REQUEST)
        {
            shouldShowLoadingImage = false;
            minimumLoadingTime = NO_OVERLAY_MINIMUM;
        }
        isManualMode = false;
        if (loadingAsyncOperation != null && !loadingAsyncOperation.isDone)
        {
            yield break;
        }
        var leaving = SceneManager.GetActiveScene();
        previousLevel = leaving.name;
        if (shouldShowLoadingImage)
        {
            Init();
        }
        else
        {
            MakeInstance();
        }
        var operation = SceneManager.LoadSceneAsync(levelName);
        if (operation == null)
        {
            yield break;
        }
        loadingAsyncOperation = operation;
        timeStartedLoading = Time.unscaledTime;
        operation.allowSceneActivation = false;
        Debug.Log($"Loading {levelName}: started at {Time.unscaledTime - timeStartedLoading:0.00} s, {Clock.Current.LocalNow:HH:mm:ss}");
        var holder = instance;
        if (holder)
        {
            holder!.StartCoroutine(AwaitActivation(levelName, operation, minimumLoadingTime, leaving));
        }
        else
        {
            // Without an overlay template nothing outlives the caller: release the scene at once rather than never.
            operation.allowSceneActivation = true;
        }
    }

    /// <summary>
    /// The per-frame check, first run in the frame the load starts: the scene is released once the
    /// minimum has passed on the unscaled clock. The done test compares the scaled clock with the unscaled
    /// start, so after a long pause it may never pass; the task then ends once the asking scene has gone,
    /// and so never touches the time scale under the next scene.
    /// </summary>
    private static IEnumerator AwaitActivation(string levelName, AsyncOperation operation, float minimumLoadingTime, Scene leaving)
    {
        while (leaving.isLoaded)
        {
            if (operation.isDone && Time.time - timeStartedLoading >= minimumLoadingTime)
            {
                Time.timeScale = 1f;
                operation.allowSceneActivation = true;
                yield break;
            }
            if (!operation.allowSceneActivation && Time.unscaledTime - timeStartedLoading > minimumLoadingTime)
            {
                operation.allowSceneActivation = true;
                Debug.Log($"Loading {levelName}: activation allowed after {Time.unscaledTime - timeStartedLoading:0.00} s (minimum {minimumLoadingTime:0.00} s)");
            }
            yield return null;
        }
    }

    /// <summary>
    /// Makes the overlay when there is none (kept across scene loads), points its first canvas at the main
    /// camera and shows it. The main menu calls it as it starts, so the overlay is ready before its first load.
    /// </summary>
    public static void Init()
    {
        MakeInstance();
        var screen = instance;
        if (!screen)
        {
            return;
        }
        var canvases = screen!.GetComponentsInChildren<Canvas>(true);
        if (canvases.Length > 0)
        {
            canvases[0].worldCamera = Camera.main;
        }
        screen.Show(true);
    }

    /// <summary>Shows the overlay by hand (the in-battle shop while it loads); only <see cref="HideLoadingScreen"/> hides it.</summary>
    public static void ShowLoadingScreen()
    {
        isManualMode = true;
        Init();
    }

    /// <summary>Hides an overlay shown by hand; an overlay of a running load is left alone.</summary>
    public static void HideLoadingScreen()
    {
        if (!isManualMode)
        {
            return;
        }
        isManualMode = false;
        var screen = instance;
        if (screen)
        {
            screen!.Show(false);
        }
    }

    /// <summary>
    /// Not called by the game; the overlay template may bind it to mark the end of the first load. Tells the
    /// publisher SDK, when there is one, that login has finished.
    /// </summary>
    public void OnFinish()
    {
        Debug.Log($"LoadingScreen finished: {Clock.Current.LocalNow:HH:mm:ss}");
        SdkManager.Current.LoginFinish(1);
    }

    /// <summary>After every update of the frame: time runs while a load runs; once it is done the overlay goes.</summary>
    protected override void LateUpdate()
    {
        if (isManualMode || !IsShown)
        {
            return;
        }
        if (loadingAsyncOperation != null && !loadingAsyncOperation.isDone)
        {
            Time.timeScale = 1f;
            return;
        }
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Show(bool shown)
    {
        if (!overlay || overlay!.activeSelf == shown)
        {
            return;
        }
        overlay.SetActive(shown);
        Debug.Log(shown ? "Loading overlay shown" : "Loading overlay hidden");
    }

    private static void MakeInstance()
    {
        if (instance)
        {
            return;
        }
        var template = Resources.Load(TEMPLATE_PATH);
        if (!template)
        {
            return;
        }
        var made = Instantiate(template!);
        DontDestroyOnLoad(made);
        instance = made.GetComponent<LoadingScreen>();
        if (instance)
        {
            instance!.Show(false);
        }
    }
}
