using System.Collections;

namespace Kelvaro;

/// <summary>
/// The quest panel of the game services. Quests are not offered, so the panel hides itself at start and
/// its operations do nothing; of its references only <see cref="displayIcon"/> is ever read.
/// </summary>
public class GooglePlayQuest : Behaviour
{
    /// <summary>The panel while it exists.</summary>
    public static GooglePlayQuest? instance;

    public GameObject? progressBar;

    public Text? progressText;

    public Text? titleText;

    public Image? displayIcon;

    public Text? timeLeft;

    public GameObject? claimPanel;

    public GameObject? acceptQuestPanel;

    public GameObject? progressPanel;

    public Image? rewardIcon;

    public Text? rewardMultiplier;

    public Sprite? gemSprite;

    protected override void Start()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void ViewQuest()
    {
    }

    public void SetRewardData()
    {
    }

    /// <summary>
    /// The quest picture's download. Nothing starts it, and the platform layer offers no image download, so
    /// it ends after its first line and the icon keeps its sprite.
    /// </summary>
    public IEnumerator LoadQuestImage(string link)
    {
        Debug.Log("Download texture for quest");
        yield return null;
        Debug.Log("Quest picture not downloaded: no image download on this platform");
    }
}
