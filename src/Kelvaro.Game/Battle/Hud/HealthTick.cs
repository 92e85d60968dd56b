using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The pooled floating number that rises from a unit when it is damaged or healed: a text with shadow
/// copies, coloured by the kind of damage, thrown up and to the side, falling back under its own gravity
/// (a heal keeps rising and slows) and fading at the end of its life. Callers take one from the effect
/// pool "HealthTick" and call one of the <c>init</c> forms; it never deactivates itself, its template's
/// timed deactivation returns it to the pool.
/// </summary>
public class HealthTick : Behaviour, IPoolReserve
{
    /// <summary>Numbers copied ahead for the pool's growth.</summary>
    [Min(0)]
    public int growthReserve = AssetCache.GROWTH_RESERVE;

    int IPoolReserve.GrowthReserve => growthReserve;

    /// <summary>Numbers the pool holds per unit a field sets out with (<see cref="AssetCache.ReserveForField"/>).</summary>
    [Min(0)]
    public float reservePerFighter;

    float IPoolReserve.ReservePerFighter => reservePerFighter;

    /// <summary>
    /// The numbers from 0 up to this one (less one) whose texts are made when the pool is prepared, so a
    /// fight's blows and heals show them without formatting (<see cref="TextOf"/>).
    /// </summary>
    [Min(0)]
    public int numberTextsMadeAhead;

    // The texts of the numbers made ahead, plain and with a heal's "+", index by number; made again for
    // each run, as its pools are prepared.
    private static readonly List<string> numberTexts = new();
    private static readonly List<string> healTexts = new();

    /// <summary>Forgets the number texts made ahead, for a fresh run on a new engine host.</summary>
    public static void ResetForNewRun()
    {
        numberTexts.Clear();
        healTexts.Clear();
    }

    /// <summary>The number as text: the one made ahead when there is one, else formatted now.</summary>
    public static string TextOf(int amount) => (uint)amount < (uint)numberTexts.Count ? numberTexts[amount] : amount.ToString();

