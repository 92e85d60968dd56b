namespace Kelvaro;

/// <summary>
/// The achievements screen: the achievements of one class at a time as cards made from a model card,
/// each with its title and description terms, picture, marks and collect button; six tabs choose the class
/// (the last chosen is kept within the process). The list is rebuilt on every tab change, after a collect
/// and when the scene starts. The screen opens the publisher's offer while it is shown.
/// </summary>
public class AchievementsMenu : OfferScreen
{
    /// <summary>The scene the back button and the back key lead to.</summary>
    public const string BACK_SCENE = "MainMenu";

    /// <summary>Minimum seconds of the loader on the way back.</summary>
    public const float BACK_LOADING_TIME = 0.25f;

    /// <summary>The scene the back button leads to, by name: the content lint looks it up.</summary>
    [ContentKey(ContentKeys.Scene)]
    public string backScene = BACK_SCENE;

    /// <summary>The scale of each card made from the model.</summary>
    public const float CARD_SCALE = 0.8f;

    /// <summary>The number of tabs, one per class.</summary>
    public const int TAB_COUNT = 6;

    /// <summary>The class of a tab: first kills, full upgrades, skills, kings, more, then whole finishes.</summary>
    public static AchievementsData.AchievementClass ClassOfTab(int index) => index switch
    {
        0 => AchievementsData.AchievementClass.FIRST_FINISH,
        1 => AchievementsData.AchievementClass.FULL_FINISH,
        2 => AchievementsData.AchievementClass.SKILL_FINISH,
        3 => AchievementsData.AchievementClass.KING_FINISH,
        4 => AchievementsData.AchievementClass.MORE_FINISH,
        _ => AchievementsData.AchievementClass.LEVEL_FINISH,
    };

    /// <summary>The model card: every card is a copy of it under its parent; hidden once the list is built.</summary>
    public GameObject? achievementPrefab;

    /// <summary>Laid out with the list; the cards go under the model card's parent.</summary>
    public Transform? achievementListTransform;

    /// <summary>The cards of the class shown.</summary>
    [NonSerialized]
    public List<GameObject> childlist = new();

    /// <summary>The tab shown; kept between visits within a process.</summary>
    public static AchievementsData.AchievementClass ChoicedClassType = AchievementsData.AchievementClass.FIRST_FINISH;

    /// <summary>A redraw request: set when an achievement's gems were collected.</summary>
    public static bool modifyed;

    protected override void Start()
    {
        OpenOfferGroup(61, 1, 1, 5, "-1|0|1|在挑战成就的过程中,你将体会到不一样的乐趣!!|0", 0, -1, -1);
        ShowAchievementClass(ChoicedClassType);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            MainMenuButton();
        }
        if (modifyed)
        {
            modifyed = false;
            ShowAchievementClass(ChoicedClassType);
        }
        if (BannerIsDue())
        {
            curgroupserialid = QvCallback.ShowAdv(63, 3, 0, 2, "", 0, -1, -1);
        }
    }

    /// <summary>The back button: the main menu, through the loader.</summary>
    public void MainMenuButton() => StartCoroutine(LoadingScreen.LoadLevel(backScene, false, BACK_LOADING_TIME));

    /// <summary>A tab: shows the class of that index; an index outside the tabs keeps the class and redraws.</summary>
    public void SetChoicedClassType(int index)
    {
        if (index >= 0 && index < TAB_COUNT)
        {
            ChoicedClassType = ClassOfTab(index);
        }
        ShowAchievementClass(ChoicedClassType);
    }

    /// <summary>Builds the cards of one class, in table order, from the model card.</summary>
    public void ShowAchievementClass(AchievementsData.AchievementClass achievementClass)
    {
        AchievementsData.Load();
        if (!achievementPrefab)
        {
            return;
        }
        var model = achievementPrefab!;
        foreach (var card in childlist)
        {
            if (card)
            {
                Destroy(card);
            }
        }
        childlist.Clear();
        model.SetActive(true);
        foreach (var achievement in AchievementsData.achievements.Values)
        {
            if (achievement.classtype != achievementClass)
            {
                continue;
            }
            var copy = Instantiate(model, model.transform.parent, false);
            copy.transform.localScale = new Vector3(CARD_SCALE, CARD_SCALE, CARD_SCALE);
            var card = copy.GetComponent<AchievementCard>();
            if (card)
            {
                card!.Show(achievement);
            }
            childlist.Add(copy);
        }
        model.SetActive(false);
    }
}
