using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The campaign map's dotted trail from the start point to the point of the level the slot has reached,
/// and the flag on that point that starts the battle. The newest stretch is drawn dot by dot while the
/// marching sound plays, then the flag arrives; a later visit at the same level draws it all at once,
/// because <see cref="levelDisplayedTo"/> remembers across scene loads how far the trail was drawn.
/// On a finished campaign the whole trail shows and the flag glides to the level picked on the map.
/// </summary>
public class MapTrail : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string campaignMenuScene = "CampaignMenu";
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";
    [ContentKey(ContentKeys.Scene)]
    public string mapScene = "Map";

    /// <summary>Minimum seconds of the loader's overlay on the way to the battle or away from a mode slot.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>Share of the remaining way the flag of a finished campaign covers each frame.</summary>
    public const float FLAG_GLIDE = 0.3f;

    /// <summary>Index of the last stretch found completely drawn; -1 draws the whole trail anew.</summary>
    public static int levelDisplayedTo = -1;

    /// <summary>The map while it runs.</summary>
    public static MapTrail? instance;

    /// <summary>The template dot: copies are made under its parent; it is hidden at start.</summary>
    public Image? firstDot;

    /// <summary>Seconds between two dots on the newest stretch.</summary>
    public float rate = 0.35f;

    /// <summary>Target distance between two dots, in world units.</summary>
    public float SPACING = 0.4f;

    /// <summary>Radius of the random offset of each dot.</summary>
    public float RANDOMNESS = 0.03f;

    /// <summary>The flag: a button with an animator and its own audio source.</summary>
    public GameObject? playButton;

    /// <summary>Parent of the map points: child 0 is the start, child n the point of level n.</summary>
    public GameObject? mapPoints;

    /// <summary>World positions of the map points, in child order.</summary>
    public List<Vector3> campaignPoints = new();

    /// <summary>Stretch i holds the dots from point i to point i + 1.</summary>
    [NonSerialized]
    public List<List<GameObject>> trail = new();

    /// <summary>Draws everything at once.</summary>
    public bool shouldSkip;

    /// <summary>Scaled time of the last dot shown.</summary>
    public float lastDotTime;

    /// <summary>A dot was drawn one at a time on this visit, so the flag's arrival plays.</summary>
    public bool hasMarched;

    public AudioSource? marchingSound;

    /// <summary>The flag is on its way to a chosen level of a finished campaign.</summary>
    public bool isPlayButtonMovingInCampaignFinishedMode;

    // The map was opened on a mode's slot and is on its way to the campaign menu.
    private bool leaving;

    /// <summary>
    /// True while the map is still on its way to its resting look: the newest stretch is being drawn and the
    /// flag has not yet arrived, or a finished campaign's flag is gliding to its level (hosts wait for it).
    /// </summary>
    public bool IsDrawing
    {
        get
        {
            if (leaving || !playButton)
            {
                return false;
            }
            if (CampaignData.isCampaignFinished)
            {
                return isPlayButtonMovingInCampaignFinishedMode;
            }
            var level = CampaignData.level;
            return level >= 0 && level < campaignPoints.Count && !playButton!.activeSelf;
        }
    }

    /// <summary>Forgets the drawn trail (another save slot has its own).</summary>
    public static void Reset() => levelDisplayedTo = -1;

    protected override void Start()
    {
        instance = this;
        if (CampaignData.IsInTournamentMode() || CampaignData.IsInEndlessNightsMode())
        {
            // The tournament and the endless mode keep their own level 12 on their slots: a flag here would
            // play the campaign's last level on the mode's slot and finish the campaign there.
            leaving = true;
            SetShown(firstDot, false);
            SetShown(playButton, false);
            Debug.Log("The map on the mode slot " + CampaignData.saveSlotIndex + " opens the campaign menu instead");
            StartCoroutine(LoadingScreen.LoadLevel(campaignMenuScene, true, LOADING_TIME));
            return;
        }
        LayOutTrail();
        SetShown(firstDot, false);
        SetShown(playButton, false);
        if (CampaignData.isCampaignFinished)
        {
            if (marchingSound)
            {
                marchingSound!.Stop();
            }
            isPlayButtonMovingInCampaignFinishedMode = true;
        }
        else if (CampaignData.level != levelDisplayedTo + 1 && marchingSound)
        {
            marchingSound!.Play();
        }
        MoveFinishedCampaignFlag(1f);
    }

    protected override void Update()
    {
        if (leaving)
        {
            return;
        }
        MoveFinishedCampaignFlag(FLAG_GLIDE);
        var previousPressed = ReadKeys();
        var finished = CampaignData.isCampaignFinished;
        if (previousPressed || shouldSkip || finished || Time.time - lastDotTime > rate)
        {
            DrawPass(finished);
        }
        ShowFlag(finished);
    }

    /// <summary>The flag's button: the level picked on a finished campaign's map, else the slot's level.</summary>
    public void PlayButton()
    {
        var levelNumber = CampaignData.isCampaignFinished
            ? Math.Clamp(CampaignData.finishedCampaignLevelSelected, 1, CampaignData.NUMBER_OF_LEVELS)
            : CampaignData.level;
        Game.levelToLoad = "Level" + levelNumber;
        StartCoroutine(LoadingScreen.LoadLevel(battleScene, true, LOADING_TIME));
    }

    /// <summary>
    /// Puts n hidden dots on each stretch, n being its length over <see cref="SPACING"/> rounded half to even,
    /// each in the middle of one of n equal parts, shifted by a random point within <see cref="RANDOMNESS"/>.
    /// For example 1.0 apart gives 2.5, so 2 dots, at a quarter and three quarters of the way.
    /// </summary>
    private void LayOutTrail()
    {
        campaignPoints.Clear();
        trail.Clear();
        if (!mapPoints)
        {
            return;
        }
        var points = mapPoints!.transform;
        for (var i = 0; i < points.childCount; i++)
        {
            campaignPoints.Add(points.GetChild(i).position);
        }
        for (var i = 0; i + 1 < campaignPoints.Count; i++)
        {
            var from = campaignPoints[i];
            var way = campaignPoints[i + 1] - from;
            var distance = way.magnitude;
            var count = (int)MathF.Round(distance / SPACING, MidpointRounding.ToEven);
            var step = distance / count;
            var stretch = new List<GameObject>(count);
            trail.Add(stretch);
            for (var k = 0; k < count; k++)
            {
                var offset = Random.insideUnitCircle * RANDOMNESS;
                var position = from + way.normalized * (step * 0.5f + step * k) + new Vector3(offset.x, offset.y, 0f);
                stretch.Add(MakeDot(position));
            }
        }
    }

    private GameObject MakeDot(Vector3 position)
    {
        var template = firstDot!.gameObject;
        var dot = Instantiate(template, template.transform.parent);
        dot.transform.localScale = Vector3.one;
        dot.transform.position = position;
        dot.SetActive(false);
        return dot;
    }

    /// <summary>
    /// The map's keys. Space draws the trail at once; R (reset the slot and reload), N and P (a level on or
    /// back) change the campaign and so answer only while the developer setting is on. True when P was pressed.
    /// </summary>
    private bool ReadKeys()
    {
        if (Input.GetKeyDown(KeyCode.Space))
        {
            shouldSkip = true;
        }
        if (!Application.isDeveloperMode)
        {
            return false;
        }
        if (Input.GetKeyDown(KeyCode.R))
        {
            CampaignData.Reset();
            // 0, not -1: after a reset the first stretch shows at once and no march plays.
            levelDisplayedTo = 0;
            SceneManager.LoadScene(mapScene);
        }
        if (Input.GetKeyDown(KeyCode.N))
        {
            CampaignData.NextLevel();
            shouldSkip = false;
        }
        if (Input.GetKeyDown(KeyCode.P))
        {
            CampaignData.PreviousLevel();
            shouldSkip = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// One pass over the stretches up to the slot's level: older stretches, a finished campaign, a skip or a
    /// newest stretch already drawn in this run show all their dots; otherwise the newest shows one more.
    /// A stretch that shows nothing new is complete, and <see cref="levelDisplayedTo"/> moves to it.
    /// </summary>
    private void DrawPass(bool finished)
    {
        var level = CampaignData.level;
        var stretches = Math.Min(level, trail.Count);
        for (var i = 0; i < stretches; i++)
        {
            var drawWhole = finished || shouldSkip || i < level - 1 || levelDisplayedTo == level - 1;
            var stretch = trail[i];
            var shownAny = false;
            for (var k = 0; k < stretch.Count; k++)
            {
                var dot = stretch[k];
                if (dot.activeSelf)
                {
                    continue;
                }
                dot.SetActive(true);
                lastDotTime = Time.time;
                shownAny = true;
                if (!drawWhole)
                {
                    hasMarched = true;
                    break;
                }
            }
            if (!shownAny)
            {
                levelDisplayedTo = i;
            }
        }
    }

    /// <summary>The flag after the pass: on a finished campaign always; else once the newest stretch is complete.</summary>
    private void ShowFlag(bool finished)
    {
        if (!playButton)
        {
            return;
        }
        var flag = playButton!;
        if (finished)
        {
            hasMarched = true;
            flag.SetActive(true);
            return;
        }
        var level = CampaignData.level;
        if (levelDisplayedTo != level - 1 || level < 0 || level >= campaignPoints.Count)
        {
            // A level without a point (only the developer keys can leave one) shows no flag either.
            flag.SetActive(false);
            return;
        }
        if (flag.activeSelf)
        {
            return;
        }
        flag.SetActive(true);
        var point = campaignPoints[level];
        flag.transform.position = new Vector3(point.x, point.y, flag.transform.position.z);
        if (hasMarched)
        {
            if (marchingSound)
            {
                marchingSound!.Stop();
            }
            FlagArrives(flag);
            hasMarched = false;
        }
    }

    /// <summary>
    /// On a finished campaign the flag covers the given share of its way to the picked level's point; once
    /// it has been on its way and stands within 0.01 of the point it arrives.
    /// </summary>
    private void MoveFinishedCampaignFlag(float share)
    {
        if (!CampaignData.isCampaignFinished || !playButton || campaignPoints.Count == 0)
        {
            return;
        }
        var flag = playButton!;
        var index = Math.Clamp(CampaignData.finishedCampaignLevelSelected, 0, Math.Min(CampaignData.NUMBER_OF_LEVELS, campaignPoints.Count - 1));
        var at = flag.transform.position;
        var target = new Vector3(campaignPoints[index].x, campaignPoints[index].y, at.z);
        flag.transform.position = Vector3.Lerp(at, target, share);
        var remaining = Vector3.Distance(flag.transform.position, target);
        if (remaining > 0.1f)
        {
            isPlayButtonMovingInCampaignFinishedMode = true;
        }
        else if (isPlayButtonMovingInCampaignFinishedMode && remaining < 0.01f)
        {
            flag.SetActive(true);
            FlagArrives(flag);
            isPlayButtonMovingInCampaignFinishedMode = false;
        }
    }

    private static void FlagArrives(GameObject flag)
    {
        var animator = flag.GetComponent<Animator>();
        if (animator)
        {
            animator!.SetTrigger("FlagArrived");
        }
        var sound = flag.GetComponent<AudioSource>();
        if (sound)
        {
            sound!.Play();
        }
    }
}
