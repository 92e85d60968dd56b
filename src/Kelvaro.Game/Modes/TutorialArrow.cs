namespace Kelvaro;

/// <summary>The HUD's pointing arrow: it turns toward a point and hides itself a while after the last call.</summary>
public class TutorialArrow : Behaviour
{
    /// <summary>The scene's arrow; absent in scenes without one.</summary>
    public static TutorialArrow? instance;

    /// <summary>The object drawn as the arrow, shown while pointing.</summary>
    public GameObject? arrow;

    [NonSerialized]
    private float hideAt;

    /// <summary>
    /// Shows the arrow, turns it from its origin toward the point and places it the given distance short
    /// of it; it hides itself timeToLive scaled seconds after the last call.
    /// </summary>
    public void PointAt(Vector3 point, float distance, float timeToLive)
    {
        var shown = arrow ? arrow : gameObject;
        shown.SetActive(true);
        var origin = transform.position;
        var toPoint = point - origin;
        var length = toPoint.magnitude;
        var along = length > 0f ? toPoint / length : Vector3.right;
        shown.transform.position = point - along * distance;
        shown.transform.localEulerAngles = new Vector3(0f, 0f, Mathf.Atan2Deg(toPoint.y, toPoint.x));
        hideAt = Time.time + timeToLive;
    }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var shown = arrow ? arrow : gameObject;
        if (shown.activeSelf && Time.time >= hideAt)
        {
            shown.SetActive(false);
        }
    }
}
