using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The achievement toast: one overlay, made from the stored template "AchievementPopup" on the first
/// queued achievement and kept across scene loads, that shows each newly unlocked achievement for 7 s, one
/// after another in the order they were queued. The 7 s are a call scheduled by name, so they run on
/// scaled time: while the battle is paused the toast stays up.
/// </summary>
public class AchievementPopup : Behaviour
{
    /// <summary>The stored template the toast is made from.</summary>
    public const string TEMPLATE = "AchievementPopup";

    /// <summary>Seconds of game time one toast shows.</summary>
    public const float SHOW_TIME = 7f;

    /// <summary>Where an achievement's picture is found: this folder and its name.</summary>
    public const string PICTURE_FOLDER = "Achievements/";

    public Text? title;
    public Text? description;
    public Image? achievementImage;

    /// <summary>The live toast; none before the first is made.</summary>
    public static AchievementPopup? instance;

    /// <summary>Names waiting to be shown, each at most once.</summary>
    public static readonly List<string> achievementsToShow = new();

    /// <summary>Queues a name (once while it waits) and shows it when no other toast is up.</summary>
    public static void AddShowAchievement(string name)
    {
        if (achievementsToShow.Contains(name))
        {
            return;
        }
        achievementsToShow.Add(name);
        ShowAchievement();
        Debug.Log("Add achievement to queue: " + name);
    }

    /// <summary>
    /// Shows the next queued name unless a toast is up. Without a toast yet, one is made; its own start
    /// shows the queue's head.
    /// </summary>
    public static void ShowAchievement()
    {
        if (!instance)
        {
            var template = Resources.Load<GameObject>(TEMPLATE);
            if (!template)
            {
                Debug.Log("No achievement popup template \"" + TEMPLATE + "\"");
                return;
            }
            Instantiate(template!);
            Debug.Log("Created the achievement popup");
            return;
        }
        var popup = instance!;
        if (popup.gameObject.activeSelf || achievementsToShow.Count == 0)
        {
            return;
        }
        var name = achievementsToShow[0];
        achievementsToShow.RemoveAt(0);
        Debug.Log("Show achievement: " + name);
        if (AchievementsData.achievements.TryGetValue(name, out var achievement))
        {
            SetText(popup.title, achievement.name);
            SetText(popup.description, achievement.description);
        }
        SetTerm(popup.title, name + "_TITLE");
        SetTerm(popup.description, name + "_DESCRIPTION");
        ShowPicture(popup.achievementImage, name);
        popup.gameObject.SetActive(true);
        popup.Invoke(nameof(FinishShowingAchievement), SHOW_TIME);
    }

    /// <summary>The toast's time is up: it hides and the next name shows.</summary>
    public void FinishShowingAchievement()
    {
        if (!instance || !instance!.gameObject)
        {
            return;
        }
        instance.gameObject.SetActive(false);
        ShowAchievement();
    }

    /// <summary>Shows the stored picture "Achievements/" + name on the image, when there is one; else the image stays.</summary>
    internal static void ShowPicture(Image? image, string name)
    {
        if (!image)
        {
            return;
        }
        var sprite = Resources.Load<Sprite>(PICTURE_FOLDER + name);
        if (sprite is not null)
        {
            image!.sprite = sprite;
        }
    }

    protected override void Start()
    {
        if (instance)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        gameObject.SetActive(false);
        AchievementsData.Load();
        Debug.Log("Achievement popup started");
        ShowAchievement();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
