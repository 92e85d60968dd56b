using System.Globalization;

namespace Kelvaro;

/// <summary>
/// A stream of gems flying to the gem counter, on unscaled time; each landed gem raises the shown count by its
/// share of the gain. Made from the stored template "Effects/GemRewardEffect"; the real balance has changed
/// before it starts.
/// </summary>
public class GemRewardEffect : Behaviour
{
    public const string TEMPLATE = "Effects/GemRewardEffect";
    public const string TEXT_TAG = "gemsText";
    public const string LANDING_PAD_TAG = "gemsLandingPad";

    /// <summary>The gem inside the effect, kept inactive; each flying gem is a copy.</summary>
    public GemRewardEffectGem? gemPrefab;

    public Text? gemsText;
    public int gemsAvatarsToCreate;
    public int gemsAvatarsToCollect;
    public int gemsAvatarsArrived;
    public int startGems;
    public int endGems;
    public int totalGemsBeforeEffect;
    public bool soundPlayed;
    public Vector3 gemsLandingPad;
    public Vector3 gemsOrigin;
    public GameObject? origin;
    public float gemIncrementPerGem = 1f;
    public float lastGemCreated;
    public float gemsPerSecond = 30f;

    /// <summary>Effects started and not yet gone, so the host can wait for them.</summary>
    public static int playing;

    private bool counted;

    /// <summary>Makes and starts a fly-in for a gain; nothing when the template is missing.</summary>
    public static GemRewardEffect? Create(int startGems, int endGems, GameObject? origin)
    {
        var template = Resources.Load<GameObject>(TEMPLATE);
        if (!template)
        {
            return null;
        }
        var effect = Instantiate(template!).GetComponent<GemRewardEffect>();
        if (effect == null)
        {
            return null;
        }
        effect.Init(startGems, endGems, origin);
        return effect;
    }

    public void Init(int startGems, int endGems, GameObject? origin)
    {
        if (!counted)
        {
            counted = true;
            playing++;
        }
        this.startGems = startGems;
        this.endGems = endGems;
        this.origin = origin;
        var camera = Camera.main;
        if (origin && camera)
        {
            gemsOrigin = camera!.WorldToScreenPoint(origin!.transform.position);
        }
        totalGemsBeforeEffect = ShopData.gems;
        gemsAvatarsArrived = 0;
        var text = GameObject.FindWithTag(TEXT_TAG);
        gemsText = text ? text!.GetComponent<Text>() : null;
        gemsLandingPad = FlyIn.TaggedScreenPoint(LANDING_PAD_TAG);
        var gain = endGems - startGems;
        var seconds = gain / 24000f * 14f + 1f;
        var count = gain < 100 ? gain : Mathf.CeilToInt(seconds * gemsPerSecond);
        if (count <= 0)
        {
            gemsAvatarsToCollect = 0;
        }
        else
        {
            gemIncrementPerGem = (float)gain / count;
            Debug.Log("Goal animation time: " + seconds.ToString(CultureInfo.InvariantCulture) + " to give " + gain + " gems");
            Debug.Log("Create " + count + " gems");
            Debug.Log("Gems per increment: " + gemIncrementPerGem.ToString(CultureInfo.InvariantCulture));
            gemsAvatarsToCollect = count;
        }
        gemsAvatarsToCreate = Math.Max(0, count);
        lastGemCreated = Time.unscaledTime;
        SoundManager.PlayRandomSound("GemsCreate", camera ? camera!.transform.position : Vector3.zero, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        if (gemPrefab)
        {
            gemPrefab!.gameObject.SetActive(false);
        }
    }

    // Counted from its start, not its waking: the battle's effect pools hold copies that never play.
    protected override void OnDestroy()
    {
        if (counted)
        {
            playing--;
        }
    }

    protected override void Update()
    {
        if (gemsAvatarsToCreate > 0 && gemPrefab && Time.unscaledTime - lastGemCreated > 1f / gemsPerSecond)
        {
            var gem = Instantiate(gemPrefab!, gemPrefab!.transform.parent);
            gem.transform.localScale = Vector3.one;
            gem.gemRewardEffect = this;
            gem.gameObject.SetActive(true);
            gem.Init(null);
            gemsAvatarsToCreate--;
            lastGemCreated = Time.unscaledTime;
        }
        else if (gemsAvatarsToCreate > 0 && !gemPrefab)
        {
            // Without a gem to copy the gains land at once, so the counter still ends right.
            gemsAvatarsToCreate--;
            GemArrived();
        }
        if (gemsAvatarsArrived > 0 && !soundPlayed)
        {
            soundPlayed = true;
            var camera = Camera.main;
            SoundManager.PlayRandomSound("GemsDestroy", camera ? camera!.transform.position : Vector3.zero, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
        }
        if (gemsAvatarsArrived >= gemsAvatarsToCollect)
        {
            End();
        }
    }

    /// <summary>One gem landed: the shown counts rise by its share, the open shop's counter with them.</summary>
    public void GemArrived()
    {
        gemsAvatarsArrived++;
        ShopData.gemsToDisplay += gemIncrementPerGem;
        var shop = Shop.instance;
        if (shop)
        {
            shop.gems += gemIncrementPerGem;
        }
    }

    /// <summary>Shows the end count and removes the effect.</summary>
    public void End()
    {
        Debug.Log("Gems shown: " + endGems + " at time scale " + Time.timeScale.ToString(CultureInfo.InvariantCulture));
        if (gemsText)
        {
            gemsText!.text = endGems.ToString(CultureInfo.InvariantCulture);
        }
        Destroy(gameObject);
    }
}

/// <summary>One flying gem of a <see cref="GemRewardEffect"/>.</summary>
public class GemRewardEffectGem : Behaviour
{
    public GemRewardEffect? gemRewardEffect;
    public Image? image;
    public GameObject? origin;

    private FlyIn flight;

    /// <summary>Places and launches the gem near its parent, or near the effect's origin when it has one.</summary>
    public void Init(GameObject? origin)
    {
        this.origin = origin;
        var fromOrigin = gemRewardEffect && gemRewardEffect!.origin;
        var parent = transform.parent;
        var from = fromOrigin ? gemRewardEffect!.gemsOrigin : parent != null ? parent.position : transform.position;
        flight = FlyIn.Launch(from, fromOrigin ? 1f : 4f, fromOrigin ? 2f : 5f, 0.4f);
        if (image)
        {
            image!.enabled = false;
        }
    }

    protected override void Update()
    {
        var pad = gemRewardEffect ? gemRewardEffect!.gemsLandingPad : Vector3.zero;
        var step = flight.Step(Time.unscaledDeltaTime, 1f, pad, out var shows, out var position);
        if (shows && image)
        {
            image!.enabled = true;
        }
        if (step == FlyIn.Progress.Waiting)
        {
            return;
        }
        transform.position = position;
        if (step == FlyIn.Progress.Landed)
        {
            SoundManager.PlayRandomSound("GemDestroy", position, 1f, false, 200, SoundManager.MIXER_GROUP.DUCK1);
            if (gemRewardEffect)
            {
                gemRewardEffect!.GemArrived();
            }
            Destroy(gameObject);
        }
    }
}
