using System.Collections;
using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The stars-earned popup: stars fly one by one into a bar of 20 on unscaled time, so they play while the battle
/// is paused; the 20th announces a chest. Made from the stored template "AwardStars", kept across scene loads
/// while it plays and removed once the battle scene is left.
/// </summary>
public class AwardStarsPopup : Behaviour
{
    public const string TEMPLATE = "AwardStars";
    public const float ANIMATION_LENGTH = 0.3f;
    public const float STAR_INTERVAL = ANIMATION_LENGTH * 1.8f;
    public const float FIRST_STAR_DELAY = 1.5f;
    public const float STAR_DELAY_SPREAD = 0.2f;

    /// <summary>The popup now showing; none when none shows.</summary>
    public static AwardStarsPopup? instance;

    public Image? progressBar;
    public Text? progressText;
    public Animator? starAwardedAnimator;
    public Transform? starLandingPoint;
    public GameObject? starPrefab;
    public int starsBefore;
    public int amount;
    public float animationStartTime;
    public int currentStars;
    public int totalAmount;
    public int starsToGive;

    /// <summary>True while the popup now showing still has stars to land.</summary>
    public static bool IsLaunching => instance && instance!.currentStars < instance.totalAmount;

    /// <summary>
    /// Shows the popup for new stars on top of those before; while one shows, it is removed instead and nothing
    /// shows for this award.
    /// </summary>
    public static void Init(int starsBefore, int amount)
    {
        if (instance)
        {
            Destroy(instance!.gameObject);
            instance = null;
            return;
        }
        Debug.Log("Stars popup animation init");
        var template = Resources.Load<GameObject>(TEMPLATE);
        if (!template)
        {
            return;
        }
        var popup = Instantiate(template!).GetComponent<AwardStarsPopup>();
        if (popup == null)
        {
            return;
        }
        instance = popup;
        var canvas = popup.GetComponent<Canvas>();
        if (canvas && Camera.main)
        {
            canvas!.worldCamera = Camera.main;
        }
        popup.StartBarAnimation(starsBefore, 0);
        popup.currentStars = starsBefore;
        popup.totalAmount = starsBefore + amount;
        for (var i = 0; i < amount; i++)
        {
            popup.InvokeRealTime(nameof(LaunchStar), i * STAR_INTERVAL + FIRST_STAR_DELAY + Random.Range(0f, STAR_DELAY_SPREAD));
        }
        popup.Refresh();
        DontDestroyOnLoad(popup.gameObject);
    }

    /// <summary>Restarts the bar's move from <paramref name="from"/> stars toward <paramref name="from"/> + <paramref name="by"/>.</summary>
    public void StartBarAnimation(int from, int by)
    {
        starsBefore = from;
        amount = by;
        animationStartTime = Time.unscaledTime;
    }

    /// <summary>Runs one of the popup's operations after unscaled seconds.</summary>
    public void InvokeRealTime(string functionName, float delay) => StartCoroutine(InvokeRealTimeHelper(functionName, delay));

    public IEnumerator InvokeRealTimeHelper(string functionName, float delay)
    {
        var elapsed = 0f;
        while (elapsed < delay)
        {
            elapsed += Time.unscaledDeltaTime;
            yield return null;
        }
        if (functionName == nameof(LaunchStar))
        {
            LaunchStar();
        }
    }

    /// <summary>One star starts from the template's place toward the landing point.</summary>
    public void LaunchStar()
    {
        if (!starPrefab)
        {
            StarArrived();
            return;
        }
        var star = Instantiate(starPrefab!, starPrefab!.transform.parent, false);
        star.SetActive(true);
        var effect = star.GetComponent<StarEffect>();
        if (effect != null)
        {
            effect.Init(starLandingPoint, this);
        }
    }

    /// <summary>One star landed: the bar moves one star, and the 20th announces a chest.</summary>
    public void StarArrived()
    {
        StartBarAnimation(currentStars, 1);
        currentStars++;
        Debug.Log("Star landed: " + currentStars + " at time scale " + Time.timeScale.ToString(CultureInfo.InvariantCulture));
        if (starAwardedAnimator)
        {
            starAwardedAnimator!.SetTrigger("awardStar");
        }
        if (currentStars == LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT)
        {
            AwardedChestPopup.AwardedChest(false);
            SoundManager.PlayRandomSound("Star_Chest_Full", Vector3.zero);
        }
    }

    /// <summary>Bound to the close button: removes the popup now showing.</summary>
    public void Remove()
    {
        if (instance)
        {
            Destroy(instance!.gameObject);
        }
    }

    protected override void Awake()
    {
        if (starPrefab)
        {
            starPrefab!.SetActive(false);
        }
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Refresh()
    {
        const float bar = LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT;
        var fill = Mathf.SmoothStep(starsBefore / bar, (starsBefore + amount) / bar, (Time.unscaledTime - animationStartTime) / ANIMATION_LENGTH);
        if (progressBar)
        {
            progressBar!.fillAmount = fill - MathF.Floor(fill);
        }
        if (progressText)
        {
            progressText!.text = (currentStars % LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT).ToString(CultureInfo.InvariantCulture) + "/" + LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT;
        }
        if (SceneManager.GetActiveScene().name != "Game")
        {
            Destroy(gameObject);
        }
    }
}

/// <summary>One star flying into the popup's bar, on unscaled time.</summary>
public class StarEffect : Behaviour
{
    public const float FLIGHT_TIME = 0.5f;

    public AwardStarsPopup? awardStarsPopup;
    public float timeStarted;
    public Vector3 startPosition;

    private Transform? landingPoint;

    public void Init(Transform? landingPoint, AwardStarsPopup popup)
    {
        this.landingPoint = landingPoint;
        awardStarsPopup = popup;
        startPosition = transform.position;
        timeStarted = Time.unscaledTime;
        SoundManager.PlayRandomSound("Get_a_Star", startPosition);
    }

    protected override void Update()
    {
        var elapsed = Time.unscaledTime - timeStarted;
        var landing = landingPoint != null ? landingPoint.position : startPosition;
        var s = elapsed * 2f;
        transform.position = new Vector3(Mathf.SmoothStep(startPosition.x, landing.x, s), Mathf.SmoothStep(startPosition.y, landing.y, s), 0f);
        if (elapsed > FLIGHT_TIME)
        {
            if (awardStarsPopup)
            {
                awardStarsPopup!.StarArrived();
            }
            SoundManager.PlayRandomSound("Star_Lands", transform.position);
            Destroy(gameObject);
        }
    }
}
