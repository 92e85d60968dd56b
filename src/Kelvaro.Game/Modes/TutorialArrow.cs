namespace Kelvaro;

/// <summary>
/// The HUD's pointing arrow: aimed from its origin toward a point, it stands a given distance short of
/// the point and hides itself once a physics step finds it older than its time to live. Steps that want
/// it to stay aim it again on every physics step with a short time to live.
/// </summary>
public class TutorialArrow : Behaviour
{
    /// <summary>The scene's arrow; absent in scenes without one.</summary>
    public static TutorialArrow? instance;

    /// <summary>The object drawn as the arrow, shown while pointing; the arrow's own object when unset.</summary>
    public GameObject? arrow;

    /// <summary>The point the arrow is aimed from; the arrow component's own object when unset.</summary>
    public RectTransform? originTransform;

    /// <summary>The drawn arrow's screen transform, taken when the arrow starts.</summary>
    [NonSerialized]
    public RectTransform? rectTransform;

    /// <summary>Game time of the last aim.</summary>
    [NonSerialized]
    public float timeOfLastPoint;

    /// <summary>Seconds the arrow stays after the last aim.</summary>
    [NonSerialized]
    public float timeToLive;

    private GameObject Shown => arrow ? arrow! : gameObject;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        rectTransform = Shown.GetComponent<RectTransform>();
        // Shown only while some step aims it; one already aimed before it started stays up.
        if (timeOfLastPoint == 0f)
        {
            Shown.SetActive(false);
        }
    }

    /// <summary>
    /// Shows the arrow, turns it from its origin toward the point (in the screen plane) and places it
    /// <paramref name="distance"/> short of the point on that line, its depth unchanged.
    /// </summary>
    public void PointAt(Vector3 point, float distance, float timeToLive)
    {
        this.timeToLive = timeToLive;
        var shown = Shown;
        shown.SetActive(true);
        var origin = originTransform ? originTransform!.transform.position : transform.position;
        var toPoint = new Vector3(point.x - origin.x, point.y - origin.y, -origin.z);
        var length = toPoint.magnitude;
        var along = length > 0f ? toPoint / length : Vector3.right;
        var depth = shown.transform.position.z;
        shown.transform.position = new Vector3(point.x - along.x * distance, point.y - along.y * distance, depth);
        shown.transform.localEulerAngles = new Vector3(0f, 0f, Mathf.Atan2Deg(along.y, along.x));
        timeOfLastPoint = Time.time;
    }

    protected override void FixedUpdate()
    {
        var shown = Shown;
        if (shown.activeSelf && Time.time - timeOfLastPoint > timeToLive)
        {
            shown.SetActive(false);
        }
    }
}
