namespace Kelvaro;

/// <summary>
/// The pooled floating number that rises from a unit when it is damaged or healed. Callers take one from
/// the effect pool "HealthTick" and call <see cref="init"/>; its template's timed deactivation returns it.
/// </summary>
public class HealthTick : Behaviour
{
    /// <summary>How a number looks and moves.</summary>
    public enum DisplayType
    {
        NORMAL = 0,
        FIRE = 1,
        POISON = 2,
        CRIT = 3,
        HEALING = 4,
    }

    /// <summary>The main text.</summary>
    public TextMesh? text;

    /// <summary>Current speed, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    /// <summary>Chooses the motion.</summary>
    [NonSerialized]
    public DisplayType displayType = DisplayType.NORMAL;

    /// <summary>Base upward speed.</summary>
    public float initialUpSpeed = 6f;

    /// <summary>Seconds since the last <see cref="init"/>.</summary>
    [NonSerialized]
    public float elapsedTime;

    /// <summary>The words shown by the last <see cref="init"/>.</summary>
    [NonSerialized]
    public string message = "";

    /// <summary>The share of full health the last <see cref="init"/> was given (it sizes a number, not a text).</summary>
    [NonSerialized]
    public float percentOfTotal;

    /// <summary>
    /// Readies the number for a new use: thrown up and a little toward <paramref name="direction"/> from
    /// <paramref name="position"/>, showing <paramref name="message"/>. <paramref name="isCrit"/> and
    /// <paramref name="percentOfTotal"/> do not change a text number.
    /// </summary>
    public void init(int direction, Vector3 position, string message, DisplayType dT, bool isCrit, float percentOfTotal = 0f)
    {
        displayType = dT;
        elapsedTime = 0f;
        velocity = new Vector3(Random.value * 1.5f * direction, initialUpSpeed + Random.value, 0f) * 0.8f;
        transform.position = position;
        this.message = message;
        this.percentOfTotal = percentOfTotal;
        if (text)
        {
            text!.text = message;
        }
    }
}
