using System.Collections;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The popup that tells about a zombie kind met for the first time: its name line, what it does and how to
/// beat it, and a picture. It pauses the battle until it is closed.
/// </summary>
public class EndlessNightsNewUnitMenu : Behaviour
{
    /// <summary>What the popup and the alert show of one kind.</summary>
    public class UnitData
    {
        public Unit.Type type;

        /// <summary>Carried in the table; the popup's title is the same for every kind.</summary>
        [PlainText]
        public string title = "";

        /// <summary>Localisation terms of what the kind does and how to beat it.</summary>
        [ContentKey(ContentKeys.Term)]
        public string description = "";

        /// <summary>The localisation term of what killing the kind scores.</summary>
        [ContentKey(ContentKeys.Term)]
        public string points = "";

        /// <summary>The alert button's picture, and the popup's.</summary>
        public Sprite? notificationImage;

        public Sprite? actionImage;
    }

    /// <summary>The popup of the current scene.</summary>
    public static EndlessNightsNewUnitMenu? instance;

    public UnitData[] units = Array.Empty<UnitData>();
    public Text? title;
    public Text? description;
    public Text? points;
    public Image? preview;

    protected override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    /// <summary>Each showing starts the pop-in afresh: the popup shrunk to nothing, its animator held for one frame.</summary>
    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator!.enabled = false;
        }
        transform.localScale = Vector3.zero;
        StartCoroutine(PopIn(animator));
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>True while the popup of the current scene is up, and so holds the battle's time at 0.</summary>
    public static bool IsShown() => instance && instance!.gameObject.activeInHierarchy;

    /// <summary>The entry of the kind; an empty one when the table has none.</summary>
    public UnitData GetNewUnitData(Unit.Type kind)
    {
        foreach (var entry in units)
        {
            if (entry is not null && entry.type == kind)
            {
                return entry;
            }
        }
        return new UnitData();
    }

    /// <summary>Shows the kind's texts and picture and pauses the battle; a kind without an entry shows nothing.</summary>
    public void Show(Unit.Type kind)
    {
        UnitData? entry = null;
        foreach (var candidate in units)
        {
            if (candidate is not null && candidate.type == kind)
            {
                entry = candidate;
                break;
            }
        }
        if (entry is null)
        {
            return;
        }
        gameObject.SetActive(true);
        SetTerm(title, "Undead", "!");
        SetTerm(description, entry.description);
        SetTerm(points, entry.points);
        if (preview)
        {
            preview!.sprite = entry.actionImage;
        }
        Time.timeScale = 0f;
    }

    /// <summary>The close button: the battle goes on.</summary>
    public void Hide()
    {
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    // The next frame comes whatever the time scale, so the pop-in plays during the pause it makes.
    private IEnumerator PopIn(Animator? animator)
    {
        yield return null;
        if (animator)
        {
            animator!.enabled = true;
        }
        transform.localScale = Vector3.one;
    }
}
