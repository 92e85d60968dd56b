using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The story played before a new campaign's first battle. The skip button and the end of the animation
/// both leave through <see cref="Skip"/> for the battle that <see cref="Game.levelToLoad"/> already names;
/// a second way out while the battle loads is dropped by the loader.
/// </summary>
public class Intro : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";

    /// <summary>Seconds before the skip button would show; the button shows from the start.</summary>
    public const float TIME_TO_SHOW_SKIP = 5f;

    /// <summary>Minimum seconds of the loader's overlay on the way to the battle.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>The skip button.</summary>
    public GameObject? skip;

    /// <summary>The animated story.</summary>
    public GameObject? introAnimationGameObject;

    /// <summary>The camera object shown once the story ends.</summary>
    public GameObject? mainCamera;

    /// <summary>Time of the last tap; kept for the skip button's timing.</summary>
    public float lastTapTime = -TIME_TO_SHOW_SKIP;

    protected override void Start()
    {
        SetShown(skip, true);
        RecordData.RecordStory("begin");
    }

    /// <summary>Leaves the story for the battle; recorded as "skip" whichever way it ends.</summary>
    public void Skip()
    {
        SetShown(skip, false);
        SetShown(introAnimationGameObject, false);
        SetShown(mainCamera, true);
        StartCoroutine(LoadingScreen.LoadLevel(battleScene, true, LOADING_TIME));
        RecordData.RecordStory("skip");
    }
}