    /// <summary>A heal's words for its number's text: "+" and the text, made ahead for the numbers made ahead.</summary>
    private static string HealTextOf(string message) =>
        int.TryParse(message, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount < numberTexts.Count
        && numberTexts[amount] == message
            ? healTexts[amount]
            : "+" + message;

    private static void MakeNumberTextsAhead(int count)
    {
        numberTexts.EnsureCapacity(count);
        healTexts.EnsureCapacity(count);
        for (var amount = numberTexts.Count; amount < count; amount++)
        {
            var text = amount.ToString();
            numberTexts.Add(text);
            healTexts.Add("+" + text);
        }
    }

    /// <summary>How a number looks and moves.</summary>
    public enum DisplayType
    {
        NORMAL = 0,
        FIRE = 1,
        POISON = 2,
        CRIT = 3,
        HEALING = 4,
    }

    /// <summary>Downward pull on a falling number, world units per second squared.</summary>
    private const float Gravity = 6f;

    /// <summary>Share of the life after which the texts start to fade.</summary>
    private const float FadeStart = 0.8f;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Orange = new(1f, 0.64705884f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The main text.</summary>
    public TextMesh? text;

    /// <summary>Copies drawn behind the main text: same words, style and size, their own colour until the fade.</summary>
    public TextMesh[] shadowTexts = Array.Empty<TextMesh>();

    /// <summary>Current speed, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    /// <summary>Colour of a number whose type number is outside 0 to 4.</summary>
    public Color normalColor = Color.black;

    /// <summary>Colour of a heal.</summary>
    public Color healingColor = Color.green;

    /// <summary>Chooses the motion; a type number outside 0 to 4 leaves it as it was.</summary>
    public DisplayType displayType = DisplayType.NORMAL;

    /// <summary>Base upward speed before the throw's scaling.</summary>
    public float initialUpSpeed = 6f;

    /// <summary>Font size at a share of 0.</summary>
    public float minSize = 25f;

    /// <summary>Font size at the full share (<see cref="maxPercent"/>).</summary>
    public int maxSize = 40;

    /// <summary>The share of full health that reaches <see cref="maxSize"/>; a bigger share gets 10 more.</summary>
    public float maxPercent = 0.5f;

    /// <summary>Style of a number that is not critical.</summary>
    public FontStyle fontStyle = FontStyle.Italic;

    /// <summary>Seconds the number is meant to live; the fade starts at 80 % of it.</summary>
    public float lifeTime = 0.7f;

    /// <summary>Seconds since the last <c>init</c>.</summary>
    [NonSerialized]
    public float elapsedTime;

    /// <summary>The words the last <c>init</c> was given (a heal's "+" not included).</summary>
    [NonSerialized]
    public string message = "";

    /// <summary>The share of full health the last <c>init</c> was given (it sizes a number, not a text).</summary>
    [NonSerialized]
    public float percentOfTotal;

    // The shadows' own colours, taken at the first use: the fade wears them down, and a pooled number
    // would otherwise come back with fainter shadows at every reuse until they vanished. The room for them
    // may be made ahead (PrepareAhead), before they are taken.
    private Color[]? shadowColours;
    private bool shadowColoursTaken;

    /// <summary>
    /// Makes, on a pooled or waiting number, the room its first use takes the shadows' colours into, and the
    /// number texts its data asks for.
    /// </summary>
    public void PrepareAhead()
    {
        MakeNumberTextsAhead(numberTextsMadeAhead);
        ShadowRoom();
    }

    /// <summary>The room for the shadows' colours, one a shadow: made anew, and to be taken again, when the shadows changed in number.</summary>
    private Color[] ShadowRoom()
    {
        if (shadowColours is null || shadowColours.Length != shadowTexts.Length)
        {
            shadowColours = new Color[shadowTexts.Length];
            shadowColoursTaken = false;
        }
        return shadowColours;
    }

    /// <summary>
    /// The form callers use: the text form with the type's number. <paramref name="isCrit"/> and
    /// <paramref name="percentOfTotal"/> do not change a text, whose size and style stay as they are.
    /// </summary>
    public void init(int direction, Vector3 position, string message, DisplayType dT, bool isCrit, float percentOfTotal = 0f) =>
        init(direction, position, message, (int)dT, isCrit, percentOfTotal);

    /// <summary>The number form with the type's number.</summary>
    public void init(int direction, Vector3 position, int amount, DisplayType dT, bool isCrit, float percentOfTotal = 0f) =>
        init(direction, position, amount, (int)dT, isCrit, percentOfTotal);

    /// <summary>
    /// Text form: throws the number up and a little toward <paramref name="direction"/> from
    /// <paramref name="position"/> (5 units nearer the camera), restarts its life, shows the words on the
    /// main text and every shadow, and colours the main text by <paramref name="type"/>. Size and style
    /// stay as they are.
    /// </summary>
    public void init(int direction, Vector3 position, string message, int type, bool isCrit = false, float percentOfTotal = 0f)
    {
        // Two separate draws: the sideways and the upward part vary independently.
        var sideways = Random.value;
        var upward = Random.value;
        velocity = new Vector3(sideways * 1.5f * direction, initialUpSpeed + upward, 0f) * 0.8f;
        transform.position = position;
        var placed = transform.position;
        transform.position = new Vector3(placed.x, placed.y, placed.z - 5f);
        elapsedTime = 0f;
        this.message = message;
        this.percentOfTotal = percentOfTotal;
        RestoreShadowColours();
        SetWords(message);
        switch (type)
        {
            case (int)DisplayType.NORMAL:
                displayType = DisplayType.NORMAL;
                SetMainColour(Red);
                break;
            case (int)DisplayType.FIRE:
                displayType = DisplayType.FIRE;
                SetMainColour(Orange);
                break;
            case (int)DisplayType.POISON:
                displayType = DisplayType.POISON;
                SetMainColour(Green);
                break;
            case (int)DisplayType.CRIT:
                displayType = DisplayType.CRIT;
                SetMainColour(Yellow);
                break;
            case (int)DisplayType.HEALING:
                displayType = DisplayType.HEALING;
                SetMainColour(healingColor);
                SetWords(HealTextOf(message));
                break;
            default:
                SetMainColour(normalColor);
                break;
        }
    }

    /// <summary>
    /// Number form: the words are <paramref name="amount"/> in digit groups of three ("1,234"; 0 shows
    /// nothing), shown by the text form, then sized by <see cref="AdjustSize"/>.
    /// </summary>
    public void init(int direction, Vector3 position, int amount, int type, bool isCrit, float percentOfTotal)
    {
        init(direction, position, amount.ToString("#,###", CultureInfo.InvariantCulture), type, isCrit, percentOfTotal);
        AdjustSize(amount, isCrit, percentOfTotal);
    }

    /// <summary>
    /// Sizes the number by its share of full health: from <see cref="minSize"/> at 0 to
    /// <see cref="maxSize"/> at <see cref="maxPercent"/>, plus one point per 75 of <paramref name="amount"/>;
    /// a share beyond <see cref="maxPercent"/> gets <see cref="maxSize"/> + 10 instead. A critical number is
    /// bold and 5 points bigger. With the defaults a share of 0.25 and 150 gives 25 + 7.5 + 2 = 34.5, size 34
    /// (39 critical). A share of 0 or less changes nothing.
    /// </summary>
    public void AdjustSize(int amount, bool isCrit, float percentOfTotal)
    {
        if (percentOfTotal <= 0f)
        {
            return;
        }
        var size = Mathf.Lerp(minSize, maxSize, percentOfTotal / maxPercent);
        if (percentOfTotal > maxPercent)
        {
            size = maxSize + 10;
        }
        else
        {
            size += amount / 75;
        }
        var style = fontStyle;
        if (isCrit)
        {
            style = FontStyle.Bold;
            size += 5f;
        }
        var fontSize = (int)size;
        if (text)
        {
            text.fontStyle = style;
            text.fontSize = fontSize;
        }
        foreach (var shadow in shadowTexts)
        {
            if (shadow)
            {
                shadow.fontStyle = style;
                shadow.fontSize = fontSize;
            }
        }
    }

    /// <summary>
    /// Ages the number, fades it over the last fifth of its life and moves it. The damping is per frame,
    /// not per second, as the numbers were tuned at the game's steady frame rate.
    /// </summary>
    protected override void Update()
    {
        var dt = Time.deltaTime;
        elapsedTime += dt;
        if (elapsedTime >= FadeStart * lifeTime)
        {
            var fade = 3f * dt;
            if (text)
            {
                text.color = Transparent(text.color, fade);
            }
            foreach (var shadow in shadowTexts)
            {
                if (shadow)
                {
                    shadow.color = Transparent(shadow.color, fade);
                }
            }
        }
        switch (displayType)
        {
            case DisplayType.NORMAL:
            case DisplayType.FIRE:
            case DisplayType.POISON:
            case DisplayType.CRIT:
                velocity = (velocity + new Vector3(0f, -Gravity, 0f) * dt) * 0.98f;
                transform.position += velocity * dt;
                break;
            case DisplayType.HEALING:
                velocity *= 0.95f;
                transform.position += velocity * dt;
                break;
        }
    }

    /// <summary>The colour moved toward itself with alpha 0 by the factor.</summary>
    private static Color Transparent(Color colour, float factor) =>
        Color.Lerp(colour, new Color(colour.r, colour.g, colour.b, 0f), factor);

    private void RestoreShadowColours()
    {
        var colours = ShadowRoom();
        if (!shadowColoursTaken)
        {
            for (var i = 0; i < shadowTexts.Length; i++)
            {
                colours[i] = shadowTexts[i] ? shadowTexts[i].color : Color.black;
            }
            shadowColoursTaken = true;
            return;
        }
        for (var i = 0; i < shadowTexts.Length; i++)
        {
            if (shadowTexts[i])
            {
                shadowTexts[i].color = colours[i];
            }
        }
    }

    private void SetWords(string words)
    {
        if (text)
        {
            text.text = words;
        }
        foreach (var shadow in shadowTexts)
        {
            if (shadow)
            {
                shadow.text = words;
            }
        }
    }

    private void SetMainColour(Color colour)
    {
        if (text)
        {
            text.color = colour;
        }
    }
}
