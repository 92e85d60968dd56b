using System.Collections;
using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The quest panel of the game services. Quests are not offered, so the panel hides itself at start and
/// its operations do nothing but the picture's download; of its references only <see cref="displayIcon"/> is ever read.
/// </summary>
public class GooglePlayQuest : Behaviour
{
    /// <summary>The setting that lists the hosts a quest image may come from (commas between, each with its port when not 443).</summary>
    public const string IMAGE_HOSTS_SETTING = "quest.image-hosts";

    /// <summary>The setting that caps a quest image's download, in bytes.</summary>
    public const string IMAGE_MAX_BYTES_SETTING = "quest.image-max-bytes";

    public const int DEFAULT_IMAGE_MAX_BYTES = 1024 * 1024;

    /// <summary>The name of the sprite a download makes.</summary>
    public const string QUEST_SPRITE_NAME = "QuestImage";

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
    /// The quest picture's download: the icon gets a sprite of the whole picture, with its old sprite's
    /// pivot, and the panel shows. Nothing in the game starts it; a caller runs it on an object of its own,
    /// as the panel's object is inactive. The link must pass the address check on a host of the setting
    /// "quest.image-hosts" (unset: nothing is downloaded), and the answer must be a PNG or JPEG within the
    /// cap of "quest.image-max-bytes"; anything else is logged and the icon keeps its sprite. The link itself
    /// is never logged (a query may carry anything).
    /// </summary>
    public IEnumerator LoadQuestImage(string link)
    {
        Debug.Log("Download texture for quest");
        var address = WebAddress.CheckOnHostSetting(link, IMAGE_HOSTS_SETTING, out var refusal);
        if (address == null)
        {
            Debug.Log("Quest image not downloaded: " + refusal);
            yield break;
        }
        var cap = ImageCap();
        var download = WebRequests.Get(address, cap);
        yield return download;
        if (!download.succeeded)
        {
            Debug.Log("Quest image not downloaded: " + (download.error ?? "status " + download.responseCode.ToString(CultureInfo.InvariantCulture)));
            yield break;
        }
        if (download.data.Length > cap)
        {
            Debug.Log("Quest image not used: over " + cap.ToString(CultureInfo.InvariantCulture) + " bytes");
            yield break;
        }
        var old = displayIcon ? displayIcon!.sprite as Sprite : null;
        var sprite = Sprite.FromImage(QUEST_SPRITE_NAME, download.data, old != null ? old.normalizedPivot : new Vector2(0.5f, 0.5f));
        if (sprite == null)
        {
            Debug.Log("Quest image not used: not a PNG or JPEG picture");
            yield break;
        }
        if (displayIcon)
        {
            displayIcon!.sprite = sprite;
        }
        var shown = gameObject.activeInHierarchy;
        Debug.Log("Texture downloaded: is the gameobject active? " + (shown ? "True" : "False"));
        if (!shown)
        {
            gameObject.SetActive(true);
        }
    }

    /// <summary>The download cap the setting names; 1 MB when it is not set, and with a line when it is not a whole number of bytes above 0.</summary>
    public static int ImageCap()
    {
        var text = Settings.Get(IMAGE_MAX_BYTES_SETTING);
        if (text == null)
        {
            return DEFAULT_IMAGE_MAX_BYTES;
        }
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var cap) && cap > 0)
        {
            return cap;
        }
        Debug.Log("Settings: " + IMAGE_MAX_BYTES_SETTING + " is not a whole number of bytes above 0; " + DEFAULT_IMAGE_MAX_BYTES.ToString(CultureInfo.InvariantCulture) + " are used");
        return DEFAULT_IMAGE_MAX_BYTES;
    }
}
