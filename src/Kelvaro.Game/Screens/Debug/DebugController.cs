namespace Kelvaro;

/// <summary>
/// The developer's level picker, scene "Debug": one button per level name that starts that level, and
/// buttons that reset or advance the campaign, add gems, start a test tournament battle against the
/// "Gamer" opponent and go back to the main menu. Starting any level and the campaign and gem edits are
/// progress, so like every key that grants some they act only with the developer setting; the way back
/// acts always, so the scene is never a dead end.
/// </summary>
public class DebugController : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";

    /// <summary>Minimum seconds of the loader's overlay on every way out.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>Gems the add-gems button gives.</summary>
    public const int ADDED_GEMS = 200;

    /// <summary>The level of the test tournament battle.</summary>
    public const string TEST_TOURNAMENT_LEVEL = "Tournament/_StandardTemplate";

    /// <summary>The opponent of the test tournament battle.</summary>
    public const string TEST_PERSONALITY = "Personalities/Gamer";

    /// <summary>The folder of the level templates, under which a level name is its path.</summary>
    public const string LEVELS_FOLDER = "Levels";

    /// <summary>The object whose children are the level buttons; its first child is kept.</summary>
    public GameObject? levelContent;

    /// <summary>The level button copied for each name, hidden once the copies are made.</summary>
    public Button? buttonPrefab;

    /// <summary>The level names, as <see cref="Game.levelToLoad"/> takes them; in the editor, every level template's.</summary>
    [ContentKey(GameContentKeys.Level)]
    public string[] levelNames = Array.Empty<string>();

    // Read once per host: each host may carry its own content.
    internal static string[]? editorLevelNames;

    protected override void Start()
    {
        if (Application.isEditor)
        {
            levelNames = LevelTemplateNames();
        }
        if (levelContent)
        {
            var content = levelContent!.transform;
            for (var i = content.childCount - 1; i > 0; i--)
            {
                Destroy(content.GetChild(i).gameObject);
            }
        }
        if (!buttonPrefab)
        {
            return;
        }
        var template = buttonPrefab!.gameObject;
        template.SetActive(true);
        foreach (var levelName in levelNames)
        {
            var copy = Instantiate(template, template.transform.parent);
            copy.name = levelName;
            copy.transform.localScale = Vector3.one;
            var label = copy.GetComponentInChildren<Text>();
            if (label)
            {
                label!.text = levelName;
            }
            var button = copy.GetComponent<Button>()!;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => LoadLevel(levelName));
        }
        template.SetActive(false);
    }

    protected override void Update()
    {
        if (Application.isEditor)
        {
            levelNames = LevelTemplateNames();
        }
    }

    /// <summary>
    /// Every level template's path under "Levels" ("Level3", "Tournament/GoldRush"), the name that loads it.
    /// Content does not change while the program runs, so the list is read once.
    /// </summary>
    public static string[] LevelTemplateNames()
    {
        if (editorLevelNames == null)
        {
            var paths = Resources.PathsOf<Level>(LEVELS_FOLDER);
            for (var i = 0; i < paths.Length; i++)
            {
                paths[i] = paths[i][(LEVELS_FOLDER.Length + 1)..];
            }
            editorLevelNames = paths;
        }
        return editorLevelNames;
    }

    /// <summary>Starts the named level's battle through the loader.</summary>
    public void LoadLevel(string levelName)
    {
        if (!IsAllowed("start " + levelName))
        {
            return;
        }
        Game.levelToLoad = levelName;
        Load(battleScene);
    }

    public void ResetCampaign()
    {
        if (IsAllowed("reset the campaign"))
        {
            CampaignData.Reset();
        }
    }

    public void NextLevel()
    {
        if (IsAllowed("advance the campaign"))
        {
            CampaignData.NextLevel();
        }
    }

    /// <summary>Adds gems at once, with no reward animation.</summary>
    public void AddGems()
    {
        if (IsAllowed("add gems"))
        {
            ShopData.Load();
            ShopData.gems += ADDED_GEMS;
            ShopData.Save();
        }
    }

    public void BackToMainMenu() => Load(mainMenuScene);

    /// <summary>A tournament battle on the standard template against the "Gamer" opponent.</summary>
    public void TestGamerPersonality()
    {
        if (!IsAllowed("start the test tournament battle"))
        {
            return;
        }
        Game.levelToLoad = TEST_TOURNAMENT_LEVEL;
        var personality = Resources.Load<Personality>(TEST_PERSONALITY);
        Debug.Log(personality ? "Test personality: " + personality!.type : "Test personality: none at " + TEST_PERSONALITY);
        Game.personalityToLoad = personality;
        Load(battleScene);
    }

    /// <summary>
    /// True with the developer setting; otherwise the action is refused with a warning, which the host's
    /// menu prints, so a press that does nothing says why.
    /// </summary>
    public static bool IsAllowed(string action)
    {
        if (Application.isDeveloperMode)
        {
            return true;
        }
        Debug.LogWarning("Debug: " + action + " needs the developer setting (--dev)");
        return false;
    }

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));
}
